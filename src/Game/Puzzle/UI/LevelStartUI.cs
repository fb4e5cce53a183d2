using System.Globalization;
using Ark.Roost.Singletons;
using Ark.Roost.Utilities;
using Engine;
using Game.Puzzle.GamePlay.CardStacks;

namespace Game.Puzzle.UI;

/// <summary>The level-start banner: the level number and goal for 1.4 s, with the player's input held back meanwhile.</summary>
public sealed class LevelStartUI : Component
{
    public const float InDuration = 0.25f;
    /// <summary>
    /// Counted from Init, not from the end of the pop-in: full size lasts 1.25 - 0.25 = 1 s, and
    /// the banner is gone at 1.25 + 0.15 = 1.4 s.
    /// </summary>
    public const float HoldUntil = 1.25f;
    public const float OutDuration = 0.15f;

    public Transform bgTransform = null!;
    public Label levelText = null!;
    public Label levelTextShadow = null!;
    public Label goalValueText = null!;
    public Label goalValueTextShadow = null!;
    /// <summary>What the banner shows in place of while it stands (the counter, whose goal it names): hidden meanwhile.</summary>
    public GameObject[] standsInFor = [];

    public void Init(int goalValue)
    {
        var input = SceneObject<InputController>.In(World);
        if (input != null) input.Enabled = false;

        bgTransform.GameObject.SetActive(true);
        foreach (var other in standsInFor) other.SetActive(false);
        levelText.Text = levelTextShadow.Text = "LEVEL " + PlayerPrefKeys.CurrentLevel.ToString(CultureInfo.InvariantCulture);
        goalValueText.Text = goalValueTextShadow.Text = goalValue.ToString(CultureInfo.InvariantCulture);

        bgTransform.LocalScale = Vector3.Zero;
        bgTransform.ScaleTo(Vector3.One, InDuration).SetEase(Ease.OutBack);
        bgTransform.ScaleTo(Vector3.Zero, OutDuration).SetDelay(HoldUntil).SetEase(Ease.InSine).OnComplete(() =>
        {
            if (input.IsAlive()) input!.Enabled = true;
            foreach (var other in standsInFor)
                if (other.IsAlive()) other.SetActive(true);
            GameObject.SetActive(false);
        });
    }
}
