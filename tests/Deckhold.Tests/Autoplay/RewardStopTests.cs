using Deckhold.Hosting;
using static Deckhold.Tests.Autoplay.AutoplayRuns;

namespace Deckhold.Tests.Autoplay;

/// <summary>A won level's reward is stored with its advance, so no stop, wherever it falls, loses it.</summary>
public class RewardStopTests
{
    /// <summary>Runs the bot and returns what each level it won paid.</summary>
    static List<float> Run(string dataDir, int? frames = null, int? levels = null)
    {
        var stderr = new StringWriter();
        var host = new GameHost(new RunOptions { Headless = true, Autoplay = true, Frames = frames ?? 60 * 60 * 30, Levels = levels, DataDirectory = dataDir },
            new HostSetup { Stdout = new StringWriter(), Stderr = stderr });
        int exit = host.Run();
        Assert.True(exit == 0, $"the run exited {exit}:\n{stderr}");
        return Rewards(stderr.ToString());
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

        var paid = Run(dir.Path, frames: frames);
        var (level, money) = Stored(dir.Path);
        // Every level advanced was paid, once.
        Assert.Equal(level - 1, paid.Count);
        Assert.Equal(paid.Sum(), money);

        var more = Run(dir.Path, levels: 2);
        var (after, moneyAfter) = Stored(dir.Path);
        // The shipped first levels are all won by the bot: the two more levels are two more rewards.
        Assert.Equal(level + 2, after);
        Assert.Equal(2, more.Count);
        Assert.Equal(money + more.Sum(), moneyAfter);
    }

    [Fact]
    public void Stopped_at_the_won_panel_the_level_is_advanced_and_paid()
    {
        using var dir = new TempDir();

        var paid = Run(dir.Path, frames: 500);

        // 50 for the level and a coin for each of its two blasts.
        Assert.Equal([52f], paid);
        Assert.Equal((2, 52f), Stored(dir.Path));
    }
}
