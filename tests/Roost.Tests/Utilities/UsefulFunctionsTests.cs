/*
 * Checks the UsefulFunctions helpers that are plain calculation: month names, point layouts,
 * colours, percentages and angles. No World is built, as each result follows from the arguments
 * alone. The rows are chosen for boundaries and for cases where two plausible rules would give
 * different answers.
 */
using Ark.Roost.Utilities;
using Engine;

namespace Roost.Tests.Utilities;

public class UsefulFunctionsTests
{
    [Theory]
    [InlineData(0, "January", "Jan")]
    [InlineData(1, "February", "Feb")]
    [InlineData(11, "December", "Dec")]
    [InlineData(12, "January", "Jan")]
    [InlineData(-3, "January", "Jan")]
    public void Month_names_count_from_zero_and_fall_back_to_January(int month, string name, string shortName)
    {
        // Out-of-range months don't wrap: −3 would wrap round to October, but January is expected.
        Assert.Equal(name, UsefulFunctions.GetMonthName(month));
        Assert.Equal(shortName, UsefulFunctions.GetMonthNameShort(month));
    }

    /// <summary>
    /// The step is 360 divided by the count and cut to a whole degree, so 7 points are 51° apart.
    /// The last one sits 306° from the first, which leaves a wider gap of 54°.
    /// </summary>
    [Theory]
    [InlineData(7, 51)]
    [InlineData(4, 90)]
    [InlineData(1, 360)]
    public void Points_around_step_by_whole_degrees(int count, int step)
    {
        var center = new Vector3(1, 2, 3);
        var points = UsefulFunctions.GetPositionListAround(center, 2f, count);

        Assert.Equal(count, points.Count);
        for (int i = 0; i < count; i++)
        {
            float angle = (90 + i * step) * Mathf.Deg2Rad; // (0, 1, 0) starts at 90°
            var expected = center + 2f * new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0);
            Assert.True(Vector3.Distance(expected, points[i]) < 1e-4f, $"point {i}: {points[i]} vs {expected}");
        }
    }

    [Fact]
    public void Rings_by_spacing_sit_at_growing_radii()
    {
        // The spacing grows with the ring number: the first ring has 2 points at radius 1.5, the
        // second has 3 at radius 3.
        var points = UsefulFunctions.GetPositionListAround(Vector3.Zero, 1.5f, new[] { 2, 3 });

        Assert.Equal(new[] { 1.5f, 1.5f, 3f, 3f, 3f }, points.Select(p => MathF.Round(p.Length(), 4)));
        // This overload takes a radius for each ring, so one radius for two rings is refused.
        Assert.Throws<ArgumentException>(() => UsefulFunctions.GetPositionListAround(Vector3.Zero, new[] { 1f }, new[] { 2, 3 }));
    }

    /// <summary>
    /// The end point is included either way. With the start, 3 points leave 2 gaps of 2 units;
    /// without it, the length is cut into 3 gaps of 4/3.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 0f, 2f, 4f })]
    [InlineData(false, new[] { 4f / 3, 8f / 3, 4f })]
    public void Points_along_an_axis(bool includeStart, float[] expectedX)
    {
        var points = UsefulFunctions.GetPositionListAlongAxis(Vector3.Zero, new Vector3(4, 0, 0), 3, includeStart);
        Assert.Equal(expectedX, points.Select(p => p.X), (a, b) => MathF.Abs(a - b) < 1e-5f);
    }

    /// <summary>
    /// Green rises over the first half while red stays full, then red falls while green stays full:
    /// 0.25 gives green 0.5, and 0.75 gives red 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.25f, 1f, 0.5f)]
    [InlineData(0.5f, 1f, 1f)]
    [InlineData(0.75f, 0.5f, 1f)]
    [InlineData(1f, 0f, 1f)]
    public void Red_green_colour_runs_through_yellow(float value, float red, float green) =>
        Assert.Equal(new Color(red, green, 0, 1), UsefulFunctions.GetRedGreenColor(value));

    /// <summary>
    /// The inputs are exact in binary, so 12.5 and 37.5 are true ties and go to the even neighbours
    /// 12 and 38.
    /// </summary>
    [Theory]
    [InlineData(0.125f, true, "12%")]
    [InlineData(0.375f, true, "38%")]
    [InlineData(0.5f, false, "50")]
    public void Percent_strings_round_half_to_even(float f, bool includeSign, string expected) =>
        Assert.Equal(expected, UsefulFunctions.GetPercentString(f, includeSign));

    [Theory]
    [InlineData(1f, 0f, 90f, 0f, 1f)]
    [InlineData(0f, 1f, 90f, -1f, 0f)]
    [InlineData(1f, 0f, -90f, 0f, -1f)]
    public void Rotation_about_z_is_counter_clockwise(float x, float y, float angle, float ex, float ey)
    {
        var r = new Vector3(x, y, 0).ApplyRotationToVector(angle);
        Assert.True(Vector3.Distance(new Vector3(ex, ey, 0), r) < 1e-5f, r.ToString());
    }

    /// <summary>
    /// Straight down is 270 in the 0 to 360 form and −90 in the signed one, while straight left
    /// stays at +180 in both.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 270f, 270, -90)]
    [InlineData(-1f, 0f, 180f, 180, 180)]
    [InlineData(1f, 1f, 45f, 45, 45)]
    public void Angles_from_vectors(float x, float y, float angle, int rounded, int angle180)
    {
        var v = new Vector3(x, y, 0);
        Assert.Equal(angle, v.GetAngleFromVectorFloat(), 3);
        Assert.Equal(rounded, v.GetAngleFromVector());
        Assert.Equal(angle180, v.GetAngleFromVector180());
        // The XZ variant must give the same angle when the second component moves from Y to Z.
        Assert.Equal(angle, new Vector3(x, 0, y).GetAngleFromVectorFloatXZ(), 3);
    }
}
