namespace Engine.Tests;

public class FixedStepTests
{
    sealed class Counter : Component
    {
        public readonly List<int> FixedFrames = new();
        public readonly List<string> Order = new();
        protected internal override void FixedUpdate()
        {
            FixedFrames.Add(World.Clock.FrameCount);
            Order.Add("fixed");
        }

        protected internal override void Update() => Order.Add("update");
    }

    [Theory]
    // frame length, time scale, frames, fixed steps expected
    [InlineData(1 / 60f, 1f, 60, 50)]   // 60 fps owes 50 steps of 0.02 s a second
    [InlineData(1 / 30f, 1f, 30, 50)]   // a slower frame runs more steps each, the same per second
    [InlineData(1 / 60f, 0.5f, 60, 25)] // steps follow game time
    [InlineData(1 / 60f, 0f, 60, 0)]    // paused
    [InlineData(1f, 1f, 2, 2 * Clock.MaxFixedStepsPerFrame)] // a stall is not caught up
    public void Fixed_steps_follow_game_time_whatever_the_frame_rate(float frame, float timeScale, int frames, int expected)
    {
        var world = new World();
        var counter = new GameObject("c").AddComponent<Counter>();
        world.Clock.TimeScale = timeScale;
        for (int i = 0; i < frames; i++) world.Step(frame);
        // One step either way for the rounding of float time.
        Assert.InRange(counter.FixedFrames.Count, expected - 1, expected);
    }

    [Fact]
    public void Fixed_steps_run_after_start_and_before_update_and_not_when_disabled()
    {
        var world = new World();
        world.Clock.FixedDeltaTime = 1 / 60f;
        var counter = new GameObject("c").AddComponent<Counter>();
        world.Step(1 / 59f);
        world.Step(1 / 59f);
        counter.Enabled = false;
        world.Step(1 / 59f);

        Assert.Equal(["fixed", "update", "fixed", "update"], counter.Order);
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Clock.FixedDeltaTime = 0);
    }
}
