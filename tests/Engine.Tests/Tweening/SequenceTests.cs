/*
 * Checks how sequences place, loop, complete and kill the tweens put into them. Most tests build a
 * sequence from linear one-axis tweens, step the world by hand and compare the box's vector with
 * positions worked out on paper. xUnit makes a new instance for every test case, so the world, box
 * and log start fresh and no state passes between cases. Step lengths are 0.25 or 0.125 s, which
 * floats hold exactly; that is why many asserts compare without a tolerance.
 */
namespace Engine.Tests.Tweening;

public class SequenceTests
{
    readonly TweenWorld _w = new();
    readonly Box _box = new();
    readonly List<string> _log = new();

    /// <summary>
    /// Reads and writes a single component, so tweens on different axes can overlap without
    /// overwriting each other. Linear ease keeps the expected values simple fractions of the end
    /// value.
    /// </summary>
    Tween Axis(int axis, float end, float duration) => _w.Tweens.To(
            () => axis switch { 0 => _box.V.X, 1 => _box.V.Y, _ => _box.V.Z },
            v =>
            {
                if (axis == 0) _box.V.X = v;
                else if (axis == 1) _box.V.Y = v;
                else _box.V.Z = v;
            }, end, duration)
        .SetEase(Ease.Linear);

    /// <summary>
    /// After the prepended 0.5 s: x 0→1 over [0.5, 1.5]; y 0→2 over [0.5, 1]; a pause to 2; x +2
    /// (read when reached) over [2, 3]; z 0→1 inserted over [0.75, 1.25].
    /// </summary>
    Sequence Timeline() => _w.Tweens.Sequence()
        .Append(Axis(0, 1, 1))
        .Join(Axis(1, 2, 0.5f))
        .AppendInterval(0.5f)
        .Append(Axis(0, 2, 1).SetRelative())
        .Insert(0.25f, Axis(2, 1, 0.5f))
        .PrependInterval(0.5f);

    /// <summary>
    /// Before the prepend the parts span 2.5 s: x over [0, 1], y over [0, 0.5], a pause to 1.5, x
    /// again to 2.5. Prepending 0.5 s shifts them all, the inserted z included, which gives 3 s. At
    /// 1 s, for example, x is halfway, y has arrived and z is 0.25 s into its 0.5 s.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 0f, 0f)]
    [InlineData(0.75f, 0.25f, 1f, 0f)]
    [InlineData(1f, 0.5f, 2f, 0.5f)]
    [InlineData(1.25f, 0.75f, 2f, 1f)]
    [InlineData(1.75f, 1f, 2f, 1f)]
    [InlineData(2.5f, 2f, 2f, 1f)]
    [InlineData(3f, 3f, 2f, 1f)]
    public void Append_join_insert_and_intervals_place_tweens_on_the_timeline(float seconds, float x, float y, float z)
    {
        var seq = Timeline();
        Assert.Equal(3f, seq.Duration);
        _w.Step((int)(seconds / 0.25f), 0.25f);
        Assert.Equal(new Vector3(x, y, z), _box.V);
        Assert.Equal(seconds >= 3f, seq.IsComplete);
    }

    /// <summary>
    /// A delay and the loops count towards a nested tween's length: x takes 0.25 + 2 × 0.25 = 0.75
    /// s and y takes 0.5 + 0.5 = 1 s. The longer one decides where the appended inner sequence
    /// begins, so its interval covers [1, 1.5] and z moves over [1.5, 2].
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0f, 0f, 0f)]     // x's delay is over
    [InlineData(0.375f, 0.5f, 0f, 0f)]
    [InlineData(0.625f, 0.5f, 0.25f, 0f)] // x on its way back; y past its delay
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(1.5f, 0f, 1f, 0f)]       // the nested sequence waits out its interval
    [InlineData(1.75f, 0f, 1f, 0.5f)]
    [InlineData(2f, 0f, 1f, 1f)]
    public void Nested_delays_loops_and_sequences_keep_their_place(float seconds, float x, float y, float z)
    {
        var inner = _w.Tweens.Sequence().AppendInterval(0.5f).Append(Axis(2, 1, 0.5f));
        var seq = _w.Tweens.Sequence()
            .Append(Axis(0, 1, 0.25f).SetLoops(2, LoopType.Yoyo).SetDelay(0.25f))
            .Join(Axis(1, 1, 0.5f).SetDelay(0.5f))
            .Append(inner);
        Assert.Equal(2f, seq.Duration);
        _w.Step((int)(seconds / 0.125f), 0.125f);
        Assert.Equal(new Vector3(x, y, z), _box.V);
    }

    /// <summary>
    /// A single 5 s frame overshoots the whole 3 s timeline. The relative x must still read its
    /// start only after the first x has written 1, so it ends at 1 + 2 = 3; reading it up front
    /// would give 2.
    /// </summary>
    [Fact]
    public void One_big_step_plays_everything_in_timeline_order()
    {
        var seq = Timeline();
        _w.Step(1, 5f);
        Assert.Equal(new Vector3(3, 2, 1), _box.V); // the relative x still starts from the first x's end
        Assert.True(seq.IsComplete);
    }

    /// <summary>
    /// The first step lands at 0.125 s, past only the callback at 0. Four more reach 0.625 s,
    /// crossing "quarter" at 0.25 and two events that share 0.5 s: the tween's own completion comes
    /// before the callback appended behind it. The trailing interval delays the sequence's
    /// completion to 0.75 s.
    /// </summary>
    [Fact]
    public void Callbacks_run_where_they_sit_among_the_tweens()
    {
        _w.Tweens.Sequence()
            .AppendCallback(() => _log.Add("begin"))
            .Append(Axis(0, 1, 0.5f).OnComplete(() => _log.Add("x done")))
            .AppendCallback(() => _log.Add("after x"))
            .InsertCallback(0.25f, () => _log.Add("quarter"))
            .AppendInterval(0.25f)
            .OnComplete(() => _log.Add("sequence done"));
        _w.Step(1, 0.125f);
        Assert.Equal(new[] { "begin" }, _log);
        _w.Step(4, 0.125f);
        Assert.Equal(new[] { "begin", "quarter", "x done", "after x" }, _log);
        _w.Step(1, 0.125f);
        Assert.Equal("sequence done", _log[^1]);
    }

    /// <summary>
    /// A pass lasts 2 s and takes x from 0 to 1 to 2. At 2.5 s a restarted pass is 0.5 s in, so x
    /// is 0.5 again and not a value built on the 2 left by the first pass. A yoyo at the same
    /// moment runs backwards from 2 and shows 1.5, and the callback at the start has not been
    /// called again.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2.5f, 0.5f, 2)]
    [InlineData(LoopType.Incremental, 2.5f, 0.5f, 2)] // sequences replay from the start
    [InlineData(LoopType.Yoyo, 2.5f, 1.5f, 1)]       // backwards: callbacks only going forwards
    [InlineData(LoopType.Yoyo, 4.5f, 0.5f, 2)]
    [InlineData(LoopType.Restart, 6f, 2f, 3)]
    public void Sequences_loop(LoopType type, float seconds, float x, int passes)
    {
        int calls = 0;
        var seq = _w.Tweens.Sequence()
            .AppendCallback(() => calls++)
            .Append(Axis(0, 1, 1))
            .Append(Axis(0, 2, 1))
            .SetLoops(3, type);
        _w.Step((int)(seconds / 0.25f), 0.25f);
        Assert.Equal(x, _box.V.X, 5);
        Assert.Equal(passes, calls);
        Assert.Equal(seconds >= 6, seq.IsComplete);
    }

    [Fact]
    public void Nested_tweens_belong_to_the_sequence()
    {
        var inner = Axis(0, 1, 1);
        var seq = _w.Tweens.Sequence().Append(inner);
        // The nested tween does not count as active by itself; the sequence is the one entry.
        Assert.Equal(1, _w.Tweens.ActiveCount);
        Assert.True(inner.IsNested);

        _w.Step(1, 0.25f);
        inner.Kill(); // ignored: the sequence steers it
        seq.Pause();
        _w.Step(2, 0.25f);
        Assert.Equal(0.25f, _box.V.X);
        Assert.Contains(_w.Logged, m => m.Type == LogType.Warning);

        seq.Play();
        _w.Step(3, 0.25f);
        Assert.Equal(1f, _box.V.X);
        Assert.Equal(TweenState.Completed, inner.State);
    }

    /// <summary>
    /// The refused y tween keeps running on its own: 3 steps of 0.25 s at 5 units per second give
    /// 3.75. It adds no length either, so the sequence is just the 0.5 s of x.
    /// </summary>
    [Fact]
    public void A_started_or_foreign_tween_is_refused_and_the_sequence_still_plays()
    {
        var running = Axis(1, 5, 1);
        _w.Step(1, 0.25f);
        var seq = _w.Tweens.Sequence().Append(running).Append(Axis(0, 1, 0.5f));
        Assert.False(running.IsNested);
        Assert.Equal(0.5f, seq.Duration);
        _w.Step(2, 0.25f);
        Assert.Equal(1f, _box.V.X);
        Assert.Equal(3.75f, _box.V.Y);
    }

    /// <summary>
    /// Completing at 0.25 s must still play the y tween, which has not begun, up to its end value,
    /// and run the callbacks of the skipped stretch in timeline order.
    /// </summary>
    [Fact]
    public void Completing_a_sequence_runs_the_rest_of_it_at_once_and_killing_one_kills_its_tweens()
    {
        var inner = Axis(1, 2, 1).OnComplete(() => _log.Add("y done"));
        var seq = _w.Tweens.Sequence()
            .Append(Axis(0, 1, 1))
            .Append(inner)
            .AppendCallback(() => _log.Add("end callback"));
        _w.Step(1, 0.25f);
        seq.Complete();
        Assert.Equal(new Vector3(1, 2, 0), _box.V);
        Assert.Equal(new[] { "y done", "end callback" }, _log);

        var other = Axis(2, 1, 1);
        var killed = _w.Tweens.Sequence().Append(other);
        killed.Kill();
        Assert.Equal(TweenState.Killed, other.State);
    }

    [Fact]
    public void Kill_by_target_finds_a_sequence_through_its_tweens()
    {
        var seq = _w.Tweens.Sequence().Append(_w.Transform.LocalJumpTo(Vector3.One, 1, 1, 0.5f)).SetId("jump");
        Assert.True(_w.Tweens.IsTweening(_w.Transform));
        Assert.True(_w.Tweens.IsTweening("jump"));
        // The count is 1 because the sequence is what gets killed; its nested jump is how the
        // transform is matched and is not counted as well.
        Assert.Equal(1, _w.Tweens.Kill(_w.Transform));
        Assert.Equal(TweenState.Killed, seq.State);
    }
}
