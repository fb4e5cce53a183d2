/*
 * Tests the collector's page from both ends. The large test starts a real service, lets two
 * players send records, waits for both session records to arrive, then loads the page in Chromium
 * and queries the resulting DOM with AngleSharp, first unfiltered, then by user, then by user and
 * session. The two smaller tests fill a store directly and render the page to a string, so they
 * need neither a browser nor a server. Expected figures follow by hand from the tries and amounts
 * played at the top of each test.
 */
using TestSupport;
using System.Diagnostics;
using System.Text.Json;
using AngleSharp.Dom;
using AngleSharp.Html.Parser;
using WispCollector.Tests.Support;

namespace WispCollector.Tests;

/// <summary>The page: as a browser shows it after two players' real clients sent their records, and its limits.</summary>
public class PageTests
{
    // The level report as the forge writes it, columns in another order.
    const string LevelReport = """
        | Scene | Level | With boosters | Bot wins |
        |---|---:|---:|---:|
        | TutorialScene1 | 1 | 100 % | 100 % |
        | GameScene1 | 2 | 100 % | 90 % |
        | GameScene2 | 3 | 95 % | 60 % |
        """;

    /// <summary>
    /// Left unescaped, this event type would turn into an img element, which the test can look for
    /// in the parsed page.
    /// </summary>
    const string Hostile = "<img src=x onerror=alert(1)>";

    /// <summary>
    /// A fixed offset of 330 minutes, 5 h 30 min, with a made-up id: local times in the page then
    /// cannot match UTC or depend on the machine's own zone.
    /// </summary>
    static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("Test/Plus0530", TimeSpan.FromMinutes(330), "Test", "Test");

    /// <summary>
    /// Chromium dumps the document as it stands after loading, and AngleSharp parses that dump so
    /// that tests can use CSS selectors.
    /// </summary>
    static IDocument Open(string url) => new HtmlParser().ParseDocument(Chromium.DumpDom(url));

    /// <summary>
    /// Takes the first match and trims it. A selector that finds nothing fails the test with the
    /// selector in the message instead of a null reference.
    /// </summary>
    static string Text(IDocument page, string selector) =>
        (page.QuerySelector(selector) ?? throw new Xunit.Sdk.XunitException("nothing shows " + selector)).TextContent.Trim();

    [SkippableFact]
    public async Task The_browser_shows_each_level_beside_the_bot_the_sessions_money_and_events_and_filters_by_user()
    {
        // Without a Chromium on the machine the test is reported as skipped, not passed.
        Skip.If(Chromium.Program == null, Chromium.Missing);
        using var dir = new TempFolder();
        var rates = dir.File("levels.md");
        File.WriteAllText(rates, LevelReport);
        // Port 0 lets the system pick a free port, so the address is known only from BaseAddress
        // once the service has started.
        await using var service = await CollectorApp.StartAsync(new CollectorOptions
        {
            AppId = Player.AppId, AppSecret = Player.Secret, Port = 0, DatabasePath = dir.File("c.db"), BotRatesPath = rates, TimeZone = Zone,
        }, _ => { });

        // Level 2: seven ended tries, one won; the bot wins 90 %.
        using (var a = new Player(service.BaseAddress, "dev-a"))
        {
            a.Play(1, win: true, seconds: 6);
            a.Money(50, "level_end");
            for (int i = 0; i < 4; i++) a.Play(2, win: false, seconds: 4);
            a.Play(2, win: true, seconds: 8);
            a.Money(50, "level_end");
            a.Money(-30, "booster_hammer");
            a.Event("hammer_booster_purchased", "2");
            a.Quit();
        }
        using (var b = new Player(service.BaseAddress, "dev-b"))
        {
            b.Play(1, win: true, seconds: 10);
            b.Play(2, win: false, seconds: 3);
            b.Play(2, win: false, seconds: 3);
            b.Event(Hostile, "<b>bold</b>");
            b.Quit();
        }
        // Records reach the store asynchronously, so poll for up to ten seconds. A timeout does
        // not throw here; the count asserted below reports it.
        var watch = Stopwatch.StartNew();
        while (service.Store.Records("session").Count < 2 && watch.Elapsed < TimeSpan.FromSeconds(10)) await Task.Delay(20);
        var sessions = service.Store.Records("session").Select(r => JsonDocument.Parse(r.Body).RootElement).ToList();
        Assert.Equal(2, sessions.Count);
        string UserOf(string device) => sessions.Single(s => s.GetProperty("idfv").GetString() == device).GetProperty("user_id").GetString()!;

        var page = Open(service.BaseAddress + "/");
        var two = "tr[data-level='2']";
        // Starts are 5 + 2 = 7, of which 1 won (14 %) and 6 failed (86 %). The tries column is 5.0
        // because dev-a won on the fifth try, and dev-b, who never won, does not lower it.
        // Duration averages all ended tries: (4 × 4 + 8 + 2 × 3) / 7 = 30 / 7, about 4.3 s.
        Assert.Equal(["2", "7", "1 (14 %)", "6 (86 %)", "14 %", "90 %", "100 %", "5.0", "5", "4.3 s"],
            new[] { "players", "starts", "completed", "failed", "win", "bot", "boosters", "tries", "worst", "duration" }.Select(c => Text(page, $"{two} td.{c}")).ToArray());
        Assert.Contains("harder", page.QuerySelector(two)!.ClassList);
        // Both players won level 1 once, in 6 s and 10 s, hence the mean of 8.0 s.
        Assert.Equal(("2", "100 %", "8.0 s"), (Text(page, "tr[data-level='1'] td.players"), Text(page, "tr[data-level='1'] td.win"), Text(page, "tr[data-level='1'] td.duration")));
        Assert.Empty(page.QuerySelectorAll("tr[data-level='1'].harder"));

        // The chart: the players' bar and both bot rates at each level.
        var bar = page.QuerySelector("#level-chart rect.players[data-level='2']")!;
        // The attribute carries the rate as a fraction with three decimals: 1 / 7 gives 0.143,
        // where the table shows 14 %.
        Assert.Equal("0.143", bar.GetAttribute("data-rate"));
        Assert.Contains("harder", bar.ClassList);
        Assert.Equal("0.900", page.QuerySelector("#level-chart circle.bot[data-level='2']")!.GetAttribute("data-rate"));
        Assert.Equal("1.000", page.QuerySelector("#level-chart circle.boosters[data-level='2']")!.GetAttribute("data-rate"));
        // The report also lists level 3, but nobody played it, so it gets no players' bar.
        Assert.Equal(2, page.QuerySelectorAll("#level-chart rect.players").Length);
        Assert.NotNull(page.QuerySelector("#level-chart polyline.bot"));

        // Sessions in the collector's local time, with their durations, records and users.
        var rows = page.QuerySelectorAll("#sessions tr[data-session]");
        Assert.Equal(2, rows.Length);
        foreach (var s in sessions)
        {
            var row = page.QuerySelector($"#sessions tr[data-session='{s.GetProperty("session_id").GetInt64()}']")!;
            Assert.Equal(Page.Local(s.GetProperty("start_time").GetInt64(), Zone), row.QuerySelector("td.start")!.TextContent);
            Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d$", row.QuerySelector("td.end")!.TextContent);
            Assert.Equal(s.GetProperty("user_id").GetString(), row.QuerySelector("td.user")!.TextContent);
            // Eight is what dev-b's shorter session holds: a start and an end for three tries, one
            // event and the session record itself.
            Assert.True(int.Parse(row.QuerySelector("td.records")!.TextContent) >= 8);
        }
        Assert.Contains("Test/Plus0530 (UTC+05:30)", Text(page, "#summary"));

        // Money by source, the balance, and the events: the hostile type shows as text, never as markup.
        Assert.Equal("30", Text(page, "tr[data-source='booster_hammer'] td.spent"));
        Assert.Equal("100", Text(page, "tr[data-source='level_end'] td.earned"));
        // Only dev-a moved money, so there is a single balance line.
        Assert.Single(page.QuerySelectorAll("#balance-chart polyline.balance"));
        Assert.Contains(page.QuerySelectorAll("#events td.type"), td => td.TextContent == Hostile);
        Assert.Contains(page.QuerySelectorAll("#events td.detail"), td => td.TextContent == "<b>bold</b>");
        // The img check covers the whole page, since the event type might be repeated outside the
        // events table; bold elements are ruled out only among the events.
        Assert.Empty(page.QuerySelectorAll("img, #events b"));

        // One user: their session and tries only; then one session of theirs.
        var b2 = UserOf("dev-b");
        var mine = Open($"{service.BaseAddress}/?user={Uri.EscapeDataString(b2)}");
        Assert.Equal(b2, Text(mine, "#sessions tr[data-session] td.user"));
        Assert.Single(mine.QuerySelectorAll("#sessions tr[data-session]"));
        // dev-b alone has two lost tries at level 2, so the rate is 0 %, a known rate and not a
        // missing one.
        Assert.Equal(("1", "2", "0 %"), (Text(mine, $"{two} td.players"), Text(mine, $"{two} td.starts"), Text(mine, $"{two} td.win")));
        Assert.Equal(b2, mine.QuerySelector("select[name='user'] option[selected]")!.GetAttribute("value"));
        // dev-b made no transactions, so a row here would mean that dev-a's money had passed the
        // filter.
        Assert.Empty(mine.QuerySelectorAll("#sources tr[data-source]"));

        var a2 = UserOf("dev-a");
        var session = sessions.Single(s => s.GetProperty("idfv").GetString() == "dev-a").GetProperty("session_id").GetInt64();
        var one = Open($"{service.BaseAddress}/?user={Uri.EscapeDataString(a2)}&session={session}");
        Assert.Equal(session.ToString(), one.QuerySelector("select[name='session'] option[selected]")!.GetAttribute("value"));
        // dev-a's own tries at level 2: four lost and one won.
        Assert.Equal("5", Text(one, $"{two} td.starts"));
        Assert.Contains($"user {a2}, session {session}", Text(one, "#showing"));
    }

    [Fact]
    public void Without_the_bot_rates_the_page_says_so_and_charts_the_players_alone()
    {
        using var dir = new TempFolder();
        var options = new CollectorOptions { DatabasePath = dir.File("c.db"), BotRatesPath = dir.File("missing.md") };
        using var store = RecordStore.Open(options);
        store.Add("progression", """{"type":"start","level":"1","user_id":"u"}""", "a");
        store.Add("progression", """{"type":"fail","level":"1","user_id":"u","level_duration":2}""", "b");
        // The session argument is raw query text. One that is no number must still give a full
        // page, with a warning in place of the filter.
        var page = new HtmlParser().ParseDocument(Page.Render(store, options, session: "not-a-number"));
        Assert.StartsWith($"No bot rates: {options.BotRatesPath} cannot be read", Text(page, "#bot-note"));
        // One try ended and it was lost, so 0 / 1 is drawn as 0.000; the bar does not vanish at
        // zero.
        Assert.Equal("0.000", page.QuerySelector("#level-chart rect.players[data-level='1']")!.GetAttribute("data-rate"));
        Assert.Empty(page.QuerySelectorAll("#level-chart circle, #level-chart polyline"));
        Assert.Equal("—", Text(page, "tr[data-level='1'] td.bot"));
        Assert.Contains(page.QuerySelectorAll(".warn"), p => p.TextContent.Contains("'not-a-number' is not a session id"));
    }

    [Fact]
    public void A_flood_of_made_up_level_names_is_cut_short()
    {
        using var dir = new TempFolder();
        var options = new CollectorOptions { DatabasePath = dir.File("c.db"), BotRatesPath = dir.File("missing.md") };
        using var store = RecordStore.Open(options);
        // Each index makes a new level name, so the store holds exactly 50 levels more than the
        // page may show.
        for (int i = 0; i < Page.MaxLevels + 50; i++) store.Add("progression", $$"""{"type":"start","level":"{{i}}"}""", "s" + i);
        var page = new HtmlParser().ParseDocument(Page.Render(store, options));
        Assert.Equal(Page.MaxLevels, page.QuerySelectorAll("#levels tr[data-level]").Length);
        // The warning gives the full count as well as the limit, so the reader can tell how much
        // was left out.
        Assert.Contains(page.QuerySelectorAll(".warn"), p => p.TextContent == $"The first {Page.MaxLevels} of {Page.MaxLevels + 50} levels are shown.");
    }
}
