/*
 * Holds pooled tweens to the behaviour of plain ones while their records are recycled. Plain and
 * Pooled build the same animation in both ways, and a test steps them side by side. The other
 * tests follow a record back to the pool and out again, counting with PooledFree, to show that an
 * old TweenHandle, a callback or a waiting routine never affects the record's next user. The last
 * test shows that warm reuse allocates nothing.
 */
using System.Collections;

namespace Engine.Tests.Tweening;

public class PooledTweenTests
{
    sealed class Host : Component { }

    /// <summary>
    /// The names select the arms of Plain and Pooled. "punch" has no arm of its own and reaches the
    /// default one in both, as a misspelt name would.
    /// </summary>
    public static TheoryData<string> Kinds() => new("move", "local move", "local y", "scale", "punch", "jump and turn", "rise and shrink");

    /// <summary>
    /// Targets, durations and eases must stay equal to those in Pooled, or the frame comparison
    /// fails for the wrong reason. In "rise and shrink" the inserted scale runs from 0.25 s to 0.75
    /// s and so outlasts the 0.65 s move.
    /// </summary>
    static Tween Plain(Transform t, string kind) => kind switch
    {
        "move" => t.MoveTo(new Vector3(3, -1, 2), 0.25f).SetEase(Ease.OutCirc),
        "local move" => t.LocalMoveTo(new Vector3(0, 0.7f, 0), 0.35f).SetEase(Ease.InCirc),
        "local y" => t.LocalMoveYTo(1.3f, 0.3f).SetEase(Ease.OutCirc),
        "scale" => t.ScaleTo(Vector3.Zero, 0.05f).SetEase(Ease.InCirc),
        "jump and turn" => t.GameObject.World.Tweens.Sequence()
            .Append(t.LocalJumpTo(new Vector3(1, 0.3f, 0), 2f, 1, 0.35f))
            .Join(t.RotateTo(new Vector3(0, 0, -180), 0.35f, RotateMode.LocalAxisAdd)),
        "rise and shrink" => t.GameObject.World.Tweens.Sequence()
            .Append(t.MoveTo(new Vector3(0, 4, 0), 0.65f).SetEase(Ease.InCirc))
            .Insert(0.25f, t.ScaleTo(new Vector3(0.5f), 0.5f).SetEase(Ease.Linear)),
        _ => t.PunchScale(new Vector3(0.05f), 0.15f, 10, 1f),
    };

    /// <summary>
    /// The sequence calls return a builder, so Tween is read at the end to get the handle.
    /// PooledTurnBy stands against RotateTo with LocalAxisAdd.
    /// </summary>
    static TweenHandle Pooled(Transform t, string kind) => kind switch
    {
        "move" => t.PooledMoveTo(new Vector3(3, -1, 2), 0.25f).SetEase(Ease.OutCirc),
        "local move" => t.PooledLocalMoveTo(new Vector3(0, 0.7f, 0), 0.35f).SetEase(Ease.InCirc),
        "local y" => t.PooledLocalMoveYTo(1.3f, 0.3f).SetEase(Ease.OutCirc),
        "scale" => t.PooledScaleTo(Vector3.Zero, 0.05f).SetEase(Ease.InCirc),
        "jump and turn" => t.GameObject.World.Tweens.PooledSequence()
            .Append(t.PooledLocalJumpTo(new Vector3(1, 0.3f, 0), 2f, 1, 0.35f))
            .Join(t.PooledTurnBy(new Vector3(0, 0, -180), 0.35f)).Tween,
        "rise and shrink" => t.GameObject.World.Tweens.PooledSequence()
            .Append(t.PooledMoveTo(new Vector3(0, 4, 0), 0.65f).SetEase(Ease.InCirc))
            .Insert(0.25f, t.PooledScaleTo(new Vector3(0.5f), 0.5f).SetEase(Ease.Linear)).Tween,
        _ => t.PooledPunchScale(new Vector3(0.05f), 0.15f, 10, 1f),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_pooled_tween_plays_frame_for_frame_as_the_plain_one_also_on_a_reused_record(string kind)
    {
        var w = new TweenWorld();
        var plain = new GameObject(w.World, "plain").Transform;
        var pooled = new GameObject(w.World, "pooled").Transform;
        // Twice: the second round runs on the record the first one gave back.
        for (int round = 0; round < 2; round++)
        {
            foreach (var t in new[] { plain, pooled })
            {
                // The second round starts at a height of 0.25 instead of 0, so a reused record
                // that kept its old start value would show. Rotation is not reset, but both
                // objects carry the same one over.
                t.LocalPosition = new Vector3(0.5f, 0.25f * round, 0);
                t.LocalScale = new Vector3(1.5f);
            }
            var a = Plain(plain, kind);
            var b = Pooled(pooled, kind);
            while (a.IsActive)
            {
                w.Step();
                Assert.Equal(plain.LocalPosition, pooled.LocalPosition);
                Assert.Equal(plain.LocalScale, pooled.LocalScale);
                Assert.Equal(plain.LocalRotation, pooled.LocalRotation);
            }
            // The loop watches only the plain tween, so this shows that the pooled one ended in
            // the same frame, and the next line that its record was given back.
            Assert.False(b.IsActive);
            Assert.False(b.IsCurrent);
        }
        Assert.Empty(w.Problems);
    }

    [Fact]
    public void A_stale_handle_cannot_kill_complete_or_steer_the_tween_that_reuses_its_record()
    {
        var w = new TweenWorld();
        var first = new GameObject(w.World, "first").Transform;
        var second = new GameObject(w.World, "second").Transform;
        var old = first.PooledMoveTo(Vector3.One, 0.1f);
        w.StepUntil(() => !old.IsActive);
        Assert.False(old.IsCurrent);
        Assert.Equal(1, w.Tweens.PooledFree);

        var reused = second.PooledMoveTo(new Vector3(4, 0, 0), 1f);
        Assert.Equal(0, w.Tweens.PooledFree); // the same record, handed out again
        // Each call would leave a trace if it got through: Kill or Pause would stop the new tween,
        // Complete would put it at its target at once, the delay would hold it at the start, and
        // the callback would throw.
        old.Kill();
        old.Complete();
        old.Pause();
        old.SetEase(Ease.Linear).SetDelay(5).OnComplete(() => throw new InvalidOperationException("a stale handle's callback"));
        Assert.False(old.IsActive);

        Assert.True(reused.IsPlaying);
        w.Step();
        Assert.InRange(second.Position.X, 0.01f, 1f); // moving, with its own ease and no delay
        w.StepUntil(() => !reused.IsActive);
        Assert.Equal(new Vector3(4, 0, 0), second.Position);
        Assert.Equal(Vector3.One, first.Position);
        Assert.Empty(w.Problems);
    }

    [Fact]
    public void A_tween_killed_in_its_own_callbacks_goes_back_to_the_pool_once()
    {
        var w = new TweenWorld();
        var t = w.Transform;
        int kills = 0;
        TweenHandle self = default, madeInCallback = default;
        // The callbacks run only in later steps, so self already holds the real handle when they
        // use it.
        self = t.PooledMoveTo(Vector3.One, 0.1f)
            .OnComplete(() =>
            {
                self.Kill();
                self.Complete();
                // A third way to end the same tween, this time by its target instead of by its
                // handle.
                t.KillTweens();
                // Made while its own record is still finishing: it must get a record of its own.
                madeInCallback = new GameObject(w.World, "a").Transform.PooledMoveTo(new Vector3(2, 0, 0), 0.2f);
            })
            .OnKill(() =>
            {
                kills++;
                // Killing again from inside the kill callback must not call it a second time; the
                // count below stays at 1.
                self.Kill();
            });
        w.StepUntil(() => !self.IsActive);
        Assert.Equal(1, kills);
        Assert.Equal(TweenState.Killed, self.State); // stale now: finished, steering nothing
        // Two records exist by now: the finished one is free and madeInCallback still holds the
        // other.
        Assert.Equal(1, w.Tweens.PooledFree);

        // Had the record gone back twice, these two would share it.
        var other = new GameObject(w.World, "b").Transform;
        var next = other.PooledMoveTo(new Vector3(0, 3, 0), 0.2f);
        Assert.True(madeInCallback.IsPlaying);
        Assert.True(next.IsPlaying);
        w.StepUntil(() => !madeInCallback.IsActive && !next.IsActive);
        Assert.Equal(new Vector3(0, 3, 0), other.Position);
        // Both are back and no third was made, so next did run on the freed record.
        Assert.Equal(2, w.Tweens.PooledFree);
        Assert.Empty(w.Problems);
    }

    [Fact]
    public void A_routine_waiting_on_a_pooled_tween_goes_on_when_it_ends_though_its_record_is_reused_at_once()
    {
        var w = new TweenWorld();
        var host = new GameObject(w.World, "host").AddComponent<Host>();
        var shrinking = new GameObject(w.World, "shrinking").Transform;
        int resumedAt = -1;
        TweenHandle shrink = default;
        IEnumerator Body()
        {
            shrink = shrinking.PooledScaleTo(Vector3.Zero, 0.05f);
            // The wait has to belong to this one use of the record. If it only asked whether the
            // record is active, the tween started later would keep the routine waiting.
            yield return shrink.Wait;
            resumedAt = w.World.Clock.FrameCount;
        }
        host.StartRoutine(Body());
        w.StepUntil(() => !shrink.IsActive);
        int endedAt = w.World.Clock.FrameCount;
        // Reused before the routine looks again, for a long tween that would hold it for a second.
        var longer = w.Transform.PooledMoveTo(Vector3.One, 1f);
        // No free record is left, which shows that the long tween took the one the routine was
        // waiting on.
        Assert.Equal(0, w.Tweens.PooledFree);
        w.Step();
        // The routine goes on in the very next frame, not after the second that the new tween
        // lasts.
        Assert.Equal(endedAt + 1, resumedAt);
        Assert.True(longer.IsPlaying);
    }

    [Fact]
    public void Warm_pooled_tweens_allocate_nothing()
    {
        var w = new TweenWorld();
        // Objects and names are made here, outside the measured round, so they do not count.
        var cards = Enumerable.Range(0, 6).Select(i => new GameObject(w.World, "c" + i).Transform).ToArray();
        // Up to seven tweens run at once. The steps have to let them finish, because a record
        // still in use cannot be handed out and the next round would have to allocate another.
        void Round()
        {
            foreach (var c in cards)
            {
                c.PooledLocalMoveTo(new Vector3(0, 1, 0), 0.1f).SetEase(Ease.OutCirc);
            }
            w.Transform.PooledPunchScale(new Vector3(0.05f), 0.15f, 10, 1f);
            for (int i = 0; i < 12; i++) w.Step();
            foreach (var c in cards) c.PooledScaleTo(Vector3.Zero, 0.05f);
            for (int i = 0; i < 6; i++) w.Step();
        }
        // Fills the pool, so the measured round finds the records it needs.
        Round();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
