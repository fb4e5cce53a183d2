/*
 * Checks what a game run leaves at an analytics collector started inside the test process, and
 * that analytics does not alter the game's own result. StartCollector opens a service with its own
 * database, Play runs a game to its end and hands back exit code, summary and error text, and the
 * tests then read the stored records through Body and Orders. Play blocks until the run is over,
 * so the store is read only afterwards. Data directories carry state between runs: separate ones
 * give independent runs, a shared one lets a second run continue the first. Two theories skip the
 * game and check only how the service address is chosen and refused.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Deckhold.Hosting;
using Engine;
using WispCollector;

namespace Deckhold.Tests.Analytics;

/// <summary>Autoplay runs of the whole game against the local analytics service on a free loopback port.</summary>
public class AnalyticsRunTests
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which callers then learn from BaseAddress; a fixed
    /// port is for a service that must come up where an earlier run already looked for it. The
    /// credentials come from the settings file beside the tests, so they have to match those the
    /// game signs with.
    /// </summary>
    static async Task<CollectorApp.Running> StartCollector(string dir, int port = 0, Action<CollectorOptions>? configure = null)
    {
        var pair = CollectorOptions.DevelopmentPair(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no WispSettings.json beside the tests");
        var options = new CollectorOptions
        {
            AppId = pair.AppId,
            AppSecret = pair.Secret,
            Port = port,
            DatabasePath = Path.Combine(dir, "collector.db"),
        };
        // Runs after the defaults are filled in and before the start, so a test can override any
        // of them and the service sees the change from its first request.
        configure?.Invoke(options);
        return await CollectorApp.StartAsync(options, _ => { });
    }

    /// <summary>
    /// Seed 1 and autoplay make runs comparable: two calls with the same levels and start level
    /// should give the same summary whatever the service does. A null url leaves the address to the
    /// other sources.
    /// </summary>
    static (int Exit, string Summary, string Stderr) Play(string dataDir, int levels, string? url, int? startLevel = null)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var options = new RunOptions
        {
            Headless = true,
            Autoplay = true,
            Levels = levels,
            Seed = 1,
            DataDirectory = dataDir,
            AnalyticsUrl = url == null ? null : new Uri(url),
            Frames = 60 * 60 * 20,
            Level = startLevel,
        };
        // The environment answers null to every name, so variables set on the developer's machine
        // cannot redirect the run or replace its credentials.
        int exit = new GameHost(options, new HostSetup { Stdout = stdout, Stderr = stderr, Environment = _ => null }).Run();
        return (exit, stdout.ToString().Trim(), stderr.ToString());
    }

    static JsonElement Body(StoredRecord r)
    {
        // The document is disposed on return and takes its buffers with it; Clone copies the
        // element out so that callers can go on reading it.
        using var doc = JsonDocument.Parse(r.Body);
        return doc.RootElement.Clone();
    }

    /// <summary>
    /// Sorted but not made distinct: arrival order stops mattering, while a number delivered twice
    /// still shows up twice.
    /// </summary>
    static long[] Orders(IEnumerable<StoredRecord> records) => records.Select(r => Body(r).GetProperty("order").GetInt64()).Order().ToArray();

    [Fact]
    public async Task Five_levels_reach_the_service_signed_in_order_and_the_summary_does_not_change()
    {
        using var dir = new TempDir();
        await using var service = await StartCollector(dir.Path);

        // Each run gets its own data directory, so the second starts as fresh as the first and
        // analytics is the only difference between the two summaries.
        var on = Play(dir.File("on"), 5, service.BaseAddress);
        var off = Play(dir.File("off"), 5, null);
        Assert.True(on.Exit == 0, on.Stderr);
        Assert.Equal(off.Summary, on.Summary);

        var all = service.Store.Records();
        Assert.Equal(["user", "init", "open"], all.Take(3).Select(r => r.Kind).ToArray());
        // Recomputes the signature over the body as stored, so a body altered on the way or signed
        // with another secret would fail here.
        Assert.All(all, r => Assert.Equal(CollectorApp.Sign(r.Body, service.Options.AppSecret), r.Signature));
        // Every record of the install arrived once: the orders run 1, 2, 3 ... without a gap.
        Assert.Equal(Enumerable.Range(1, all.Count).Select(i => (long)i), Orders(all));
        // Posts overlap on the wire, so records may arrive out of turn; their orders tell the sequence.
        var progression = all.Where(r => r.Kind == "progression").Select(Body).OrderBy(p => p.GetProperty("order").GetInt64()).ToList();
        // Five levels won at the first try give a start and a complete each: 5 x 2 = 10.
        Assert.Equal(10, progression.Count);
        Assert.Equal(["1", "2", "3", "4", "5"], progression.Where(p => p.GetProperty("type").GetString() == "start").Select(p => p.GetProperty("level").GetString()!).ToArray());
        Assert.Single(all, r => r.Kind == "session");
        // Each won level's coins name the level won, though the level has advanced when they are paid.
        var rewards = all.Where(r => r.Kind == "transaction").Select(Body).Where(t => t.GetProperty("source").GetString() == "level_end");
        Assert.Equal(["1", "2", "3", "4", "5"], rewards.OrderBy(t => t.GetProperty("order").GetInt64()).Select(t => t.GetProperty("level").GetString()!).ToArray());
        Assert.Equal(0, service.Store.Duplicates());

        using var http = new HttpClient();
        var page = await http.GetStringAsync(service.BaseAddress + "/");
        foreach (var level in new[] { "<td>1</td>", "<td>5</td>" }) Assert.Contains(level, page);
        Assert.Contains("Sessions", page);
    }

    [Fact]
    public async Task A_run_with_the_service_down_delivers_everything_once_after_a_restart()
    {
        using var dir = new TempDir();
        int port = FreePort();
        var url = $"http://127.0.0.1:{port}";
        // Nothing listens on the port, as FreePort has already let go of it, so requests fail and
        // the records have to wait in the queue file checked below.
        var down = Play(dir.File("data"), 3, url);
        Assert.True(down.Exit == 0, down.Stderr);
        Assert.True(File.Exists(Path.Combine(dir.File("data"), "WISP_REQUEST_QUEUE")));

        // The service comes up on the very port the first run tried, and the next run reuses the
        // first one's data directory; that is how the queued records find their way out.
        await using var service = await StartCollector(dir.Path, port);
        var up = Play(dir.File("data"), 2, url);
        Assert.True(up.Exit == 0, up.Stderr);

        var all = service.Store.Records();
        Assert.Equal(0, service.Store.Duplicates());
        // Three levels from the first run and two from the second, each with a start and an end:
        // (3 + 2) x 2 = 10.
        Assert.Equal(10, all.Count(r => r.Kind == "progression"));
        Assert.Equal(2, all.Count(r => r.Kind == "session"));
        // The first run's user request failed, so its records got their user id on the way out.
        Assert.All(all.Where(r => r.Kind == "progression"), r => Assert.StartsWith("u-", Body(r).GetProperty("user_id").GetString()));
        // The first run's user and init requests never arrived; everything else did, once.
        var orders = Orders(all.Where(r => r.Kind is not ("user" or "init" or "open")));
        // Asks for unique numbers, not for an unbroken row: user and init requests take order
        // numbers too, so the lost ones leave gaps. A counter that began again at 1 after the
        // restart would produce repeats and fail.
        Assert.Equal(orders.Distinct().Count(), orders.Length);
    }

    /// <summary>
    /// Compares whole lines, less a trailing carriage return, so a longer line that merely contains
    /// the text is not counted.
    /// </summary>
    static int Count(string log, string line) => log.Split('\n').Count(l => l.TrimEnd('\r') == line);

    [Fact]
    public async Task A_replayed_level_is_reported_as_played_and_a_remote_interval_paces_the_interstitials()
    {
        using var dir = new TempDir();
        // The services need separate folders because both name their database collector.db.
        await using var plain = await StartCollector(Directory.CreateDirectory(dir.File("plain")).FullName);
        await using var paced = await StartCollector(Directory.CreateDirectory(dir.File("paced")).FullName,
            configure: o => o.RemoteConfigs.Add(new("time_interval", "30")));

        // From level 59 the bot loses level 60 once and wins it on the retry.
        var standard = Play(dir.File("standard"), 5, plain.BaseAddress, 59);
        var remote = Play(dir.File("remote"), 5, paced.BaseAddress, 59);
        Assert.True(remote.Exit == 0, remote.Stderr);
        Assert.Equal(standard.Summary, remote.Summary);
        Assert.Contains("lost=1", remote.Summary);

        var progression = paced.Store.Records().Where(r => r.Kind == "progression").Select(Body)
            .OrderBy(p => p.GetProperty("order").GetInt64())
            .Select(p => (p.GetProperty("type").GetString(), p.GetProperty("level").GetString(), p.GetProperty("level_try_count").GetInt32()))
            .Take(10).ToArray();
        // Ten records are five attempts. The try count rises to 2 only for the second go at level
        // 60 and is back at 1 for level 61.
        Assert.Equal([
            ("start", "59", 1), ("complete", "59", 1),
            ("start", "60", 1), ("fail", "60", 1),
            ("start", "60", 2), ("complete", "60", 2),
            ("start", "61", 1), ("complete", "61", 1),
            ("start", "62", 1), ("complete", "62", 1),
        ], progression);

        // Some 260 s of focused play: interstitials at 120 and 210 s by default; with the remote interval every 30 s after the first, to 240 s.
        Assert.DoesNotContain(UserJourneyPacing, standard.Stderr);
        Assert.Contains(UserJourneyPacing + "30 s", remote.Stderr);
        Assert.Equal(2, Count(standard.Stderr, "-----> Show Inter"));
        // 120, 150, 180, 210 and 240 s make five. By default the gap is 90 s, so after 120 and 210
        // the next would fall at 300 s, past the end of the run.
        Assert.Equal(5, Count(remote.Stderr, "-----> Show Inter"));

        // The journey the run stopped in is stored for the next run.
        using var prefs = Engine.SqlitePreferenceStore.Open(dir.File("remote"));
        Assert.Matches("^Journey_[0-9]+_(Started|Completed)$", prefs.GetString("User_Journey-Latest_Report", ""));
    }

    /// <summary>
    /// Taken from the reporter's own constant: with a copied text, a reworded log line would let
    /// the DoesNotContain check pass without proving anything.
    /// </summary>
    const string UserJourneyPacing = Ark.Roost.Monetization.UserJourneyReporter.PacingLine;

    [Fact]
    public async Task The_summary_is_the_same_with_no_service_a_dead_one_one_that_answers_after_a_second_and_one_that_trickles()
    {
        using var dir = new TempDir();
        await using var slow = await StartCollector(Directory.CreateDirectory(dir.File("slow")).FullName, configure: o => o.ReplyDelay = TimeSpan.FromSeconds(1));
        // Headers at once, then a byte every two seconds: the boot waits out the time limit once, no longer.
        await using var trickling = await StartCollector(Directory.CreateDirectory(dir.File("trickle")).FullName, configure: o => o.Mode = CollectorMode.Trickle);
        var off = Play(dir.File("off"), 3, null);
        var dead = Play(dir.File("dead"), 3, $"http://127.0.0.1:{FreePort()}");
        var late = Play(dir.File("late"), 3, slow.BaseAddress);
        // Started after the other runs, so the limit below measures the trickled run alone.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var trickle = Play(dir.File("trickled"), 3, trickling.BaseAddress);
        Assert.True(late.Exit == 0, late.Stderr);
        Assert.True(trickle.Exit == 0, trickle.Stderr);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(60), $"the trickled run took {watch.Elapsed}");
        // Pins the reference first, so the comparisons that follow cannot succeed merely because
        // the runs all failed in the same way.
        Assert.StartsWith("summary: levels=3 ", off.Summary);
        Assert.Equal(off.Summary, dead.Summary);
        Assert.Equal(off.Summary, late.Summary);
        Assert.Equal(off.Summary, trickle.Summary);
        // The slow service did take part: its handshake came through before the first level.
        Assert.Equal(["user", "init", "open"], slow.Store.Records().Take(3).Select(r => r.Kind).ToArray());
    }

    /// <summary>
    /// The last case shows that a blank variable counts as unset: two spaces fall through to the
    /// asset, whose address is empty, and the result is empty rather than blank.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:1/", null, "", "http://127.0.0.1:1/")]
    [InlineData(null, "https://env.example/v2", "https://asset.example", "https://env.example/v2")]
    [InlineData(null, null, "https://asset.example", "https://asset.example")]
    [InlineData(null, "  ", "", "")]
    public void The_command_line_wins_over_the_environment_and_the_asset(string? cli, string? env, string asset, string expected)
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.File("assets"));
        File.WriteAllText(Path.Combine(dir.File("assets"), "WispSettings.json"), $"{{\"AppID\":\"a\",\"AppSecret\":\"s\",\"ServiceUrl\":\"{asset}\"}}");
        var world = new World(new WorldOptions { AssetsDirectory = dir.File("assets") });
        var settings = AnalyticsSetup.Configure(world, new RunOptions { AnalyticsUrl = cli == null ? null : new Uri(cli) }, _ => env);
        Assert.Equal(expected, settings.ServiceUrl);
        // The returned settings must be the registered object itself, or code that looks them up
        // in the world's services would miss the chosen address.
        Assert.Same(settings, world.Services.Find<WispSDK.WispSettingsSO>());
    }

    /// <summary>
    /// Plain http is refused here for a named host, while the runs above use it freely towards
    /// 127.0.0.1. Each row also names the source the message must end with, so that whoever reads
    /// it knows which setting to correct.
    /// </summary>
    [Theory]
    [InlineData(null, "http://analytics.example", "", "plain http", "from WISP_URL")]
    [InlineData("http://analytics.example/", null, "", "plain http", "from --analytics-url")]
    [InlineData(null, null, "https://user:pw@a.example", "user info", "ServiceUrl in assets/WispSettings.json")]
    [InlineData(null, null, "ftp://a.example", "not an http or https address", "ServiceUrl in assets/WispSettings.json")]
    public void A_bad_address_stops_the_run_with_the_reason_and_where_it_was_given(string? cli, string? env, string asset, string reason, string source)
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.File("assets"));
        File.WriteAllText(Path.Combine(dir.File("assets"), "WispSettings.json"), $"{{\"AppID\":\"a\",\"AppSecret\":\"s\",\"ServiceUrl\":\"{asset}\"}}");
        var world = new World(new WorldOptions { AssetsDirectory = dir.File("assets") });
        var e = Assert.Throws<SetupException>(() => AnalyticsSetup.Configure(world, new RunOptions { AnalyticsUrl = cli == null ? null : new Uri(cli) }, _ => env));
        Assert.Contains(reason, e.Message);
        Assert.EndsWith("(" + source + ")", e.Message);
    }

    /// <summary>
    /// The data directory is unwritable in both cases, so only delivery differs. Records that were
    /// sent need no storing and the run ends well; with no service they have nowhere to go, and the
    /// run must say so.
    /// </summary>
    [Theory]
    [InlineData(false, ExitCodes.SetupError)]
    [InlineData(true, ExitCodes.Ok)]
    public async Task A_run_that_could_neither_send_nor_store_its_records_ends_with_exit_1_and_the_cause(bool serviceUp, int expected)
    {
        using var dir = new TempDir();
        await using var service = await StartCollector(dir.Path);
        // The collector runs in either case, since its options supply the credentials; for the
        // failing case the client is simply pointed at a port where nobody answers.
        var url = serviceUp ? service.BaseAddress : $"http://127.0.0.1:{FreePort()}";
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var setup = new HostSetup
        {
            Stdout = stdout,
            Stderr = stderr,
            Environment = _ => null,
            ConfigureScenes = r =>
            {
                // A small scene replaces the game's boot scene, holding just the client and the
                // record maker, so the three events are known in advance.
                r.Add("Records", _ =>
                {
                    var wisp = new GameObject(WispSDK.Wisp.ObjectName).AddComponent<WispSDK.Wisp>();
                    wisp.isLogModeActive = false;
                    wisp.EnvironmentVariables = _ => null;
                    wisp.Settings = new WispSDK.WispSettingsSO { AppID = service.Options.AppId, AppSecret = service.Options.AppSecret, ServiceUrl = url };
                    // Nothing, not even root, can write under /proc.
                    wisp.DataDirectory = "/proc/deckhold-analytics";
                    new GameObject("maker").AddComponent<RecordMaker>();
                });
                r.BootScene = "Records";
            },
        };
        int exit = new GameHost(new RunOptions { Headless = true, Frames = 600, DataDirectory = dir.File("data") }, setup).Run();
        Assert.True(exit == expected, stderr.ToString());
        var last = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Last();
        if (serviceUp)
        {
            Assert.Equal(3, service.Store.Records("event").Count);
            Assert.StartsWith("summary: ", stdout.ToString());
        }
        else
        {
            Assert.Equal("", stdout.ToString());
            Assert.StartsWith("error: ", last);
            Assert.Contains("analytics records were neither sent nor stored", last);
            Assert.Contains("/proc/deckhold-analytics/WISP_REQUEST_QUEUE", last);
        }
    }

    /// <summary>Makes three records once the client is up.</summary>
    sealed class RecordMaker : Component
    {
        int _made;

        protected override void Update()
        {
            // The pattern also covers a missing client, so frames pass idly until it is ready. The
            // loop leaves the counter at 3, which keeps later frames from sending again.
            if (_made > 0 || WispSDK.Wisp.Instance is not { IsInitialized: true }) return;
            for (_made = 0; _made < 3; _made++) WispSDK.Wisp.SendCustomEvent("made", "1");
        }
    }

    static int FreePort()
    {
        // Port 0 makes the system choose, and the number is known only after Start. It is read
        // before the listener is disposed on return, which frees the port for a collector or
        // leaves it unanswered.
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }
}
