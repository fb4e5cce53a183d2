using BenchmarkDotNet.Attributes;
using Deckhold.Hosting;
using Engine;
using Game.Scenes;

namespace Deckhold.Bench;

/// <summary>What one headless frame costs: an empty world, and a level scene waiting for a move.</summary>
[MemoryDiagnoser]
public class WorldStepBenchmarks
{
    World _empty = null!;
    World _level = null!;

    [GlobalSetup]
    public void Setup()
    {
        _empty = new World(new WorldOptions { Headless = true });
        _level = new World(new WorldOptions { Headless = true });
        _level.Scenes.Register("GameScene6", s => LevelSceneBuilder.BuildLevelScene(s));
        _level.Scenes.LoadScene("GameScene6");
        for (int i = 0; i < 120; i++)
        {
            _empty.Step(HeadlessBackend.Step);
            _level.Step(HeadlessBackend.Step);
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
}
