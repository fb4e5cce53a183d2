using System.Text.Json.Serialization;
using Ark.Roost.Utilities;
using Engine;

namespace Game.Boosters;

/// <summary>Price and unlock level of one booster.</summary>
public sealed class BoosterPriceData : IValidatable
{
    /// <summary>Highest price: a tenth of the largest balance.</summary>
    public const int MaxPrice = 1_000_000;

    int _price;
    int _minEnableLevelCount;
    bool _hasPrice;
    bool _hasLevel;

    /// <summary>Money one paid use costs (the first use ever is free).</summary>
    [JsonPropertyName("price")]
    public int price
    {
        get => _price;
        set
        {
            _price = value;
            _hasPrice = true;
        }
    }

    /// <summary>First level number at which the booster is unlocked.</summary>
    [JsonPropertyName("minEnableLevelCount")]
    public int minEnableLevelCount
    {
        get => _minEnableLevelCount;
        set
        {
            _minEnableLevelCount = value;
            _hasLevel = true;
        }
    }

    public void Validate(AssetErrors errors)
    {
        if (!_hasPrice) errors.Add("price", "missing");
        else errors.Require(price >= 0 && price <= MaxPrice, "price", $"{price} is outside 0..{MaxPrice}");
        if (!_hasLevel) errors.Add("minEnableLevelCount", "missing");
        else errors.Require(minEnableLevelCount >= PlayerPrefKeys.MinLevel && minEnableLevelCount <= PlayerPrefKeys.MaxLevel, "minEnableLevelCount",
            $"{minEnableLevelCount} is not a level number ({PlayerPrefKeys.MinLevel} to {PlayerPrefKeys.MaxLevel})");
    }
}

/// <summary>The three boosters' prices and unlock levels ("BoosterSettings" asset).</summary>
[AssetMetadata<BoosterSettingsJson>]
public sealed class BoosterSettingsSO : IValidatable
{
    public const string SETTINGSFILEPATH = "BoosterSettings";

    public BoosterPriceData? hammer;
    public BoosterPriceData? shuffle;
    public BoosterPriceData? swap;

    /// <summary>The loaded asset; a missing or broken file throws an error naming the file and field.</summary>
    public static BoosterSettingsSO Load() => World.Current.Resources.LoadRequired<BoosterSettingsSO>(SETTINGSFILEPATH);

    public void Validate(AssetErrors errors)
    {
        Check(errors, "hammer", hammer);
        Check(errors, "shuffle", shuffle);
        Check(errors, "swap", swap);
    }

    static void Check(AssetErrors errors, string field, BoosterPriceData? data)
    {
        if (data == null) errors.Add(field, "missing");
        else errors.Nested(field, data);
    }
}
