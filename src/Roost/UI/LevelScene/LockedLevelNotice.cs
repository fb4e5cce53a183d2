using System.Globalization;
using Ark.Roost.UI.Effects;
using Engine;

namespace Ark.Roost.UI.LevelScene;

/// <summary>
/// A click on a locked level button answers instead of doing nothing: the button gives a quick
/// wobble and a toast says which level opens it. Open buttons are left to their own click.
/// </summary>
public sealed class LockedLevelNotice : Component, IPointerClickHandler
{
    /// <summary>Degrees of the wobble; a turn, since the grid owns the buttons' positions.</summary>
    public static readonly Vector3 Shudder = new(0, 0, 10f);
    public const float ShudderTime = 0.35f;

    LevelUI? _level;

    protected override void Awake() => _level = GetComponent<LevelUI>();

    /// <summary>What the toast says for a locked level: it opens once the level before it is done.</summary>
    public static string MessageFor(int levelID) =>
        string.Format(CultureInfo.InvariantCulture, "Finish level {0} to unlock", Math.Max(1, levelID - 1));

    public void OnPointerClick(PointerEventData data)
    {
        if (_level?.button == null || _level.button.Interactable) return;
        // A punch rather than a shake: it never draws from the game's random source.
        Transform.CompleteTweens();
        Transform.PunchRotation(Shudder, ShudderTime, 12, 0.6f).SetUpdate(true);
        MessageSender.Instance?.SpawnMessage(MessageFor(_level.levelID));
    }
}
