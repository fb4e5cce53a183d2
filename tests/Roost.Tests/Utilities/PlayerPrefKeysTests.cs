/*
 * Checks the saved player values behind PlayerPrefKeys: their defaults, their stored form and the
 * side effects of setting them. Each test starts from a new GameWorld, then compares the static
 * properties with its raw preferences and its log.
 */
using Ark.Roost.Utilities;

namespace Roost.Tests.Utilities;

public class PlayerPrefKeysTests
{
    [Fact]
    public void Fresh_install_starts_at_level_one_with_vibration_on()
    {
        var w = new GameWorld();
        Assert.Equal(1, PlayerPrefKeys.CurrentLevel);
        Assert.Equal(1, PlayerPrefKeys.ReachedLevel);
        Assert.Equal(0, PlayerPrefKeys.CurrentLeague);
        Assert.True(PlayerPrefKeys.VibrationState);
        Assert.Equal(0, PlayerPrefKeys.GetPromptShownCount("daily"));
        // Reading the default must not write it, so the key is still absent after the read above.
        Assert.False(w.World.Prefs.HasKey("VibrationState"));
    }

    [Theory]
    [InlineData(false, 0, 0)]
    [InlineData(true, 1, 1)]
    public void Setting_vibration_stores_it_and_switching_on_gives_one_pulse(bool on, int stored, int pulses)
    {
        var w = new GameWorld();
        int count = 0;
        PlayerPrefKeys.VibrationEnabledFeedback = () => count++;

        PlayerPrefKeys.VibrationState = on;

        // The fallback of −1 tells a missing key apart from a stored 0.
        Assert.Equal(stored, w.World.Prefs.GetInt("VibrationState", -1));
        Assert.Equal(on, PlayerPrefKeys.VibrationState);
        Assert.Equal(pulses, count);
    }

    [Fact]
    public void Only_a_stored_one_means_vibration_on()
    {
        var w = new GameWorld();
        // Any non-zero test would take 2 as on; the getter must accept 1 alone.
        w.World.Prefs.SetInt("VibrationState", 2);
        Assert.False(PlayerPrefKeys.VibrationState);
    }

    [Theory]
    [InlineData("CurrentLevel")]
    [InlineData("ReachedLevel")]
    [InlineData("CurrentLeague")]
    public void Level_setters_log_then_store_under_their_key(string key)
    {
        var w = new GameWorld();
        // The property is found by its preference key, so the two names have to stay equal. It is
        // static, hence the null target below.
        var property = typeof(PlayerPrefKeys).GetProperty(key)!;

        property.SetValue(null, 7);

        Assert.Equal(7, w.World.Prefs.GetInt(key));
        // Single also requires that the setter logs nothing else.
        Assert.Equal($"-----> {key} Set :  7", w.Logged.Single().Text);
    }

    [Fact]
    public void Prompt_counts_are_kept_per_prompt()
    {
        var w = new GameWorld();
        PlayerPrefKeys.IncreasePromptShownCount("daily");
        PlayerPrefKeys.IncreasePromptShownCount("daily");
        PlayerPrefKeys.IncreasePromptShownCount("coins");
        Assert.Equal(2, w.World.Prefs.GetInt("prompt_shown_count_daily"));
        Assert.Equal(1, PlayerPrefKeys.GetPromptShownCount("coins"));
    }
}
