using System.Diagnostics;
using Deckhold.Hosting;
using Deckhold.Hosting.Frames;
using Engine;
using Game.Autoplay;
using Game.Puzzle.Level;

namespace LevelForge;

/// <summary>How one level played once: in the game (with or without boosters) or in the rules model.</summary>
public readonly record struct PlayResult(bool Won, int Moves, int Frames, int Boosters, int Mismatches, bool Stuck);

/// <summary>One play to make: a level at its place in the sequence, a seed, and how.</summary>
public readonly record struct Play(int Index, int Seed, PlayMode Mode);

public enum PlayMode { Model, Game, GameWithBoosters }

/// <summary>
/// A level as the game would meet it: its data, its number in the sequence (which boosters are
/// unlocked and how much money a player has saved by then) and the folder of assets that plays it.
/// </summary>
public sealed class StagedLevel
{
    public required LevelDataSO Data { get; init; }
    public required int Number { get; init; }
    /// <summary>An assets folder whose scene list plays this level at <see cref="Number"/>.</summary>
    public required string AssetsDirectory { get; init; }
}

/// <summary>
/// Plays levels on every core at once in this process: each play is a world of its own on the
/// thread that runs it, seeded by its seed alone, and results are stored by the play's place in
/// the batch, so how the threads were scheduled never changes what comes out.
/// </summary>
public sealed class Player(int threads, Progress? progress = null)
{
    /// <summary>Long enough for any level; a run that hits it counts as lost and stuck.</summary>
    public const int FrameLimit = 60 * 60 * 20;

    public int Threads { get; } = Math.Max(1, threads);
    public long PlaysMade => Interlocked.Read(ref _plays);
    long _plays;

    // Each thread keeps one planner: it holds buffers a play reuses, never anything a seed sees.
    readonly ThreadLocal<MovePlanner> _planners = new(() => new MovePlanner());

    public PlayResult[] Run(IReadOnlyList<StagedLevel> levels, IReadOnlyList<Play> plays)
    {
        var results = new PlayResult[plays.Count];
        Exception? failure = null;
        int next = -1;
        var workers = new Thread[Math.Min(Threads, Math.Max(1, plays.Count))];
        for (int w = 0; w < workers.Length; w++)
        {
            workers[w] = new Thread(() =>
            {
                while (Volatile.Read(ref failure) == null)
                {
                    int i = Interlocked.Increment(ref next);
                    if (i >= plays.Count) return;
                    try
                    {
                        var p = plays[i];
                        results[i] = PlayOnce(levels[p.Index], p.Seed, p.Mode);
                        Interlocked.Increment(ref _plays);
                        progress?.Done(1);
                    }
                    catch (Exception e)
                    {
                        Interlocked.CompareExchange(ref failure, e, null);
                    }
                }
            }, 16 * 1024 * 1024) { IsBackground = true, Name = "forge play " + w };
            workers[w].Start();
        }
        foreach (var t in workers) t.Join();
        if (failure != null) throw new ForgeException(failure is ForgeException ? failure.Message : "a play failed: " + failure);
        return results;
    }

    PlayResult PlayOnce(StagedLevel level, int seed, PlayMode mode)
    {
        if (mode == PlayMode.Model)
        {
            var r = ModelRun.Play(level.Data, seed, _planners.Value);
            return new PlayResult(r.Won, r.Moves, 0, 0, 0, false);
        }
        return PlayInGame(level, seed, mode == PlayMode.GameWithBoosters);
    }

    /// <summary>What a player who won every level before this one has saved.</summary>
    public static int SavedMoney(int level) => CoreGameValues.LevelEndCoin * (level - 1);

    static PlayResult PlayInGame(StagedLevel level, int seed, bool boosters)
    {
        var dir = Path.Combine(DataRoot, "deckhold-forge-" + Guid.NewGuid().ToString("N"));
        try
        {
            var err = new StringWriter();
            var options = new RunOptions
            {
                Headless = true, Autoplay = true, NoBoosters = !boosters, Level = level.Number, Levels = 1, Seed = seed,
                DataDirectory = dir, Frames = FrameLimit,
            };
            var host = new GameHost(options, new HostSetup
            {
                AssetsDirectory = level.AssetsDirectory, AnalyticsOff = true, Stdout = TextWriter.Null, Stderr = err,
                Backend = _ => new ManyRunsBackend(),
                // The stage checked the folder when it made it, and nothing changes it after.
                ContentCheck = _ => [],
                // A play keeps nothing, so its preferences stay in memory and no database is made: thousands
                // of plays at once would otherwise queue on the database library's process-wide locks and on
                // the file system, for files thrown away a moment later.
                Preferences = () =>
                {
                    var prefs = new MemoryPreferenceStore();
                    // Every booster's first use is still free; the money of the levels before pays for more.
                    if (boosters) prefs.SetFloat("PlayerMoney", SavedMoney(level.Number));
                    return prefs;
                },
            });
            int exit = host.Run();
            // Ctrl+C or SIGTERM reach the runs in flight, which stop at once: the forge stops with them
            // rather than count a cut-off play as lost.
            if (host.Interrupted) throw new ForgeException("interrupted; nothing was written");
            if (exit != 0) throw new ForgeException($"level {level.Number}, seed {seed}: the game exited {exit}: {LastLine(err.ToString())}");
            var counter = host.Game!.Counter;
            var bot = host.Game.Bot!;
            var uses = host.World!.Services.Get<Game.Boosters.BoosterUseStats>().Uses;
            return new PlayResult(counter.LevelsWon == 1, bot.Moves, host.Loop!.FramesRun, uses, bot.Mismatches, counter.LevelsEnded == 0);
        }
        finally
        {
            try
            {
                if (Directory.Exists(dir)) Directory.Delete(dir, true);
            }
            catch (IOException)
            {
            }
        }
    }

    // A play's preferences live for a second and are thrown away: in memory where the system offers
    // a folder there, so thousands of plays at once do not queue on the disk's syncs.
    static readonly string DataRoot = Directory.Exists("/dev/shm") && IsWritable("/dev/shm") ? "/dev/shm" : Path.GetTempPath();

    static bool IsWritable(string folder)
    {
        try
        {
            var probe = Path.Combine(folder, "deckhold-forge-probe-" + Guid.NewGuid().ToString("N"));
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    static string LastLine(string text) => text.TrimEnd().Split('\n').LastOrDefault() ?? "";
}

/// <summary>
/// Headless frames for one of many runs in this process: the boot skips its warm-up of the level code,
/// and the world knows it is not alone, so it forces no collection that would stop the other runs.
/// </summary>
sealed class ManyRunsBackend : IFrameBackend
{
    readonly HeadlessBackend _inner = new();
    public bool HasDevices => false;
    public bool SharesProcess => true;
    public void Open(World world)
    {
        Game.Scenes.BootOptions.Of(world).WarmUpLevels = false;
        world.OwnsProcess = false;
    }
    public bool PollEvents(World world) => _inner.PollEvents(world);
    public float FrameDelta(World world) => _inner.FrameDelta(world);
    public void Present(World world, string? screenshotPath) => _inner.Present(world, screenshotPath);
    public void Close(World world) => _inner.Close(world);
    public void Dispose() => _inner.Dispose();
}

/// <summary>Plays done against plays planned, on standard error at most once a second.</summary>
public sealed class Progress(TextWriter err, string what)
{
    readonly Stopwatch _clock = Stopwatch.StartNew();
    readonly object _gate = new();
    long _done;
    long _total;
    long _lastShown = -1;

    public void Plan(long plays)
    {
        lock (_gate) _total += plays;
    }

    public void Done(long plays)
    {
        lock (_gate)
        {
            _done += plays;
            long second = (long)_clock.Elapsed.TotalSeconds;
            if (second == _lastShown) return;
            _lastShown = second;
            Show();
        }
    }

    /// <summary>Levels done of all: the time left is reckoned from them.</summary>
    public void Level(int done, int total)
    {
        lock (_gate)
        {
            double seconds = _clock.Elapsed.TotalSeconds;
            var left = done > 0 ? TimeSpan.FromSeconds(seconds / done * (total - done)) : TimeSpan.Zero;
            err.WriteLine($"{what}: {done}/{total} levels in {TimeSpan.FromSeconds(seconds):hh\\:mm\\:ss}, {_done / Math.Max(0.001, seconds):0} plays a second, about {left:hh\\:mm\\:ss} left");
        }
    }

    /// <summary>A line of its own, for the steps between the batches.</summary>
    public void Say(string line)
    {
        lock (_gate) err.WriteLine(line);
    }

    void Show()
    {
        double seconds = Math.Max(0.001, _clock.Elapsed.TotalSeconds);
        double rate = _done / seconds;
        string left = rate > 0 && _total > _done ? $", about {TimeSpan.FromSeconds((_total - _done) / rate):hh\\:mm\\:ss} left" : "";
        err.WriteLine($"{what}: {_done}/{_total} plays, {rate:0} a second{left}");
    }
}

/// <summary>A failure the forge reports as it is, with exit 1.</summary>
public sealed class ForgeException(string message) : Exception(message);
