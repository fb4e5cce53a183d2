/*
 * Runs repeating timers on an engine world stepped by hand and checks when their callbacks fire
 * and end. Timers are made through static calls on Timer and held by TimerManager.Instance, which
 * belongs to the newest World, so a test creates its World before touching timers, even where it
 * discards the reference. Stepping the world advances its clock and runs the callbacks, which
 * write into local lists and counters. The cases cover carry-over of time, removal during a pass,
 * names, scene loads, exceptions and refused arguments.
 */
using Ark.Roost.Timers;
using Engine;
using Timer = Ark.Roost.Timers.Timer;

namespace Roost.Tests.Timers;

public class TimerTests
{
    // Quarter-second frames keep the clock sums exact, so firings land on whole seconds.
    const float Frame = 0.25f;

    /// <summary>
    /// The cast drops a part frame, so pass multiples of 0.25: 4 seconds gives 16 steps, while 0.3
    /// would give only one.
    /// </summary>
    static void StepSeconds(World world, float seconds)
    {
        for (int i = 0; i < (int)(seconds / Frame); i++) world.Step(Frame);
    }

    /// <summary>
    /// The end comes one full period after the last firing, not together with it. Two iterations of
    /// one second fire at 1 and 2 and end at 3; triggering immediately moves all of that a second
    /// earlier, with the first firing at time 0, before any step.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 1f, 2f }, 3f)]
    [InlineData(true, new[] { 0f, 1f }, 2f)]
    public void Two_iterations_fire_one_period_apart_then_end(bool triggerImmediately, float[] firings, float endsAt)
    {
        var world = new World();
        var fired = new List<float>();
        var ended = new List<float>();
        var timer = Timer.Create(() => fired.Add(world.Clock.Time), 1f, "t", 2, triggerImmediately);
        timer.OnTimerEnds = () => ended.Add(world.Clock.Time);

        StepSeconds(world, 4f);

        Assert.Equal(firings, fired);
        Assert.Equal(new[] { endsAt }, ended);
        Assert.False(Timer.IsFuncActive("t"));
        // An ended timer must also leave the manager's list, or it would stay there for as long as
        // the manager lives.
        Assert.Empty(TimerManager.Instance.Timers!);
    }

    [Fact]
    public void A_long_frame_fires_once_and_carries_the_overshoot()
    {
        var world = new World();
        int fired = 0;
        var timer = Timer.Create(() => fired++, 1f);

        world.Step(2.5f);
        Assert.Equal(1, fired);
        // Interval counts down and gets one period back per firing: 1 - 2.5 + 1 = -0.5. Being
        // still below zero, it makes the next frame fire too, however short that frame is.
        Assert.Equal(-0.5f, timer.Interval, 4);

        world.Step(1 / 60f);
        Assert.Equal(2, fired);
    }

    /// <summary>
    /// With the scale at 0 the world's scaled time stands still, so only the unscaled timer can
    /// reach its one-second period.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 1)]
    [InlineData(false, 0f, 0)]
    [InlineData(true, 0f, 1)]
    public void Unscaled_timers_ignore_the_time_scale(bool unscaled, float timeScale, int expectedFirings)
    {
        var world = new World();
        world.Clock.TimeScale = timeScale;
        int fired = 0;
        Timer.Create(() => fired++, 1f, unscaled, "t", 5);

        StepSeconds(world, 1f);

        Assert.Equal(expectedFirings, fired);
    }

    // Three period-1 timers; the middle one's firing removes one of them during the same pass.
    [Theory]
    [InlineData(0, new[] { 0, 1, 2 }, new[] { 1, 2 })]
    [InlineData(1, new[] { 0, 1, 2 }, new[] { 0, 2 })]
    [InlineData(2, new[] { 0, 1 }, new[] { 0, 1 })]
    public void Removing_a_timer_during_the_pass_skips_no_other(int victim, int[] expectedFired, int[] expectedLeft)
    {
        // Victim 0 has already fired, and its removal shifts later entries down, which would make
        // a plain forward index loop miss timer 2. Victim 1 removes itself while running. Victim 2
        // goes before its turn, so it must not fire.
        var world = new World();
        var fired = new List<int>();
        var timers = new Timer[3];
        for (int i = 0; i < 3; i++)
        {
            // The copy gives each callback its own number; capturing i itself would leave them all
            // seeing 3.
            int id = i;
            timers[i] = Timer.Create(() =>
            {
                fired.Add(id);
                if (id == 1) Timer.RemoveTimer(timers[victim]);
            }, 1f, "t" + i);
        }

        world.Step(1f);

        Assert.Equal(expectedFired, fired);
        Assert.Equal(expectedLeft.Select(i => timers[i]), TimerManager.Instance.Timers!);
    }

    [Fact]
    public void A_timer_that_ends_does_not_stop_the_next_one_in_that_frame()
    {
        var world = new World();
        bool aEnded = false;
        int bFired = 0;
        // Zero iterations end the timer in the frame its first period runs out. It is created
        // before b, so its removal happens while b is still waiting in the same pass.
        Timer.Create(() => { }, 1f, "a", 0).OnTimerEnds = () => aEnded = true;
        Timer.Create(() => bFired++, 1f, "b");

        world.Step(1f);

        Assert.True(aEnded);
        Assert.Equal(1, bFired);
    }

    [Theory]
    [InlineData("StopTimer", new[] { "x2", "y", "x3" })]
    [InlineData("StopAllTimers", new[] { "y" })]
    [InlineData("CreateStoppingSameID", new[] { "y", "x4" })]
    public void Stopping_by_name(string how, string[] expectedLeft)
    {
        _ = new World();
        var labels = new Dictionary<Timer, string>();
        // Labels tell apart three timers that share the name x, so the assertions can show which
        // of them was stopped.
        foreach (var (id, label) in new[] { ("x", "x1"), ("x", "x2"), ("y", "y"), ("x", "x3") })
            labels[Timer.Create(() => { }, 1f, id)] = label;

        switch (how)
        {
            // Only the earliest x goes, leaving x2 as the one GetTimer finds next.
            case "StopTimer": Timer.StopTimer("x"); break;
            case "StopAllTimers": Timer.StopAllTimers("x"); break;
            // The last argument clears the older x timers before the new one joins the end of the
            // list, hence y and then x4.
            default: labels[Timer.Create(() => { }, 1f, "x", true)] = "x4"; break;
        }

        Assert.Equal(expectedLeft, TimerManager.Instance.Timers!.Select(t => labels[t]));
        Assert.Equal(expectedLeft.FirstOrDefault(l => l.StartsWith('x')), Timer.GetTimer("x") is { } t ? labels[t] : null);
        Assert.Null(Timer.GetTimer("X")); // names compare exactly
    }

    [Fact]
    public void Timers_keep_running_across_a_scene_load()
    {
        var world = new World();
        world.Scenes.Register("Level1", _ => new GameObject("level 1 root"));
        world.Scenes.Register("Level2", _ => new GameObject("level 2 root"));
        world.Scenes.LoadScene("Level1");
        int fired = 0;
        Timer.Create(() => fired++, 1f);

        world.Scenes.LoadScene("Level2");
        StepSeconds(world, 2f);

        Assert.Equal(2, fired);
        Assert.Same(world.Scenes.Persistent, TimerManager.Instance.GameObject.Scene);
    }

    [Fact]
    public void A_destroyed_manager_is_replaced_and_keeps_the_running_timers()
    {
        var world = new World();
        int fired = 0;
        Timer.Create(() => fired++, 1f);
        GameObject.Destroy(TimerManager.Instance.GameObject);
        // This frame lets the destruction take effect before the timers are asked for again. The
        // timer was created without a name, so it answers to the empty one.
        world.Step(Frame);

        Assert.True(Timer.IsFuncActive(""));
        StepSeconds(world, 1f);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void A_new_world_starts_with_no_timers()
    {
        var first = new World();
        int fired = 0;
        Timer.Create(() => fired++, 1f, "old");

        var second = new World();
        Assert.False(Timer.IsFuncActive("old"));
        // Two seconds would be enough for the old one-second timer to fire if it had leaked into
        // the second world.
        StepSeconds(second, 2f);
        Assert.Equal(0, fired);
        Assert.NotSame(first, TimerManager.Instance.World);
    }

    [Fact]
    public void A_failing_timer_is_logged_and_the_others_still_run()
    {
        var world = new World();
        var errors = new List<LogMessage>();
        world.Log.MessageLogged += m => { if (m.Type == LogType.Exception) errors.Add(m); };
        int fired = 0;
        // The throwing timer is created first, so an exception that escaped the pass would keep
        // the second one from running.
        Timer.Create(() => throw new InvalidOperationException("boom"), 1f);
        Timer.Create(() => fired++, 1f);

        world.Step(1f);

        Assert.Contains(errors, e => e.Text.Contains("boom"));
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Bad_arguments_are_refused_before_anything_is_added()
    {
        _ = new World();
        Assert.Throws<ArgumentNullException>(() => Timer.Create(null!, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Timer.Create(() => { }, -1f));
        // NaN compares false with every number, so a bare "less than zero" check would let it
        // through.
        Assert.Throws<ArgumentOutOfRangeException>(() => Timer.Create(() => { }, float.NaN));
        Assert.False(Timer.IsFuncActive(""));
    }
}
