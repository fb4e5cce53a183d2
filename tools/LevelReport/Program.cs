/*
 * Plays two roles from one executable. Without "--worker" the process is the parent: it lists the
 * levels, splits the seeds into batches, starts itself again for each batch and turns the gathered
 * results into the table and the chart. A child plays its seeds one after another and prints one
 * line per play, which PlayResult.Format writes and PlayResult.Parse reads back in the parent, so
 * those two must change together. Batches end in no fixed order, so the table and the chart select
 * results by level and mode, not by position. The model's win rate is worked out in the parent.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Ark.Roost.Settings;
using Deckhold.Hosting;
using Engine;
using Game.Autoplay;
using Game.Puzzle.Level;

namespace LevelReport;

/// <summary>
/// Measures every shipped level: the autoplay bot plays each one in the real game, headless,
/// once per seed without boosters and once with them, and the win rates go into a markdown
/// table (written between the markers of the output file, or to stdout) and a chart of the curve.
/// Each (level, seeds, mode) batch runs in a worker process of its own.
/// </summary>
public static class Program
{
    const string Begin = "<!-- level-report:begin -->";
    const string End = "<!-- level-report:end -->";
    const string Usage = """
        usage: LevelReport [--seeds N] [--jobs N] [--out FILE] [--chart FILE]
          --seeds N     seeds per level, 1..N (default 50)
          --jobs N      worker processes at once (default: half the processors)
          --out FILE    replace the table between the report markers of FILE (default: print it)
          --chart FILE  draw the win rates per level, with and without boosters, into a PNG
        """;

    /// <summary>
    /// Returns 2 for bad arguments, in either role. Other exceptions pass through and end the
    /// process with a non-zero code, which is how RunWorker learns that a play in its child failed.
    /// </summary>
    public static int Main(string[] args)
    {
        try
        {
            if (args.Length > 0 && args[0] == "--worker") return Worker(args);
            return Report(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
    }

    // ---- the parent: levels, workers, the table ----

    static int Report(string[] args)
    {
        int seeds = 50;
        int jobs = Math.Max(1, Environment.ProcessorCount / 2);
        string? outFile = null;
        string? chartFile = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop's own step then passes it: with "--seeds 20" at
            // 0, i becomes 1 here and 2 at the next turn. When no value follows, i stays put and
            // the message names the option.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--seeds": seeds = PositiveInt("--seeds", Value()); break;
                case "--jobs": jobs = PositiveInt("--jobs", Value()); break;
                case "--out": outFile = Value(); break;
                case "--chart": chartFile = Value(); break;
                case "--help":
                    Console.Out.WriteLine(Usage);
                    return 0;
                default: throw new ArgumentException($"unknown option '{args[i]}'");
            }
        }
        // Checked before the levels are played, so that a wrong file is found at once and not
        // after the whole run.
        if (outFile != null && !File.ReadAllText(outFile).Contains(Begin))
            throw new ArgumentException($"{outFile} has no '{Begin}' marker to write the table after");

        var levels = ShippedLevels();
        var started = Stopwatch.StartNew();
        // Each level gives its batches without boosters, then those with them: 25 seeds make three
        // of each, six in all.
        var batches = levels.SelectMany(l => Batches(l.Number, seeds, false).Concat(Batches(l.Number, seeds, true))).ToList();
        var results = new List<PlayResult>();
        var gate = new object();
        // The threads here mostly wait for their child processes, so this limit is what bounds the
        // workers running at once. A failed worker's exception ends the loop, and no table is
        // written.
        Parallel.ForEach(batches, new ParallelOptions { MaxDegreeOfParallelism = jobs }, batch =>
        {
            var played = RunWorker(batch);
            // The list is not made for concurrent adds, and the lock also keeps the progress lines
            // in step with it.
            lock (gate)
            {
                results.AddRange(played);
                Console.Error.WriteLine($"level {batch.Level}{(batch.Boosters ? " with boosters" : "")}, seeds {batch.First}-{batch.Last}: {played.Count(r => r.Won)}/{played.Count} won");
            }
        });
        Console.Error.WriteLine($"{results.Count} levels played in {started.Elapsed.TotalSeconds:0} s");

        var table = Table(levels, results, seeds);
        if (chartFile != null)
        {
            Chart(levels, results, chartFile);
            Console.Error.WriteLine($"drew the curve into {chartFile}");
        }
        // Progress goes to stderr throughout, so stdout holds the table alone and can be
        // redirected.
        if (outFile == null)
        {
            Console.Out.Write(table);
            return 0;
        }
        // Read again after the plays, so that text edited outside the table in the meantime is
        // kept.
        var text = File.ReadAllText(outFile);
        int from = text.IndexOf(Begin, StringComparison.Ordinal) + Begin.Length;
        // The search starts behind Begin, so an End marker that stands earlier in the file is
        // passed over.
        int to = text.IndexOf(End, from, StringComparison.Ordinal);
        // With no End marker after Begin, everything behind Begin gives way to the table and a new
        // End marker.
        var rest = to < 0 ? "\n" + End + "\n" : text[to..];
        File.WriteAllText(outFile, text[..from] + "\n" + table + rest);
        Console.Error.WriteLine($"wrote the table into {outFile}");
        return 0;
    }

    /// <summary>
    /// NumberStyles.None takes digits only, so "+5", " 5" and "1,000" are refused, as are 0 and
    /// numbers too large for an int.
    /// </summary>
    static int PositiveInt(string option, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n : throw new ArgumentException($"{option} expects a whole number above 0, got '{value}'");

    sealed record ShippedLevel(int Number, string Scene, LevelDataSO Data);

    // Level numbers as the game counts them: the tutorial scenes first, then the game scenes.
    static List<ShippedLevel> ShippedLevels()
    {
        var store = new ResourceStore(ResourceStore.DefaultAssetsDirectory());
        var settings = store.LoadRequired<SceneLoadSettingsSO>("SceneLoadSettings");
        return settings.tutorialScenes.Concat(settings.gameSceneList)
            .Select((s, i) => new ShippedLevel(i + 1, s.Name, store.LoadRequired<LevelDataSO>(LevelCatalog.PathOf(s.Name))))
            .ToList();
    }

    /// <summary>
    /// First and Last are seeds, both included.
    /// </summary>
    sealed record Batch(int Level, int First, int Last, bool Boosters);

    /// <summary>
    /// Seeds start at 1 and the last batch may be short: 25 seeds give 1-10, 11-20 and 21-25.
    /// </summary>
    static IEnumerable<Batch> Batches(int level, int seeds, bool boosters)
    {
        const int perWorker = 10;
        for (int first = 1; first <= seeds; first += perWorker)
            yield return new Batch(level, first, Math.Min(seeds, first + perWorker - 1), boosters);
    }

    /// <summary>
    /// Plays one batch in a child process and returns its results. Several threads call this at
    /// once, so it keeps its state in locals.
    /// </summary>
    static List<PlayResult> RunWorker(Batch batch)
    {
        // The path of the managed assembly, which the "dotnet" command then runs, so that command
        // must be on the path.
        var self = typeof(Program).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The order must match what Worker reads from args[0] to args[4]. ArgumentList quotes each
        // item itself, so a path with spaces stays one argument.
        foreach (var a in new[] { self, "--worker", Text(batch.Level), Text(batch.First), Text(batch.Last), batch.Boosters ? "boosters" : "none" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start a worker");
        // Read in the background while stdout is read below. Otherwise a child that fills the
        // stderr pipe would block, and the parent would wait for its stdout without end.
        var stderr = p.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        while (p.StandardOutput.ReadLine() is { } line) lines.Add(line);
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"the worker for level {batch.Level} failed (exit {p.ExitCode}):\n{stderr.Result}");
        // Parse gives null for a line that is not a result, and OfType drops it, so other output
        // on the child's stdout is skipped.
        return lines.Select(PlayResult.Parse).OfType<PlayResult>().ToList();
    }

    static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    // ---- a worker: one level, a range of seeds, each a whole headless run of the game ----

    static int Worker(string[] args)
    {
        // The count includes "--worker" itself.
        if (args.Length != 5) throw new ArgumentException("--worker LEVEL FIRST LAST boosters|none");
        int level = PositiveInt("LEVEL", args[1]);
        int first = PositiveInt("FIRST", args[2]);
        int last = PositiveInt("LAST", args[3]);
        bool boosters = args[4] == "boosters";
        // Each seed gets a data folder of its own, so nothing saved in one play reaches the next.
        // If a play throws, the process fails and the parent discards the whole batch.
        for (int seed = first; seed <= last; seed++)
        {
            var dir = Path.Combine(Path.GetTempPath(), "deckhold-level-report-" + Guid.NewGuid().ToString("N"));
            try
            {
                Console.Out.WriteLine(PlayOnce(level, seed, dir, boosters).Format());
            }
            finally
            {
                // A folder that cannot be deleted, or was never made, must not cost the result or
                // hide the play's own exception.
                try
                {
                    Directory.Delete(dir, true);
                }
                catch (IOException)
                {
                }
            }
        }
        return 0;
    }

    // Long enough for any level; a run that hits it counts as lost and is reported as stuck.
    const int FrameLimit = 60 * 60 * 20;

    /// <summary>What a player who won every level before this one has saved.</summary>
    public static int SavedMoney(int level) => CoreGameValues.LevelEndCoin * (level - 1);

    static PlayResult PlayOnce(int level, int seed, string dataDir, bool boosters)
    {
        if (boosters)
        {
            // Every booster's first use is still free; the money of the levels before pays for more.
            Directory.CreateDirectory(dataDir);
            // The using ends with this block, so the store is closed before the game starts on the
            // same folder.
            using var store = SqlitePreferenceStore.Open(dataDir);
            // Level 1 starts with 0, level 4 with three times LevelEndCoin.
            store.SetFloat("PlayerMoney", SavedMoney(level));
        }
        var options = HeadlessRun.Autoplay(levels: 1, seed, boosters, level) with { DataDirectory = dataDir, Frames = FrameLimit };
        var run = HeadlessRun.Play(options);
        if (run.ExitCode != 0) throw new InvalidOperationException($"level {level}, seed {seed}: the game exited {run.ExitCode}\n{run.Log}");
        var host = run.Host;
        var counter = host.Game!.Counter;
        var bot = host.Game.Bot!;
        // Told from the level counter, not from the number of frames run.
        bool stuck = counter.LevelsEnded == 0;
        var stats = host.World!.Services.Get<Game.Boosters.BoosterUseStats>();
        return new PlayResult(level, seed, boosters, counter.LevelsWon == 1, bot.Moves, host.Loop!.FramesRun, bot.Mismatches, stuck, stats.Uses);
    }

    /// <summary>
    /// WithBoosters is the mode the play was started in; Boosters is how many were used in it.
    /// </summary>
    sealed record PlayResult(int Level, int Seed, bool WithBoosters, bool Won, int Moves, int Frames, int Mismatches, bool Stuck, int Boosters)
    {
        const string Tag = "played";

        /// <summary>
        /// Ten fields parted by single spaces, for example "played 3 7 none won 41 5200 0 ended 0"
        /// for level 3, seed 7, won in 41 moves and 5200 frames.
        /// </summary>
        public string Format() => string.Join(' ', Tag, Text(Level), Text(Seed), WithBoosters ? "boosters" : "none", Won ? "won" : "lost",
            Text(Moves), Text(Frames), Text(Mismatches), Stuck ? "stuck" : "ended", Text(Boosters));

        /// <summary>
        /// Null when the tag or the number of fields differs. A line that passes both but has no
        /// number where one belongs throws.
        /// </summary>
        public static PlayResult? Parse(string line)
        {
            var f = line.Split(' ');
            if (f.Length != 10 || f[0] != Tag) return null;
            int I(int i) => int.Parse(f[i], CultureInfo.InvariantCulture);
            return new PlayResult(I(1), I(2), f[3] == "boosters", f[4] == "won", I(5), I(6), I(7), f[8] == "stuck", I(9));
        }
    }

    // ---- the table ----

    static string Table(List<ShippedLevel> levels, List<PlayResult> results, int seeds)
    {
        var sb = new StringBuilder();
        sb.AppendLine($"Bot: the autoplay player in the headless game, seeds 1–{seeds} per level, without boosters (`--no-boosters`) and with them " +
            $"(every booster's first use free, and the {CoreGameValues.LevelEndCoin} a level of the levels before to spend). " +
            "Model: the same planner, without boosters, playing the level in its rules model alone (another stream of stacks), as a cross-check.");
        sb.AppendLine();
        // The cells appended per level follow this order. BotRates finds "Level", "Bot wins" and
        // "With boosters" by these header texts, so renaming one cuts it off from the figures.
        sb.AppendLine("| Level | Scene | Target | Holders | Starting cards | Colours (unlocked at match value) | Scripted stacks | Cards below the line | Bot wins | With boosters | Boosters a level | Model wins | Moves per win |");
        sb.AppendLine("|---:|---|---:|---:|---:|---|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var level in levels)
        {
            var mine = results.Where(r => r.Level == level.Number && !r.WithBoosters).ToList();
            var boosted = results.Where(r => r.Level == level.Number && r.WithBoosters).ToList();
            var layout = level.Data.Layout!;
            int won = mine.Count(r => r.Won);
            var wins = mine.Where(r => r.Won).ToList();
            // Plays the model once per seed in this process, over the same seed numbers as the
            // bot.
            int modelWon = Enumerable.Range(1, seeds).Count(seed => ModelRun.Play(level.Data, seed).Won);
            var colours = level.Data.Colors.Count == 0
                ? "all eight"
                : string.Join(", ", level.Data.Colors.Select(c => $"{c.color} {c.matchValueToUnlock}"));
            sb.Append($"| {level.Number} | {level.Scene} | {level.Data.MaxMatchCount} | {layout.holders.Count} | ")
              .Append($"{layout.holders.Sum(h => h.manuelDesignedCardColors.Count)} | {colours} | {level.Data.ManuelStackData.Count} | {layout.CardsBelowLine} | ")
              .Append($"{Percent(won, mine.Count)} | {Percent(boosted.Count(r => r.Won), boosted.Count)} | ")
              .Append($"{(boosted.Count == 0 ? "–" : boosted.Average(r => r.Boosters).ToString("0.0", CultureInfo.InvariantCulture))} | ")
              .Append($"{Percent(modelWon, seeds)} | {(wins.Count == 0 ? "–" : wins.Average(r => r.Moves).ToString("0.0", CultureInfo.InvariantCulture))} |")
              .AppendLine();
        }
        int mismatches = results.Sum(r => r.Mismatches);
        int stuck = results.Count(r => r.Stuck);
        sb.AppendLine();
        sb.AppendLine($"Rows that settled otherwise than the rules say: {mismatches}. Runs that reached the frame limit: {stuck}.");
        return sb.ToString();
    }

    static void Chart(List<ShippedLevel> levels, List<PlayResult> results, string file)
    {
        // A level without plays gives NaN and not 0, which would read as a level that is never
        // won.
        double Rate(int level, bool boosters)
        {
            var mine = results.Where(r => r.Level == level && r.WithBoosters == boosters).ToList();
            return mine.Count == 0 ? double.NaN : 100.0 * mine.Count(r => r.Won) / mine.Count;
        }
        double[] xs = levels.Select(l => (double)l.Number).ToArray();
        var plot = new ScottPlot.Plot();
        var without = plot.Add.Scatter(xs, levels.Select(l => Rate(l.Number, false)).ToArray());
        without.LegendText = "bot without boosters";
        without.LineWidth = 3;
        without.MarkerSize = 8;
        var with = plot.Add.Scatter(xs, levels.Select(l => Rate(l.Number, true)).ToArray());
        with.LegendText = "bot with boosters";
        with.LineWidth = 3;
        with.MarkerSize = 8;
        with.LinePattern = ScottPlot.LinePattern.Dashed;
        var band = plot.Add.HorizontalSpan(40, 60);
        band.FillStyle.Color = ScottPlot.Colors.Green.WithAlpha(0.12);
        band.LegendText = "aim at the last level";
        // Half a level of room at each side, and 105 at the top so that markers at 100 % are not
        // cut by the edge.
        plot.Axes.SetLimits(0.5, levels.Count + 0.5, 0, 105);
        plot.Axes.Bottom.Label.Text = "level";
        plot.Axes.Left.Label.Text = "levels won (%)";
        plot.Title("Deckhold: how often the bot wins each level");
        plot.ShowLegend(ScottPlot.Alignment.LowerLeft);
        plot.SavePng(file, 900, 500);
    }

    /// <summary>
    /// 46 of 50 gives "92 %"; no plays give a dash instead of a division by zero. BotRates reads
    /// both forms.
    /// </summary>
    static string Percent(int n, int of) => of == 0 ? "–" : $"{100.0 * n / of:0} %";
}
