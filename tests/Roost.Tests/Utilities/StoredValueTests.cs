/*
 * Checks what happens to saved levels, settings and money at the edges of their ranges. Damage is
 * written into the store with raw SQL, then the value is read through the game's own properties
 * and the log is searched for the warning. Reading and writing follow different rules: a bad
 * stored value is replaced and reported, while a level out of range is refused with an exception
 * when the game tries to write it.
 */
using Ark.Roost.Economy;
using Ark.Roost.SceneManagement;
using Ark.Roost.Utilities;
using Engine;

namespace Roost.Tests.Utilities;

/// <summary>
/// Stored values changed behind the game's back, in a real preferences file: each damaged one is
/// repaired on the first read with one warning naming its key, and reads clean afterwards.
/// </summary>
public sealed class StoredValueTests : IDisposable
{
    readonly StoredWorld _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// The key is matched with its quotation marks, so a warning about another key that merely
    /// contains this name is not counted.
    /// </summary>
    List<string> Warnings(string key) =>
        _s.Game.Logged.Where(m => m.Type == LogType.Warning && m.Text.Contains($"\"{key}\"")).Select(m => m.Text).ToList();

    /// <summary>
    /// Kind 1 is a whole number, 2 a fractional number and 3 text. A finite number out of range
    /// goes to the nearest bound, so -5 becomes level 1 and 1e30 becomes 10,000,000. An unreadable
    /// value or one of the wrong kind gets the default, so a whole 500 stored for money gives 0.
    /// Infinity also gives 0, not the largest balance.
    /// </summary>
    public static TheoryData<string, int, string, float, string> Damaged => new()
    {
        // key, kind column, stored SQL value, value read after repair, words of the warning
        { "CurrentLevel", 1, "NULL", 1, "fits no kind" },
        { "CurrentLevel", 1, "'abc'", 1, "fits no kind" },
        { "CurrentLevel", 1, "x'00ff'", 1, "fits no kind" },
        { "CurrentLevel", 3, "'7'", 1, "holds text, not a whole number" },
        { "CurrentLevel", 1, "0", 1, "0 is outside 1..1000000" },
        { "CurrentLevel", 1, "-5", 1, "-5 is outside" },
        { "CurrentLevel", 1, "-2147483648", 1, "is outside" },
        { "CurrentLevel", 1, "2147483647", 1_000_000, "2147483647 is outside" },
        // Wider than 32 bits: checked whole, never narrowed first (2³² + 5 would read as level 5).
        { "CurrentLevel", 1, "4294967301", 1_000_000, "4294967301 is outside 1..1000000" },
        { "CurrentLevel", 1, "4294967296", 1_000_000, "4294967296 is outside" },
        { "ReachedLevel", 1, "-4294967295", 1, "-4294967295 is outside" },
        { "ReachedLevel", 1, "-3", 1, "-3 is outside" },
        { "ReachedLevel", 2, "4.5", 1, "fractional number, not a whole number" },
        { "VibrationState", 1, "NULL", 1, "fits no kind" },
        { "PlayerMoney", 2, "NULL", 0, "NaN is outside" },
        { "PlayerMoney", 2, "9e999", 0, "Infinity is outside" },
        { "PlayerMoney", 2, "-9e999", 0, "-Infinity is outside" },
        { "PlayerMoney", 2, "-20.0", 0, "-20 is outside" },
        { "PlayerMoney", 2, "1e30", 10_000_000, "is outside 0..10000000" },
        { "PlayerMoney", 1, "500", 0, "holds a whole number, not a number" },
        { "PlayerMoney", 2, "'lots'", 0, "fits no kind" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_value_is_repaired_once_with_one_warning(string key, int kind, string sqlValue, float expected, string words)
    {
        _s.Tamper(key, kind, sqlValue);

        // Brings the different properties to one float, with vibration as 1 or 0, so a single
        // expected column serves them all.
        float Read() => key switch
        {
            "CurrentLevel" => PlayerPrefKeys.CurrentLevel,
            "ReachedLevel" => PlayerPrefKeys.ReachedLevel,
            "VibrationState" => PlayerPrefKeys.VibrationState ? 1 : 0,
            _ => GameEconomy.PlayerMoney,
        };

        Assert.Equal(expected, Read());
        // The second read must find the repaired value. Repairing again would log a second warning
        // and fail the single-warning check below.
        Assert.Equal(expected, Read());
        var warning = Assert.Single(Warnings(key));
        Assert.Contains(words, warning);
        // The repair also restores the kind, so an entry stored as text is a whole number
        // afterwards.
        Assert.Equal(key == "PlayerMoney" ? PreferenceKind.Float : PreferenceKind.Int, _s.Store.KindOf(key));
    }

    [Fact]
    public void Sound_values_read_without_a_word()
    {
        PlayerPrefKeys.CurrentLevel = 1_000_000;
        PlayerPrefKeys.ReachedLevel = 12;
        GameEconomy.AdjustPlayerMoney(1234.5f);

        Assert.Equal(1_000_000, PlayerPrefKeys.CurrentLevel);
        Assert.Equal(12, PlayerPrefKeys.ReachedLevel);
        Assert.Equal(1234.5f, GameEconomy.PlayerMoney);
        // Nothing was stored for this key, so an absent value must give the default without
        // counting as damage.
        Assert.True(PlayerPrefKeys.VibrationState);
        Assert.DoesNotContain(_s.Game.Logged, m => m.Type == LogType.Warning);
    }

    [Fact]
    public void Arithmetic_on_the_last_level_and_the_largest_balance_cannot_overflow()
    {
        PlayerPrefKeys.CurrentLevel = PlayerPrefKeys.ReachedLevel = PlayerPrefKeys.MaxLevel;
        // Written straight to the store, 10 below the limit. Adding 50 would go 40 over, so the
        // balance must stop at the limit.
        _s.Store.SetFloat("PlayerMoney", GameEconomy.MaxMoney - 10);

        // Completing the last level must leave both levels at the maximum, since one more would be
        // outside the range.
        LevelManager.InitLevelComplete(null);
        GameEconomy.AdjustPlayerMoney(50);

        Assert.Equal(PlayerPrefKeys.MaxLevel, PlayerPrefKeys.CurrentLevel);
        Assert.Equal(PlayerPrefKeys.MaxLevel, PlayerPrefKeys.ReachedLevel);
        Assert.Equal(GameEconomy.MaxMoney, GameEconomy.PlayerMoney);
    }

    /// <summary>
    /// 0 and 1,000,001 lie just outside the allowed 1 to 1,000,000 on either side.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(1_000_001)]
    [InlineData(int.MinValue)]
    public void A_level_outside_its_range_is_refused_when_written(int level)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => PlayerPrefKeys.CurrentLevel = level);
        Assert.Throws<ArgumentOutOfRangeException>(() => PlayerPrefKeys.ReachedLevel = level);
        // The refusal must come before anything is stored, so no entry for the key may exist.
        Assert.False(_s.Store.HasKey("CurrentLevel"));
    }
}
