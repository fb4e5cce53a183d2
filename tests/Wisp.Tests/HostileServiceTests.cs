/*
 * Checks that records reach the service exactly once when it misbehaves: failing, hanging, sending
 * garbage, closing connections, or answering just before the client is killed. Each case completes
 * the handshake against a well-behaved service first, then switches the fault on, makes records,
 * and steps frames until they arrive. After the expected count is reached the cases go on running
 * for a while, since a second copy would only turn up later. Collector counts records and
 * duplicates by itself, while RawService exposes the raw bodies it received.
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
            // Shorter than the 1.5 s window below, so a post that hangs times out while the fault
            // is still on.
            w.RequestTimeout = TimeSpan.FromSeconds(1);
        });
        c.InitAndWait();
        // Switched only after InitAndWait, so the fault hits the record posts and not the
        // handshake.
        service.Options.Mode = mode;
        for (int i = 0; i < 5; i++) Wisp.SendCustomEvent("e" + i, "1");
        var until = DateTime.UtcNow.AddSeconds(1.5);
        while (DateTime.UtcNow < until)
        {
            c.Step();
            Thread.Sleep(2);
        }
        service.Options.Mode = CollectorMode.Normal;
        // Stops at the fifth event. The extra frames and the quit that follow give a repeated post
        // its chance to show before the exact count is checked.
        c.StepUntil(() => service.Records("event").Count == 5, "every event", seconds: 20);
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
        // The focus must be lost while the post is under way; a record still waiting in the queue
        // would not exercise this path.
        c.StepUntil(() => c.Wisp.Queue.InFlightCount == 1, "the post to be handed over");
        c.World.SetFocus(false);
        // The answer (a time-out) comes while the app is away.
        c.StepUntil(() => c.Wisp.Queue.InFlightCount == 0, "the post to fail");
        service.Options.Mode = CollectorMode.Normal;
        c.World.SetFocus(true);
        c.StepUntil(() => service.Records("event").Count == 1, "the event", seconds: 15);
        c.Step(120);
        // Real time for a second copy to travel, between two batches of frames that could send one
        // or handle its reply.
        Thread.Sleep(300);
        c.Step(60);
        Assert.Single(service.Records("event"));
        Assert.Equal(0, service.Store.Duplicates());
    }

    [Fact]
    public void Against_a_service_that_closes_the_connection_after_every_reply_a_short_run_delivers_everything_in_that_run()
    {
        // Closed a moment after each reply, so a pooled connection is often taken just as it goes.
        using var service = new RawService((path, _) => RawService.Usual(path) with { CloseAfter = TimeSpan.FromMilliseconds(40) });
        using var c = new ClientWorld(service.Url, w => w.initManually = true);
        c.InitAndWait();
        // One event per frame with 10 ms between them spreads the posts over at least 400 ms, so
        // they fall before, during and after the 40 ms closings.
        for (int i = 0; i < 40; i++)
        {
            Wisp.SendCustomEvent("e" + i, "1");
            c.Step();
            Thread.Sleep(10);
        }
        // Ends at the first failed post as well as at full delivery. Waiting for delivery alone
        // would let a retry hide the failure that the next line looks for.
        c.StepUntil(() => c.Wisp.Queue.StoredCount == 0 || c.Wisp.Queue.failedRequestQueue.Count > 0, "the posts to end");
        Assert.Empty(c.Wisp.Queue.failedRequestQueue);
        c.Quit();
        Assert.Equal(40, service.Bodies("/v2/data/event").Count);
        Assert.Single(service.Bodies("/v2/data/session"));
        // An empty queue on disk shows that nothing was left over for a next run to deliver.
        Assert.True(File.ReadAllText(Path.Combine(c.DataDir, RequestQueueSystem.QUEUE_DATA_FILE)) == "{\"queue\":[]}");
    }

    [Fact]
    public async Task A_record_delivered_just_before_a_kill_is_not_sent_again_by_the_next_run()
    {
        // The reply comes late, so the queue file is written while the record is still on its way.
        await using var service = await Collector.StartAsync();
        // The folder and the preferences are handed to both clients, which makes the second one
        // the next run of the same install.
        var dir = Directory.CreateTempSubdirectory("wisp-client-").FullName;
        var prefs = new Engine.MemoryPreferenceStore();
        using var killed = new ClientWorld(service.Url, w => w.initManually = true, dir, prefs);
        killed.InitAndWait();
        service.Options.ReplyDelay = TimeSpan.FromMilliseconds(800);
        Wisp.SendCustomEvent("last", "1");
        var queueFile = Path.Combine(dir, RequestQueueSystem.QUEUE_DATA_FILE);
        // The file must already hold the record while its post is unanswered. Only then does the
        // kill leave a delivered record behind in the stored queue.
        killed.StepUntil(() => killed.Wisp.Queue.InFlightCount == 1 && File.Exists(queueFile) && File.ReadAllText(queueFile).Contains("last"), "the file with the record in flight");
        // Delivered: the service has it and answered. The run is killed before its next frame.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Sleeps without calling Step: the post ends, but no frame of the killed client runs to
        // handle the result. One Step here would let it update its queue and undo the scenario.
        while (service.Records("event").Count == 0 || killed.Wisp.Plugin.Controller.PostsInFlight > 0)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "the delivery");
            Thread.Sleep(5);
        }
        // Confirms the setup: the file still lists the delivered record, so the next run cannot
        // tell from the queue file alone that it must not be sent.
        Assert.Contains("last", File.ReadAllText(queueFile));
        service.Options.ReplyDelay = TimeSpan.Zero;

        using var next = new ClientWorld(service.Url, w => w.initManually = true, dir, prefs);
        next.InitAndWait();
        Wisp.SendCustomEvent("next", "1");
        // At least two, not exactly two, so a repeated record fails the final count rather than
        // this wait.
        next.StepUntil(() => service.Records("event").Count >= 2, "the next run's record");
        // Longer than a stored record waits before it is sent again.
        var until = DateTime.UtcNow.AddSeconds(2.5);
        while (DateTime.UtcNow < until)
        {
            next.Step();
            Thread.Sleep(5);
        }
        next.Quit();
        Assert.Equal(2, service.Records("event").Count);
        Assert.Equal(0, service.Store.Duplicates());
    }
}
