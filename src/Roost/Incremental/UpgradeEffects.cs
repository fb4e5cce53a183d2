using System.Globalization;
using Engine;

namespace Ark.Roost.Incremental;

/// <summary>
/// What the upgrades do in play, read from their stored levels: Income multiplies a won level's coins by its
/// value, Add pays its value in coins for every run blasted in a won level. Without the upgrades' asset neither
/// changes anything.
/// </summary>
public static class UpgradeEffects
{
    /// <summary>The factor of a won level's coins: Income's current value (1 without it).</summary>
    public static float IncomeMultiplier => Value(UpgradeType.Income, 1f);

    /// <summary>Coins a blasted run pays at a win: Add's current value (none without it).</summary>
    public static float CoinsPerBlast => Value(UpgradeType.Add, 0f);

    static float Value(UpgradeType type, float none)
    {
        // Loaded once and kept by the world's resources; a world without the asset pays nothing extra.
        var settings = World.Current.Resources.Load<UpgradeSettingsSO>(UpgradeSettingsSO.SETTINGSFILEPATH);
        if (settings?.upgrades == null) return none;
        foreach (var data in settings.upgrades)
            if (data.upgradeType == type) return data.CurrentValue;
        return none;
    }

    /// <summary>What an upgrade at <paramref name="value"/> does, in words: "×1.25 level reward", "+3 coins per blast".</summary>
    public static string Describe(UpgradeType type, float value) => type switch
    {
        UpgradeType.Income => "×" + Number(value) + " level reward",
        _ => "+" + Number(value) + (value == 1 ? " coin per blast" : " coins per blast"),
    };

    /// <summary>At most two decimals, no trailing zeros: 1.25, 3, 3.5.</summary>
    public static string Number(float value) => value.ToString("0.##", CultureInfo.InvariantCulture);
}
