/*
 * Checks how long debug lines stay in world.Debug.Lines, which is pruned as the world steps, and
 * that a bad duration is rejected.
 */
namespace Engine.Tests.Rendering;

public class DebugDrawTests
{
    const float Frame = 1 / 60f;

    [Fact]
    public void A_line_without_duration_lasts_one_frame_and_one_with_a_duration_lasts_that_long_in_real_time()
    {
        var world = new World();
        world.Step(Frame);
        world.Clock.TimeScale = 0; // a paused game still clears its lines
        world.Debug.Line(Vector3.Zero, Vector3.One, Color.White);
        world.Debug.Ray(Vector3.Zero, Vector3.UnitX, Color.White, duration: 0.5f);
        Assert.Equal(2, world.Debug.Lines.Length);
        Assert.Equal(Vector3.UnitX, world.Debug.Lines[1].To);

        world.Step(Frame);
        Assert.Equal(Vector3.UnitX, Assert.Single(world.Debug.Lines.ToArray()).To);

        // Together with the step above this makes 29 frames, about 0.483 s, just short of the
        // ray's 0.5 s. The next 0.1 s takes it past the end.
        for (int i = 0; i < 28; i++) world.Step(Frame);
        Assert.Equal(1, world.Debug.Lines.Length);
        world.Step(0.1f);
        Assert.Equal(0, world.Debug.Lines.Length);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_bad_duration_is_refused(float duration)
    {
        var world = new World();
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Debug.Line(Vector3.Zero, Vector3.One, Color.White, duration));
        // A refused line must leave nothing behind. NaN is not less than zero, so a check for
        // negative values alone would let it in.
        Assert.Equal(0, world.Debug.Lines.Length);
    }
}
