using Ark.Roost.Incremental;

namespace Ark.Roost.UI;

/// <summary>
/// What a won level pays: its coins times the Income upgrade's value, and the Add upgrade's value for every run
/// blasted in it.
/// </summary>
public readonly record struct LevelReward(float LevelCoin, float IncomeMultiplier, int Blasts, float CoinsPerBlast)
{
    /// <summary>The level's own coins, after Income.</summary>
    public float LevelCoins => LevelCoin * IncomeMultiplier;

    /// <summary>The coins of the blasts, by Add.</summary>
    public float BlastCoins => Blasts * CoinsPerBlast;

    public float Total => LevelCoins + BlastCoins;

    /// <summary>The reward of a level of <paramref name="levelCoin"/> won with <paramref name="blasts"/> blasts, at the upgrades' levels now.</summary>
    public static LevelReward For(float levelCoin, int blasts) =>
        new(levelCoin, UpgradeEffects.IncomeMultiplier, blasts, UpgradeEffects.CoinsPerBlast);

    /// <summary>How it adds up, for the success panel: "62.5 for the level + 12 for 4 blasts".</summary>
    public string Breakdown()
    {
        string level = UpgradeEffects.Number(LevelCoins) + " for the level";
        if (Blasts <= 0 || CoinsPerBlast <= 0) return level;
        return level + " + " + UpgradeEffects.Number(BlastCoins) + " for " + Blasts + (Blasts == 1 ? " blast" : " blasts");
    }
}
