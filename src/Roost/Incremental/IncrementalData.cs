using System.Text.Json.Serialization;
using Engine;

namespace Ark.Roost.Incremental;

/// <summary>
/// One upgrade: its table of values and table of prices by level index, the steps that carry
/// both on past the ends of the tables, and the stored level index ("UpgradeIndex_" + type name).
/// </summary>
public sealed class IncrementalData : IValidatable
{
    public const string StoredKeyPrefix = "UpgradeIndex_";

    public UpgradeType upgradeType = UpgradeType.Add;
    /// <summary>The value at level index 0, 1, …</summary>
    public float[] values = { 1f, 2f, 3f, 3.5f, 4.5f, 5f };
    /// <summary>The price of the next level at index 0, 1, …</summary>
    public int[] priceValues = { 10, 12, 15, 20, 25 };
    /// <summary>Beyond the price table the price grows by this times 1, 3, 6, 10, …</summary>
    public int priceIncreaseValue;
    /// <summary>Beyond the value table the value grows by this per level.</summary>
    public int valueMultiplier;

    /// <summary>The preference key of this upgrade's level index.</summary>
    [JsonIgnore]
    public string StoredKey => StoredKeyPrefix + upgradeType;

    /// <summary>
    /// Levels bought so far. A negative stored number (a damaged store) reads as 0 and is left
    /// as it is until the next purchase writes over it.
    /// </summary>
    [JsonIgnore]
    public int CurrentIndex
    {
        get => Math.Max(0, PlayerPrefs.GetInt(StoredKey, 0));
        set => PlayerPrefs.SetInt(StoredKey, Math.Max(0, value));
    }

    [JsonIgnore]
    public float CurrentValue => CalculateValue();

    /// <summary>What a purchase of this upgrade is reported as ("upgrade_income").</summary>
    [JsonIgnore]
    public string SpendSource => "upgrade_" + upgradeType.ToString().ToLowerInvariant();

    [JsonIgnore]
    public int CurrentPrice => CalculatePrice();

    /// <summary>The number of entries of the value table.</summary>
    [JsonIgnore]
    public int MaxLevel => values.Length;

    /// <summary>The value at the stored index: the table's entry, or past its end the last entry plus one step per level.</summary>
    public float CalculateValue() => ValueAt(CurrentIndex);

    /// <summary>The price at the stored index: the table's entry, or past its end the last entry plus the step times a triangular number.</summary>
    public int CalculatePrice() => PriceAt(CurrentIndex);

    /// <summary>The value at level index <paramref name="index"/>.</summary>
    public float ValueAt(int index)
    {
        int n = values.Length;
        if (index < n) return values[Math.Max(0, index)];
        // The step is whole; a far index saturates instead of wrapping into a negative value.
        long step = (long)valueMultiplier * (index - n + 1L);
        return values[n - 1] + (int)Math.Clamp(step, int.MinValue, int.MaxValue);
    }

    /// <summary>The price at level index <paramref name="index"/>, never past <see cref="int.MaxValue"/>.</summary>
    public int PriceAt(int index)
    {
        int m = priceValues.Length;
        if (index < m) return priceValues[Math.Max(0, index)];
        long k = index - (m - 1L);
        long triangle = k * (k + 1) / 2;
        long last = priceValues[m - 1];
        // A wrapped price would turn negative and pay the player for buying; saturate instead.
        if (priceIncreaseValue != 0 && triangle > (int.MaxValue - last) / priceIncreaseValue) return int.MaxValue;
        return (int)(last + priceIncreaseValue * triangle);
    }

    public void Validate(AssetErrors errors)
    {
        if (values == null || values.Length == 0) errors.Add("values", "empty; an upgrade needs at least one value");
        if (priceValues == null || priceValues.Length == 0) errors.Add("priceValues", "empty; an upgrade needs at least one price");
        else
            for (int i = 0; i < priceValues.Length; i++)
                errors.Require(priceValues[i] >= 0, $"priceValues[{i}]", $"{priceValues[i]} is negative");
        errors.Require(priceIncreaseValue >= 0, "priceIncreaseValue", $"{priceIncreaseValue} is negative; prices past the table would fall");
    }
}
