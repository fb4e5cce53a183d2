using Deckhold.Hosting;

namespace Deckhold.Tests.Hosting;

/// <summary>The game run headless in the test's process, as a tool runs it.</summary>
public class HeadlessRunTests
{
    [Fact]
    public void A_seed_plays_one_game_on_a_fresh_folder_that_is_gone_afterwards()
    {
        var options = HeadlessRun.Autoplay(levels: 2, seed: 3);

        var first = HeadlessRun.Play(options);
        var second = HeadlessRun.Play(options);

        Assert.True(first.ExitCode == ExitCodes.Ok, first.Log);
        Assert.Equal("2", first.Summary["levels"]);
        Assert.Equal(first.Host.Loop!.FramesRun.ToString(System.Globalization.CultureInfo.InvariantCulture), first.Summary["frames"]);
        Assert.Equal(first.SummaryLine, second.SummaryLine);
        // Each run started from nothing stored: the second did not go on from the first's level.
        Assert.Equal("3", second.Summary["level"]);
        Assert.False(Directory.Exists(first.Host.World!.DataDirectory));
    }

    [Fact]
    public void A_run_that_cannot_be_set_up_leaves_no_summary_and_says_why()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("GameSettings.json"), "{ not json");

        var run = HeadlessRun.Play(HeadlessRun.Autoplay(levels: 1, seed: 1), new HostSetup { AssetsDirectory = dir.Path });

        Assert.Equal(ExitCodes.SetupError, run.ExitCode);
        Assert.Null(run.SummaryLine);
        Assert.Empty(run.Summary);
        Assert.Contains("GameSettings", run.Log);
    }
}
