using Ark.Roost.Economy;
using Engine;
using Game.Boosters;
using Game.Tests.Puzzle;

namespace Game.Tests.Boosters;

/// <summary>
/// Use counts changed behind the game's back, in a real preferences file. Only "never used" makes a
/// use free, so a damaged count must never read as 0 (or wrap to a negative number on the next
/// use): each is repaired once, with one warning, and every use after it is paid.
/// </summary>
public sealed class BoosterCountTests : IDisposable
{
    const int Price = 100;
    readonly StoredWorld _s = new();

    public void Dispose() => _s.Dispose();

    public static TheoryData<string, int, string, int, string> Damaged => new()
    {
        // key, kind column, stored SQL value, count after repair, words of the warning
        { HammerBooster.BuyCountPrefKey, 1, "2147483647", BoosterCharge.MaxUses, "2147483647 is outside 0..1000000000" },
        { SwapHolderBooster.BuyCountPrefKey, 1, "4294967296", BoosterCharge.MaxUses, "4294967296 is outside" },
        { ShuffleBooster.BuyCountPrefKey, 1, "-1", 1, "-1 is outside" },
        { SwapHolderBooster.BuyCountPrefKey, 1, "-2147483648", 1, "-2147483648 is outside" },
        { HammerBooster.BuyCountPrefKey, 3, "'12'", 1, "holds text" },
        { ShuffleBooster.BuyCountPrefKey, 1, "NULL", 1, "fits no kind" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_count_is_repaired_once_and_never_gives_a_free_use(string key, int kind, string sqlValue, int repaired, string words)
    {
        _s.Store.SetFloat("PlayerMoney", 1000);
        _s.Tamper(key, kind, sqlValue);

        Assert.Equal(Price, BoosterCharge.Charge(key, Price, currency: null));
        Assert.Equal(Price, BoosterCharge.Charge(key, Price, currency: null));

        Assert.Equal(1000f - 2 * Price, GameEconomy.PlayerMoney);
        Assert.Equal(Math.Min(repaired + 2, BoosterCharge.MaxUses), BoosterCharge.UseCount(key));
        var warning = Assert.Single(_s.Game.Logged, m => m.Type == LogType.Warning);
        Assert.Contains($"Stored value \"{key}\" was damaged", warning.Text);
        Assert.Contains(words, warning.Text);
    }

    [Fact]
    public void A_negative_count_shows_the_price_not_free()
    {
        var s = new BoosterScene(PuzzleScene.Level(["RRB", "", "GG", ""]), money: 500, hammerCount: -3, shuffleCount: -1, swapCount: int.MinValue);

        Assert.Equal(["120 ", "100 ", "150 "], s.Bar.Select(b => b.priceText!.Text));
    }
}
