using System.Diagnostics;
using System.Globalization;
using Ark.Roost.Settings;
using Engine;
using Game.Puzzle.Level;

namespace LevelForge;

/// <summary>
/// Plays a second on one thread and on several, measured in rounds that take the thread counts in turn,
/// so every speed-up compares runs minutes apart at most, on a machine that other work shares.
/// </summary>
static class Bench
{
    public sealed class Settings
    {
        public required string Assets { get; init; }
        public required IReadOnlyList<int> Threads { get; init; }
        public int Rounds { get; init; } = 3;
        /// <summary>Plays a thread makes in each timed run; null for the kind's default.</summary>
        public int? PlaysPerThread { get; init; }
        public PlayMode? Only { get; init; }
        public bool AllocationTypes { get; init; }
    }

    sealed record Reading(int Round, int Threads, double Rate, double Load, double PausedShare, double KbAPlay);

    public static int Run(Settings s, TextWriter stdout)
    {
        var store = new ResourceStore(s.Assets);
        var settings = store.LoadRequired<SceneLoadSettingsSO>("SceneLoadSettings");
        using var stage = new Stage(s.Assets);
        int t = stage.Tutorials.Count;
        // A spread of the shipped game levels, each played without boosters.
        var scenes = settings.gameSceneList.Select(x => x.Name).ToList();
        var picked = Enumerable.Range(0, 10).Select(k => k * scenes.Count / 10).Distinct().ToList();
        var levels = picked.Select(i => stage.Game(store.LoadRequired<LevelDataSO>(LevelCatalog.PathOf(scenes[i])),
            File.ReadAllText(store.FileOf(LevelCatalog.PathOf(scenes[i]))), t + i + 1)).ToList();
        var counts = s.Threads.Prepend(1).Distinct().OrderBy(n => n).ToList();
        stdout.WriteLine($"bench: levels {string.Join(", ", picked.Select(i => t + i + 1))}; {Environment.ProcessorCount} processors; " +
            $"{(System.Runtime.GCSettings.IsServerGC ? "server" : "workstation")} collector{(AppContext.TryGetSwitch("System.GC.Concurrent", out bool c) && c ? ", concurrent" : "")}");
        stdout.WriteLine($"bench: load average before {LoadAverage()}");
        using var watch = new GcWatch();
        foreach (var mode in s.Only == null ? new[] { PlayMode.Game, PlayMode.Model } : [s.Only.Value])
        {
            string kind = mode switch { PlayMode.Game => "game", PlayMode.GameWithBoosters => "game with boosters", _ => "model" };
            int perThread = Math.Max(levels.Count, s.PlaysPerThread ?? (mode == PlayMode.Model ? 800 : 200));
            List<Play> Plays(int n, int firstSeed) => Enumerable.Range(0, n).Select(k => new Play(k % levels.Count, firstSeed + k / levels.Count, mode)).ToList();

            // Warm-up on the most threads, then on one until the JIT has nothing left to compile: it
            // compiles the optimised tiers on a thread of its own, a while after the code began to run.
            int most = counts[^1];
            new Player(most).Run(levels, Plays(2 * levels.Count * most, 1000));
            for (int batch = 0; batch < 40; batch++)
            {
                long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
                new Player(1).Run(levels, Plays(levels.Count, 2000 + batch));
                Thread.Sleep(200);
                if (System.Runtime.JitInfo.GetCompiledMethodCount() == compiled) break;
            }

            var readings = new List<Reading>();
            for (int round = 1; round <= s.Rounds; round++)
            {
                // Up one round, down the next: neither end of the list always meets the same minute of the machine.
                foreach (int threads in round % 2 == 1 ? counts : Enumerable.Reverse(counts))
                {
                    var plays = Plays(perThread * threads, 1);
                    int gcs = GC.CollectionCount(0);
                    long allocated = GC.GetTotalAllocatedBytes();
                    watch.Start();
                    var cpu = Process.GetCurrentProcess().TotalProcessorTime;
                    var clock = Stopwatch.StartNew();
                    new Player(threads).Run(levels, plays);
                    double seconds = clock.Elapsed.TotalSeconds;
                    // The processor time of the whole process, the collector's threads with it: per play it
                    // grows with the threads when they get in one another's way, and over the seconds it
                    // says how many cores the run was given.
                    double busy = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds;
                    double kb = (GC.GetTotalAllocatedBytes() - allocated) / 1024.0 / plays.Count;
                    var seen = watch.Stop(GC.CollectionCount(0) - gcs);
                    double load = OneMinuteLoad();
                    var r = new Reading(round, threads, plays.Count / seconds, load, GcWatch.PausedSeconds(seen) / seconds, kb);
                    readings.Add(r);
                    stdout.WriteLine($"bench: {kind}, round {round}, {threads,2} thread{(threads > 1 ? "s" : " ")}: {r.Rate,7:0.0} plays a second, " +
                        $"{kb:0} KB and {1000 * busy / plays.Count:0.00} ms of processor a play, {busy / seconds:0.0} cores busy, load {load:0.0}; {GcWatch.Describe(seen, seconds)}");
                }
            }

            var ones = readings.Where(r => r.Threads == 1).Select(r => r.Rate).ToList();
            foreach (int threads in counts.Skip(1))
            {
                // Each round's many-thread run over the same round's one-thread run.
                var ups = readings.Where(r => r.Threads == threads)
                    .Select(r => r.Rate / readings.Single(o => o.Round == r.Round && o.Threads == 1).Rate).OrderBy(x => x).ToList();
                var rates = readings.Where(r => r.Threads == threads).Select(r => r.Rate).ToList();
                double best = rates.Max() / ones.Max();
                stdout.WriteLine($"bench: {kind} plays a second on {threads} threads: median {Median(rates):0.0}, best {rates.Max():0.0}; " +
                    $"speed-up best over best {best:0.0} ({best / threads:0.00} of {threads}), paired by round {string.Join(" ", ups.Select(u => u.ToString("0.0", CultureInfo.InvariantCulture)))}");
            }
            stdout.WriteLine($"bench: {kind} plays a second on 1 thread: median {Median(ones):0.0}, best {ones.Max():0.0}; " +
                $"load {readings.Min(r => r.Load):0.0}–{readings.Max(r => r.Load):0.0}");

            if (s.AllocationTypes)
            {

                using var sampler = new GcWatch(allocationTypes: true);
                sampler.Start();
                var plays = Plays(10 * levels.Count, 1);
                new Player(1).Run(levels, plays);
                sampler.Stop(0);
                stdout.WriteLine($"bench: {kind}: what a play allocates, sampled by the runtime about every 100 KB:");
                foreach (var (type, bytes) in sampler.SampledTypes().Take(30))
                    stdout.WriteLine($"bench:   {bytes / 1024.0 / plays.Count,7:0.0} KB  {type}");
            }
        }
        stdout.WriteLine($"bench: load average after {LoadAverage()}");
        return 0;
    }

    static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    // Other work on the machine slows the plays; the figures say how busy it was.
    static string LoadAverage()
    {
        try
        {
            return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    static double OneMinuteLoad() =>
        double.TryParse(LoadAverage().Split(' ')[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v : double.NaN;
}
