using System.Globalization;
using Engine;

namespace Game.Puzzle.UI;

/// <summary>The counter of matched cards against the level's target; it never shows more than the target.</summary>
public sealed class MatchValueBar : Component
{
    static readonly Vector3 Punch = new(0.13f);

    public Label levelScoreText = null!;
    int _maxValue;
    // Every text the counter can show, written when the level starts rather than at each blast.
    string[] _texts = [];

    public void Init(int maxValue)
    {
        _maxValue = maxValue;
        _texts = new string[Math.Max(0, maxValue) + 1];
        for (int i = 0; i < _texts.Length; i++) _texts[i] = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", i, maxValue);
        levelScoreText.Text = string.Format(CultureInfo.InvariantCulture, "0/{0}", maxValue);
    }

    public void AdjustLevelBar(int currentValue)
    {
        Transform.CompleteTweens();
        Transform.PooledPunchScale(Punch, 0.2f, 10, 1f);
        int shown = Math.Min(currentValue, _maxValue);
        levelScoreText.Text = shown >= 0 && shown < _texts.Length ? _texts[shown] : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", shown, _maxValue);
    }
}
