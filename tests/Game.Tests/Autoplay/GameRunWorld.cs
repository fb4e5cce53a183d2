using Ark.Roost.Utilities;
using Engine;
using Game.Autoplay;
using Game.Scenes;

namespace Game.Tests.Autoplay;

/// <summary>
/// The whole game in a world, as the app runs it: the shipped scenes, the boot scene and, in the
/// persistent scene, the run's level counter and (optionally) the bot; every press is recorded.
/// </summary>
sealed class GameRunWorld
{
    public GameRunWorld(bool autoplay = true, int? level = null, string? assets = null)
    {
        W = new GameWorld(assets);
        GameScenes.Register((name, build) => World.Scenes.Register(name, build));
        if (level is int l) PlayerPrefKeys.CurrentLevel = l;
        var run = new GameObject("Run");
        GameObject.DontDestroyOnLoad(run);
        Counter = run.AddComponent<LevelRunCounter>();
        Bot = autoplay ? run.AddComponent<AutoplayDriver>() : null;
        Presses = run.AddComponent<PressLog>();
        World.Scenes.LoadScene(BootScene.Name);
    }

    public GameWorld W { get; }
    public World World => W.World;
    public LevelRunCounter Counter { get; }
    public AutoplayDriver? Bot { get; }
    public PressLog Presses { get; }

    public IEnumerable<string> AutoplayLines => W.Lines(AutoplayDriver.LogPrefix);

    public void Step(int frames = 1) => W.Step(frames);

    public void StepUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !done(); i++) Step();
        Assert.True(done(), $"not done within {maxFrames} frames");
    }
}

/// <summary>Every press of the pointer: the frame, the point, and whether it began over the interface.</summary>
sealed class PressLog : Component
{
    public readonly record struct Press(int Frame, Vector2 Point, bool OverInterface);

    public List<Press> All { get; } = new();

    protected override void Update()
    {
        var input = World.Input;
        // Read from the press itself: an overlay the press hides is gone by the time updates run.
        if (input.PointerDown) All.Add(new Press(World.Clock.FrameCount, input.PointerPosition, World.Ui.Pointer.PointerPressRaycast != null));
    }
}
