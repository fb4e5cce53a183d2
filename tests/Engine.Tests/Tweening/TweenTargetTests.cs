/*
 * Checks how tweens are found by their target or id, and what happens when the target is
 * destroyed. Transform tweens have the transform as their target, while tweens made from a bare
 * getter and setter can be found through SetId. Kill and CompleteTweens return how many they hit,
 * so the tests compare those counts as well as the tweens' states.
 */
namespace Engine.Tests.Tweening;

public class TweenTargetTests
{
    readonly TweenWorld _w = new();

    /// <summary>
    /// Has no behaviour; it gives the tests a component other than the transform to use as a
    /// target.
    /// </summary>
    sealed class Marker : Component { }

    [Fact]
    public void Kill_by_target_or_id_hits_only_what_matches()
    {
        var box = new Box();
        var a = _w.Transform.MoveTo(Vector3.One, 1);
        var b = _w.Tweens.To(() => box.X, v => box.X = v, 1, 1).SetId("money");
        var c = _w.Tweens.To(() => box.V, v => box.V = v, Vector3.One, 1).SetId(7);
        // Joining an int makes a new string at run time, so finding it by the literal
        // "moneyRotate1" needs comparison by value. The id "money" on another tween must not match
        // as a prefix.
        var d = _w.Tweens.To(() => box.C, v => box.C = v, Color.Red, 1).SetId("moneyRotate" + 1);

        Assert.Equal(1, _w.Tweens.Kill(_w.Transform));
        Assert.Equal(1, _w.Tweens.Kill(7)); // a boxed int matches by value
        Assert.Equal(0, _w.Tweens.Kill("nothing"));
        // Some of these tweens have no target, and null must not match them.
        Assert.Equal(0, _w.Tweens.Kill(null));
        Assert.True(_w.Tweens.IsTweening("moneyRotate1"));
        Assert.Equal(new[] { false, true, false, true }, new[] { a, b, c, d }.Select(t => t.IsActive));
        Assert.Equal(2, _w.Tweens.ActiveCount);
    }

    [Fact]
    public void Complete_by_target_finishes_every_tween_on_it_including_sequences()
    {
        var other = new GameObject(_w.World, "Other").Transform;
        int completes = 0;
        _w.Transform.MoveTo(new Vector3(1, 2, 3), 1).OnComplete(() => completes++);
        var seq = _w.Tweens.Sequence().Append(_w.Transform.ScaleTo(2, 1)).OnComplete(() => completes++);
        var untouched = other.MoveTo(Vector3.One, 1);
        _w.Step(3);

        // Counts the move and the sequence that holds the scale; the nested scale is not counted a
        // third time.
        Assert.Equal(2, _w.Transform.CompleteTweens());
        Assert.Equal(new Vector3(1, 2, 3), _w.Transform.Position);
        Assert.Equal(new Vector3(2), _w.Transform.LocalScale);
        Assert.Equal(2, completes);
        Assert.True(seq.IsComplete);
        Assert.True(untouched.IsPlaying);
        Assert.False(_w.Transform.IsTweening());
    }

    public static TheoryData<string> TargetKinds() => new("transform", "object", "component", "nested in a sequence");

    [Theory]
    [MemberData(nameof(TargetKinds))]
    public void A_tween_on_a_destroyed_target_dies_silently(string kind)
    {
        var box = new Box();
        int calls = 0;
        var marker = _w.Object.AddComponent<Marker>();
        // The names come from TargetKinds, and "component" is taken by the default arm.
        object target = kind switch
        {
            "transform" or "nested in a sequence" => _w.Transform,
            "object" => _w.Object,
            _ => marker,
        };
        var t = Tweens.To(target, () => box.X, v => box.X = v, 1, 1).OnComplete(() => calls++).OnKill(() => calls++);
        // From here t is the sequence, while the nested tween keeps its own counting callbacks, so
        // a call from either one would show.
        if (kind == "nested in a sequence") t = _w.Tweens.Sequence().Append(t).OnKill(() => calls++);
        _w.Step(2);
        GameObject.Destroy(_w.Object);
        _w.Step(1); // destroyed at the end of this frame
        // Read after the frame in which the object goes, because the tween may still move during
        // that frame. Only later movement is an error.
        float at = box.X;
        _w.Step(2);

        Assert.Equal(TweenState.Killed, t.State);
        Assert.Equal(at, box.X);
        // An ordinary Kill raises OnKill, but the death of a target must raise neither callback.
        Assert.Equal(0, calls);
        Assert.Equal(0, _w.Tweens.ActiveCount);
        Assert.Empty(_w.Problems);
    }
}
