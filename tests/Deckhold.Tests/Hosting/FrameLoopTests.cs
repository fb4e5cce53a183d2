/*
 * Drives FrameLoop without a GameHost to pin down when it stops, what it counts and when it asks
 * for a screenshot. Small components act from Update at a chosen frame, while HeadlessBackend or
 * the recording ScriptedBackend answers the polls. The clock already reads 1 in the first frame's
 * Update, so a component's frame number equals FramesRun when the loop stops there. The last test
 * runs no loop and calls FrameDelta itself.
 */
using Deckhold.Hosting.Frames;
using Engine;

namespace Deckhold.Tests.Hosting;

public class FrameLoopTests
{
    /// <summary>Stands in for the window: closes after a set number of polls and records what it was asked to show.</summary>
    sealed class ScriptedBackend(int closeAfterPolls = int.MaxValue) : IFrameBackend
    {
        int _polls;
        public List<(int Frame, string? Screenshot)> Presented { get; } = new();

        public void Open(World world) { }
        /// <summary>
        /// With closeAfterPolls at 4, polls 1 to 4 return true and the fifth returns false, so four
        /// frames are played before the loop hears of the close.
        /// </summary>
        public bool PollEvents(World world) => ++_polls <= closeAfterPolls;
        public float FrameDelta(World world) => 1f / 60f;
        public void Present(World world, string? screenshotPath) => Presented.Add((world.Clock.FrameCount, screenshotPath));
        public void Close(World world) { }
        public void Dispose() { }
    }

    /// <summary>
    /// A Frame of 0 or below never matches, as the count is at least 1 in Update; the component
    /// then only idles.
    /// </summary>
    sealed class QuitAtFrame : Component
    {
        public int Frame;

        protected override void Update()
        {
            if (World.Clock.FrameCount == Frame) World.RequestQuit();
        }
    }

    /// <summary>
    /// The frame in which the quit is asked for still counts, hence 10 and not 9. In the last case
    /// the limit of 5 comes before the quit at 10.
    /// </summary>
    [Theory]
    [InlineData(600, 0, StopReason.FrameLimit, 600)]
    [InlineData(600, 10, StopReason.QuitRequested, 10)]
    [InlineData(5, 10, StopReason.FrameLimit, 5)]
    public void Stops_at_the_frame_limit_or_when_the_game_asks(int maxFrames, int quitFrame, StopReason reason, int framesRun)
    {
        var world = new World();
        new GameObject(world, "quitter").AddComponent<QuitAtFrame>().Frame = quitFrame;
        var loop = new FrameLoop(world, new HeadlessBackend()) { MaxFrames = maxFrames };

        Assert.Equal(reason, loop.Run());
        Assert.Equal(framesRun, loop.FramesRun);
        Assert.Equal(framesRun, world.Clock.FrameCount);
    }

    [Fact]
    public void Headless_steps_are_a_fixed_sixtieth_of_a_second()
    {
        var world = new World();
        new FrameLoop(world, new HeadlessBackend()) { MaxFrames = 120 }.Run();
        // 120 steps of 1/60 s make 2 s; the last argument is the number of decimal places
        // compared.
        Assert.Equal(2f, world.Clock.RealTime, 3);
        Assert.Equal(1f / 60f, world.Clock.UnscaledDeltaTime, 6);
    }

    [Fact]
    public void Saves_the_screenshot_on_the_last_frame_only()
    {
        var backend = new ScriptedBackend();
        var loop = new FrameLoop(new World(), backend) { MaxFrames = 3, ScreenshotPath = "last.png" };
        loop.Run();
        Assert.Equal(new[] { (1, (string?)null), (2, null), (3, "last.png") }, backend.Presented);
    }

    [Fact]
    public void A_closed_window_ends_the_loop_and_still_gets_its_screenshot()
    {
        var backend = new ScriptedBackend(closeAfterPolls: 4);
        var loop = new FrameLoop(new World(), backend) { MaxFrames = 100, ScreenshotPath = "closed.png" };

        Assert.Equal(StopReason.WindowClosed, loop.Run());
        Assert.Equal(4, loop.FramesRun);
        // Only the last Present is looked at, so the test does not fix how often frame 4 was shown
        // before the close was known.
        Assert.Equal((4, "closed.png"), backend.Presented[^1]);
    }

    [Fact]
    public void A_failure_reported_mid_run_stops_after_that_frame_without_a_screenshot()
    {
        var backend = new ScriptedBackend();
        var world = new World();
        var loop = new FrameLoop(world, backend) { MaxFrames = 100, ScreenshotPath = "x.png" };
        // LogAtFrame logs during frame 7, so Fail is called while that frame is being played. The
        // frame is still counted, which gives FramesRun 7.
        world.Log.MessageLogged += m =>
        {
            if (m.Text == "boom") loop.Fail("level broke");
        };
        new GameObject(world, "failer").AddComponent<LogAtFrame>();

        Assert.Equal(StopReason.Fatal, loop.Run());
        Assert.Equal(7, loop.FramesRun);
        Assert.Equal("level broke", loop.FatalError);
        Assert.DoesNotContain(backend.Presented, p => p.Screenshot != null);
    }

    sealed class LogAtFrame : Component
    {
        protected override void Update()
        {
            if (World.Clock.FrameCount == 7) World.Log.Error("boom");
        }
    }

    [Fact]
    public void An_idle_world_allocates_nothing_per_frame_once_warmed_up()
    {
        var world = new World();
        new GameObject(world, "idle").AddComponent<QuitAtFrame>().Frame = -1;
        var loop = new FrameLoop(world, new HeadlessBackend()) { MaxFrames = 600 };
        loop.Run();
        // The 600 frames split into 60 for warming up and 540 measured; a different MaxFrames
        // changes the second number.
        Assert.Equal(60, loop.WarmupFrames);
        Assert.Equal(540, loop.MeasuredFrames);
        Assert.Equal(0, loop.AllocatedPerFrame);
    }

    [Fact]
    public void The_fixed_clock_waits_while_the_world_is_held_and_plays_the_same_frames()
    {
        var world = new World();
        var reply = new TaskCompletionSource();
        // The hold lasts as long as this predicate returns true. The reply is set from another
        // thread after about 50 ms, so FrameDelta has to block here; if it returned early, the
        // task would still be open at the first assertion.
        world.Services.Get<FrameHolds>().Add(() => !reply.Task.IsCompleted);
        _ = Task.Delay(50).ContinueWith(_ => reply.SetResult());

        float step = new HeadlessBackend().FrameDelta(world);

        Assert.True(reply.Task.IsCompleted, "the frame went on before the hold was released");
        // The time spent waiting is not added to the step, so a held run plays the same frames as
        // one that was not held.
        Assert.Equal(HeadlessBackend.Step, step);
        Assert.Equal(0, world.Clock.FrameCount);
    }
}
