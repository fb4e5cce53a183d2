/*
 * Tests upgrade prices and values by level, the stored level, and loading of the upgrade settings
 * file. At creates a world, since PlayerPrefs needs a current one, and stores a level for a new
 * IncrementalData whose calculations then read it back. Levels inside the default tables use the
 * table entry, and later levels extend the last entry by formula. The loading tests use the
 * shipped asset or a broken file written to a temporary folder.
 */
using Ark.Roost.Incremental;
using Engine;

namespace Roost.Tests.Incremental;

public class IncrementalDataTests
{
    /// <summary>
    /// The world comes first because it starts with fresh preferences; creating it after SetInt
    /// would lose the level.
    /// </summary>
    static IncrementalData At(int index, int priceIncrease = 4, int valueStep = 3)
    {
        _ = new GameWorld();
        var data = new IncrementalData { priceIncreaseValue = priceIncrease, valueMultiplier = valueStep };
        PlayerPrefs.SetInt(data.StoredKey, index);
        return data;
    }

    /// <summary>
    /// The price table ends at index 4 with 25. At k levels beyond it the increase is priceIncrease
    /// × k(k+1)/2, so index 8 has k = 4 and costs 25 + 4 × 10 = 65.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(1, 12)]
    [InlineData(4, 25)]
    [InlineData(5, 25 + 4)]      // past the table by 1: one step
    [InlineData(6, 25 + 3 * 4)]  // then 3, 6, 10 steps
    [InlineData(7, 25 + 6 * 4)]
    [InlineData(8, 25 + 10 * 4)]
    public void The_price_follows_its_table_then_grows_by_triangular_steps(int index, int price)
    {
        var data = At(index);
        Assert.Equal(price, data.CalculatePrice());
        Assert.Equal(price, data.CurrentPrice);
    }

    /// <summary>
    /// The value table ends one level later than the price table, at index 5 with 5, so index 7
    /// gives 5 + 2 × 3 = 11. MaxLevel stays 6 even at level 7 and so does not cap the level.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(3, 3.5f)]
    [InlineData(5, 5f)]
    [InlineData(6, 5f + 3)]
    [InlineData(7, 5f + 2 * 3)]
    public void The_value_follows_its_table_then_grows_one_step_per_level(int index, float value)
    {
        var data = At(index);
        Assert.Equal(value, data.CalculateValue());
        Assert.Equal(value, data.CurrentValue);
        Assert.Equal(6, data.MaxLevel);
    }

    [Fact]
    public void Far_past_the_tables_the_price_saturates_instead_of_wrapping_negative()
    {
        // 25 + 5 × k(k+1)/2 passes int.MaxValue near k = 29 000; a wrapped price would pay the player.
        var data = At(0, priceIncrease: 5, valueStep: 1000);
        // At 29,500 the sum is about 2.175 billion, just over the int limit. At int.MaxValue the
        // increase is about 1.15e19, beyond even a 64-bit long, so widening the arithmetic alone
        // would not be enough.
        foreach (int index in new[] { 29_500, 70_000, 1_000_000, int.MaxValue })
        {
            Assert.Equal(int.MaxValue, data.PriceAt(index));
            Assert.True(data.ValueAt(index) > 5f, $"value at {index}");
        }
        // With no increase the huge step count is multiplied by zero, so the last table price must
        // come back rather than the saturated one.
        Assert.Equal(25, At(int.MaxValue, priceIncrease: 0).CalculatePrice());
    }

    [Fact]
    public void The_level_is_stored_under_the_type_name_and_a_negative_stored_level_reads_as_the_first()
    {
        // Both upgrades share this world's preferences, which shows that their keys are separate:
        // raising Add leaves Income without a stored key.
        _ = new GameWorld();
        var add = new IncrementalData { upgradeType = UpgradeType.Add };
        var income = new IncrementalData { upgradeType = UpgradeType.Income };
        add.CurrentIndex = 3;
        Assert.Equal(3, PlayerPrefs.GetInt("UpgradeIndex_Add"));
        Assert.False(PlayerPrefs.HasKey("UpgradeIndex_Income"));
        Assert.Equal(0, income.CurrentIndex);

        // A negative level would index before the start of the tables, so reading treats it as 0
        // and gives the first price and value.
        PlayerPrefs.SetInt("UpgradeIndex_Income", -4);
        Assert.Equal(0, income.CurrentIndex);
        Assert.Equal(10, income.CalculatePrice());
        Assert.Equal(1f, income.CalculateValue());
        Assert.Equal(-4, PlayerPrefs.GetInt("UpgradeIndex_Income")); // read, not rewritten
    }

    [Fact]
    public void The_shipped_asset_sells_both_upgrades()
    {
        var w = new GameWorld();
        var settings = UpgradeSettingsSO.Load();
        // The sequence comparison also fixes the order of the upgrades and fails if one is added.
        Assert.Equal([UpgradeType.Add, UpgradeType.Income], settings.upgrades.Select(u => u.upgradeType));
        _ = w;
    }

    [Theory]
    [InlineData("{ \"upgrades\": [ { \"values\": [] } ] }", "upgrades[0].values")]
    [InlineData("{ \"upgrades\": [ { \"priceValues\": [] } ] }", "upgrades[0].priceValues")]
    [InlineData("{ \"upgrades\": [ { \"priceValues\": [10, 12, -15] } ] }", "upgrades[0].priceValues[2]")]
    [InlineData("{ \"upgrades\": [ { \"priceIncreaseValue\": -1 } ] }", "upgrades[0].priceIncreaseValue")]
    [InlineData("{ \"upgrades\": [ { \"upgradeType\": \"Add\" }, { \"upgradeType\": \"Add\" } ] }", "upgrades[1].upgradeType")]
    [InlineData("{ \"upgrades\": [ { \"upgradeType\": \"Speed\" } ] }", "upgrades[0].upgradeType")]
    [InlineData("{ \"upgrades\": [ { \"values\": null } ] }", "upgrades[0].values")]
    [InlineData("{ \"upgrades\": [ { \"price\": 3 } ] }", "upgrades[0]")]
    public void A_broken_upgrades_file_names_the_file_and_the_field(string json, string field)
    {
        using var assets = new TempAssets().Write(UpgradeSettingsSO.SETTINGSFILEPATH, json);
        // The file must be written before this world is created on its folder and Load is called.
        _ = new GameWorld(assets.Root);
        var e = Assert.Throws<AssetException>(() => UpgradeSettingsSO.Load());
        Assert.Equal("assets/UpgradeSettings.json", e.File);
        // Only the start is compared, so a field path may go deeper than the expected one.
        Assert.StartsWith(field, e.Field);
    }
}
