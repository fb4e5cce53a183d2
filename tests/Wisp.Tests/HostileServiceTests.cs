/*
 * Puts the client against a collector that misbehaves for a while and then recovers, and checks
 * that the events sent meanwhile arrive exactly once. Initialization runs first against a normal
 * collector, so only the event posts meet the trouble. The store's duplicate count shows whether a
 * retry delivered a record a second time.
 */
using WispCollector;
using WispSDK.Tests.Support;

namespace WispSDK.Tests;

public class HostileServiceTests
{
    [Theory]
    [InlineData(CollectorMode.Fail)]
    [InlineData(CollectorMode.Hang)]
    [InlineData(CollectorMode.Garbage)]
    [InlineData(CollectorMode.Close)]
    [InlineData(CollectorMode.Huge)]
    public async Task Nothing_is_lost_nothing_throws_and_nothing_arrives_twice(CollectorMode mode)
    {
        await using var service = await Collector.StartAsync();
        using var c = new ClientWorld(service.Url, w =>
        {
            w.initManually = true;
            w.RequestTimeout = TimeSpan.FromSeconds(1);
        });
        c.InitAndWait();
        service.Options.Mode = mode;
        for (int i = 0; i < 5; i++) Wisp.SendCustomEvent("e" + i, "1");
        // The bad spell lasts 1.5 s of real time, longer than the one-second time-out, so a
        // hanging post can fail before the collector recovers.
        var until = DateTime.UtcNow.AddSeconds(1.5);
        while (DateTime.UtcNow < until)
        {
            c.Step();
            Thread.Sleep(2);
        }
        service.Options.Mode = CollectorMode.Normal;
        c.StepUntil(() => service.Records("event").Count == 5, "every event", seconds: 20);
        // More frames and the shutdown give a late second copy the chance to arrive before the
        // count is taken again.
        c.Step(30);
        c.Quit();
        Assert.Equal(5, service.Records("event").Count);
        Assert.Equal(0, service.Store.Duplicates());
        Assert.DoesNotContain(c.Lines, l => l.Type == Engine.LogType.Exception);
    }

    [Fact]
    public async Task A_post_that_fails_while_the_app_is_away_is_neither_lost_nor_sent_twice()
    {
        await using var service = await Collector.StartAsync();
        using var c = new ClientWorld(service.Url, w =>
        {
            w.initManually = true;
            w.RequestTimeout = TimeSpan.FromSeconds(1);
        });
        c.InitAndWait();
        service.Options.Mode = CollectorMode.Hang;
        Wisp.SendCustomEvent("away", "1");
        c.StepUntil(() => c.Wisp.Queue.InFlightCount == 1, "the post to be handed over");
        // Focus goes only once the post is in flight; earlier, the failure might not fall into the
        // time away.
        c.World.SetFocus(false);
        // The answer (a time-out) comes while the app is away.
        c.StepUntil(() => c.Wisp.Queue.InFlightCount == 0, "the post to fail");
        service.Options.Mode = CollectorMode.Normal;
        c.World.SetFocus(true);
        c.StepUntil(() => service.Records("event").Count == 1, "the event", seconds: 15);
        // Frames, a real pause and more frames leave room for an unwanted retry to reach the
        // collector.
        c.Step(120);
        Thread.Sleep(300);
        c.Step(60);
        Assert.Single(service.Records("event"));
        Assert.Equal(0, service.Store.Duplicates());
    }
}
