using BenchmarkDotNet.Attributes;
using Deckhold.Hosting;
using Engine;
using Game.Scenes;

namespace Deckhold.Bench;

/// <summary>
/// What one headless frame costs: an empty world, a level scene waiting for a move, and one with
/// its upgrades panel open.
/// </summary>
[MemoryDiagnoser]
public class WorldStepBenchmarks
{
    World _empty = null!;
    World _level = null!;
    World _upgrades = null!;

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
        for (int i = 0; i < 120; i++)
        {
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
}
