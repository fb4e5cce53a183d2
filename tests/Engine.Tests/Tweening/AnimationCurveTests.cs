/*
 * Pins down how AnimationCurve evaluates: straight and eased spans, explicit tangents, key order
 * and the values outside the keys. The expected numbers follow from cubic interpolation between
 * neighbouring keys. The last test hands a curve to a tween in a TweenWorld and checks how curve
 * time maps to tween time.
 */
namespace Engine.Tests.Tweening;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 2f)] // before the first key: held
    [InlineData(0f, 2f)]
    [InlineData(1f, 4f)]
    [InlineData(1.5f, 5f)]
    [InlineData(2f, 6f)]
    [InlineData(9f, 6f)] // after the last key: held
    public void Linear_runs_straight_between_its_ends(float time, float expected) =>
        Assert.Equal(expected, AnimationCurve.Linear(0, 2, 2, 6).Evaluate(time), 5);

    [Fact]
    public void Ease_in_out_is_flat_at_the_ends_and_symmetric()
    {
        var c = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0.5f, c.Evaluate(0.5f), 5);
        Assert.Equal(0.15625f, c.Evaluate(0.25f), 5); // 3s² − 2s³
        Assert.Equal(1 - c.Evaluate(0.25f), c.Evaluate(0.75f), 5);
    }

    [Fact]
    public void Tangents_shape_the_span()
    {
        // Leaves 0 rising with slope 1 and comes back to 0 falling with slope 1.
        var hump = new AnimationCurve(new Keyframe(0, 0, 0, 1), new Keyframe(1, 0, -1, 0));
        // Each tangent adds 0.125 at the middle of a cubic span of length 1, giving 0.25 although
        // both keys are 0.
        Assert.Equal(0.25f, hump.Evaluate(0.5f), 5);
        // An infinite tangent turns the span into a step: 3 holds until the next key's own time.
        var step = new AnimationCurve(new Keyframe(0, 3, 0, float.PositiveInfinity), new Keyframe(1, 7));
        Assert.Equal(3f, step.Evaluate(0.99f));
        Assert.Equal(7f, step.Evaluate(1f));
    }

    [Fact]
    public void Keys_are_kept_in_time_order()
    {
        var c = new AnimationCurve(new Keyframe(2, 20), new Keyframe(0, 0));
        // AddKey returns the index at which the key landed, here 1, between times 0 and 2.
        Assert.Equal(1, c.AddKey(1, 10));
        Assert.Equal(new[] { 0f, 1f, 2f }, c.Keys.Select(k => k.Time));
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
        Assert.Equal(4f, new AnimationCurve(new Keyframe(3, 4)).Evaluate(0));
    }

    [Fact]
    public void A_curve_eases_a_tween_over_its_whole_duration_whatever_its_key_times()
    {
        var w = new TweenWorld();
        var box = new Box();
        // Keys span 0..2 but the tween lasts 1 s: the curve is stretched to the tween.
        w.Tweens.To(() => box.X, v => box.X = v, 10, 1).SetEase(AnimationCurve.Linear(0, 0, 2, 1));
        // Two steps make 0.5 s, half the tween, so the curve is read at time 1 and gives 0.5,
        // hence 5. Unstretched, it would be read at 0.5 and give 2.5.
        w.Step(2, 0.25f);
        Assert.Equal(5f, box.X, 4);
        w.Step(2, 0.25f);
        Assert.Equal(10f, box.X);
    }
}
