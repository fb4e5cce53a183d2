/*
 * Tests the player's balance: clamping at zero, the price check, rejected amounts, and concurrent
 * earning. GameEconomy is static and works on the preferences of the current world, so each test
 * creates a GameWorld first and seeds or reads the "PlayerMoney" key directly. The second class
 * swaps in SQLite stores sharing one folder and runs two earning threads against them.
 */
using Ark.Roost.Economy;
using Engine;

namespace Roost.Tests.Economy;

public class GameEconomyTests
{
    [Theory]
    [InlineData(30, -100, 0)]
    [InlineData(30, -30, 0)]
    [InlineData(30, 20, 50)]
    [InlineData(0, 50, 50)]
    [InlineData(12.5f, -0.5f, 12)]
    public void Adjust_stores_the_new_balance_never_below_zero_and_notifies_once(float start, float amount, float expected)
    {
        var w = new GameWorld();
        // Seeding through the preferences bypasses GameEconomy, so the callback counted below can
        // only come from the adjustment under test.
        w.World.Prefs.SetFloat("PlayerMoney", start);
        int calls = 0;
        GameEconomy.OnPlayerMoneyUpdate += () => calls++;

        GameEconomy.AdjustPlayerMoney(amount);

        Assert.Equal(expected, GameEconomy.PlayerMoney);
        // The default of -1 is no expected balance, so a key that was never written fails here
        // instead of passing as 0.
        Assert.Equal(expected, w.World.Prefs.GetFloat("PlayerMoney", -1));
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// The comparison is inclusive: a price of 100 is affordable with exactly 100, and 100.01 is
    /// not.
    /// </summary>
    [Theory]
    [InlineData(100, true)]
    [InlineData(99.99f, true)]
    [InlineData(100.01f, false)]
    [InlineData(0, true)]
    public void Enough_money_means_the_price_is_at_most_the_balance(float price, bool enough)
    {
        var w = new GameWorld();
        w.World.Prefs.SetFloat("PlayerMoney", 100);
        Assert.Equal(enough, GameEconomy.HasPlayerEnoughMoney(price));
    }

    [Fact]
    public void Fresh_install_has_no_money_and_a_broken_amount_keeps_the_balance()
    {
        var w = new GameWorld();
        Assert.Equal(0, GameEconomy.PlayerMoney);
        // A balance other than zero is needed first; otherwise a NaN that wiped it would look the
        // same as one that was ignored.
        GameEconomy.AdjustPlayerMoney(40);

        GameEconomy.AdjustPlayerMoney(float.NaN);

        Assert.Equal(40, GameEconomy.PlayerMoney);
        Assert.Contains(w.Logged, m => m.Type == LogType.Warning);
    }
}

/// <summary>Two copies of the game on one preferences file, each adding to the balance as fast as it can.</summary>
public sealed class SharedBalanceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance per test, so each run gets its own folder, and the stores opened
    /// with using are closed before Dispose deletes it.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "deckhold-tests", Guid.NewGuid().ToString("N"));

    public SharedBalanceTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Fact]
    public void Adjustments_from_two_stores_at_once_lose_no_update()
    {
        const int each = 100;
        // Both copies have the store open before either earns: what is tested is the earning, not
        // two first starts racing to make the file (the game's folder lock rules that out).
        using var first = SqlitePreferenceStore.Open(_folder);
        using var second = SqlitePreferenceStore.Open(_folder);
        // The store is put into the world before that world is made current and before the first
        // adjustment, so the earnings go to the store passed in.
        Thread Earn(IPreferenceStore store) => new(() =>
        {
            var w = new GameWorld();
            w.World.Prefs = store;
            w.World.MakeCurrent();
            for (int i = 0; i < each; i++) GameEconomy.AdjustPlayerMoney(1);
        });

        var a = Earn(first);
        var b = Earn(second);
        a.Start();
        b.Start();
        a.Join();
        b.Join();

        // A third store reads the result from the shared folder, not from either writer's memory.
        // A read and write that interleaved would leave less than 200.
        using var check = SqlitePreferenceStore.Open(_folder);
        Assert.Equal(2 * each, check.GetFloat("PlayerMoney"));
    }
}
