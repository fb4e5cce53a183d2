/*
 * Times two unrelated costs, each with its own global setup and its own world. The tutorial setup
 * boots level 1, starts it and checks the hand before storing the world, which the benchmark then
 * advances one frame per call. The channel setup ties the listeners to one event, and its
 * benchmark only raises that.
 */
using Ark.Roost.GameEvents.Events;
using Ark.Roost.GameEvents.Listeners;
using Ark.Roost.GameEvents.Responses;
using Ark.Roost.UI;
using BenchmarkDotNet.Attributes;
using Deckhold.Hosting;
using Deckhold.Hosting.Frames;
using Engine;
using Game.Tutorials;

namespace Deckhold.Bench;

/// <summary>
/// The first level on a fresh install, started and waiting for its first move with the tutorial hand going,
/// and a raise of a channel with eight listeners.
/// </summary>
[MemoryDiagnoser]
public class PolishBenchmarks
{
    World _tutorial = null!;
    World _channelWorld = null!;
    IntEvent _channel = null!;
    /// <summary>
    /// Running total, not reset between calls: eight listeners each adding the raised 1 move it by
    /// 8.
    /// </summary>
    int _sum;

    [GlobalSetup(Target = nameof(TutorialHandFrame))]
    public void SetupTutorial()
    {
        var world = new World(new WorldOptions { Headless = true, Seed = 1, Prefs = new MemoryPreferenceStore() });
        HeadlessRun.Boot(world, new RunOptions { Headless = true, Level = 1 });
        for (int i = 0; i < 400; i++) world.Step(HeadlessBackend.Step);
        world.FindFirst<InGameUI>()!.TapToStart();
        for (int i = 0; i < 120; i++) world.Step(HeadlessBackend.Step);
        // A missing HandFtue, a null transform and an inactive object all compare unequal to true,
        // so setup stops instead of timing frames without the hand.
        if (world.FindFirst<HandFtue>()?.ftueObjTransform?.GameObject.ActiveSelf != true)
            throw new InvalidOperationException("The tutorial hand is not showing.");
        _tutorial = world;
    }

    [Benchmark]
    public void TutorialHandFrame()
    {
        _tutorial.MakeCurrent();
        _tutorial.Step(HeadlessBackend.Step);
    }

    [GlobalSetup(Target = nameof(RaiseToEightListeners))]
    public void SetupChannel()
    {
        _channelWorld = new World(new WorldOptions { Headless = true });
        _channel = new IntEvent();
        // Disposed only when the method returns, after the loop has given each listener its event
        // and response.
        using var scope = _channelWorld.BeginConstruction();
        for (int i = 0; i < 8; i++)
        {
            var listener = new GameObject(_channelWorld, "L" + i).AddComponent<IntListener>();
            listener.GameEvent = _channel;
            listener.eventResponse = new IntResponse();
            listener.eventResponse.AddListener(v => _sum += v);
        }
    }

    [Benchmark]
    public int RaiseToEightListeners()
    {
        _channel.Raise(1);
        return _sum;
    }
}
