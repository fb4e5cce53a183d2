/*
 * Checks how the client starts when the handshake requests fail or crawl, running a ClientWorld
 * against a RawService whose replies each case scripts. Init or InitAndWait starts the handshake,
 * then Step and StepUntil advance frames by hand until the service has the expected bodies. The
 * first case follows records made before any successful handshake to their delivery, the second
 * measures how long frames are held, and the third covers the reply to a record itself. The
 * service runs on the real clock, so several waits sleep or measure real time.
 */
using System.Diagnostics;
using System.Text.Json;
using Engine;
using WispSDK.Tests.Support;

namespace WispSDK.Tests;

/// <summary>The start-up handshake against a service that is not there, answers badly, or answers by the byte.</summary>
public class HandshakeTests
{
    static JsonElement Body(string json) => ClientWorld.Parse(json);

    [Theory]
    [InlineData("nothing listening")]
    [InlineData("a user reply without user_id")]
    [InlineData("a user reply cut short")]
    public void A_session_begun_without_a_handshake_is_delivered_in_that_session_with_the_replies_fields(string failure)
    {
        // Picked before anything listens, so the client's address stays the same when the service
        // starts only later.
        int port = RawService.FreePort();
        bool ready = false;
        // Null leaves a path to the service's usual reply. Only the user request is spoiled, and
        // only until ready is set: one body lacks the field, the other ends inside a string and is
        // not valid JSON.
        RawReply? Answer(string path, string body) => ready || path != "/v2/user" ? null
            : failure == "a user reply without user_id" ? new RawReply("{}") : new RawReply("{\"user_id\":\"raw-us");
        RawService? service = failure == "nothing listening" ? null : new RawService(Answer, port);
        try
        {
            using var c = new ClientWorld($"http://127.0.0.1:{port}", w => w.initManually = true);
            c.InitAndWait();
            Assert.False(c.Wisp.Network.isOpenRequestSuccess);
            Wisp.SendCustomEvent("offline", "1");
            Wisp.SendProgressionData(LevelEvent.Start, "3", null);
            // ToList takes the snapshot now: the queue drains later, and the delivered records are
            // matched against these order numbers and times.
            var made = c.Wisp.Queue.requestQueue.Select(r => Body(r.data!)).ToList();
            Assert.All(made, r => Assert.Equal("", r.GetProperty("user_id").GetString()));
            c.Step(30);
            // Both records must still be held after these frames, neither dropped nor sent with
            // the empty user id.
            Assert.Equal(2, c.Wisp.Queue.StoredCount);

            // Answer reads the variable itself, so a service that is already running changes its
            // replies from here on. It must be set before a new service starts, or that one could
            // spoil its first reply.
            ready = true;
            service ??= new RawService(Answer, port);
            c.StepUntil(() => service.Bodies("/v2/data/event").Count == 1 && service.Bodies("/v2/data/progression").Count == 1, "the records made offline", seconds: 20);
            Wisp.SendCustomEvent("online", "1");
            c.StepUntil(() => service.Bodies("/v2/data/event").Count == 2, "a record made after the replies");
            c.Quit();

            Assert.True(c.Wisp.HandshakeRetries >= 1);
            Assert.Single(service.Bodies("/v2/data/session"));
            var sent = service.Bodies("/v2/data/event").Concat(service.Bodies("/v2/data/progression")).Concat(service.Bodies("/v2/data/session")).Select(Body).ToList();
            foreach (var r in sent)
            {
                // Every reply field, as the user id: from the replies that came in since.
                Assert.Equal("raw-user", r.GetProperty("user_id").GetString());
                Assert.Equal("FR", r.GetProperty("country_code").GetString());
                Assert.Equal("ab-7", r.GetProperty("ab_test_id").GetString());
                Assert.Equal("TAG_B", r.GetProperty("user_tag").GetString());
                Assert.True(r.GetProperty("is_debug").GetBoolean());
            }
            // Sent as they were made otherwise: the same order numbers and times.
            foreach (var m in made)
            {
                // The order number is the key between the two lists. Single fails both when a
                // record was renumbered on its way and when it arrived twice.
                var s = Assert.Single(sent, r => r.GetProperty("order").GetInt64() == m.GetProperty("order").GetInt64());
                Assert.Equal(m.GetProperty("creation_date").GetInt64(), s.GetProperty("creation_date").GetInt64());
            }
        }
        finally
        {
            service?.Dispose();
        }
    }

    // What a host with a fixed clock does before each frame: wait while the world holds it.
    static TimeSpan HoldLikeTheHost(ClientWorld c)
    {
        // Returns the sum of the waits over all frames, not the longest one, so two holds in a row
        // count together. The 30 s and 60 s caps turn a hold that is never released into a failed
        // assertion in the caller instead of a hung test.
        var holds = c.World.Services.Get<FrameHolds>();
        var held = TimeSpan.Zero;
        var watch = Stopwatch.StartNew();
        while (!c.Wisp.IsInitialized && watch.Elapsed < TimeSpan.FromSeconds(60))
        {
            var start = Stopwatch.GetTimestamp();
            while (holds.IsHeld && Stopwatch.GetElapsedTime(start) < TimeSpan.FromSeconds(30)) Thread.Sleep(1);
            held += Stopwatch.GetElapsedTime(start);
            c.Step();
        }
        return held;
    }

    [Fact]
    public void A_handshake_that_answers_slowly_then_by_the_byte_holds_the_frames_no_longer_than_the_time_limit_in_all()
    {
        // The user reply takes most of the limit, the init reply would take half a minute.
        using var service = new RawService((path, _) => path switch
        {
            "/v2/user" => RawService.Usual(path) with { Delay = TimeSpan.FromMilliseconds(900) },
            "/v2/open/init" => RawService.Usual(path) with { Trickle = TimeSpan.FromMilliseconds(300) },
            _ => null,
        });
        using var c = new ClientWorld(service.Url, w =>
        {
            w.initManually = true;
            // Above the 0.9 s delay, so the user reply completes; about 0.6 s is then left, room
            // for some two 300 ms steps of the init reply.
            w.RequestTimeout = TimeSpan.FromSeconds(1.5);
        });
        c.Wisp.Init();
        var held = HoldLikeTheHost(c);
        Assert.True(c.Wisp.IsInitialized);
        Assert.True(c.Wisp.Network.isUserRequestSuccess);
        Assert.False(c.Wisp.Network.isInitRequestSuccess);
        // 1.5 s for both requests together, plus a frame's slack; the init reply alone needs over 30 s.
        Assert.True(held < TimeSpan.FromSeconds(4), $"held {held}");
    }

    [Fact]
    public void A_record_whose_reply_trickles_counts_as_delivered_once_its_status_has_come()
    {
        // Only the record posts trickle. The handshake gets its usual replies and so finishes
        // within the 1 s limit.
        using var service = new RawService((path, _) => path.StartsWith("/v2/data/", StringComparison.Ordinal)
            ? RawService.Usual(path) with { Trickle = TimeSpan.FromMilliseconds(500) }
            : null);
        using var c = new ClientWorld(service.Url, w =>
        {
            w.initManually = true;
            w.RequestTimeout = TimeSpan.FromSeconds(1);
        });
        c.InitAndWait();
        Wisp.SendCustomEvent("slow", "1");
        // Both conditions are needed: the in-flight count is also 0 before the post is handed
        // over, and the body arrives before the post has ended.
        c.StepUntil(() => service.Bodies("/v2/data/event").Count == 1 && c.Wisp.Queue.InFlightCount == 0, "the post to end");
        // Past the first retry's delay: nothing is sent again.
        var until = DateTime.UtcNow.AddSeconds(3);
        while (DateTime.UtcNow < until)
        {
            c.Step();
            Thread.Sleep(5);
        }
        Assert.Single(service.Bodies("/v2/data/event"));
        // Not sent again is not enough: a record still stored would go out in a later run.
        Assert.Equal(0, c.Wisp.Queue.StoredCount);
    }
}
