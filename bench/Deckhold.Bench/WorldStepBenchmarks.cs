using BenchmarkDotNet.Attributes;
using Deckhold.Hosting.Frames;
using Engine;
using Game.Scenes;

namespace Deckhold.Bench;

/// <summary>
/// What one headless frame costs: an empty world, a level scene waiting for a move, one with
/// its upgrades panel open, and a later level waiting for a move with every booster of the bar
/// unlocked and priced (the bar follows the money without a frame's work of its own).
/// </summary>
[MemoryDiagnoser]
public class WorldStepBenchmarks
{
    World _empty = null!;
    World _level = null!;
    World _upgrades = null!;
    World _boosters = null!;

    [GlobalSetup]
    public void Setup()
    {
        _empty = new World(new WorldOptions { Headless = true });
        _level = new World(new WorldOptions { Headless = true });
        _level.Scenes.Register("GameScene6", s => LevelSceneBuilder.BuildLevelScene(s));
        _level.Scenes.LoadScene("GameScene6");
        _upgrades = new World(new WorldOptions { Headless = true });
        _upgrades.Scenes.Register("GameScene6", s => LevelSceneBuilder.BuildLevelScene(s));
        _upgrades.Scenes.LoadScene("GameScene6");
        _upgrades.Step(HeadlessBackend.Step);
        _upgrades.FindFirst<Ark.Roost.UI.Incremental.IncrementalUI>()!.Open();
        _boosters = new World(new WorldOptions { Headless = true });
        _boosters.MakeCurrent();
        _boosters.Prefs.SetInt("CurrentLevel", 12);
        _boosters.Prefs.SetFloat("PlayerMoney", 110);
        foreach (var key in new[] { "HammerBuyCount", "ShuffleBuyCount", "SwapBuyCount" }) _boosters.Prefs.SetInt(key, 1);
        _boosters.Scenes.Register("GameScene10", s => LevelSceneBuilder.BuildLevelScene(s));
        _boosters.Scenes.LoadScene("GameScene10");
        for (int i = 0; i < 120; i++)
        {
            _boosters.MakeCurrent();
            _boosters.Step(HeadlessBackend.Step);
            _empty.Step(HeadlessBackend.Step);
            _level.MakeCurrent();
            _level.Step(HeadlessBackend.Step);
            _upgrades.MakeCurrent();
            _upgrades.Step(HeadlessBackend.Step);
        }
    }

    [Benchmark(Baseline = true)]
    public void EmptyWorldFrame()
    {
        _empty.MakeCurrent();
        _empty.Step(HeadlessBackend.Step);
    }

    [Benchmark]
    public void LevelSceneFrame()
    {
        _level.MakeCurrent();
        _level.Step(HeadlessBackend.Step);
    }

    [Benchmark]
    public void UpgradesPanelOpenFrame()
    {
        _upgrades.MakeCurrent();
        _upgrades.Step(HeadlessBackend.Step);
    }

    [Benchmark]
    public void BoosterBarLevelFrame()
    {
        _boosters.MakeCurrent();
        _boosters.Step(HeadlessBackend.Step);
    }
}
