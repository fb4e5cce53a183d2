using BenchmarkDotNet.Attributes;
using Deckhold.Hosting;
using Deckhold.Hosting.Frames;
using Game.Puzzle.Level;
using Game.Autoplay;
using Game.Puzzle.Rules;
using Engine;

namespace Deckhold.Bench;

/// <summary>
/// Frames of the whole game as the app runs it (boot scene, level scene, interface, run counter
/// and, for autoplay, the bot), headless with an in-memory preference store.
/// </summary>
[MemoryDiagnoser]
public class GameFrameBenchmarks
{
    // An early level past the boosters' unlocks that lasts long enough for the autoplay window below.
    const int Level = 17;
    const int AutoplayFrames = 1500;

    World _idle = null!;
    World _autoplay = null!;

    internal static World StartGame(bool autoplay, int warmupFrames, bool debugBuild = false, int level = Level)
    {
        var world = new World(new WorldOptions { Headless = true, Seed = 1, Prefs = new MemoryPreferenceStore() });
        HeadlessRun.Boot(world, new RunOptions { Headless = true, Level = level, Autoplay = autoplay, DebugBuild = debugBuild });
        for (int i = 0; i < warmupFrames; i++) world.Step(HeadlessBackend.Step);
        return world;
    }

    /// <summary>The level scene is up and waits for the first tap.</summary>
    [GlobalSetup(Target = nameof(IdleFrame))]
    public void SetupIdle() => _idle = StartGame(autoplay: false, warmupFrames: 600);

    [Benchmark]
    public void IdleFrame()
    {
        _idle.MakeCurrent();
        _idle.Step(HeadlessBackend.Step);
    }

    World _keys = null!;

    /// <summary>The same level once a key was used: every frame the panels' focus looks for a panel to work.</summary>
    [GlobalSetup(Target = nameof(IdleFrameKeysInUse))]
    public void SetupKeys()
    {
        _keys = StartGame(autoplay: false, warmupFrames: 600);
        _keys.Input.TapKey(Key.Tab);
        for (int i = 0; i < 4; i++) _keys.Step(HeadlessBackend.Step);
        if (!_keys.Ui.Focus.KeysInUse) throw new InvalidOperationException("The key did not count as used.");
    }

    [Benchmark]
    public void IdleFrameKeysInUse()
    {
        _keys.MakeCurrent();
        _keys.Step(HeadlessBackend.Step);
    }

    // Each iteration plays the same stretch of the level from the same start, moves included. The bot
    // first plays the level before it, as a player arrives at a level: a world's first level warms it
    // up (its pools and lists reach their size there), and what is measured is a level after that.
    [IterationSetup(Target = nameof(AutoplayFrame))]
    public void SetupAutoplay()
    {
        var world = StartGame(autoplay: true, warmupFrames: 0, level: Level - 1);
        // A fresh world puts the first journey's end, and its forced full collection, inside every
        // measured stretch: once in 1,500 frames against once a minute or more in play. The profile's
        // collector line counts those collections where they fall.
        world.OwnsProcess = false;
        int loads = 0;
        world.Scenes.SceneLoaded += (_, _) => loads++;
        // The boot is loaded already; the level before, then this one.
        for (int i = 0; i < 60 * 60 * 10 && loads < 2; i++) world.Step(HeadlessBackend.Step);
        if (Ark.Roost.Utilities.PlayerPrefKeys.CurrentLevel != Level) throw new InvalidOperationException($"The warm-up level did not lead to level {Level}.");
        for (int i = 0; i < 400; i++) world.Step(HeadlessBackend.Step);
        _autoplay = world;
    }

    [Benchmark(OperationsPerInvoke = AutoplayFrames)]
    [InvocationCount(1)]
    public int AutoplayFrame()
    {
        var world = _autoplay;
        world.MakeCurrent();
        var scene = world.Scenes.ActiveScene;
        for (int i = 0; i < AutoplayFrames; i++) world.Step(HeadlessBackend.Step);
        if (world.Scenes.ActiveScene != scene) throw new InvalidOperationException("A scene load fell inside the measured frames; take a longer level or fewer frames.");
        return world.Clock.FrameCount;
    }
}

/// <summary>The bot's parts on their own: the rules model's drop and match pass, one move's choice, an interface hit test.</summary>
[MemoryDiagnoser]
public class BotBenchmarks
{
    static readonly ColorType[] Stack = [ColorType.Blue, ColorType.Blue, ColorType.Red, ColorType.Red, ColorType.Red, ColorType.Green];

    readonly PuzzleRow _start = new();
    readonly PuzzleRow _work = new();
    readonly MovePlanner _planner = new();
    readonly RandomSource _random = new(1);
    readonly PuzzleRow _danger = new();
    readonly BoosterPlanner _boosters = new(new MovePlanner());
    static readonly BoosterOptions AllBoosters = new(true, true, true);
    PlanGoal _goal;
    World _level = null!;
    Vector2 _overBar, _offInterface;
    Image _toggled = null!;

    [GlobalSetup]
    public void Setup()
    {
        // A five-holder row in mid-game: runs being built, a few colour changes, one pile getting high.
        _start.CopyFrom(new PuzzleBoard(new[]
        {
            "BBBRRGG", "RRRRRGGB", "GGYYYY", "BBRRRRRRRGGGY", "YYBB",
        }.Select(p => p.Select(c => (ColorType)"BRGYPOKW".IndexOf(c))), 18));
        var colors = new[] { ColorType.Blue, ColorType.Red, ColorType.Green, ColorType.Yellow }.Select(c => new LevelColorsData(c, 0)).ToList();
        _goal = new PlanGoal(40, 200, 12, new StackForecast(colors));
        // The same colours piled close to the line, no two tops alike: every drop is likely to lose.
        _danger.CopyFrom(new PuzzleBoard(new[]
        {
            "BRGYBRGYBRGYBRG", "RGYBRGYBRGYBRGB", "GYBRGYBRGYBR", "YBRGYBRGYBRGYBY", "BGRYBGRYBGRYBR",
        }.Select(p => p.Select(c => (ColorType)"BRGYPOKW".IndexOf(c))), 18));
        if (_boosters.Plan(_danger, Stack, _goal, AllBoosters, new RandomSource(1)).Choice == BoosterChoice.None)
            throw new InvalidOperationException("The danger row does not call for a booster.");

        // The level in play, the tap-to-start overlay gone.
        _level = GameFrameBenchmarks.StartGame(autoplay: true, warmupFrames: 400);
        // A point on an element that takes the pointer, and one over the board with nothing of the interface on it.
        _overBar = _level.FindAll<Image>().Where(i => i.RaycastTarget).Select(i => i.RectTransform.GetWorldBounds().Center)
            .First(p => _level.Ui.IsOverInterface(p));
        _offInterface = Enumerable.Range(1, 19).Select(k => new Vector2(_level.Screen.Width * 0.5f, _level.Screen.Height * k / 20f))
            .First(p => !_level.Ui.IsOverInterface(p));
        _toggled = _level.FindAll<Image>().First(i => i.RaycastTarget);
        if (!_level.Ui.IsOverInterface(_overBar) || _level.Ui.IsOverInterface(_offInterface))
            throw new InvalidOperationException("The hit-test points do not fall where they should.");
    }

    /// <summary>One drop and the match pass it starts, on a reused row.</summary>
    [Benchmark]
    public int MatchPass()
    {
        _work.CopyFrom(_start);
        return _work.Drop(3, Stack).Matched;
    }

    /// <summary>One move: every holder tried, ten sampled next stacks for each, every reply to those.</summary>
    [Benchmark]
    public int BotMove() => _planner.Choose(_start, Stack, _goal, _random);

    /// <summary>The booster check before a drop on a row in no danger: one look whether a loss is near.</summary>
    [Benchmark]
    public BoosterChoice BoosterCheck() => _boosters.Plan(_start, Stack, _goal, AllBoosters, _random).Choice;

    /// <summary>The booster check on a row close to the line: every hammer, swap and a few shuffles tried.</summary>
    [Benchmark]
    public BoosterChoice BoosterPlanInDanger() => _boosters.Plan(_danger, Stack, _goal, AllBoosters, _random).Choice;

    /// <summary>Two pointer-over-interface queries, as the bot asks while looking for a free point.</summary>
    [Benchmark]
    public bool UiHitTest()
    {
        _level.MakeCurrent();
        return _level.Ui.IsOverInterface(_overBar) & !_level.Ui.IsOverInterface(_offInterface);
    }

    /// <summary>The same after something changed what can be hit, so the interface tree is walked again.</summary>
    [Benchmark]
    public bool UiHitTestAfterChange()
    {
        _level.MakeCurrent();
        _toggled.RaycastTarget = !_toggled.RaycastTarget;
        return _level.Ui.IsOverInterface(_overBar) & !_level.Ui.IsOverInterface(_offInterface);
    }
}

/// <summary>A frame of a world with 10,000 tweens running at once.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    const int Count = 10_000;
    World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(new WorldOptions { Headless = true });
        for (int i = 0; i < Count; i++)
        {
            var go = new GameObject(_world, "t" + i);
            go.Transform.MoveTo(new Vector3(i % 100, i / 100, 0), 5f).SetLoops(-1, LoopType.Yoyo);
        }
        for (int i = 0; i < 60; i++) _world.Step(HeadlessBackend.Step);
    }

    [Benchmark]
    public void TenThousandTweensFrame()
    {
        _world.MakeCurrent();
        _world.Step(HeadlessBackend.Step);
    }
}
