/*
 * Checks the vector SmoothDamp against the float one, and its speed limit, by feeding position and
 * velocity back in frame by frame.
 */
namespace Engine.Tests.Rendering;

public class SmoothDampTests
{
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.3f)]
    [InlineData(1f)]
    public void Vector_follow_matches_the_float_follow_along_one_axis_and_never_overshoots(float smoothTime)
    {
        var pos = new Vector3(-3, 0, 0);
        var target = new Vector3(2, 0, 0);
        var vel = Vector3.Zero;
        float x = -3, xVel = 0;

        // 600 frames are 10 s, ten times the longest smoothTime, enough to settle on the target.
        for (int frame = 0; frame < 600; frame++)
        {
            pos = Vector3.SmoothDamp(pos, target, ref vel, smoothTime, 1 / 60f);
            x = Mathf.SmoothDamp(x, 2, ref xVel, smoothTime, 1 / 60f);
            Assert.Equal(x, pos.X, 4);
            Assert.True(pos.X <= target.X + 1e-5f);
        }
        Assert.Equal(2, pos.X, 3);
    }

    [Fact]
    public void Speed_limit_caps_the_distance_per_frame()
    {
        var vel = Vector3.Zero;
        var p = Vector3.SmoothDamp(Vector3.Zero, new Vector3(100, 100, 0), ref vel, 0.1f, 6f, 1 / 60f);

        // The limit allows 6 / 60 = 0.1 units a frame; the factor 1.5 accepts up to 0.15 on the
        // way to a target about 141 away.
        Assert.True(p.Length() <= 6f / 60f * 1.5f);
    }
}
