/*
 * Plays long bot runs in the built executable and checks that its log, its summary and its stored
 * progress agree. One test runs the same command in two fresh folders, follows the money level by
 * level, then starts again on one of those folders to see it carry on. The other kills the process
 * mid-run and compares the store with the last level line it had logged. Args fixes the seed,
 * which makes the runs comparable.
 */
using System.Diagnostics;
using Deckhold.Tests.Support;
using static Deckhold.Tests.Autoplay.AutoplayRuns;

namespace Deckhold.Tests.Autoplay;

/// <summary>The built executable playing itself, as a soak script runs it.</summary>
public class AutoplayProcessTests
{
    /// <summary>
    /// Serves both as the limit given to AppProcess.Run and as the longest wait for the level lines
    /// before the kill.
    /// </summary>
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(180);

    static string[] Args(string dataDir, int levels) =>
        ["--headless", "--autoplay", "--levels", levels.ToString(), "--seed", "1", "--data-dir", dataDir];

    [Fact]
    public async Task Thirty_levels_play_alike_from_fresh_stores_and_a_kept_store_carries_on()
    {
        using var a = new TempDir();
        using var b = new TempDir();

        // Two fresh stores side by side: the same command must print the same line.
        var runs = await Task.WhenAll(new[] { a, b }.Select(d => Task.Run(() => AppProcess.Run(Args(d.Path, 30), Timeout))));
        var (first, second) = (runs[0], runs[1]);

        Assert.True(first.ExitCode == 0, first.ToString());
        Assert.Equal(first.LastStdoutLine, second.LastStdoutLine);
        var s = first.Summary;
        int won = int.Parse(s["won"]);
        Assert.Equal("30", s["levels"]);
        Assert.Equal(30, won + int.Parse(s["lost"]));
        int spent = int.Parse(s["spent"]);
        // The store starts at level 1 and only wins advance it, so 28 wins and 2 losses would end
        // at level 29.
        Assert.Equal(1 + won, int.Parse(s["level"]));
        var rewards = Rewards(first.Stderr);
        Assert.Equal(won, rewards.Count);
        Assert.Equal(rewards.Sum() - spent, int.Parse(s["money"]));
        Assert.Equal((1 + won, rewards.Sum() - spent), Stored(a.Path));
        // Each win moves the stored level on by one and pays its reward (50 and a coin a blast); a loss replays
        // the same level; boosters the bot used took some of it back.
        var lines = LevelLines(first.Stderr).Select(Parse).ToList();
        Assert.Equal(30, lines.Count);
        int level = 1, paid = 0;
        float money = 0;
        foreach (var line in lines)
        {
            Assert.Equal(level, line.Level);
            if (line.Won) (level, money) = (level + 1, money + rewards[paid++]);
            // The log lines tell what was earned but not when boosters were bought, so only a
            // range can be checked. With 104 earned so far and 20 spent over the whole run, the
            // line must show between 84 and 104.
            Assert.InRange(line.Money, money - spent, money);
        }
        // By the last line all spending is done, so the amount must match exactly.
        Assert.Equal(money - spent, lines[^1].Money);
        Assert.Empty(Warnings(first.Stderr));

        var again = AppProcess.Run(Args(a.Path, 3), Timeout);

        Assert.True(again.ExitCode == 0, again.ToString());
        var next = LevelLines(again.Stderr).Select(Parse).ToList();
        Assert.Equal(1 + won, next[0].Level);
        int wonAgain = int.Parse(again.Summary["won"]);
        Assert.Equal(1 + won + wonAgain, int.Parse(again.Summary["level"]));
        Assert.Equal(rewards.Sum() + Rewards(again.Stderr).Sum() - spent - int.Parse(again.Summary["spent"]), int.Parse(again.Summary["money"]));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Killing_the_game_mid_run_never_loses_a_finished_level_or_a_paid_reward(int linesBeforeKill)
    {
        using var dir = new TempDir();
        var psi = AppProcess.StartInfo(Args(dir.Path, 1000));

        var seen = new List<string>();
        var enough = new ManualResetEventSlim();
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, e) =>
        {
            // Data is null once the stream ends; lines other than the bot's level lines are
            // ignored.
            if (e.Data == null || !e.Data.StartsWith(LinePrefix + "level ", StringComparison.Ordinal)) return;
            // The handler runs on another thread than the test, which reads the list further down,
            // so both take this lock.
            lock (seen)
            {
                seen.Add(e.Data);
                if (seen.Count >= linesBeforeKill) enough.Set();
            }
        };
        // Stdout is read and thrown away, because a full pipe would block the game.
        p.OutputDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        // The outcome is kept and asserted only after the kill, so a timeout does not leave the
        // game running.
        bool reached = enough.Wait(Timeout);
        p.Kill(entireProcessTree: true);
        p.WaitForExit();
        Assert.True(reached, "the bot did not finish enough levels in time");

        string last;
        // More lines may have arrived between the signal and the kill, so the newest one is used.
        lock (seen) last = seen[^1];
        var logged = Parse(last);
        var stored = Stored(dir.Path);
        // The game may have got further than its last line read here, hence "at least": after
        // "level 3 won" the store must hold 4 or more, after "level 3 lost" 3 or more.
        Assert.True(stored.Level >= logged.Level + (logged.Won ? 1 : 0), $"stored level {stored.Level} after '{last}'");
        Assert.True(stored.Money >= logged.Money, $"stored money {stored.Money} after '{last}'");
    }
}
