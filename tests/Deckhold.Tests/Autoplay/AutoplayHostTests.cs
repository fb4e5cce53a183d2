/*
 * Runs the whole game in the test process with the bot playing, then compares three accounts of
 * the run: the summary on stdout, the log on stderr and the progress stored in the data folder.
 * The local Run method builds a GameHost with captured writers, runs it to its end and returns a
 * HostRun, which keeps the host so that a test can still look at its loop and world. AutoplayRuns
 * supplies the readers for the log lines and the store. Every test plays in its own temporary
 * folder, so no progress carries over from another.
 */
using Deckhold.Hosting;
using Deckhold.Hosting.Frames;
using Engine;
using static Deckhold.Tests.Autoplay.AutoplayRuns;

namespace Deckhold.Tests.Autoplay;

/// <summary>The bot in the whole game, run by the app's host in this process.</summary>
public class AutoplayHostTests
{
    sealed record HostRun(int Exit, string Stdout, string Stderr, GameHost Host)
    {
        /// <summary>
        /// This is the whole of stdout, trimmed, so comparing it with one expected line also shows
        /// that nothing else was printed there.
        /// </summary>
        public string SummaryLine => Stdout.Trim();

        /// <summary>
        /// Drops the leading "summary:" word and cuts each remaining field at its first '=', so
        /// "levels=2" becomes the key levels with the value 2. A field without '=' or a repeated
        /// key throws.
        /// </summary>
        public IReadOnlyDictionary<string, string> Summary =>
            SummaryLine.Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1).Select(f => f.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);

        public override string ToString() => $"exit {Exit}\n{Stdout}\n{Stderr}";
    }

    /// <summary>
    /// Forces a headless run and replaces the writers of any setup passed in, while the rest of
    /// that setup is kept. Without a frame count the run gets 60 * 60 * 30 = 108,000 frames, half
    /// an hour at 60 a second, so a stuck bot still comes to an end.
    /// </summary>
    static HostRun Run(RunOptions options, HostSetup? setup = null)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var host = new GameHost(options with { Headless = true, Frames = options.Frames ?? 60 * 60 * 30 },
            (setup ?? new HostSetup()) with { Stdout = stdout, Stderr = stderr });
        int exit = host.Run();
        return new HostRun(exit, stdout.ToString(), stderr.ToString(), host);
    }

    [Theory]
    [InlineData(null, 3)]
    [InlineData(2, 2)]
    public void Stops_once_the_asked_levels_have_ended_each_paid_and_stored(int? start, int levels)
    {
        using var dir = new TempDir();

        var run = Run(new RunOptions { Autoplay = true, Level = start, Levels = levels, DataDirectory = dir.Path });

        Assert.True(run.Exit == 0, run.ToString());
        Assert.Contains("stopped: the game asked to stop", run.Stderr);
        // A fresh store starts at level 1 when no level is asked for: the first row plays levels 1
        // to 3 and must leave 4 stored.
        int first = start ?? 1;
        // Each won level pays its 50 and a coin for every run it blasted (the Add upgrade at its first level).
        var rewards = Rewards(run.Stderr);
        Assert.Equal(levels, rewards.Count);
        Assert.All(rewards, r => Assert.True(r > 50 && r == MathF.Floor(r), $"a level paid {r}"));
        // The first levels are the tutorials and the easiest game scene: the bot wins them.
        var expected = Enumerable.Range(0, levels).Select(i => $"autoplay: level {first + i} won, money {rewards.Take(i + 1).Sum()}");
        // The money in each line is a running total: rewards of 52 and 55 would have to show as 52
        // and then 107.
        Assert.Equal(expected, LevelLines(run.Stderr));
        Assert.Equal($"summary: levels={levels} won={levels} lost=0 frames={run.Host.Loop!.FramesRun} level={first + levels} money={rewards.Sum()} boosters=0 spent=0", run.SummaryLine);
        Assert.Equal((first + levels, rewards.Sum()), Stored(dir.Path));
        Assert.Empty(Warnings(run.Stderr));
    }

    [Theory]
    [InlineData(100, "GameScene98")]
    [InlineData(113, "GameScene60")]
    public void A_level_number_plays_its_scene_from_the_list_or_past_it(int level, string scene)
    {
        using var dir = new TempDir();

        var run = Run(new RunOptions { Autoplay = true, Level = level, Levels = 1, DataDirectory = dir.Path });

        Assert.True(run.Exit == 0, run.ToString());
        var line = Assert.Single(LevelLines(run.Stderr));
        // The line is matched only up to the level number, since the bot may win or lose here;
        // what counts is which scene was loaded.
        Assert.StartsWith($"autoplay: level {level} ", line);
        Assert.Equal(scene, run.Host.World!.Scenes.LoadedScenes.Single(s => s.Name.StartsWith("GameScene", StringComparison.Ordinal)).Name);
        Assert.Empty(Warnings(run.Stderr));
    }

    [Fact]
    public void A_lost_level_counts_after_its_retry_and_changes_neither_level_nor_money()
    {
        using var dir = new TempDir();
        var assets = AssetsWithALosingFirstLevel(dir);

        var run = Run(new RunOptions { Autoplay = true, Levels = 2, DataDirectory = dir.File("data") }, new HostSetup { AssetsDirectory = assets });

        Assert.True(run.Exit == 0, run.ToString());
        // Both counted losses name level 1, because a loss does not advance the level.
        Assert.Equal(["autoplay: level 1 lost, money 0", "autoplay: level 1 lost, money 0"], LevelLines(run.Stderr));
        Assert.Equal(("2", "0", "2", "1", "0"), (run.Summary["levels"], run.Summary["won"], run.Summary["lost"], run.Summary["level"], run.Summary["money"]));
        Assert.Equal((1, 0f), Stored(dir.File("data")));
    }

    [Fact]
    public void The_same_seed_plays_the_same_game_and_another_seed_another()
    {
        string Play(int seed)
        {
            // A new folder for each call keeps the money stored by one play out of the log lines
            // of the next.
            using var dir = new TempDir();
            var run = Run(new RunOptions { Autoplay = true, Level = 5, Levels = 2, Seed = seed, DataDirectory = dir.Path });
            Assert.True(run.Exit == 0, run.ToString());
            return run.Summary["frames"] + " " + string.Join(" | ", LevelLines(run.Stderr));
        }

        var first = Play(1);

        Assert.Equal(first, Play(1));
        Assert.NotEqual(first, Play(2));
    }

    [Fact]
    public void A_device_that_feeds_its_own_pointer_does_not_undo_the_bot()
    {
        using var dir = new TempDir();
        var mouse = new IdleMouseBackend();

        var run = Run(new RunOptions { Autoplay = true, Levels = 1, Frames = 60 * 60, DataDirectory = dir.Path }, new HostSetup { Backend = _ => mouse });

        Assert.True(run.Exit == 0, run.ToString());
        // Shows that the host really used this backend; without that, the win below would prove
        // nothing about the pointer.
        Assert.True(mouse.Polls > 0);
        Assert.Equal(["autoplay: level 1 won, money 52"], LevelLines(run.Stderr)); // 50, and a coin for each of its two blasts
    }

    /// <summary>A window whose mouse lies still in a corner, unpressed: it writes that into the input every frame.</summary>
    sealed class IdleMouseBackend : IFrameBackend
    {
        public int Polls { get; private set; }
        public void Open(World world) { }

        public bool PollEvents(World world)
        {
            Polls++;
            world.Input.SetPointer(false, new Vector2(3, 3));
            return true;
        }

        public float FrameDelta(World world) => 1f / 60f;
        public void Present(World world, string? screenshotPath) { }
        public void Close(World world) { }
        public void Dispose() { }
    }
}
