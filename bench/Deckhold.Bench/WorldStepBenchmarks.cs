using BenchmarkDotNet.Attributes;
using Deckhold.Hosting;
using Deckhold.Scenes;
using Engine;

namespace Deckhold.Bench;

/// <summary>What one headless frame costs: an empty world, and the app's intro scene.</summary>
[MemoryDiagnoser]
public class WorldStepBenchmarks
{
    World _empty = null!;
    World _intro = null!;

    [GlobalSetup]
    public void Setup()
    {
        _empty = new World(new WorldOptions { Headless = true });
        _intro = new World(new WorldOptions { Headless = true });
        _intro.Scenes.Register(IntroScene.Name, IntroScene.Build);
        _intro.Scenes.LoadScene(IntroScene.Name);
        for (int i = 0; i < 120; i++)
        {
            _empty.Step(HeadlessBackend.Step);
            _intro.Step(HeadlessBackend.Step);
        }
    }

    [Benchmark(Baseline = true)]
    public void EmptyWorldFrame()
    {
        _empty.MakeCurrent();
        _empty.Step(HeadlessBackend.Step);
    }

    [Benchmark]
    public void IntroSceneFrame()
    {
        _intro.MakeCurrent();
        _intro.Step(HeadlessBackend.Step);
    }
}
