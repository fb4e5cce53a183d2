using Ark.Roost.Economy;
using Ark.Roost.UI;
using Ark.Roost.Utilities;
using Engine;

namespace Game.Boosters;

/// <summary>The count-and-charge of one completed booster use.</summary>
public static class BoosterCharge
{
    /// <summary>
    /// Most uses a count holds; at it the count stays put and every use is still paid for. Far beyond
    /// any player (thirty years of one use a second), and safe from overflow when one is added.
    /// </summary>
    public const int MaxUses = 1_000_000_000;

    /// <summary>
    /// The stored count of completed uses under <paramref name="countKey"/>. A damaged count (negative,
    /// text, a NULL) is repaired to 1, not 0: which uses were taken is unknown, and 0 would make the
    /// next one free.
    /// </summary>
    public static int UseCount(string countKey) => StoredValue.Count(countKey, MaxUses, whenDamaged: 1);

    /// <summary>
    /// Adds one to the use count under <paramref name="countKey"/> and takes <paramref name="price"/>
    /// unless the count was 0 before; both are written in one store step. The money is taken through
    /// the counter when there is one (it refuses, with a warning, when the balance is short), else
    /// straight from the economy under the same rule; <paramref name="source"/> names the booster in the
    /// transaction record. Returns the money taken.
    /// </summary>
    public static int Charge(string countKey, int price, CurrencyUI? currency, string source = "booster")
    {
        int taken = 0;
        PlayerPrefs.Batch(() =>
        {
            int before = UseCount(countKey);
            if (before < MaxUses) PlayerPrefs.SetInt(countKey, before + 1);
            int due = before <= 0 ? 0 : price;
            if (due <= 0) return;
            float had = GameEconomy.PlayerMoney;
            if (currency.IsAlive()) currency!.SpendMoney(due, isAnimated: false, source);
            else if (GameEconomy.HasPlayerEnoughMoney(due)) GameEconomy.AdjustPlayerMoney(-due, source);
            else World.Current.Log.Warning("Not enough money");
            taken = (int)MathF.Round(had - GameEconomy.PlayerMoney);
        });
        var stats = World.Current.Services.Get<BoosterUseStats>();
        stats.Uses++;
        stats.Spent += taken;
        return taken;
    }

    /// <summary>Uses completed and money taken for them in the current world (the run's figures).</summary>
    public static BoosterUseStats Stats => World.Current.Services.Get<BoosterUseStats>();
}

/// <summary>What the boosters have cost so far in one world.</summary>
public sealed class BoosterUseStats
{
    public int Uses;
    public long Spent;
}
