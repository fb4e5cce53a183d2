using System.Diagnostics;
using System.Globalization;
using Engine;
using Game.Boosters;

namespace Game.Tests.Boosters;

public class BoosterChargeKillTests
{
    const int Price = 120;
    /// <summary>
    /// Pays for 8,333 uses at 120. Whole numbers of this size are exact in a float, so balances can
    /// be compared without a tolerance.
    /// </summary>
    const float Start = 1_000_000f;

    static Process Writer(string dataDir)
    {
        return HelperProgram.Start("booster-writer", [dataDir, Price.ToString(CultureInfo.InvariantCulture), Start.ToString(CultureInfo.InvariantCulture)]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(40)]
    [InlineData(300)]
    public void A_kill_mid_use_keeps_the_count_and_its_charge_together(int acksBeforeKill)
    {
        var dir = Path.Combine(Path.GetTempPath(), "deckhold-booster-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            int acked = 0;
            // Three lives on one store: each killed with SIGKILL somewhere inside its uses.
            for (int life = 0; life < 3; life++)
            {
                using var p = Writer(dir);
                Assert.Equal("ready", p.StandardOutput.ReadLine());
                int seen = 0;
                while (seen < acksBeforeKill && p.StandardOutput.ReadLine() is { } line)
                    if (line.StartsWith("ack ", StringComparison.Ordinal)) seen++;
                p.Kill();
                p.WaitForExit();
                // Acks written before the kill may still sit in the pipe. They were acknowledged
                // too, so they must be counted before checking the store.
                while (p.StandardOutput.ReadLine() is { } rest)
                    if (rest.StartsWith("ack ", StringComparison.Ordinal)) seen++;
                acked += seen;

                using var store = SqlitePreferenceStore.Open(dir);
                int count = store.GetInt(HammerBooster.BuyCountPrefKey, 0);
                float money = store.GetFloat("PlayerMoney", -1);
                // Every acknowledged use is kept; at most the one in flight beyond it.
                Assert.InRange(count, acked, acked + 1);
                // The next life continues from the stored count, which may include a use whose ack
                // was never seen. With 40 acks and 41 stored, the balance must be 1,000,000 - 40 x
                // 120 = 995,200, and 40 more acks then allow 81 or 82.
                acked = count;
                // The first use was free, every later one paid exactly once: never one without the other.
                Assert.Equal(Start - Price * (count - 1), money);
                Assert.True(money >= 0);
            }
        }
        finally
        {
            // A failed clean-up of the temporary directory must not hide the test's own result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
