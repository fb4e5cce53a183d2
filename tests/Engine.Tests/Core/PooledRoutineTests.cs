/*
 * Checks routines whose records and bodies are reused: they must resume on the same frames as
 * plain ones, ignore stale handles, and allocate nothing once the pools are warm. Countdown is the
 * reusable body; it is rented from a world, handed to StartPooledRoutine, and logs each resume.
 * Its static Made counter rises only when a new body is constructed, so an unchanged count proves
 * reuse.
 */
using System.Collections;

namespace Engine.Tests;

public class PooledRoutineTests
{
    sealed class Host : Component { }

    static (TestWorld, Host) Make()
    {
        var t = new TestWorld();
        return (t, new GameObject("host").AddComponent<Host>());
    }

    // Counts frames down, logging each resume; stops its own routine and starts another when told.
    sealed class Countdown : ReusableRoutine<Countdown>
    {
        /// <summary>
        /// Carries over from test to test, so tests compare it with a value read earlier, not with
        /// a fixed number.
        /// </summary>
        public static int Made;
        List<string>? _log;
        string _name = "";
        int _left;
        public Action? AtZero;

        public Countdown() => Made++;

        /// <summary>
        /// Sets every field, because a reused body still holds the name and count of its last run;
        /// Clear resets only the references.
        /// </summary>
        public static Countdown Rent(World world, List<string>? log, string name, int frames)
        {
            var body = Rent(world);
            body._log = log;
            body._name = name;
            body._left = frames;
            body.AtZero = null;
            return body;
        }

        /// <summary>
        /// Runs frames + 1 times: a count of 1 logs "a:1" and yields, then logs "a:0" and ends.
        /// </summary>
        public override bool MoveNext()
        {
            _log?.Add($"{_name}:{_left}");
            if (_left == 0)
            {
                // Runs while this MoveNext is still on the stack, so the body is in use even if
                // the callback stops its routine.
                AtZero?.Invoke();
                return false;
            }
            _left--;
            Current = null;
            return true;
        }

        /// <summary>
        /// Drops the references, so an idle body does not keep a test's list or closure alive.
        /// </summary>
        protected override void Clear()
        {
            _log = null;
            AtZero = null;
        }
    }

    [Fact]
    public void A_pooled_routine_waited_on_resumes_its_waiter_on_the_frame_a_plain_one_does()
    {
        var (t, host) = Make();
        var frames = new List<string>();
        IEnumerator Child() { yield return null; yield return null; }
        IEnumerator Waiter(bool pooled)
        {
            if (pooled) yield return host.StartPooledRoutine(Child()).Wait;
            else yield return host.StartRoutine(Child());
            frames.Add($"{(pooled ? "pooled" : "plain")}@{t.World.Clock.FrameCount}");
            // Already over when yielded: goes on in the same step, as an ended plain routine does.
            var quick = host.StartPooledRoutine(Enumerable.Empty<object>().GetEnumerator());
            yield return quick.Wait;
            frames.Add($"{(pooled ? "pooled" : "plain")} again@{t.World.Clock.FrameCount}");
        }
        host.StartRoutine(Waiter(pooled: false));
        host.StartRoutine(Waiter(pooled: true));
        t.Step(5);
        Assert.Equal(4, frames.Count);
        // Renames "pooled" to "plain" in the pooled entries, so the two sequences match only if
        // both waiters passed each point on the same frame.
        Assert.Equal(frames.Where(f => f.StartsWith("plain")), frames.Where(f => f.StartsWith("pooled")).Select(f => "plain" + f["pooled".Length..]));
        Assert.Equal(frames[0].Split('@')[1], frames[1].Split('@')[1]);
    }

    [Fact]
    public void A_stale_handle_cannot_stop_the_routine_that_reuses_its_record()
    {
        var (t, host) = Make();
        var log = new List<string>();
        var first = host.StartPooledRoutine(Countdown.Rent(t.World, log, "a", 1));
        t.Step(2);
        Assert.False(first.IsRunning);
        Assert.False(first.IsCurrent);
        Assert.Equal(1, t.World.Routines.PooledFree);

        var second = host.StartPooledRoutine(Countdown.Rent(t.World, log, "b", 3));
        Assert.Equal(0, t.World.Routines.PooledFree); // the same record again
        // The record behind this handle now serves "b", so the call must leave "b" running.
        first.Stop();
        Assert.True(second.IsRunning);
        t.Step(4);
        Assert.Equal(["a:1", "a:0", "b:3", "b:2", "b:1", "b:0"], log);
    }

    [Fact]
    public void A_body_that_stops_its_own_routine_and_starts_another_is_not_handed_out_while_it_still_runs()
    {
        var (t, host) = Make();
        var log = new List<string>();
        // Declared ahead of the callback that captures it; the callback reassigns it, so the last
        // check sees the handle of "again".
        RoutineHandle running = default;
        var body = Countdown.Rent(t.World, log, "pass", 1);
        // As a match pass that starts afresh from inside its own step.
        body.AtZero = () =>
        {
            // If stopping returned the body to the pool at once, the Rent on the next line could
            // overwrite the name and count of the body still executing.
            running.Stop();
            running = host.StartPooledRoutine(Countdown.Rent(t.World, log, "again", 1));
        };
        running = host.StartPooledRoutine(body);
        // Read after "pass" was rented, so only the body made for "again" can raise it.
        int made = Countdown.Made;
        t.Step(3);
        Assert.Equal(["pass:1", "pass:0", "again:1", "again:0"], log);
        Assert.Equal(made + 1, Countdown.Made); // "again" needed a body of its own: "pass" was still stepping
        Assert.False(running.IsRunning);

        // Both are back now; the next two reuse them.
        made = Countdown.Made;
        host.StartPooledRoutine(Countdown.Rent(t.World, log, "x", 0));
        host.StartPooledRoutine(Countdown.Rent(t.World, log, "y", 0));
        Assert.Equal(made, Countdown.Made);
    }

    [Fact]
    public void Warm_pooled_routines_with_reusable_bodies_allocate_nothing()
    {
        var (t, host) = Make();
        void Round()
        {
            // Three run at once, so the pools must hold three of each. With a null log the
            // interpolated string is never built, which keeps the test's own logging out of the
            // measurement.
            for (int i = 0; i < 3; i++) host.StartPooledRoutine(Countdown.Rent(t.World, null, "r", 2));
            t.Step(4);
        }
        // Fills the pools and gets first-call costs out of the way before measuring.
        Round();
        // Counts this thread only, so allocations made elsewhere in the test run do not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
