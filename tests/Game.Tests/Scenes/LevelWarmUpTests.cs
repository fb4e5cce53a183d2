/*
 * Checks that LevelWarmUp, which plays in a world of its own, leaves no trace in the world that
 * hosts it and does not keep its own world alive. The first test steps the host until the warm-up
 * object destroys itself, then compares the host's state; the second runs WarmUp directly and
 * watches its world through a weak reference.
 */
using System.Diagnostics;
using Engine;
using Game.Scenes;

namespace Game.Tests.Scenes;

public class LevelWarmUpTests
{
    [Fact]
    public void The_warm_up_leaves_the_playing_world_as_it_was()
    {
        var w = new GameWorld();
        var warmUp = new GameObject(w.World, LevelWarmUp.ObjectName).AddComponent<LevelWarmUp>();
        var before = w.World.FindAll<Component>(includeInactive: true).Count;
        var clock = Stopwatch.StartNew();
        while (!warmUp.GameObject.IsDestroyed && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            w.Step();
            // The pause gives the warm-up's work real time to advance between frames.
            Thread.Sleep(1);
        }

        Assert.True(warmUp.Done);
        Assert.Empty(w.Logged.Where(m => m.Type is LogType.Warning or LogType.Error or LogType.Exception).Select(m => m.Text));
        // The warm-up sets its own world's level; none of it may land in this one's store.
        Assert.False(w.World.Prefs.HasKey("CurrentLevel"));
        // An equal value shows that no number was drawn from the host's rules generator.
        Assert.Equal(new RandomSource(RandomStreams.SeedOf(1, RandomStream.Rules)).Value, w.World.RulesRandom.Value);
        // The count before included the warm-up component itself, hence one less.
        Assert.Equal(before - 1, w.World.FindAll<Component>(includeInactive: true).Count);
        Assert.Null(w.World.FindFirst<Camera>(includeInactive: true));
    }

    [Fact]
    public void The_throwaway_world_is_collectable_once_the_warm_up_returns()
    {
        WeakReference<World>? built = null;
        // A thread that has ended leaves no stack frame that could still hold the world.
        var thread = new Thread(() => built = LevelWarmUp.WarmUp(ResourceStore.DefaultAssetsDirectory()));
        thread.Start();
        thread.Join();

        // Objects with finalizers need a further collection after these have run.
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        Assert.NotNull(built);
        Assert.False(built.TryGetTarget(out _), "something still holds the warm-up's world");
    }
}
