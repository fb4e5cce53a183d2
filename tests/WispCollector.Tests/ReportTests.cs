/*
 * Tests the figures behind the page without a store or a browser. Small helpers build stored
 * records with JSON bodies, and one shared list of two players' records goes through Report.Build
 * with different filters and a bot table that knows level 2 only. Expected numbers can be added up
 * from that list, whose order matters, because creation dates rise from one record to the next.
 * Further tests cover the rule that marks a level as harder for people and bodies with unusable
 * fields.
 */
using System.Text.Json.Nodes;

namespace WispCollector.Tests;

public class ReportTests
{
    /// <summary>
    /// Shared by creation dates and record ids; each record draws two numbers from it. Interlocked
    /// keeps them distinct if tests build records in parallel.
    /// </summary>
    static long _id;

    /// <summary>A stored record of <paramref name="kind"/> with the given body fields.</summary>
    static StoredRecord R(string kind, string user, string device, long session, params (string Name, object Value)[] fields)
    {
        // The date grows with each record built, so the order of the list is also the order in
        // time that balances and events are checked against.
        var body = new JsonObject { ["user_id"] = user, ["idfv"] = device, ["session_id"] = session, ["creation_date"] = 1_800_000_000_000 + Interlocked.Increment(ref _id) };
        foreach (var (name, value) in fields) body[name] = JsonValue.Create(value);
        var id = Interlocked.Increment(ref _id);
        return new StoredRecord(id, kind, 0, body.ToJsonString(), "s" + id);
    }

    /// <summary>
    /// Starts leave the duration at 0; only the records that end a try pass one.
    /// </summary>
    static StoredRecord Try(string user, string device, long session, string type, string level, int tries, double seconds = 0) =>
        R("progression", user, device, session, ("type", type), ("level", level), ("level_try_count", tries), ("level_duration", seconds));

    /// <summary>
    /// The sign of the amount picks the type and stays in the body: -30 is stored as a "spend" with
    /// amount -30, while the report shows 30 spent.
    /// </summary>
    static StoredRecord Money(string user, string device, long session, long amount, long balance, string source, string level) =>
        R("transaction", user, device, session, ("type", amount >= 0 ? "earn" : "spend"), ("amount", amount), ("final_amount", balance), ("source", source), ("level", level));

    // Two players. A's first records were made before the user reply, so they carry only the device.
    static readonly StoredRecord[] Records =
    [
        Try("", "dev-a", 1000, "start", "1", 1),
        Try("", "dev-a", 1000, "complete", "1", 1, 5),
        Money("", "dev-a", 1000, 50, 50, "level_end", "1"),
        Try("u-a", "dev-a", 1000, "start", "2", 1),
        Try("u-a", "dev-a", 1000, "fail", "2", 1, 10),
        Try("u-a", "dev-a", 1000, "start", "2", 2),
        Try("u-a", "dev-a", 1000, "complete", "2", 2, 20),
        Money("u-a", "dev-a", 1000, 50, 100, "level_end", "2"),
        Money("u-a", "dev-a", 1000, -30, 70, "booster_hammer", "2"),
        R("session", "u-a", "dev-a", 1000, ("start_time", 1000L), ("end_time", 61_000L), ("duration", 60.0), ("session_num", 0)),
        Try("u-a", "dev-a", 2000, "start", "3", 1),
        Try("u-b", "dev-b", 3000, "start", "2", 1),
        Try("u-b", "dev-b", 3000, "complete", "2", 1, 30),
        Money("u-b", "dev-b", 3000, 50, 50, "level_end", "2"),
        Money("u-b", "dev-b", 3000, -20, 30, "upgrade_income", "3"),
        R("event", "u-b", "dev-b", 3000, ("type", "hammer_booster_purchased"), ("level", "3"), ("custom_data", "3")),
    ];

    /// <summary>
    /// Levels 1 and 3 are left out on purpose of the table, so their rows must carry no bot rate.
    /// </summary>
    static readonly BotRates Bot = BotRates.Parse("| Level | Bot wins | With boosters |\n|---|---|---|\n| 2 | 90 % | 100 % |", "levels.md");

    [Fact]
    public void Level_figures_count_players_tries_and_durations_beside_the_bot()
    {
        var levels = Report.Build(Records, new PageFilter(), Bot).Levels;
        Assert.Equal(["1", "2", "3"], levels.Select(l => l.Level).ToArray());
        var two = levels[1];
        // Mean tries counts the winning tries: u-a won on the second and u-b on the first, so (2 +
        // 1) / 2 = 1.5. Mean duration takes lost tries too: (10 + 20 + 30) / 3 = 20.
        Assert.Equal(new LevelRow("2", Players: 2, Starts: 3, Completions: 2, Fails: 1, MeanTries: 1.5, WorstTries: 2, MeanDuration: 20.0, new BotRate(0.9, 1.0)), two);
        Assert.Equal((2 / 3.0, 1 / 3.0, 2 / 3.0), (two.CompletionRate!.Value, two.FailRate!.Value, two.WinRate!.Value));
        Assert.False(two.HarderForPeople); // three ended tries are too few to tell

        // A start without an end: a player, but no rate, no tries to win and no bot rate for the level.
        Assert.Equal(new LevelRow("3", 1, 1, 0, 0, null, 1, 0, null), levels[2]);
        Assert.Null(levels[2].WinRate);
        // The early records count for the player their device was given.
        Assert.Equal(1, levels[0].Players);
        // The level 1 records have an empty user id, so the filter finds them only by way of
        // dev-a, which later records tie to u-a.
        Assert.Contains(Report.Build(Records, new PageFilter("u-a"), Bot).Levels, l => l.Level == "1" && l.Completions == 1);
    }

    /// <summary>
    /// The number of tries matters as much as the gap: 8 of 10 lies ten points below 0.9 and is not
    /// marked, while 820 of 1000 lies only eight below and is.
    /// </summary>
    [Theory]
    [InlineData(1, 7, 0.9, true)]
    [InlineData(5, 10, 0.9, true)]
    [InlineData(8, 10, 0.9, false)]
    [InlineData(40, 100, 0.6, true)]
    [InlineData(55, 100, 0.6, false)]
    [InlineData(820, 1000, 0.9, true)]
    [InlineData(850, 1000, 0.9, false)] // surely below the bot, but by less than five points
    [InlineData(0, 4, 1.0, false)]   // fewer than five ended tries
    [InlineData(0, 50, null, false)] // no bot rate for the level
    public void A_level_is_marked_only_when_the_players_interval_lies_clearly_below_the_bot(int wins, int ended, double? bot, bool marked)
    {
        // Only wins, fails and the bot rate vary; the means and the player count are filler. A
        // null rate still comes wrapped in a BotRate, unlike a level missing from the table.
        var row = new LevelRow("7", 10, ended, wins, ended - wins, 1, 1, 1, new BotRate(bot, null));
        Assert.Equal(marked, row.HarderForPeople);
    }

    [Fact]
    public void Sessions_money_and_events_follow_the_filter()
    {
        var all = Report.Build(Records, new PageFilter(), Bot);
        Assert.Equal([(3000L, "u-b"), (2000L, "u-a"), (1000L, "u-a")], all.Sessions.Select(s => (s.SessionId, s.User)).ToArray());
        var ended = all.Sessions[2];
        // The ten records include the three made before the user id was known and the session
        // record itself.
        Assert.Equal((1000L, 61_000L, 60.0, 10), (ended.StartMs, ended.EndMs!.Value, ended.Duration!.Value, ended.Records));
        Assert.Null(all.Sessions[1].EndMs); // no session record yet: still open
        // The numbers are sessions per user. The early records must not add a third user with an
        // empty name.
        Assert.Equal([("u-a", 2), ("u-b", 1)], all.Users.ToArray());

        // level_end adds up three earnings of 50 across both players; the last number in each row
        // counts transactions.
        Assert.Equal([new SourceRow("level_end", 150, 0, 3), new SourceRow("booster_hammer", 0, 30, 1), new SourceRow("upgrade_income", 0, 20, 1)], all.Sources.ToArray());
        // Spending is left out here: u-a's 30 spent at level 2 does not reduce the 100 earned
        // there.
        Assert.Equal([new LevelMoney("1", 50, 1), new LevelMoney("2", 100, 2)], all.EarnedPerLevel.ToArray());
        // Balances are the final_amount values in time order, starting with the one recorded under
        // the device alone.
        Assert.Equal([50L, 100, 70], all.Balances["u-a"].Select(p => p.Balance).ToArray());
        Assert.Equal(["event", "transaction", "transaction"], all.Events.Take(3).Select(e => e.Kind).ToArray()); // the latest first

        var a = Report.Build(Records, new PageFilter("u-a"), Bot);
        Assert.Equal([2000L, 1000], a.Sessions.Select(s => s.SessionId).ToArray());
        // Ten records from session 1000 and the lone start from session 2000.
        Assert.Equal(11, a.Shown.Count);
        Assert.Equal(["u-a"], a.Balances.Keys.ToArray());
        Assert.Equal(1, a.Levels.Single(l => l.Level == "2").Players);

        // Session 2000 holds a single start at level 3, so no other level may appear.
        var one = Report.Build(Records, new PageFilter(Session: 2000), Bot);
        Assert.Equal([2000L], one.Sessions.Select(s => s.SessionId).ToArray());
        Assert.Equal(["3"], one.Levels.Select(l => l.Level).ToArray());
        Assert.Equal(3, one.AllSessions.Count); // the form still lists every session
    }

    [Fact]
    public void Fields_of_the_wrong_type_read_as_absent()
    {
        // Each body breaks in its own way: wrong field types, a number too large for a whole
        // amount, a JSON array in place of an object, and text that is not JSON.
        StoredRecord[] odd =
        [
            new(1, "progression", 0, """{"type":"complete","level":{"n":2},"level_try_count":"many","level_duration":"long","session_id":"x"}""", "a"),
            new(2, "transaction", 0, """{"type":"earn","amount":1e300,"final_amount":null,"source":["x"],"creation_date":-5}""", "b"),
            new(3, "event", 0, "[1,2,3]", "c"),
            new(4, "event", 0, "not json", "d"),
        ];
        var report = Report.Build(odd, new PageFilter(), Bot);
        // The completion still counts, under an empty level name. Its unreadable try count reads
        // as 0, so mean tries is 0 and not null, and with neither user nor device there is no
        // player.
        Assert.Equal(new LevelRow("", 0, 0, 1, 0, 0, 0, 0, null), Assert.Single(report.Levels));
        // 1e300 does not fit a long and adds nothing to the earnings, yet the transaction is
        // counted.
        Assert.Equal(new SourceRow("", 0, 0, 1), Assert.Single(report.Sources));
        Assert.Empty(report.Sessions);
        // The transaction and both unreadable events are listed; the progression record is not an
        // event.
        Assert.Equal(3, report.Events.Count);
    }
}
