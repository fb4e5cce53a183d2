/*
 * Checks routines started on a component: when they resume, what they can wait for, and what ends
 * them. Make supplies a world and an active host; the bodies are local iterators that report
 * through captured variables. StartRoutine runs a body up to its first yield before it returns,
 * and TestWorld.Step carries it on from there, so the expected counts include that first piece.
 * The returned handle tells whether a routine completed or was stopped.
 */
using System.Collections;

namespace Engine.Tests;

public class RoutineTests
{
    sealed class Host : Component { }

    static (TestWorld, Host) Make()
    {
        var t = new TestWorld();
        return (t, new GameObject("host").AddComponent<Host>());
    }

    [Fact]
    public void Yield_null_resumes_on_the_next_frame()
    {
        var (t, host) = Make();
        var frames = new List<int>();
        IEnumerator Body()
        {
            frames.Add(t.World.Clock.FrameCount);
            yield return null;
            frames.Add(t.World.Clock.FrameCount);
            yield return null;
            frames.Add(t.World.Clock.FrameCount);
        }
        var r = host.StartRoutine(Body());
        t.Step(3);
        // The 0 is recorded inside StartRoutine, before any step; the first two steps record 1 and
        // 2, and the third finds the routine finished.
        Assert.Equal(new[] { 0, 1, 2 }, frames);
        Assert.Equal(RoutineState.Completed, r.State);
    }

    /// <summary>
    /// At half speed one game second lasts two real ones, hence 120 frames instead of 60.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 60)]
    [InlineData(0.5f, 1f, 120)]
    public void Game_seconds_follow_the_time_scale(float scale, float seconds, int expectedFrames)
    {
        var (t, host) = Make();
        t.World.Clock.TimeScale = scale;
        bool done = false;
        IEnumerator Body()
        {
            yield return new WaitForSeconds(seconds);
            done = true;
        }
        host.StartRoutine(Body());
        int frames = t.StepUntil(() => done);
        // One extra frame is allowed for the rounding of summed float time.
        Assert.InRange(frames, expectedFrames, expectedFrames + 1);
    }

    [Fact]
    public void Time_scale_zero_holds_game_waits_but_not_real_ones()
    {
        var (t, host) = Make();
        t.World.Clock.TimeScale = 0;
        bool game = false, real = false;
        IEnumerator G() { yield return new WaitForSeconds(0.5f); game = true; }
        IEnumerator R() { yield return new WaitForSecondsRealtime(0.5f); real = true; }
        host.StartRoutine(G());
        host.StartRoutine(R());
        // Forty frames, at the sixty a second the previous test counts on, are about 0.67 real
        // seconds: enough for the real wait of 0.5, while game time has not moved.
        t.Step(40);
        Assert.True(real);
        Assert.False(game);
    }

    [Fact]
    public void Waiting_on_another_routine_and_on_nested_enumerators()
    {
        var (t, host) = Make();
        var log = new List<string>();
        // Used in both ways: started as a routine of its own, which Outer waits for by handle, and
        // yielded directly as a nested enumerator. That is why its two entries are expected twice.
        IEnumerator Inner()
        {
            log.Add("inner start");
            yield return null;
            yield return null;
            log.Add("inner end");
        }
        IEnumerator Outer(Routine other)
        {
            yield return other;
            log.Add("after other");
            yield return Inner();
            log.Add("after nested");
        }
        var other = host.StartRoutine(Inner());
        host.StartRoutine(Outer(other));
        t.Step(10);
        Assert.Equal(new[] { "inner start", "inner end", "after other", "inner start", "inner end", "after nested" }, log);
    }

    [Fact]
    public void Wait_until_with_timeout_reports_which_ended_it()
    {
        var (t, host) = Make();
        WaitUntilWithTimeout? wait = null;
        bool done = false;
        IEnumerator Body()
        {
            // The condition never holds, so only the timeout of 0.25 can end the wait.
            wait = new WaitUntilWithTimeout(() => false, 0.25f);
            yield return wait;
            done = true;
        }
        host.StartRoutine(Body());
        t.StepUntil(() => done);
        Assert.True(wait!.TimedOut);
    }

    [Fact]
    public void Routines_stop_by_handle_on_deactivation_and_on_destroy()
    {
        var (t, host) = Make();
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }

        var a = host.StartRoutine(Forever());
        a.Stop();
        // Read after the stop because the body has already ticked once inside StartRoutine; what
        // matters is that the number stays put.
        int afterStop = ticks;
        t.Step(3);
        Assert.Equal(afterStop, ticks);
        Assert.Equal(RoutineState.Stopped, a.State);

        var b = host.StartRoutine(Forever());
        host.GameObject.SetActive(false);
        int afterDeactivate = ticks;
        t.Step(3);
        Assert.Equal(afterDeactivate, ticks);
        Assert.False(b.IsRunning);

        // The host must be active again first, since starting on an inactive object gives back a
        // stopped handle.
        host.GameObject.SetActive(true);
        var c = host.StartRoutine(Forever());
        GameObject.Destroy(host.GameObject);
        t.Step(3);
        Assert.False(c.IsRunning);
    }

    [Fact]
    public void A_routine_that_stops_itself_and_restarts_ends_quietly()
    {
        var (t, host) = Make();
        t.CaptureLog();
        // Assigned only when StartRoutine returns, which is after the body's first piece has run;
        // the body therefore reads it only after its yield.
        Routine? current = null;
        int runs = 0;
        IEnumerator Pass()
        {
            runs++;
            yield return null;
            if (runs < 3)
            {
                // As a pass that starts a fresh one of itself: stop this one, start the next, end.
                current!.Stop();
                // The new pass raises runs right here, inside the old one. Runs is 1 after the
                // first start, 2 and 3 after the first two steps, and in the third step the last
                // pass falls through and completes.
                current = host.StartRoutine(Pass());
                yield break;
            }
        }

        current = host.StartRoutine(Pass());
        t.Step(5);

        Assert.Equal(3, runs);
        Assert.Equal(RoutineState.Completed, current.State);
        Assert.DoesNotContain(t.Logged, m => m.Type == LogType.Exception);
    }

    [Fact]
    public void Starting_on_an_inactive_object_warns_and_returns_a_stopped_handle()
    {
        var (t, host) = Make();
        t.CaptureLog();
        host.GameObject.SetActive(false);
        var r = host.StartRoutine(Empty());
        Assert.False(r.IsRunning);
        Assert.Contains(t.Logged, m => m.Type == LogType.Warning);
        static IEnumerator Empty() { yield break; }
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_others_go_on()
    {
        var (t, host) = Make();
        t.CaptureLog();
        int ticks = 0;
        // Yields once before throwing, so the exception comes up during a frame and not inside
        // StartRoutine.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("bad routine"); }
        IEnumerator Good() { while (true) { ticks++; yield return null; } }
        var bad = host.StartRoutine(Bad());
        host.StartRoutine(Good());
        t.Step(3);
        // One tick at the start and one for each of the three steps, although the other routine
        // fails in the first of them.
        Assert.Equal(4, ticks);
        Assert.Equal(RoutineState.Stopped, bad.State);
        Assert.Single(t.Logged, m => m.Type == LogType.Exception && m.Text.Contains("bad routine"));
    }
}
