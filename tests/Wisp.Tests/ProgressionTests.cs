/*
 * Checks the level tracking and the records the client makes from it: which progression events are
 * accepted, when the level rises, and how attempts, durations, order numbers and monitoring
 * reports are counted. Every case but one uses a client with an address that never gets a
 * handshake, so records stay in its queues and their JSON can be read back. Step advances game
 * time by one frame, a sixtieth of a second unless a length is given, which makes durations exact
 * without real waiting. State that must outlast a run, such as the attempt count, is read from the
 * preference store.
 */
using System.Text.Json;
using WispSDK.DataModels;
using WispSDK.Tests.Support;

namespace WispSDK.Tests;

/// <summary>Records made without a service answering: they wait in the queue, where their JSON is read.</summary>
public class ProgressionTests
{
    const string Nowhere = "http://127.0.0.1:9";

    /// <summary>
    /// Init is never called on this client, so no handshake starts and no record leaves.
    /// </summary>
    static ClientWorld Offline() => new(Nowhere, w => w.initManually = true);

    /// <summary>
    /// Reads only the waiting queue, in the order the records were made. A focus change moves
    /// records to the failed list, so a test that loses focus has to look there as well.
    /// </summary>
    static List<JsonElement> Queued(ClientWorld c, RequestType type) =>
        c.Wisp.Queue.requestQueue.Where(r => r.requestType == type).Select(r => ClientWorld.Parse(r.data!)).ToList();

    [Theory]
    // sequence, progression types queued, stored level afterwards, try count of level 1 in the store
    [InlineData("SS", "start", "1", 1)]
    [InlineData("SCC", "start,complete", "2", 0)]  // gone once level 2 is the current one
    [InlineData("C", "", "1", 0)]          // nothing playing after a restart
    [InlineData("CF", "", "1", 0)]         // the marker is Complete, so the fail is ignored too
    [InlineData("F", "", "1", 0)]
    [InlineData("SFC", "start,fail", "1", 1)]
    [InlineData("SFSF", "start,fail,start,fail", "1", 2)]
    public void Guards(string sequence, string expectedTypes, string levelAfter, int tries)
    {
        // For SCC the start sets the count of level 1 to 1, the first complete raises the level to
        // 2 and removes that count, and the second complete finds nothing playing and queues
        // nothing. For SFSF the level stays 1 and each start adds one, giving 2.
        using var c = Offline();
        foreach (var ch in sequence)
        {
            // Every letter other than S and C is taken as a fail, so a mistyped sequence does not
            // raise an error.
            var e = ch switch { 'S' => LevelEvent.Start, 'C' => LevelEvent.Complete, _ => LevelEvent.Fail };
            // No level is passed, so the event applies to the stored player level.
            Wisp.SendProgressionData(e, null);
            c.Step();
        }
        var types = Queued(c, RequestType.PROGRESSION).Select(p => p.GetProperty("type").GetString());
        Assert.Equal(expectedTypes, string.Join(",", types));
        Assert.Equal(levelAfter, c.Wisp.Progression.GetPlayerLevel);
        Assert.Equal(tries, c.Prefs.GetInt(ProgressionTracker.TryCountKey("1")));
    }

    [Fact]
    public void Two_completions_within_two_seconds_raise_the_level_once()
    {
        using var c = Offline();
        // Four frames take about 0.07 s, so the second complete falls well inside the two seconds.
        foreach (var e in new[] { LevelEvent.Start, LevelEvent.Complete, LevelEvent.Start, LevelEvent.Complete })
        {
            Wisp.SendProgressionData(e, null);
            c.Step();
        }
        var p = Queued(c, RequestType.PROGRESSION);
        // Both completions are still recorded; only the raise is held back. The first takes the
        // level from 1 to 2, the second pair is played on level 2 and leaves it there.
        Assert.Equal(2, p.Count(x => x.GetProperty("type").GetString() == "complete"));
        Assert.Equal("2", c.Wisp.Progression.GetPlayerLevel);
        Assert.Equal(["1", "1", "2", "2"], p.Select(x => x.GetProperty("level").GetString()!).ToArray());
    }

    [Fact]
    public void A_non_numeric_custom_level_is_kept_and_never_raised()
    {
        using var c = Offline();
        Wisp.SendProgressionData(LevelEvent.Start, "boss", null);
        // 200 frames are over 3 s, past the two-second guard, so only the name can be what keeps
        // the level from rising.
        c.Step(200);
        Wisp.SendProgressionData(LevelEvent.Complete, "boss", new CustomData().AddObject("score", 120));
        var p = Queued(c, RequestType.PROGRESSION);
        Assert.Equal("boss", c.Wisp.Progression.GetPlayerLevel);
        // Custom data travels as a string of JSON inside the record, with the number 120 turned
        // into text.
        Assert.Equal("{\"score\": \"120\"}", p[1].GetProperty("custom_data").GetString());
    }

    [Fact]
    public void Level_duration_leaves_out_the_time_away()
    {
        using var c = Offline();
        Wisp.SendProgressionData(LevelEvent.Start, null);
        c.Step(120);                 // 2 s played
        c.World.SetFocus(false);
        c.Step(180);                 // 3 s away
        c.World.SetFocus(true);
        c.Step(60);                  // 1 s more
        Wisp.SendProgressionData(LevelEvent.Complete, null);
        // The start record was moved to the failed list by the focus change, and the complete was
        // made after it, so both lists are searched.
        var complete = c.Wisp.Queue.failedRequestQueue.Concat(c.Wisp.Queue.requestQueue)
            .Where(r => r.requestType == RequestType.PROGRESSION).Select(r => ClientWorld.Parse(r.data!))
            .Single(p => p.GetProperty("type").GetString() == "complete");
        // 2 s before and 1 s after the absence give 3.0; counting the time away would give 6.0.
        // The comparison is to one decimal place.
        Assert.Equal(3.0, complete.GetProperty("level_duration").GetDouble(), 1);
    }

    [Fact]
    public void Order_and_session_numbers_count_across_record_types()
    {
        using var c = Offline();
        // The first session of the install began when the component woke: number 0, order 1.
        Assert.Equal(0, c.Wisp.Base.CurrentSession.session_num);
        Assert.Equal(1, c.Wisp.Base.CurrentSession.order);
        Wisp.SendCustomEvent("a", "1");
        Wisp.SendProgressionData(LevelEvent.Start, null);
        Wisp.SendTransactionEvent("buy", 10, 90, "shop");
        // One counter serves all record types: the session took 1, and the event, the progression
        // and the transaction take 2, 3 and 4.
        var orders = c.Wisp.Queue.requestQueue.Select(r => ClientWorld.Parse(r.data!).GetProperty("order").GetInt64()).ToArray();
        Assert.Equal([2, 3, 4], orders);

        // Not initialized: the focus loss sends no session record, so the next session takes order 5.
        c.World.SetFocus(false);
        c.World.SetFocus(true);
        Assert.Equal(1, c.Wisp.Base.CurrentSession.session_num);
        Assert.Equal(5, c.Wisp.Base.CurrentSession.order);
    }

    [Fact]
    public void Low_frame_rate_is_reported_once_per_level()
    {
        using var c = Offline();
        // Both attempts run equally slowly, so the second would be reported too if the mark kept
        // for level 1 did not stop it.
        for (int attempt = 0; attempt < 2; attempt++)
        {
            Wisp.SendProgressionData(LevelEvent.Start, null);
            c.Step(100, 1f / 20f); // 5 s at 20 fps
            Wisp.SendProgressionData(LevelEvent.Fail, null);
        }
        var reports = Queued(c, RequestType.MONITORING);
        var report = Assert.Single(reports);
        Assert.Equal("low_avg_fps", report.GetProperty("type").GetString());
        // The log data is again JSON held in a string, with the average as a whole number: 100
        // frames over 5 s are 20.
        Assert.Equal("{\"fps\":20}", report.GetProperty("log_data").GetString());
        Assert.Equal(1, c.Prefs.GetInt(MonitoringSystem.ReportedKey("1")));
    }

    [Theory]
    [InlineData(30f, 0)]
    [InlineData(29.9f, 1)]
    public void Thirty_frames_a_second_is_not_low(float fps, int reports)
    {
        using var c = Offline();
        Wisp.SendProgressionData(LevelEvent.Start, null);
        var m = c.Wisp.Monitoring;
        // Written straight into the samples with no frame stepped before the fail, so the average
        // is exactly the given rate. 30 itself is not low, 29.9 is.
        m.fpsRecords = [fps, fps];
        Wisp.SendProgressionData(LevelEvent.Fail, null);
        Assert.Equal(reports, Queued(c, RequestType.MONITORING).Count);
    }

    [Fact]
    public void Errors_are_reported_once_per_text_and_level_and_numbers_do_not_make_new_keys()
    {
        using var c = Offline();
        // The two texts differ only in their number and share one key, so the second adds no
        // record. The level is part of the key, which is why the same error is reported again on
        // level 2. The warning makes no record at all.
        c.World.Log.Error("load failed after 12 ms");
        c.World.Log.Error("load failed after 873 ms");
        c.World.Log.Warning("just a warning");
        c.World.Log.Exception(new InvalidOperationException("boom"));
        c.Wisp.Progression.SetPlayerLevel("2");
        c.World.Log.Error("load failed after 5 ms");
        var kinds = Queued(c, RequestType.MONITORING).Select(m => m.GetProperty("type").GetString() + "@" + m.GetProperty("level").GetString());
        Assert.Equal(["error@1", "exception@1", "error@2"], kinds.ToArray());
        var first = Queued(c, RequestType.MONITORING)[0].GetProperty("log_data").GetString()!;
        // Digits are ignored only for the key; the report keeps the text as logged, with the
        // number of its first occurrence.
        Assert.Equal("load failed after 12 ms", ClientWorld.Parse(first).GetProperty("log_string").GetString());
    }

    [Fact]
    public void Pause_while_playing_is_refused_without_an_exception_reaching_the_game()
    {
        using var c = Offline();
        Wisp.SendProgressionData(LevelEvent.Start, null);
        Wisp.SendProgressionData(LevelEvent.Pause, null);
        // The refused pause still becomes the last posted event, although it leaves no record:
        // only the start is queued, and the refusal shows as an error line naming the argument.
        Assert.Equal(LevelEvent.Pause, c.Wisp.Progression.LastPostedProgressionEvent);
        Assert.Single(Queued(c, RequestType.PROGRESSION));
        Assert.Contains(c.ErrorLines(), l => l.Contains("eventType", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_service_address_nothing_is_queued_or_stored()
    {
        using var c = new ClientWorld(null);
        Wisp.SendProgressionData(LevelEvent.Start, null);
        Wisp.SendCustomEvent("x", "1");
        c.Step(5);
        c.Quit();
        Assert.True(c.Wisp.IsOff);
        Assert.Empty(Directory.GetFiles(c.DataDir));
        // Even the session that normally takes order 1 at start-up must not have touched the
        // counter.
        Assert.False(c.Prefs.HasKey(WispBase.OrderKey));
    }

    [Fact]
    public void Only_the_current_levels_attempt_count_stays_in_the_store_and_the_records_carry_the_same_counts()
    {
        // A store from a build that kept one count per level: levels 1 to 905 played, 906 tried twice.
        var prefs = new Engine.MemoryPreferenceStore();
        for (int l = 1; l <= 905; l++) prefs.SetInt(ProgressionTracker.TryCountKey(l.ToString()), 1);
        prefs.SetInt(ProgressionTracker.TryCountKey("906"), 2);
        prefs.SetString(ProgressionTracker.PlayerLevelKey, "906");
        using var c = new ClientWorld(Nowhere, w => w.initManually = true, prefs: prefs);
        // Creating the client is enough to clear the old counts. All 906 keys were present before,
        // and only the current level's remains.
        Assert.Equal(["906"], Counts(prefs, 1, 2000).Select(k => k.Level).ToArray());

        // As the game plays, every event naming its level: 906 lost once, then 906 to 1,905 won.
        void Play(LevelEvent e, int level)
        {
            Wisp.SendProgressionData(e, level.ToString(), null);
            // 121 frames are just over two seconds, so the next completion is outside the guard
            // and raises the level. With 120 or fewer the run could stall on a level.
            if (e == LevelEvent.Complete) c.Step(121);
        }
        Play(LevelEvent.Start, 906);
        Play(LevelEvent.Fail, 906);
        for (int level = 906; level < 1906; level++)
        {
            Play(LevelEvent.Start, level);
            Play(LevelEvent.Complete, level);
        }
        var sent = Queued(c, RequestType.PROGRESSION).Select(p => (p.GetProperty("level").GetString()!, p.GetProperty("level_try_count").GetInt32())).ToList();
        // The stored count of 2 becomes 3 at the start that is lost and 4 at the start that is
        // won; the closing record carries the count of its start. Level 907 begins again at 1.
        Assert.Equal([("906", 3), ("906", 3), ("906", 4), ("906", 4), ("907", 1), ("907", 1)], sent.Take(6).ToArray());
        Assert.All(sent.Skip(4), p => Assert.Equal(1, p.Item2));
        // Two records for the lost attempt, and two for each of the 1,000 levels from 906 to
        // 1,905.
        Assert.Equal(2002, sent.Count);
        // Level 1,906 is current and not started yet: no count is stored at all.
        Assert.Empty(Counts(prefs, 1, 3000));
        Assert.Equal("1906", c.Wisp.Progression.GetPlayerLevel);
    }

    /// <summary>
    /// Lists the levels in the inclusive range whose key exists. HasKey is asked first because
    /// GetInt alone would not tell a missing count from a stored zero.
    /// </summary>
    static List<(string Level, int Count)> Counts(Engine.IPreferenceStore prefs, int from, int to) =>
        Enumerable.Range(from, to - from + 1).Select(l => l.ToString())
            .Where(l => prefs.HasKey(ProgressionTracker.TryCountKey(l)))
            .Select(l => (l, prefs.GetInt(ProgressionTracker.TryCountKey(l)))).ToList();
}
