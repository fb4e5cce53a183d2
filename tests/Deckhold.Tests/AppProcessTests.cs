/*
 * Starts the built executable as a separate process and judges it only from outside: its exit
 * code, its two output streams and the files it leaves. Each test passes a command line to
 * AppProcess.Run and asserts on the result it returns. The runs cover a headless game, refused
 * options, the help text, a start without a display and a real window. Tests that need a data
 * folder or a picture file put it in a temporary directory of their own.
 */
using Deckhold.Tests.Support;

namespace Deckhold.Tests;

/// <summary>Runs the built executable the way a user or a script does.</summary>
[Collection(WindowCollection.Name)]
public class AppProcessTests
{
    [Fact]
    public void A_headless_run_boots_the_game_and_ends_with_a_summary()
    {
        using var dir = new TempDir();
        // Neither "not-yet" nor "data" exists yet, so the run has to create a nested path and not
        // just the last folder.
        var dataDir = Path.Combine(dir.Path, "not-yet", "data");

        var run = AppProcess.Run(["--headless", "--frames", "600", "--data-dir", dataDir]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.StartsWith("summary:", run.LastStdoutLine);
        Assert.Equal("600", run.Summary["frames"]);
        Assert.Matches(@"bytes allocated per frame\)", run.Stderr);
        Assert.Contains("-----> Analytics LevelStart : 1", run.Stderr);
        Assert.True(Directory.Exists(dataDir), "the data directory is created");
        // The game's own files only: whatever else lands here takes room a full disk needs for the save.
        Assert.Equal([Deckhold.Hosting.Product.LockFileName, Engine.SqlitePreferenceStore.FileName], Directory.GetFiles(dataDir).Select(f => Path.GetFileName(f)).Order());
    }

    [Theory]
    [InlineData(2, "unknown option '--warp'", "--warp")]
    [InlineData(2, "--frames expects a whole number, got 'ten'", "--headless", "--frames", "ten")]
    [InlineData(2, "--seed needs a value", "--headless", "--seed")]
    [InlineData(2, "--screenshot needs a window", "--headless", "--frames", "1", "--screenshot", "x.png")]
    public void Bad_command_lines_fail_with_a_message_and_no_summary(int exitCode, string message, params string[] args)
    {
        var run = AppProcess.Run(args);

        Assert.True(run.ExitCode == exitCode, run.ToString());
        Assert.Contains(message, run.Stderr);
        Assert.DoesNotContain("summary:", run.Stdout);
        // Splitting at "--help" gives one piece more than there are mentions, so one piece left
        // after the first means that stderr points to the help exactly once.
        Assert.Single(run.Stderr.Split("--help").Skip(1));
    }

    [Fact]
    public void Help_lists_the_options_on_stdout()
    {
        var run = AppProcess.Run(["--help"]);
        Assert.Equal(0, run.ExitCode);
        foreach (var option in new[] { "--data-dir", "--headless", "--autoplay", "--levels", "--frames", "--seed", "--level", "--screenshot", "--analytics-url", "--debug-build" })
            Assert.Contains(option, run.Stdout);
    }

    [Fact]
    public void Without_a_display_the_window_mode_says_so_instead_of_crashing()
    {
        using var dir = new TempDir();
        var run = AppProcess.Run(["--frames", "5", "--data-dir", dir.Path], env: new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        // Exit code 1 sets a failed start apart from a refused command line, which ends with 2.
        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("cannot open a window", run.Stderr);
    }

    [SkippableFact]
    public void The_window_mode_draws_a_picture_and_saves_it()
    {
        Skip.IfNoDisplay();
        using var dir = new TempDir();
        var shot = dir.File("shot.png");

        var run = AppProcess.Run(["--frames", "120", "--screenshot", shot, "--data-dir", dir.File("data")]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.StartsWith("summary:", run.LastStdoutLine);
        Assert.Equal("120", run.Summary["frames"]);
        var (width, height, rgba) = PngReader.Read(shot);
        Assert.Equal((540, 960), (width, height));
        // A blank window would still give a file of the right size, so the colours are counted
        // too.
        Assert.True(PngReader.DistinctColours(rgba) > 16, "the picture is more than a flat background");
    }
}
