using Ark.Roost.Incremental;

namespace Ark.Roost.UI;

/// <summary>
/// What a won level pays: its coins times the Income upgrade's value, and the Add upgrade's value for every run
/// blasted in it. Each part is paid in whole coins (halves up), so the balance stays a whole number.
/// </summary>
public readonly record struct LevelReward(float LevelCoin, float IncomeMultiplier, int Blasts, float CoinsPerBlast)
{
    /// <summary>The level's own coins, after Income.</summary>
    public float LevelCoins => Whole(LevelCoin * IncomeMultiplier);

    /// <summary>The coins of the blasts, by Add.</summary>
    public float BlastCoins => Whole(Blasts * CoinsPerBlast);

    public float Total => LevelCoins + BlastCoins;

    /// <summary>The reward of a level of <paramref name="levelCoin"/> won with <paramref name="blasts"/> blasts, at the upgrades' levels now.</summary>
    public static LevelReward For(float levelCoin, int blasts) =>
        new(levelCoin, UpgradeEffects.IncomeMultiplier, blasts, UpgradeEffects.CoinsPerBlast);

    static float Whole(float coins) => MathF.Round(coins, MidpointRounding.AwayFromZero);

    /// <summary>How it adds up, for the success panel: "50 × 1.25 for the level + 12 for 4 blasts" (no factor at ×1).</summary>
    public string Breakdown()
    {
        string level = (IncomeMultiplier == 1 ? UpgradeEffects.Number(LevelCoins) : UpgradeEffects.Number(LevelCoin) + " × " + UpgradeEffects.Number(IncomeMultiplier))
            + " for the level";
        if (Blasts <= 0 || CoinsPerBlast <= 0) return level;
        return level + " + " + UpgradeEffects.Number(BlastCoins) + " for " + Blasts + (Blasts == 1 ? " blast" : " blasts");
    }
}
