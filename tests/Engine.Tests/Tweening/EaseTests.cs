/*
 * Checks Easing.Evaluate for the Ease values, first by rules that hold for whole families and then
 * by exact numbers. The families are tied together by symmetry: an Out ease mirrors its In ease,
 * and an InOut ease crosses one half in the middle. Together these catch a wrong formula even
 * where no number is listed for it.
 */
namespace Engine.Tests.Tweening;

public class EaseTests
{
    /// <summary>
    /// Taken from the enum itself, so a newly added ease is tested without touching this list.
    /// </summary>
    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_lands_exactly_on_its_ends_and_meets_them_smoothly(Ease ease)
    {
        // Compared without tolerance, so a formula that ends at 0.9999 fails. Times outside 0 to 1
        // are held at the ends, and NaN counts as the start.
        Assert.Equal(0f, Easing.Evaluate(ease, 0));
        Assert.Equal(1f, Easing.Evaluate(ease, 1));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
        // No jump just inside the ends (a wrong offset in a formula shows up here).
        Assert.InRange(Easing.Evaluate(ease, 1e-5f), -0.01f, 0.01f);
        // The margin leaves room for steep but correct ends: InCirc is still about 0.0045 short of
        // 1 here.
        Assert.InRange(Easing.Evaluate(ease, 1 - 1e-5f), 0.99f, 1.01f);
    }

    /// <summary>
    /// The values follow from the formulas: OutQuart is 1 - 0.5^4 = 0.9375, InExpo is 2^-5 =
    /// 0.03125, and InOutQuad at 0.25 is 2 * 0.25^2 = 0.125. InBack is negative because it first
    /// pulls back.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    public void Known_midpoints(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Theory]
    [InlineData(Ease.InOutSine), InlineData(Ease.InOutQuad), InlineData(Ease.InOutCubic), InlineData(Ease.InOutQuart)]
    [InlineData(Ease.InOutQuint), InlineData(Ease.InOutExpo), InlineData(Ease.InOutCirc), InlineData(Ease.InOutBack)]
    [InlineData(Ease.InOutElastic), InlineData(Ease.InOutBounce)]
    public void In_out_eases_pass_the_middle_at_one_half(Ease ease) =>
        Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 4);

    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine), InlineData(Ease.InQuad, Ease.OutQuad), InlineData(Ease.InCubic, Ease.OutCubic)]
    [InlineData(Ease.InQuart, Ease.OutQuart), InlineData(Ease.InQuint, Ease.OutQuint), InlineData(Ease.InExpo, Ease.OutExpo)]
    [InlineData(Ease.InCirc, Ease.OutCirc), InlineData(Ease.InBack, Ease.OutBack), InlineData(Ease.InElastic, Ease.OutElastic)]
    [InlineData(Ease.InBounce, Ease.OutBounce)]
    public void Out_is_in_played_backwards(Ease @in, Ease @out)
    {
        // For OutQuad at 0.1 this expects 1 - 0.9^2 = 0.19.
        foreach (var t in new[] { 0.1f, 0.3f, 0.5f, 0.8f, 0.95f })
            Assert.Equal(1 - Easing.Evaluate(@in, 1 - t), Easing.Evaluate(@out, t), 4);
    }

    [Theory]
    [InlineData(Ease.OutBack), InlineData(Ease.OutElastic)]
    public void Overshooting_eases_pass_beyond_the_end(Ease ease)
    {
        float max = 0;
        // Samples 101 points, both ends included, since the peak lies inside the span; OutBack
        // reaches about 1.1.
        for (int i = 0; i <= 100; i++) max = MathF.Max(max, Easing.Evaluate(ease, i / 100f));
        Assert.True(max > 1.05f, $"{ease} peaked at {max}");
    }
}
