/*
 * Checks the queue that holds records until they are delivered, and the file that carries them
 * from one run to the next. Records wait in requestQueue, go to failedRequestQueue after a
 * failure, and overflow when that list is full; losing focus writes all of them to the file and
 * gaining it reads them back. The cases work on these lists directly, or place a file in the data
 * folder before the client is created, because the file is read during construction. Damaged or
 * unusable files must be set aside under a new name, without losing a readable record or blocking
 * the run.
 */
using System.Diagnostics;
using WispSDK.DataModels;
using WispSDK.Tests.Support;

namespace WispSDK.Tests;

public class RequestQueueTests
{
    const string Nowhere = "http://127.0.0.1:9";

    /// <summary>
    /// The number in the body identifies a request after a round trip through the file, and the
    /// fixed time shows whether lastTryTS survives it.
    /// </summary>
    static WispRequest Request(RequestType type, int n, int tries = 3) =>
        new(Nowhere, type, "{\"n\":" + n + "}", "u") { tryCount = tries, lastTryTS = 1234 };

    static string FileText(ClientWorld c) => File.ReadAllText(Path.Combine(c.DataDir, RequestQueueSystem.QUEUE_DATA_FILE));

    [Fact]
    public void Focus_loss_stores_everything_and_focus_gain_brings_it_back_with_fresh_counts()
    {
        using var c = new ClientWorld(Nowhere, w => w.initManually = true);
        var q = c.Wisp.Queue;
        // Emptied so that the exact stored order below depends only on the three requests added
        // here.
        q.requestQueue.Clear();
        q.AddToQueue(Request(RequestType.PROGRESSION, 1));
        q.AddToQueue(Request(RequestType.TEST, 2));
        q.failedRequestQueue.Add(Request(RequestType.EVENT, 3, tries: 5));

        c.World.SetFocus(false);
        Assert.Empty(q.failedRequestQueue);
        Assert.Empty(q.requestQueue);
        var stored = WispRequest.ParseQueue(FileText(c))!.queue!;
        // Failed requests are written ahead of waiting ones, so number 3 comes first although it
        // was added last.
        Assert.Equal(["{\"n\":3}", "{\"n\":1}", "{\"n\":2}"], stored.Select(r => r.data!).ToArray());
        Assert.StartsWith("{\"queue\":[{\"url\":", FileText(c));

        c.World.SetFocus(true);
        // All three return to the failed list, the two that had only been waiting included. Their
        // try counts of 3 and 5 restart at 0, while the time of the last try is kept.
        Assert.Equal(3, q.failedRequestQueue.Count);
        Assert.All(q.failedRequestQueue, r => Assert.Equal(0, r.tryCount));
        Assert.All(q.failedRequestQueue, r => Assert.Equal(1234, r.lastTryTS));
        // The address is the base plus a path for the record type. TEST has no such path and ends
        // up with an empty address.
        Assert.Equal("", q.failedRequestQueue.Single(r => r.requestType == RequestType.TEST).url);
        Assert.Equal(Nowhere + "/v2/data/event", q.failedRequestQueue.Single(r => r.requestType == RequestType.EVENT).url);
    }

    [Fact]
    public void A_full_failed_list_keeps_further_failures_waiting_instead_of_dropping_them()
    {
        using var c = new ClientWorld(Nowhere, w => w.initManually = true);
        var q = c.Wisp.Queue;
        // Fills the list to its limit of 100, so the next request is refused by the return value
        // and the list does not grow.
        for (int i = 0; i < RequestQueueSystem.MAX_FAILED_COUNT; i++) Assert.True(q.TryAddFailedRequest(Request(RequestType.EVENT, i)));
        Assert.False(q.TryAddFailedRequest(Request(RequestType.EVENT, 100)));
        Assert.Equal(100, q.failedRequestQueue.Count);

        // FailedRequest takes the request as JSON. With the list full it keeps it in the overflow,
        // where OverflowCount shows it.
        q.FailedRequest(Request(RequestType.EVENT, 101).ToJson());
        Assert.Equal(100, q.failedRequestQueue.Count);
        Assert.Equal(1, q.OverflowCount);

        // Stored all the same, so a restart loses nothing.
        c.World.SetFocus(false);
        // The body is a string inside the queue's JSON, so its quotes appear escaped in the file.
        Assert.Contains("{\\\"n\\\":101}", FileText(c));
    }

    [Fact]
    public void The_stored_total_is_bounded_and_the_oldest_go_first()
    {
        using var c = new ClientWorld(Nowhere, w => w.initManually = true);
        var q = c.Wisp.Queue;
        q.requestQueue.Clear();
        // Five more than the limit push out numbers 0 to 4, which leaves number 5 at the front.
        for (int i = 0; i < RequestQueueSystem.MaxStoredRequests + 5; i++) q.AddToQueue(Request(RequestType.EVENT, i));
        Assert.Equal(RequestQueueSystem.MaxStoredRequests, q.StoredCount);
        Assert.Equal(5, q.DroppedCount);
        Assert.Equal("{\"n\":5}", q.requestQueue.Peek().data);
        // Five records were dropped but only one line is logged, at the first drop, so a long
        // outage does not flood the log.
        Assert.Single(c.ErrorLines(), l => l.Contains("dropped the oldest EVENT record (1 dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void Waiting_records_reach_the_file_within_a_second_without_a_focus_change()
    {
        using var c = new ClientWorld(Nowhere, w => w.initManually = true);
        Wisp.SendCustomEvent("kept", "1");
        var watch = Stopwatch.StartNew();
        // File.Exists is asked first, since reading the text would throw until the first write has
        // happened.
        c.StepUntil(() => File.Exists(Path.Combine(c.DataDir, RequestQueueSystem.QUEUE_DATA_FILE)) && FileText(c).Contains("kept"), "the queue file");
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(1), $"took {watch.Elapsed}");
        // The temporary file used for writing must be gone once the queue file is in place.
        Assert.False(File.Exists(Path.Combine(c.DataDir, RequestQueueSystem.QUEUE_DATA_FILE + ".tmp")));
    }

    [Theory]
    [InlineData("{\"queue\":[{\"url\":")]
    [InlineData("not json at all")]
    [InlineData("")]
    public void A_broken_queue_file_is_reported_and_nothing_waiting_is_lost(string content)
    {
        var dir = Directory.CreateTempSubdirectory("wisp-client-").FullName;
        File.WriteAllText(Path.Combine(dir, RequestQueueSystem.QUEUE_DATA_FILE), content);
        using var c = new ClientWorld(Nowhere, w => w.initManually = true, dataDir: dir);
        var q = c.Wisp.Queue;
        // The file is read while the client is created, so the report of the broken content is
        // already waiting as an event record.
        Assert.Contains(q.requestQueue, r => r.requestType == RequestType.EVENT && r.data!.Contains("json_convert_error"));

        Wisp.SendCustomEvent("before", "1");
        c.World.SetFocus(false);
        // Overwrites what the focus loss has just stored. The record is then in no file, and
        // finding it after the focus gain shows that the copy in memory is used when the file
        // cannot be read.
        File.WriteAllText(Path.Combine(dir, RequestQueueSystem.QUEUE_DATA_FILE), content);
        c.World.SetFocus(true);
        Assert.Contains(q.failedRequestQueue, r => r.data!.Contains("\"type\":\"before\""));
    }

    /// <summary>
    /// Writes one stored request as raw JSON text, so that single fields can be damaged. The body
    /// is JSON held in a string, hence the escaping, which also adds the quotes. The type number
    /// reads back as EVENT, which the final count in the test relies on.
    /// </summary>
    static string Stored(int n, string data = "") =>
        $"{{\"url\":\"x\",\"data\":{JsonSerializerEscape(data.Length > 0 ? data : "{\"n\":" + n + "}")},\"tryCount\":1,\"lastTryTS\":5,\"userId\":\"u\",\"requestType\":5}}";

    static string JsonSerializerEscape(string s) => System.Text.Json.JsonSerializer.Serialize(s);

    /// <summary>
    /// Damage costs only the request it hits. A tryCount of many loses number 7 of sixteen, a body
    /// that is an array loses its own request, and a cut after 40 characters of the third request
    /// leaves the two before it.
    /// </summary>
    public static TheoryData<string, string, int> DamagedQueues() => new()
    {
        // the file, what it holds, requests kept
        { "one bad field among sixteen", "{\"queue\":[" + string.Join(",", Enumerable.Range(0, 16).Select(i => i == 7 ? Stored(i).Replace("\"tryCount\":1", "\"tryCount\":\"many\"") : Stored(i))) + "]}", 15 },
        { "a body that is not a record", "{\"queue\":[" + Stored(0) + "," + Stored(1, "[1,2]") + "," + Stored(2) + "]}", 2 },
        { "a request that is not an object", "{\"queue\":[" + Stored(0) + ",42," + Stored(2) + "]}", 2 },
        { "cut short", "{\"queue\":[" + Stored(0) + "," + Stored(1) + "," + Stored(2)[..40], 2 },
        { "no queue", "{\"other\":[]}", 0 },
    };

    [Theory]
    [MemberData(nameof(DamagedQueues))]
    public void A_damaged_queue_keeps_every_readable_request_and_sets_the_rest_aside_with_one_warning(string what, string content, int kept)
    {
        var dir = Directory.CreateTempSubdirectory("wisp-client-").FullName;
        var file = Path.Combine(dir, RequestQueueSystem.QUEUE_DATA_FILE);
        File.WriteAllText(file, content);
        using var c = new ClientWorld(Nowhere, w => w.initManually = true, dataDir: dir);
        var q = c.Wisp.Queue;
        Assert.Equal(kept, q.failedRequestQueue.Count);
        // Either wording may be used, but together they must give one line, however many requests
        // are unreadable.
        var warning = Assert.Single(c.ErrorLines(), l => l.Contains("request queue", StringComparison.Ordinal) || l.Contains("stored requests", StringComparison.Ordinal));
        // Nothing is thrown away: the unreadable part waits beside the queue, under a name the warning gives.
        var aside = Assert.Single(Directory.GetFiles(dir, RequestQueueSystem.QUEUE_DATA_FILE + ".bad-*"));
        Assert.Contains(Path.GetFileName(aside), warning);
        if (what == "one bad field among sixteen") Assert.Contains("1 of 16", warning);
        Assert.Contains(q.requestQueue, r => r.data!.Contains("json_convert_error"));

        c.World.SetFocus(false);
        var rewritten = WispRequest.ParseQueue(FileText(c))!.queue!;
        // The error report is an event as well, so the body's beginning is compared to count only
        // the requests that came from the damaged file.
        Assert.Equal(kept, rewritten.Count(r => r.requestType == RequestType.EVENT && r.data!.StartsWith("{\"n\":", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The wording matters: the test searches these texts for words to choose the file, the
    /// temporary suffix and the kind of obstacle.
    /// </summary>
    public static TheoryData<string> Unusable() => new()
    {
        "the queue a named pipe", "the queue's temporary file a named pipe", "the cache a named pipe",
        "the cache's temporary file a named pipe", "the queue a link to /dev/zero", "the cache a link to /dev/zero",
        "the queue a folder", "the queue longer than its limit", "the cache longer than its limit", "the delivery log a named pipe",
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public async Task A_file_that_is_not_a_plain_file_or_too_long_is_set_aside_and_the_records_are_still_kept(string what)
    {
        var dir = Directory.CreateTempSubdirectory("wisp-client-").FullName;
        // Without the word cache or delivery the target is the queue file.
        var name = what.Contains("cache") ? RemoteConfigs.WISP_REMOTE_DATA_STR : what.Contains("delivery") ? DeliveryLog.FileName : RequestQueueSystem.QUEUE_DATA_FILE;
        var path = Path.Combine(dir, name + (what.Contains("temporary") ? WispStorage.TempSuffix : ""));
        if (what.Contains("pipe")) Fifo.Make(path);
        else if (what.Contains("/dev/zero")) File.CreateSymbolicLink(path, "/dev/zero");
        else if (what.Contains("folder")) Directory.CreateDirectory(Path.Combine(path, "inside"));
        else
        {
            // Sparse: the length is there, the bytes are not.
            using var f = new FileStream(path, FileMode.CreateNew);
            // One byte over the limit, the shortest length that has to be refused.
            f.SetLength((what.Contains("cache") ? RemoteConfigs.MaxCacheBytes : RequestQueueSystem.MaxFileBytes) + 1);
        }

        // A pipe opened for reading or writing would block: the whole run must end by itself.
        var run = Task.Run(() =>
        {
            using var c = new ClientWorld(Nowhere, w => w.initManually = true, dataDir: dir);
            c.InitAndWait();
            Wisp.SendCustomEvent("kept", "1");
            // Writes the cache in this run, so the cases that block the cache or its temporary
            // file are met on writing too.
            c.Wisp.Remote.TrySetLocalRemoteContainer(new InitResponse { ab_test_id = "a" });
            c.Quit();
            return c.ErrorLines();
        });
        // A blocked open cannot be interrupted from inside, so the run has its own task and the
        // wait fails after 30 s instead of hanging.
        var lines = await run.WaitAsync(TimeSpan.FromSeconds(30));
        // The line naming the path is required only for the queue and the cache themselves. The
        // renamed file is required in every case.
        if (!what.Contains("temporary") && !what.Contains("delivery"))
            Assert.Contains(lines, l => l.Contains(path, StringComparison.Ordinal) && l.Contains("set aside", StringComparison.Ordinal));
        Assert.Single(Directory.GetFileSystemEntries(dir, Path.GetFileName(path) + ".bad-*"));
        var queue = Path.Combine(dir, RequestQueueSystem.QUEUE_DATA_FILE);
        // Null means a plain file. Whatever blocked the name, an ordinary queue file with the
        // record must stand there at the end, and an ordinary cache beside it.
        Assert.Null(Engine.FileKind.NotAPlainFile(queue));
        Assert.Contains("kept", File.ReadAllText(queue));
        Assert.Null(Engine.FileKind.NotAPlainFile(Path.Combine(dir, RemoteConfigs.WISP_REMOTE_DATA_STR)));
    }
}
