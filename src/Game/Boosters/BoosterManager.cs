/*
 * Holds the level's booster buttons, which BoosterIntroduction also reads, and makes them
 * clickable or scales them together, passing over entries no longer alive.
 */
using Engine;
using Game.Puzzle.Managers;

namespace Game.Boosters;

/// <summary>Switches every booster button of the level at once.</summary>
public sealed class BoosterManager : Component, IBoosterBar
{
    public BoosterButtonBase[] boosters = Array.Empty<BoosterButtonBase>();

    public BoosterPopupController? BoosterPopupController { get; set; }

    public void ChangeClickableOfBoosters(bool condition)
    {
        foreach (var booster in boosters)
        {
            // The lookup includes inactive children, so a hidden button is switched too; a booster
            // without one is skipped.
            var button = booster.IsAlive() ? booster.button : null;
            if (button != null) button.Interactable = condition;
        }
    }

    public void ChangeScaleOfBoosters(Vector3 scaleValue, float duration, Ease easeType)
    {
        foreach (var booster in boosters)
            if (booster.IsAlive()) booster.Transform.PooledScaleTo(scaleValue, duration).SetEase(easeType);
    }
}
