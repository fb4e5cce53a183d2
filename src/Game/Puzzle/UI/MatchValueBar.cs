using System.Globalization;
using Engine;

namespace Game.Puzzle.UI;

/// <summary>The counter of matched cards against the level's target; it never shows more than the target.</summary>
public sealed class MatchValueBar : Component
{
    static readonly Vector3 Punch = new(0.13f);

    public Label levelScoreText = null!;
    int _maxValue;

    public void Init(int maxValue)
    {
        _maxValue = maxValue;
        levelScoreText.Text = string.Format(CultureInfo.InvariantCulture, "0/{0}", maxValue);
    }

    public void AdjustLevelBar(int currentValue)
    {
        Transform.CompleteTweens();
        Transform.PooledPunchScale(Punch, 0.2f, 10, 1f);
        levelScoreText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Math.Min(currentValue, _maxValue), _maxValue);
    }
}
