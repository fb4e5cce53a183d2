using Deckhold.Hosting;
using static Deckhold.Tests.Autoplay.AutoplayRuns;

namespace Deckhold.Tests.Autoplay;

/// <summary>A won level's reward is stored with its advance, so no stop, wherever it falls, loses it.</summary>
public class RewardStopTests
{
    static int Run(string dataDir, int? frames = null, int? levels = null)
    {
        var stderr = new StringWriter();
        var host = new GameHost(new RunOptions { Headless = true, Autoplay = true, Frames = frames ?? 60 * 60 * 30, Levels = levels, DataDirectory = dataDir },
            new HostSetup { Stdout = new StringWriter(), Stderr = stderr });
        int exit = host.Run();
        Assert.True(exit == 0, $"the run exited {exit}:\n{stderr}");
        return exit;
    }

    // 500 frames end on level 1's success panel, before its button is taken; the others fall
    // mid-level, on later panels and during loads.
    [Theory]
    [InlineData(500)]
    [InlineData(300)]
    [InlineData(1000)]
    [InlineData(1500)]
    [InlineData(2300)]
    public void A_run_stopped_anywhere_has_paid_every_level_it_advanced_and_a_restart_keeps_it_so(int frames)
    {
        using var dir = new TempDir();

        Assert.Equal(0, Run(dir.Path, frames: frames));
        var (level, money) = Stored(dir.Path);
        Assert.Equal(50f * (level - 1), money);

        Assert.Equal(0, Run(dir.Path, levels: 2));
        var (after, moneyAfter) = Stored(dir.Path);
        // The shipped first levels are all won by the bot: the two more levels are two more rewards.
        Assert.Equal(level + 2, after);
        Assert.Equal(50f * (after - 1), moneyAfter);
    }

    [Fact]
    public void Stopped_at_the_won_panel_the_level_is_advanced_and_paid()
    {
        using var dir = new TempDir();

        Assert.Equal(0, Run(dir.Path, frames: 500));

        Assert.Equal((2, 50f), Stored(dir.Path));
    }
}
