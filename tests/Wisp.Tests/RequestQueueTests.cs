/*
 * Checks how undelivered requests are kept: in the waiting queue, in the bounded failed list, and
 * in the queue file that carries both over focus changes and restarts. Each test runs a manually
 * initialised ClientWorld against an address where nothing should answer, and either works on the
 * queue directly or goes through Wisp. Focus loss moves the records into the file and focus gain
 * brings them back into the failed list; stepping frames writes the file as well.
 */
using System.Diagnostics;
using WispSDK.DataModels;
using WispSDK.Tests.Support;

namespace WispSDK.Tests;

public class RequestQueueTests
{
    const string Nowhere = "http://127.0.0.1:9";

    /// <summary>
    /// The body with its number makes each record recognisable, and the try count and timestamp
    /// differ from zero so that a test can see which of them a reload resets.
    /// </summary>
    static WispRequest Request(RequestType type, int n, int tries = 3) =>
        new(Nowhere, type, "{\"n\":" + n + "}", "u") { tryCount = tries, lastTryTS = 1234 };

    static string FileText(ClientWorld c) => File.ReadAllText(Path.Combine(c.DataDir, RequestQueueSystem.QUEUE_DATA_FILE));

    [Fact]
    public void Focus_loss_stores_everything_and_focus_gain_brings_it_back_with_fresh_counts()
    {
        using var c = new ClientWorld(Nowhere, w => w.initManually = true);
        var q = c.Wisp.Queue;
        // Empties whatever start-up may have queued, so only the three records added here are
        // counted.
        q.requestQueue.Clear();
        q.AddToQueue(Request(RequestType.PROGRESSION, 1));
        q.AddToQueue(Request(RequestType.TEST, 2));
        q.failedRequestQueue.Add(Request(RequestType.EVENT, 3, tries: 5));

        c.World.SetFocus(false);
        Assert.Empty(q.failedRequestQueue);
        Assert.Empty(q.requestQueue);
        var stored = WispRequest.ParseQueue(FileText(c))!.queue!;
        // The failed request is stored ahead of the waiting ones, which keep their own order: 3,
        // then 1 and 2.
        Assert.Equal(["{\"n\":3}", "{\"n\":1}", "{\"n\":2}"], stored.Select(r => r.data!).ToArray());
        Assert.StartsWith("{\"queue\":[{\"url\":", FileText(c));

        c.World.SetFocus(true);
        // All three return to the failed list, whichever list they came from. Their try counts
        // restart at 0, while the last-try time of 1234 is kept.
        Assert.Equal(3, q.failedRequestQueue.Count);
        Assert.All(q.failedRequestQueue, r => Assert.Equal(0, r.tryCount));
        Assert.All(q.failedRequestQueue, r => Assert.Equal(1234, r.lastTryTS));
        // The url follows from the request type and isn't the bare address passed in Request:
        // EVENT gets the event path, TEST an empty string.
        Assert.Equal("", q.failedRequestQueue.Single(r => r.requestType == RequestType.TEST).url);
        Assert.Equal(Nowhere + "/v2/data/event", q.failedRequestQueue.Single(r => r.requestType == RequestType.EVENT).url);
    }

    [Fact]
    public void A_full_failed_list_keeps_further_failures_waiting_instead_of_dropping_them()
    {
        using var c = new ClientWorld(Nowhere, w => w.initManually = true);
        var q = c.Wisp.Queue;
        for (int i = 0; i < RequestQueueSystem.MAX_FAILED_COUNT; i++) Assert.True(q.TryAddFailedRequest(Request(RequestType.EVENT, i)));
        Assert.False(q.TryAddFailedRequest(Request(RequestType.EVENT, 100)));
        Assert.Equal(100, q.failedRequestQueue.Count);

        // FailedRequest takes the record as JSON. With the failed list full, the record is held as
        // overflow, so the list stays at 100 and OverflowCount rises to 1.
        q.FailedRequest(Request(RequestType.EVENT, 101).ToJson());
        Assert.Equal(100, q.failedRequestQueue.Count);
        Assert.Equal(1, q.OverflowCount);

        // Stored all the same, so a restart loses nothing.
        c.World.SetFocus(false);
        // The body is a JSON string inside the file's JSON, hence the escaped quotes in the text
        // searched for.
        Assert.Contains("{\\\"n\\\":101}", FileText(c));
    }

    [Fact]
    public void The_stored_total_is_bounded_and_the_oldest_go_first()
    {
        using var c = new ClientWorld(Nowhere, w => w.initManually = true);
        var q = c.Wisp.Queue;
        q.requestQueue.Clear();
        // Five more than the limit: records 0 to 4 leave from the front, so the head is then the
        // one with n 5.
        for (int i = 0; i < RequestQueueSystem.MaxStoredRequests + 5; i++) q.AddToQueue(Request(RequestType.EVENT, i));
        Assert.Equal(RequestQueueSystem.MaxStoredRequests, q.StoredCount);
        Assert.Equal(5, q.DroppedCount);
        Assert.Equal("{\"n\":5}", q.requestQueue.Peek().data);
        Assert.Single(c.ErrorLines(), l => l.Contains("dropped the oldest EVENT record (1 dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void Waiting_records_reach_the_file_within_a_second_without_a_focus_change()
    {
        using var c = new ClientWorld(Nowhere, w => w.initManually = true);
        Wisp.SendCustomEvent("kept", "1");
        var watch = Stopwatch.StartNew();
        // The existence check has to come first, since reading a missing file throws.
        c.StepUntil(() => File.Exists(Path.Combine(c.DataDir, RequestQueueSystem.QUEUE_DATA_FILE)) && FileText(c).Contains("kept"), "the queue file");
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(1), $"took {watch.Elapsed}");
        Assert.False(File.Exists(Path.Combine(c.DataDir, RequestQueueSystem.QUEUE_DATA_FILE + ".tmp")));
    }

    [Theory]
    [InlineData("{\"queue\":[{\"url\":")]
    [InlineData("not json at all")]
    [InlineData("")]
    public void A_broken_queue_file_is_reported_and_nothing_waiting_is_lost(string content)
    {
        var dir = Directory.CreateTempSubdirectory("wisp-client-").FullName;
        // Written before the client is built, because the file is read at start-up; the failure
        // then appears as an EVENT record in the waiting queue.
        File.WriteAllText(Path.Combine(dir, RequestQueueSystem.QUEUE_DATA_FILE), content);
        using var c = new ClientWorld(Nowhere, w => w.initManually = true, dataDir: dir);
        var q = c.Wisp.Queue;
        Assert.Contains(q.requestQueue, r => r.requestType == RequestType.EVENT && r.data!.Contains("json_convert_error"));

        Wisp.SendCustomEvent("before", "1");
        c.World.SetFocus(false);
        // Spoils the file after focus loss has stored the record, so on focus gain the record
        // can't come from the file and has to be recovered from what the client still holds.
        File.WriteAllText(Path.Combine(dir, RequestQueueSystem.QUEUE_DATA_FILE), content);
        c.World.SetFocus(true);
        Assert.Contains(q.failedRequestQueue, r => r.data!.Contains("\"type\":\"before\""));
    }
}
