/*
 * Runs a load test in one process: the collector service is started on a scratch SQLite file, on
 * PostgreSQL, or on one after the other, and simulated players post to it over HTTP. Main reads
 * the options and prepares each store, then hands it to Measure, which starts the service, warms
 * it up, runs the timed burst, checks the stored count and renders the page. Burst holds the
 * players at a shared gate so that they begin together. The SQLite folder is deleted when its run
 * ends, even after a failure.
 */
using TestSupport;
using System.Diagnostics;
using System.Globalization;
using WispCollector;

namespace CollectorIngest;

/// <summary>
/// Ingest into the collector's stores: a burst of simulated players posting signed records at once
/// over loopback HTTP, each player one record after another as the client does, and the records per
/// second each store took.
///   dotnet run -c Release --project bench/CollectorIngest -- [--players 1000] [--store sqlite|postgres|both]
///     [--postgres CONNECTION] [--seed N] [--harder-levels 9,15] [--screenshot FILE [--height PX]]
/// Without --postgres a scratch PostgreSQL server is started in a temporary folder, flushing every commit
/// as a server does by default. --screenshot keeps a picture of the page after the SQLite burst.
/// </summary>
public static class Program
{
    /// <summary>
    /// Given both to the service's options and to the simulated players, so the signatures the
    /// players make match the secret the service holds.
    /// </summary>
    const string AppId = "bench-app", Secret = "bench-secret";
    const int WarmUpPlayers = 50;

    public static async Task<int> Main(string[] args)
    {
        int players = 1000, seed = 1, height = 2600;
        string stores = "both";
        string? postgres = null, screenshot = null;
        var harder = new HashSet<int> { 9, 15 };
        for (int i = 0; i < args.Length; i++)
        {
            // Moves the loop's own i onto the value, so the next turn starts at the option after
            // it. When the value is missing, i has not moved yet and the message names the option
            // itself.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--players": players = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--seed": seed = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--store": stores = Value(); break;
                case "--postgres": postgres = Value(); break;
                case "--screenshot": screenshot = Value(); break;
                case "--height": height = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--harder-levels":
                    harder = Value().Split(',', StringSplitOptions.RemoveEmptyEntries).Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToHashSet();
                    break;
                default:
                    Console.Error.WriteLine($"unknown option {args[i]}");
                    return 2;
            }
        }
        // With no file found, levels stays null and the players fall back to an even chance per
        // try.
        var levels = BotRates.DefaultFile(AppContext.BaseDirectory, Directory.GetCurrentDirectory());
        var bot = levels == null ? BotRates.None("no docs/levels.md") : BotRates.Read(levels);
        Console.WriteLine($"collector ingest: {players} players at once, seed {seed}, {Environment.ProcessorCount} cores; win rates from {levels ?? "(none: 50 %)"}");

        if (stores is "sqlite" or "both")
        {
            var dir = Directory.CreateTempSubdirectory("wisp-ingest-").FullName;
            try
            {
                await Measure("sqlite", new CollectorOptions { DatabasePath = Path.Combine(dir, "records.db"), BotRatesPath = levels }, players, seed, bot, harder, screenshot, height);
            }
            finally
            {
                // Pooled connections keep the database file open after the service has stopped,
                // and an open file can make the folder's deletion fail, so the pools are emptied
                // first.
                Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
                Directory.Delete(dir, true);
            }
        }
        if (stores is "postgres" or "both")
        {
            // Null when a connection was given; otherwise it lives to the end of this block, so
            // the scratch server outlasts the measurement.
            using var scratch = postgres == null ? ScratchPostgres.Durable() : null;
            if (scratch?.Problem != null)
            {
                Console.Error.WriteLine("postgres: " + scratch.Problem);
                return 1;
            }
            await Measure("postgres", new CollectorOptions { PostgresConnection = postgres ?? scratch!.NewSchema(), BotRatesPath = levels }, players, seed, bot, harder, null, height);
        }
        return 0;
    }

    static async Task Measure(string name, CollectorOptions options, int players, int seed, BotRates bot, IReadOnlySet<int> harder, string? screenshot, int height)
    {
        options.AppId = AppId;
        options.AppSecret = Secret;
        // Port 0 lets the system pick a free port, so the requests below take their address from
        // service.BaseAddress.
        options.Port = 0;
        await using var service = await CollectorApp.StartAsync(options, l => { if (l.StartsWith("not stored", StringComparison.Ordinal)) Console.Error.WriteLine(l); });
        // No cap on connections, so that a post does not queue in the client for a free one, a
        // wait its latency would include.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = int.MaxValue, PooledConnectionIdleTimeout = TimeSpan.FromMinutes(5) })
        {
            Timeout = TimeSpan.FromSeconds(120),
        };

        // The service's and the client's code compiled and the connections open before the burst.
        await Burst(http, service.BaseAddress, Enumerable.Range(1_000_000, WarmUpPlayers).Select(i => new SimulatedPlayer(i, seed, bot, harder, AppId, Secret)).ToList());
        // The warm-up's records stay in the store, so they are counted here and subtracted later.
        // Its players are numbered from 1,000,000 to keep their random sequences and device ids
        // apart from the burst's.
        int before = service.Store.Records().Count;

        // Made into a list because the same objects are read again for Posted after the burst; a
        // lazy query would build new players that had posted nothing.
        var burst = Enumerable.Range(0, players).Select(i => new SimulatedPlayer(i, seed, bot, harder, AppId, Secret)).ToList();
        var (elapsed, latencies) = await Burst(http, service.BaseAddress, burst);
        int posted = burst.Sum(p => p.Posted), stored = service.Store.Records().Count - before;
        latencies.Sort();
        // Picks from the sorted list by truncated position: of 1000 latencies, 0.5 gives index
        // 500. The Min keeps q = 1 inside the list, and at least one latency is needed.
        double P(double q) => latencies[Math.Min(latencies.Count - 1, (int)(q * latencies.Count))];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name}: {posted} records from {players} players in {elapsed.TotalSeconds:0.00} s = {posted / elapsed.TotalSeconds:0} records/s; " +
            $"per post p50 {P(0.5):0.0} ms, p99 {P(0.99):0.0} ms; stored {stored}, duplicates {service.Store.Duplicates()}, refused {service.Store.Refused().Count} ({service.Store.Description})"));
        // Comes after the figures are printed, so a mismatch still shows its duplicates and
        // refusals. The exception ends the whole run, including a store not yet measured.
        if (stored != posted) throw new InvalidOperationException($"{name}: {posted} posted but {stored} stored");

        // The page over everything stored, its second rendering (the first compiles its code).
        await http.GetStringAsync(service.BaseAddress + "/");
        var page = Stopwatch.StartNew();
        var html = await http.GetStringAsync(service.BaseAddress + "/");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: the page over {service.Store.Records().Count} records in {page.Elapsed.TotalMilliseconds:0} ms ({html.Length / 1024} KB)"));

        if (screenshot != null)
        {
            Chromium.Screenshot(service.BaseAddress + "/", screenshot, 1280, height);
            Console.WriteLine($"page picture: {screenshot}");
        }
    }

    static async Task<(TimeSpan Elapsed, List<double> Latencies)> Burst(HttpClient http, string root, List<SimulatedPlayer> players)
    {
        // Without RunContinuationsAsynchronously, SetResult could run the waiting players' first
        // steps one after another on this thread instead of spreading them over the pool.
        var go = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // One list per player, as List is not safe for concurrent adds; they are joined once all
        // the players are done.
        var latencies = players.Select(_ => new List<double>(64)).ToArray();
        var running = players.Select((p, i) => Task.Run(async () =>
        {
            await go.Task;
            await p.Play(http, root, latencies[i]);
        })).ToArray();
        var watch = Stopwatch.StartNew();
        go.SetResult();
        // Waits for the slowest player, so the elapsed time covers the burst's tail. If a player
        // failed, its exception surfaces here, after the others have finished.
        await Task.WhenAll(running);
        watch.Stop();
        return (watch.Elapsed, latencies.SelectMany(l => l).ToList());
    }
}
