/*
 * Runs the command line of a tool that makes, measures, checks and benchmarks puzzle levels. Run
 * parses the arguments into an Options object, hands it to the handler of the chosen command and
 * turns expected exceptions into exit codes. Forging and reporting share one path: they prove the
 * assets folder and the docs file usable, stage the tutorials followed by the game levels, have
 * Report.Measure play them, then write the table and chart. Forging also compares the measures
 * with the curve through Misses and writes level files only when nothing is missed. Results go to
 * stdout or to files, progress and errors to stderr.
 */
using System.Diagnostics;
using System.Globalization;
using Ark.Roost.Settings;
using Engine;
using Game.GameFlow;
using Game.Puzzle.Level;

namespace LevelForge;

/// <summary>
/// The level forge: makes the game levels to follow a difficulty curve and measures them with
/// the autoplay bot in the real game, on every core at once in this process.
/// </summary>
public static class Program
{
    /// <summary>
    /// Printed for --help and after an argument error. The defaults named here are set elsewhere:
    /// in Options, in ReportShipped (50 seeds) and in RunBench (the thread counts), so a change
    /// there needs one here too.
    /// </summary>
    const string Usage = """
        usage: LevelForge [forge] [--curve FILE] [--seed N] [--seeds N] [--threads N] [--assets DIR] [--docs FILE] [--chart FILE]
               LevelForge report [--seeds N] [--first-seed N] [--threads N] [--assets DIR] [--docs FILE] [--chart FILE]
               LevelForge check FILE...
               LevelForge bench [--threads N,N...] [--rounds N] [--plays N] [--game | --boosters | --model] [--alloc-types] [--assets DIR]
          forge         make the game levels that follow the curve, then measure every level in the game and
                        write the level files, the scene list, the table and the chart
          report        measure the levels the assets ship, and write the table and the chart
          check         check level files against the level file's limits
          bench         level plays a second on one thread and on more (--threads, default 4, 8 and one per
                        processor), in rounds that take the thread counts in turn, with what each run's
                        collections cost; --plays: plays a thread in each run; --game, --boosters (the game
                        with boosters) or --model: those plays alone (default: game and model);
                        --alloc-types: also what a play allocates, by type
          --curve FILE  the curve to follow (default tools/LevelForge/curve.json)
          --seed N      the forge's seed: the same seed makes the same files (default 1)
          --seeds N     seeds each level is played with (default: the curve's, or 50)
          --first-seed N  the first of them (default 1)
          --threads N   plays at once (default: one per processor)
          --assets DIR  the assets folder to read and write (default: the repository's)
          --docs FILE   write the table between the report markers of FILE (default: print it)
          --chart FILE  draw the win rates per level into a PNG
        """;

    /// <summary>
    /// Run takes its writers as parameters, so a caller can capture the output without touching the
    /// console.
    /// </summary>
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>
    /// Returns the process's exit code: 0 for success, 1 when the work failed (a ForgeException, or
    /// a bad file under check), 2 for an ArgumentException, which also prints the usage. Exceptions
    /// of other types pass through to the caller.
    /// </summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            var (command, o) = Parse(args);
            return command switch
            {
                "check" => Check(o, stdout, stderr),
                "report" => ReportShipped(o, stdout, stderr),
                "bench" => RunBench(o, stdout),
                "help" => Help(stdout),
                _ => ForgeLevels(o, stdout, stderr),
            };
        }
        catch (ArgumentException e)
        {
            stderr.WriteLine("error: " + e.Message);
            stderr.WriteLine(Usage);
            return 2;
        }
        catch (ForgeException e)
        {
            stderr.WriteLine("error: " + e.Message);
            return 1;
        }
    }

    static int Help(TextWriter stdout)
    {
        stdout.WriteLine(Usage);
        return 0;
    }

    /// <summary>
    /// What Parse read from the arguments. A null field means the option was not given, which
    /// leaves the default to the command that reads it.
    /// </summary>
    sealed class Options
    {
        public string? Curve;
        public int Seed = 1;
        /// <summary>
        /// Stays null rather than 50 because the commands differ: forging falls back to the curve's
        /// own count, reporting to 50.
        /// </summary>
        public int? Seeds;
        public int FirstSeed = 1;
        public int Threads = Environment.ProcessorCount;
        public string? Assets;
        public string? Docs;
        public string? Chart;
        /// <summary>
        /// Filled from --threads under bench, where the option takes a list; the other commands
        /// read the single number in Threads.
        /// </summary>
        public List<int>? BenchThreads;
        public int Rounds = 3;
        public int? PlaysPerThread;
        public PlayMode? Only;
        public bool AllocationTypes;
        public List<string> Files = new();
    }

    /// <summary>
    /// Reads an optional command word, then the options from left to right. A repeated option
    /// overwrites the earlier value, so "--seed 1 --seed 2" leaves 2. Throws ArgumentException on
    /// anything it cannot read.
    /// </summary>
    static (string Command, Options Options) Parse(string[] args)
    {
        var o = new Options();
        string command = "forge";
        int i = 0;
        // The command is settled before the loop because the cases below depend on it. Without a
        // command word, i stays 0 and the first argument is read as an option of forge.
        if (args.Length > 0 && args[0] is "forge" or "report" or "check" or "bench") command = args[i++];
        for (; i < args.Length; i++)
        {
            // Steps i onto the value, so the loop's own i++ then moves past it. When the option is
            // the last argument, i is left alone and the message names the option.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--curve": o.Curve = Value(); break;
                case "--seed": o.Seed = Int("--seed", Value(), 0); break;
                case "--seeds": o.Seeds = Int("--seeds", Value(), 1); break;
                case "--first-seed": o.FirstSeed = Int("--first-seed", Value(), 0); break;
                // Must stand before the plain --threads case, which would otherwise take the
                // option under bench as well. "4,8" becomes the list 4, 8, and one bad item
                // rejects the whole option.
                case "--threads" when command == "bench":
                    o.BenchThreads = Value().Split(',').Select(v => Int("--threads", v, 1)).ToList();
                    break;
                case "--threads": o.Threads = Int("--threads", Value(), 1); break;
                case "--assets": o.Assets = Value(); break;
                case "--docs": o.Docs = Value(); break;
                case "--chart": o.Chart = Value(); break;
                case "--plays": o.PlaysPerThread = Int("--plays", Value(), 1); break;
                case "--rounds": o.Rounds = Int("--rounds", Value(), 1); break;
                case "--game": o.Only = PlayMode.Game; break;
                case "--model": o.Only = PlayMode.Model; break;
                case "--boosters": o.Only = PlayMode.GameWithBoosters; break;
                case "--alloc-types": o.AllocationTypes = true; break;
                // Returns at once, so later arguments go unread, while an error in an earlier one
                // is still reported instead of the help.
                case "--help": return ("help", o);
                default:
                    // Bare words are file names under check alone. A mistyped command word also
                    // lands here and is reported as an unknown option.
                    if (command == "check" && !args[i].StartsWith("--", StringComparison.Ordinal)) o.Files.Add(args[i]);
                    else throw new ArgumentException($"unknown option '{args[i]}'");
                    break;
            }
        }
        if (command == "check" && o.Files.Count == 0) throw new ArgumentException("check needs the level files to check");
        return (command, o);
    }

    /// <summary>
    /// NumberStyles.None admits digits alone: "-1", "+5", " 7" and "1,000" fail, as does a number
    /// too large for an int. The caller sets the lower bound, 0 for seeds of the random play and 1
    /// for counts.
    /// </summary>
    static int Int(string option, string value, int min) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min
            ? n : throw new ArgumentException($"{option} expects a whole number of at least {min}, got '{value}'");

    /// <summary>The repository's folder: the one holding Deckhold.sln above the working folder or the program.</summary>
    static string RepositoryRoot()
    {
        // The working folder and its parents are searched before the program's, so a checkout the
        // user stands in wins over the one the program was built in. Each walk ends when the
        // drive's root has no parent.
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Deckhold.sln"))) return dir.FullName;
        throw new ForgeException("no Deckhold.sln above the working folder; name the assets with --assets");
    }

    /// <summary>
    /// The repository is searched for only when --assets is missing, so naming the folder lets a
    /// command find its assets outside a checkout.
    /// </summary>
    static string AssetsOf(Options o) => Path.GetFullPath(o.Assets ?? Path.Combine(RepositoryRoot(), "assets"));

    // ---- check ----

    static int Check(Options o, TextWriter stdout, TextWriter stderr)
    {
        // Counted rather than returned at the first bad file, so one run reports on the whole
        // list.
        int bad = 0;
        foreach (var file in o.Files)
        {
            try
            {
                // Parsed for its exceptions; the resulting level is dropped. The file name is
                // passed along as well as the text.
                ResourceStore.Parse<LevelDataSO>(File.ReadAllText(file), file);
                stdout.WriteLine($"{file}: a level within the limits");
            }
            catch (AssetException e)
            {
                stderr.WriteLine("error: " + e.Message);
                bad++;
            }
            catch (IOException e)
            {
                stderr.WriteLine($"error: {file}: {e.Message}");
                bad++;
            }
        }
        return bad == 0 ? 0 : 1;
    }

    // ---- forge ----

    static int ForgeLevels(Options o, TextWriter stdout, TextWriter stderr)
    {
        var curveFile = o.Curve ?? Path.Combine(RepositoryRoot(), "tools", "LevelForge", "curve.json");
        var curve = Curve.Load(curveFile);
        int seeds = o.Seeds ?? curve.Seeds;
        if (o.Seeds != null) curve = curve.WithSeeds(seeds);
        var assets = AssetsOf(o);
        // Both checks come before the plays, which are the long part of the run.
        RequireSound(assets);
        RequireMarkers(o.Docs);
        var progress = new Progress(stderr, "forge");
        var player = new Player(o.Threads, progress);
        var clock = Stopwatch.StartNew();
        using var stage = new Stage(assets);
        var made = new Forge(curve, o.Seed, player, stage, progress).Run();
        progress.Say($"forge: {made.Count} levels made in {clock.Elapsed.TotalSeconds:0} s; measuring every level in the game");

        // Tutorials take the numbers 1 to t and the made levels follow, so with t = 2 the first
        // made level is number 3. Misses and Chart subtract t again to get back to the curve's
        // numbering.
        int t = stage.Tutorials.Count;
        var sequence = Enumerable.Range(1, t).Select(n => (stage.Tutorial(n), stage.Tutorials[n - 1]))
            .Concat(made.Select(m => (stage.Game(m.Data, m.Json, t + m.GameLevel), m.Scene))).ToList();
        var measured = Report.Measure(sequence, 1, seeds, player, progress);
        // The finished levels are measured again as one sequence with the tutorials, and a miss
        // ends the run before a file is touched. The message lists at most ten misses.
        var missed = Misses(curve, measured, t);
        if (missed.Count > 0)
            throw new ForgeException("the curve is not met in the game; nothing was written:\n  " + string.Join("\n  ", missed.Take(10)));

        WriteLevels(assets, stage.Tutorials, made, RepeatFrom(made.Count));
        var table = Report.Table(measured, 1, seeds);
        WriteTable(o, table, stdout, stderr);
        if (o.Chart != null) Report.Chart(measured, o.Chart, curve, t);
        progress.Say($"forge: wrote {made.Count} level files, the scene list{(o.Docs != null ? ", the table" : "")}{(o.Chart != null ? " and the chart" : "")} in {clock.Elapsed.TotalSeconds:0} s, " +
            $"{player.PlaysMade} plays ({player.PlaysMade / clock.Elapsed.TotalSeconds:0} a second on {player.Threads} threads)");
        return 0;
    }

    /// <summary>
    /// Throws unless the folder passes the game's own content check. The test for the scene list
    /// comes first, so a wrong folder gets a message that says how to name the right one.
    /// </summary>
    static void RequireSound(string assets)
    {
        if (!File.Exists(Path.Combine(assets, "SceneLoadSettings.json")))
            throw new ForgeException($"{assets}: no SceneLoadSettings.json; name the game's assets folder with --assets");
        var problems = ContentCheck.Run(new ResourceStore(assets));
        if (problems.Count > 0) throw new ForgeException($"{assets} does not pass the game's check:\n  " + string.Join("\n  ", problems));
    }

    // Checked before the plays, so a long run does not end on a file it cannot write to.
    static void RequireMarkers(string? docs)
    {
        // Without a docs file the table is printed, so there is nothing to check.
        if (docs == null) return;
        string text;
        try
        {
            text = File.ReadAllText(docs);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ForgeException($"{docs}: {e.Message}");
        }
        // The begin marker is enough: Report.WriteInto adds the end marker when it is missing.
        if (!text.Contains(Report.Begin, StringComparison.Ordinal)) throw new ForgeException($"{docs} has no '{Report.Begin}' marker to write the table after");
    }

    /// <summary>Past the list the game replays from the first level after the last new element.</summary>
    static int RepeatFrom(int levels) => Math.Min(levels, Forge.Introductions.Max(i => i.Level) + 1);

    /// <summary>Where the game's measures leave the curve, one line per level; empty when they follow it.</summary>
    public static List<string> Misses(Curve curve, IReadOnlyList<LevelMeasure> measured, int tutorials)
    {
        var misses = new List<string>();
        foreach (var m in measured)
        {
            // Tutorials are held to a rate of 1 in both modes, so a single lost seed is a miss,
            // and the curve's tests below are skipped for them.
            if (m.Number <= tutorials)
            {
                if (m.Wins < 1 || m.BoostedWins < 1) misses.Add($"level {m.Number} (a tutorial) was won {Curve.Percent(m.Wins)} without boosters and {Curve.Percent(m.BoostedWins)} with them; a tutorial is always won");
                continue;
            }
            // The curve counts from the first level after the tutorials: with two tutorials, level
            // 3 is g = 1.
            int g = m.Number - tutorials;
            double aim = curve.Aim(g);
            bool teaches = Forge.Introduces(g);
            // A level that introduces an element has its aim lifted half a tolerance above the
            // teaching rate. With an aim of 0.60, Teach 0.90 and Tolerance 0.06 it becomes 0.93,
            // accepting 0.87 to 0.99; the Teach test below then cuts off what lies under 0.90.
            if (teaches) aim = Math.Max(aim, Math.Min(1, curve.Teach + curve.Tolerance / 2));
            // The 1e-6 absorbs rounding in the subtraction: 0.65 - 0.60 comes out slightly above
            // 0.05 in doubles and would otherwise fail a tolerance of 0.05. The tests from here on
            // are independent, so one level can add several lines.
            if (Math.Abs(m.Wins - aim) > curve.Tolerance + 1e-6) misses.Add($"level {m.Number}: the bot won {Curve.Percent(m.Wins)} without boosters; the curve asks {Curve.Percent(aim)} ± {Curve.Percent(curve.Tolerance)}");
            if (m.Wins < curve.Floor) misses.Add($"level {m.Number}: won {Curve.Percent(m.Wins)}, below the floor of {Curve.Percent(curve.Floor)}");
            if (g <= curve.OpeningLevels && m.Wins < curve.OpeningRate) misses.Add($"level {m.Number}: won {Curve.Percent(m.Wins)}, an opening level needs {Curve.Percent(curve.OpeningRate)}");
            if (teaches && m.Wins < curve.Teach) misses.Add($"level {m.Number}: won {Curve.Percent(m.Wins)}, a level that teaches needs {Curve.Percent(curve.Teach)}");
            // The wanted rate is capped at 1, since a level won 95 % of the time cannot gain
            // another 10 points.
            if (curve.IsHard(g) && m.BoostedWins < Math.Min(1, m.Wins + curve.BoosterGain))
                misses.Add($"level {m.Number} (hard): {Curve.Percent(m.BoostedWins)} with boosters against {Curve.Percent(m.Wins)} without; boosters should add {Curve.Percent(curve.BoosterGain)}");
        }
        return misses;
    }

    /// <summary>
    /// Replaces the game levels and the scene list in the assets folder, then runs the game's check
    /// on the result. That check reads the files from disk, so when it throws the new files are
    /// already in place.
    /// </summary>
    static void WriteLevels(string assets, IReadOnlyList<string> tutorials, List<ForgedLevel> made, int repeatFrom)
    {
        var folder = Path.Combine(assets, LevelCatalog.Folder);
        // Old levels go first; otherwise a run that makes fewer levels would leave the surplus
        // files of a longer one behind.
        foreach (var old in Directory.GetFiles(folder, "GameScene*.json")) File.Delete(old);
        foreach (var m in made) File.WriteAllText(Path.Combine(folder, m.Scene + ".json"), m.Json);
        File.WriteAllText(Path.Combine(assets, "SceneLoadSettings.json"), SceneList.Json(tutorials, made.Select(m => m.Scene).ToList(), repeatFrom));
        var problems = ContentCheck.Run(new ResourceStore(assets));
        if (problems.Count > 0) throw new ForgeException("the written levels do not pass the game's check:\n  " + string.Join("\n  ", problems));
    }

    /// <summary>
    /// The table goes to stdout when no docs file is named. The note about a written file goes to
    /// stderr, with the progress.
    /// </summary>
    static void WriteTable(Options o, string table, TextWriter stdout, TextWriter stderr)
    {
        if (o.Docs == null)
        {
            stdout.Write(table);
            return;
        }
        Report.WriteInto(o.Docs, table);
        stderr.WriteLine($"wrote the table into {o.Docs}");
    }

    // ---- report ----

    static int ReportShipped(Options o, TextWriter stdout, TextWriter stderr)
    {
        var assets = AssetsOf(o);
        RequireSound(assets);
        RequireMarkers(o.Docs);
        // No curve is loaded here, so the fallback is a fixed number.
        int seeds = o.Seeds ?? 50;
        var store = new ResourceStore(assets);
        var settings = store.LoadRequired<SceneLoadSettingsSO>("SceneLoadSettings");
        using var stage = new Stage(assets);
        int t = stage.Tutorials.Count;
        var sequence = new List<(StagedLevel, string)>();
        for (int n = 1; n <= t; n++) sequence.Add((stage.Tutorial(n), stage.Tutorials[n - 1]));
        // The scene list's order gives the level numbers: index 0 after two tutorials is level 3.
        foreach (var (scene, i) in settings.gameSceneList.Select((s, i) => (s.Name, i)))
        {
            // The stage takes the file's raw text beside the parsed level, as it does for freshly
            // forged ones.
            var json = File.ReadAllText(store.FileOf(LevelCatalog.PathOf(scene)));
            sequence.Add((stage.Game(store.LoadRequired<LevelDataSO>(LevelCatalog.PathOf(scene)), json, t + i + 1), scene));
        }
        var progress = new Progress(stderr, "report");
        var player = new Player(o.Threads, progress);
        var clock = Stopwatch.StartNew();
        var measured = Report.Measure(sequence, o.FirstSeed, seeds, player, progress);
        WriteTable(o, Report.Table(measured, o.FirstSeed, seeds), stdout, stderr);
        // The null curve leaves the aim line out of the chart.
        if (o.Chart != null) Report.Chart(measured, o.Chart, null, t);
        progress.Say($"report: {player.PlaysMade} plays in {clock.Elapsed.TotalSeconds:0} s on {player.Threads} threads");
        return 0;
    }

    // ---- bench ----

    static int RunBench(Options o, TextWriter stdout)
    {
        // Thread counts come from BenchThreads, with 4, 8 and the processor count when the option
        // is missing. A null Only or PlaysPerThread is passed on for Bench to settle.
        var assets = AssetsOf(o);
        RequireSound(assets);
        return Bench.Run(new Bench.Settings
        {
            Assets = assets, Threads = o.BenchThreads ?? [4, 8, Environment.ProcessorCount], Rounds = o.Rounds,
            PlaysPerThread = o.PlaysPerThread, Only = o.Only, AllocationTypes = o.AllocationTypes,
        }, stdout);
    }
}
