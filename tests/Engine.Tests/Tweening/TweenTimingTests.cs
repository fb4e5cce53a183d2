/*
 * Checks how time turns into a tween's value: clock scale, own scale, delays, loops, ease, pause
 * and restart. Nearly all the tests drive one float through a linear tween and step the world by
 * quarter seconds, so the expected value is the elapsed share of the path. World and box are
 * created anew for every test case.
 */
namespace Engine.Tests.Tweening;

public class TweenTimingTests
{
    readonly TweenWorld _w = new();
    readonly Box _box = new();

    Tween Value(float end = 1, float duration = 1) =>
        _w.Tweens.To(() => _box.X, v => _box.X = v, end, duration).SetEase(Ease.Linear);

    /// <summary>
    /// Two steps give 0.5 s of real time, multiplied by the clock's scale, unless that is ignored,
    /// and by the tween's own scale. A clock at 0.5 with an own scale of 2 gives 0.5 again. In the
    /// last row infinity times zero would be NaN, which must not reach the value.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 1f, 0.5f)]
    [InlineData(0.5f, false, 1f, 0.25f)]
    [InlineData(0f, false, 1f, 0f)]
    [InlineData(0f, true, 1f, 0.5f)]
    [InlineData(0.5f, true, 1f, 0.5f)]
    [InlineData(1f, false, 0.5f, 0.25f)]
    [InlineData(0.5f, false, 2f, 0.5f)]
    [InlineData(0.5f, true, 2f, 1f)]
    [InlineData(0f, false, float.PositiveInfinity, 0f)] // an infinite own scale on a stopped clock stays put
    public void Game_time_scale_own_time_scale_and_real_time(float worldScale, bool ignoreTimeScale, float ownScale, float expected)
    {
        _w.World.Clock.TimeScale = worldScale;
        Value().SetUpdate(ignoreTimeScale).SetTimeScale(ownScale);
        _w.Step(2, 0.25f);
        Assert.Equal(expected, _box.X, 5);
    }

    /// <summary>
    /// The clock is stopped, so only a call on real time comes due; 15 default frames make up its
    /// 0.25 s. The Kill afterwards clears a call still waiting and does nothing to one that has
    /// run.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Delayed_calls_run_on_real_time_unless_asked_otherwise(bool ignoreTimeScale, bool expectCalled)
    {
        _w.World.Clock.TimeScale = 0;
        bool called = false;
        var call = _w.Tweens.DelayedCall(0.25f, () => called = true, ignoreTimeScale);
        _w.Step(15);
        Assert.Equal(expectCalled, called);
        call.Kill();
        Assert.Equal(0, _w.Tweens.ActiveCount);
    }

    /// <summary>
    /// The second step ends the delay exactly: the tween starts and reads 6, with no time left over
    /// to move. Half a second later it is halfway from 6 to 10.
    /// </summary>
    [Fact]
    public void A_delay_holds_the_tween_and_the_start_value_is_read_when_it_ends()
    {
        bool started = false;
        Value(10, 1).SetDelay(0.5f).OnStart(() => started = true);
        _w.Step(1, 0.25f);
        _box.X = 6; // changed during the delay: the tween starts from here
        _w.Step(1, 0.25f);
        Assert.True(started);
        Assert.Equal(6f, _box.X);
        _w.Step(2, 0.25f);
        Assert.Equal(8f, _box.X);
    }

    /// <summary>
    /// A loop lasts one second, so the whole seconds elapsed equal the number of step callbacks,
    /// the final loop's included. At 1.25 s the second loop is a quarter through: 0.25 when
    /// restarted, 0.75 going back, 1.25 when it adds up.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, 1.25f, 0.25f)]
    [InlineData(LoopType.Restart, 2, 2f, 1f)]
    [InlineData(LoopType.Yoyo, 2, 1.25f, 0.75f)]
    [InlineData(LoopType.Yoyo, 2, 2f, 0f)]
    [InlineData(LoopType.Yoyo, 3, 2.5f, 0.5f)]
    [InlineData(LoopType.Incremental, 2, 1.25f, 1.25f)]
    [InlineData(LoopType.Incremental, 3, 3f, 3f)]
    [InlineData(LoopType.Restart, -1, 7.5f, 0.5f)]
    [InlineData(LoopType.Incremental, -1, 7.5f, 7.5f)]
    public void Loops(LoopType type, int loops, float seconds, float expected)
    {
        int steps = 0;
        Value().SetLoops(loops, type).OnStepComplete(() => steps++);
        _w.Step((int)(seconds / 0.25f), 0.25f);
        Assert.Equal(expected, _box.X, 5);
        Assert.Equal((int)seconds, steps);
    }

    /// <summary>
    /// Built without the Value helper, which would set a linear ease. Out-quad at half time gives 1
    /// - (1 - 0.5)² = 0.75.
    /// </summary>
    [Fact]
    public void Default_ease_is_out_quad()
    {
        _w.Tweens.To(() => _box.X, v => _box.X = v, 1, 1);
        _w.Step(2, 0.25f);
        Assert.Equal(0.75f, _box.X, 5);
    }

    [Theory]
    [InlineData(false, false, 2f, 10f)] // plain: 2 → 10
    [InlineData(true, false, 2f, 12f)]  // relative: 2 → 2 + 10
    [InlineData(false, true, 10f, 2f)]  // from: written at once, back to 2
    [InlineData(true, true, 12f, 2f)]   // relative from: from 2 + 10 back to 2
    public void Relative_and_from(bool relative, bool from, float first, float last)
    {
        _box.X = 2;
        var t = Value(10, 1);
        // Set before From, which writes the starting value at once and so has to know by then
        // whether 10 means 10 or 2 + 10.
        if (relative) t.SetRelative();
        if (from)
        {
            t.From();
            Assert.Equal(first, _box.X);
        }
        _w.Step(2, 0.25f);
        Assert.Equal((first + last) / 2, _box.X, 5);
        _w.Step(2, 0.25f);
        Assert.Equal(last, _box.X);
    }

    /// <summary>
    /// Paused frames do not count, so play goes on from 1 to 2. Restart writes the start value
    /// immediately, without waiting for a step, and sets Elapsed back, but does not raise OnStart a
    /// second time.
    /// </summary>
    [Fact]
    public void Pause_holds_and_restart_replays_from_the_start_values()
    {
        int starts = 0;
        var t = Value(4, 1).OnStart(() => starts++);
        _w.Step(1, 0.25f);
        t.Pause();
        _w.Step(4, 0.25f);
        Assert.Equal(1f, _box.X);
        Assert.Equal(TweenState.Paused, t.State);
        t.Play();
        _w.Step(1, 0.25f);
        Assert.Equal(2f, _box.X);
        t.Restart();
        Assert.Equal(0f, _box.X);
        _w.Step(1, 0.25f);
        Assert.Equal(1f, _box.X);
        Assert.Equal(1, starts);
        Assert.Equal(0.25f, t.Elapsed);
    }

    /// <summary>
    /// Fifteen frame lengths added up as floats may miss 0.25 by a rounding error; the tween must
    /// not need a sixteenth frame for it.
    /// </summary>
    [Fact]
    public void A_quarter_second_tween_takes_fifteen_frames_at_sixty_per_second()
    {
        var t = Value(1, 0.25f);
        int frames = _w.StepUntil(() => t.IsComplete);
        Assert.Equal(15, frames);
    }
}
