using Ark.Roost.DebugSystems;
using Engine;

namespace Game.Scenes;

/// <summary>
/// A debug build's level gives way to the build warning, whose place is fixed: the start hint waits while the
/// warning's OK covers it. (The frame-rate box keeps its room at the top through the level's layout.) Only
/// debug builds carry it.
/// </summary>
public sealed class DebugBuildClearance : Component
{
    public GameObject? startHint;

    TestDebugMode? _warning;

    protected override void Start()
    {
        _warning = World.FindFirst<TestDebugMode>();
        Arrange();
    }

    protected override void LateUpdate() => Arrange();

    void Arrange()
    {
        if (startHint == null) return;
        bool show = _warning == null || !_warning.IsWarningShown;
        if (startHint.ActiveSelf != show) startHint.SetActive(show);
    }
}
