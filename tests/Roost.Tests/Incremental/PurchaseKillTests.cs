using System.Diagnostics;
using System.Globalization;
using Ark.Roost.Incremental;
using Engine;

namespace Roost.Tests.Incremental;

/// <summary>
/// A real child process buys upgrade levels on the SQLite store and is killed mid-purchase: the
/// stored balance and level must always agree.
/// </summary>
public sealed class PurchaseKillTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "deckhold-buy-" + Guid.NewGuid().ToString("N"));

    public PurchaseKillTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }

    // The child's upgrade (prices 1, 2, 3, then 4, 6, 9, 13, …).
    static readonly IncrementalData Upgrade = new() { priceValues = [1, 2, 3], priceIncreaseValue = 1 };

    static int Spent(int levels) => Enumerable.Range(0, levels).Sum(Upgrade.PriceAt);

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(20)]
    [InlineData(0)] // after the money ran out: presses that are all refused
    public void A_kill_mid_purchase_keeps_the_charge_and_the_level_together(int acksBeforeKill)
    {
        const float Money = 2000; // runs out after 24 levels (1840 spent)
        string file = Path.Combine(_folder, SqlitePreferenceStore.FileName);
        int acked;
        for (int round = 0; round < 5; round++)
        {
            // Five kills on the same store, each picking up where the last one died.
            using var buyer = new BuyerProcess(file, Money);
            buyer.ReadUntil(acksBeforeKill > 0 ? "ack " + (acksBeforeKill + round * 2) : "refused", orRefused: true);
            buyer.Kill();
            acked = buyer.LastAck;

            using var store = SqlitePreferenceStore.Open(_folder);
            Assert.Null(store.MovedAsidePath);
            int level = store.GetInt("UpgradeIndex_Add");
            float balance = store.GetFloat("PlayerMoney");
            Assert.True(level >= acked, $"level {level} lost an acknowledged purchase ({acked})");
            Assert.True(balance >= 0, $"balance {balance}");
            // Never a charge without its level, never a level without its charge.
            Assert.Equal(Money - Spent(level), balance);
        }
    }

    /// <summary>The helper program's upgrade-buyer, as a child process.</summary>
    sealed class BuyerProcess : IDisposable
    {
        readonly Process _process;

        public BuyerProcess(string file, float money)
        {
            _process = HelperProgram.Start("upgrade-buyer", [file, money.ToString(CultureInfo.InvariantCulture)]);
        }

        public int LastAck { get; private set; }

        public void ReadUntil(string expected, bool orRefused)
        {
            while (true)
            {
                var line = _process.StandardOutput.ReadLine()
                    ?? throw new Xunit.Sdk.XunitException($"the upgrade-buyer ended before \"{expected}\": {_process.StandardError.ReadToEnd()}");
                Take(line);
                if (line == expected || (orRefused && line == "refused")) return;
            }
        }

        public void Kill()
        {
            _process.Kill();
            if (!_process.WaitForExit(TimeSpan.FromMinutes(1))) throw new Xunit.Sdk.XunitException("the upgrade-buyer did not end");
            while (_process.StandardOutput.ReadLine() is { } line) Take(line);
        }

        void Take(string line)
        {
            if (line.StartsWith("ack ", StringComparison.Ordinal)) LastAck = int.Parse(line.AsSpan(4), provider: CultureInfo.InvariantCulture);
        }

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill();
            _process.Dispose();
        }
    }
}
