using Ark.Roost.Economy;
using Ark.Roost.UI;
using Engine;

namespace Game.Boosters;

/// <summary>The count-and-charge of one completed booster use.</summary>
public static class BoosterCharge
{
    /// <summary>
    /// Adds one to the use count under <paramref name="countKey"/> and takes <paramref name="price"/>
    /// unless the count was 0 before; both are written in one store step. The money is taken through
    /// the counter when there is one (it refuses, with a warning, when the balance is short), else
    /// straight from the economy under the same rule. Returns the money taken.
    /// </summary>
    public static int Charge(string countKey, int price, CurrencyUI? currency)
    {
        int taken = 0;
        PlayerPrefs.Batch(() =>
        {
            int before = PlayerPrefs.GetInt(countKey, 0);
            PlayerPrefs.SetInt(countKey, before + 1);
            int due = before <= 0 ? 0 : price;
            if (due <= 0) return;
            float had = GameEconomy.PlayerMoney;
            if (currency.IsAlive()) currency!.SpendMoney(due, isAnimated: false);
            else if (GameEconomy.HasPlayerEnoughMoney(due)) GameEconomy.AdjustPlayerMoney(-due);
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
