/*
 * Checks the life of a tween from its first update to completion or death, and what its callbacks
 * and its handle may do along the way. Most tests drive one float with a linear tween, and several
 * attach a logger to the callbacks so that the order of events can be compared as a list of
 * strings. Others steer the tween from inside its own callbacks, throw from user code, or let a
 * routine wait on it. The world, box and log are new for every test case.
 */
using System.Collections;

namespace Engine.Tests.Tweening;

public class TweenLifecycleTests
{
    readonly TweenWorld _w = new();
    readonly Box _box = new();
    readonly List<string> _log = new();

    Tween Value(float end = 1, float duration = 1) =>
        _w.Tweens.To(() => _box.X, v => _box.X = v, end, duration).SetEase(Ease.Linear);

    /// <summary>
    /// Setting a callback again replaces the earlier one, so a test that calls OnUpdate after this
    /// loses the update entries but keeps the rest.
    /// </summary>
    Tween Logged(Tween t) => t
        .OnStart(() => _log.Add("start"))
        .OnUpdate(() => _log.Add($"update {_box.X:0.##}"))
        .OnStepComplete(() => _log.Add($"step {_box.X:0.##}"))
        .OnComplete(() => _log.Add("complete"))
        .OnKill(() => _log.Add("kill"));

    /// <summary>
    /// Loops of 0.5 s end on the second and fourth step. At the inner boundary the end value is
    /// written and reported as a step before the update shows the restarted 0. At the last one the
    /// update comes first, followed by step, complete and kill.
    /// </summary>
    [Fact]
    public void Callbacks_run_in_order_through_the_loops_and_the_end_value_is_exact()
    {
        var t = Logged(Value(1, 0.5f).SetLoops(2));
        _w.Step(4, 0.25f);
        Assert.Equal(new[]
        {
            "start", "update 0.5", "step 1", "update 0", // the loop end shows its end value before restarting
            "update 0.5", "update 1", "step 1", "complete", "kill",
        }, _log);
        Assert.Equal(1f, _box.X);
        Assert.Equal(TweenState.Completed, t.State);
        Assert.Equal(0, _w.Tweens.ActiveCount);
    }

    /// <summary>
    /// Completing at 0.5 s writes the end and raises update, step, complete and kill once.
    /// Everything after that, Restart included, must leave both the log and the value alone.
    /// </summary>
    [Fact]
    public void Completing_twice_runs_the_callbacks_once_and_later_steering_does_nothing()
    {
        var t = Logged(Value(4, 2));
        _w.Step(1, 0.5f);
        t.Complete();
        t.Complete();
        t.Kill();
        t.Restart();
        t.Play();
        _w.Step(3, 0.5f);
        Assert.Equal(new[] { "start", "update 1", "update 4", "step 4", "complete", "kill" }, _log);
        Assert.Equal(4f, _box.X);
        Assert.True(t.IsComplete);
    }

    /// <summary>
    /// Completed before its first step, the tween never started, so not even the start or kill
    /// callbacks may run.
    /// </summary>
    [Fact]
    public void Complete_without_callbacks_writes_the_end_silently()
    {
        var t = Logged(Value(4, 2));
        t.Complete(withCallbacks: false);
        Assert.Equal(4f, _box.X);
        Assert.Empty(_log);
        Assert.True(t.IsComplete);
    }

    /// <summary>
    /// With no last loop to jump to, completion ends the current one, here the second. Restart ends
    /// at 1, yoyo is on its way back to 0, and incremental runs from 1 to 2.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 1f)]
    [InlineData(LoopType.Yoyo, 0f)] // inside a backward loop: its end is the start value
    [InlineData(LoopType.Incremental, 2f)]
    public void Completing_an_endless_loop_ends_the_loop_it_is_in(LoopType type, float expected)
    {
        var t = Value().SetLoops(-1, type);
        _w.Step(6, 0.25f); // 1.5 loops
        t.Complete();
        Assert.Equal(expected, _box.X);
        Assert.True(t.IsComplete);
    }

    /// <summary>
    /// Both tweens drive the same value, so a leak through the old handle would show at once: the
    /// fresh one must still get from 1 to 5 and stand at 3 after half its second.
    /// </summary>
    [Fact]
    public void A_handle_that_ended_never_steers_a_later_tween()
    {
        var old = Value(1, 0.25f);
        _w.Step(1, 0.25f);
        var fresh = Value(5, 1);
        old.Kill();
        old.Complete();
        old.Pause();
        _w.Step(1, 0.5f);
        Assert.True(fresh.IsPlaying);
        Assert.Equal(3f, _box.X, 4); // from 1, where the old one left it
    }

    [Fact]
    public void Killing_itself_from_its_own_update_stops_it_there()
    {
        // Declared before the assignment because the lambda captures it; it is set by the time the
        // first update runs.
        Tween? t = null;
        int updates = 0;
        t = Logged(Value(1, 1)).OnUpdate(() =>
        {
            if (++updates == 2) t!.Kill();
        });
        _w.Step(5, 0.25f);
        // The kill comes in the second update, at 0.5, and the three steps that follow must not
        // move the value.
        Assert.Equal(0.5f, _box.X);
        Assert.Equal(new[] { "start", "kill" }, _log);
        Assert.Equal(TweenState.Killed, t.State);
        Assert.Equal(0, _w.Tweens.ActiveCount);
    }

    /// <summary>
    /// Complete raises an update of its own when called from outside, so this handler could call
    /// itself again. The completion callback must still run exactly once.
    /// </summary>
    [Fact]
    public void Completing_itself_from_its_own_update_completes_once()
    {
        Tween? t = null;
        int completes = 0;
        t = Value(1, 1).OnUpdate(() => t!.Complete()).OnComplete(() => completes++);
        _w.Step(3, 0.25f);
        Assert.Equal(1, completes);
        Assert.Equal(1f, _box.X);
    }

    /// <summary>
    /// The list of tweens changes while it is being stepped, first by adding one from a completion
    /// callback and then by killing them all from an update. The ten-second bystander can only have
    /// ended through KillAll.
    /// </summary>
    [Fact]
    public void Tweens_made_or_killed_inside_callbacks_are_safe()
    {
        var other = new Box();
        var second = default(Tween);
        Value(1, 0.5f).OnComplete(() =>
            second = _w.Tweens.To(() => other.X, v => other.X = v, 1, 0.5f).SetEase(Ease.Linear));
        var bystander = _w.Tweens.To(() => other.V, v => other.V = v, Vector3.One, 10);
        _w.Step(2, 0.25f);
        Assert.NotNull(second);
        Assert.Equal(0f, other.X); // joins at the end of the pass: first moves next frame
        _w.Step(1, 0.25f);
        Assert.Equal(0.5f, other.X);

        second!.OnUpdate(() => _w.Tweens.KillAll());
        _w.Step(1, 0.25f);
        Assert.False(bystander.IsActive);
        Assert.Equal(0, _w.Tweens.ActiveCount);
        Assert.Empty(_w.Problems);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_tween_goes_on()
    {
        var t = Value(1, 0.5f).OnUpdate(() => throw new InvalidOperationException("boom"));
        _w.Step(2, 0.25f);
        Assert.True(t.IsComplete);
        Assert.Equal(1f, _box.X);
        // One entry for each of the two updates: the callback stays attached after it throws.
        Assert.Equal(2, _w.Problems.Count(m => m.Text.Contains("boom")));
    }

    /// <summary>
    /// Unlike a throwing callback, a failing setter ends the tween, so three frames leave one
    /// logged problem and not three.
    /// </summary>
    [Fact]
    public void A_throwing_setter_is_logged_and_kills_the_tween()
    {
        var t = _w.Tweens.To(() => 0f, _ => throw new InvalidOperationException("bad setter"), 1, 1);
        _w.Step(3);
        Assert.Equal(TweenState.Killed, t.State);
        Assert.Single(_w.Problems);
    }

    sealed class Waiter : Component
    {
        /// <summary>
        /// Stays -1 until the routine resumes, so a wait that never ends fails the comparison with
        /// a real frame number.
        /// </summary>
        public int ResumedAt = -1;

        public IEnumerator WaitFor(IWait wait)
        {
            yield return wait;
            ResumedAt = World.Clock.FrameCount;
        }
    }

    /// <summary>
    /// Five steps of 0.25 s are run in both cases. The 0.75 s tween completes in the third; a kill
    /// must release the wait too, or the routine would hang on a tween that never completes.
    /// </summary>
    [Theory]
    [InlineData(false, 4)] // completes in frame 3's tween step, the routine sees it next frame
    [InlineData(true, 2)]  // killed in frame 1 (after the tweens ran): over on frame 2
    public void A_routine_waits_on_a_tween_until_it_completes_or_dies(bool killEarly, int resumedAt)
    {
        var waiter = _w.Object.AddComponent<Waiter>();
        var t = Value(1, 0.75f);
        waiter.StartRoutine(waiter.WaitFor(t.WaitForCompletion()));
        _w.Step(1, 0.25f);
        if (killEarly) t.Kill();
        _w.Step(4, 0.25f);
        Assert.Equal(resumedAt, waiter.ResumedAt);
    }
}
