using Ark.Roost.Singletons;
using Engine;

namespace Ark.Roost.Utilities;

/// <summary>The stored level progress, league, vibration setting and offer-prompt counts.</summary>
public static class PlayerPrefKeys
{
    const string ReachedLevelKey = "ReachedLevel";
    const string CurrentLevelKey = "CurrentLevel";
    const string CurrentLeagueKey = "CurrentLeague";
    const string VibrationStateKey = "VibrationState";
    const string PromptShownCountPrefix = "prompt_shown_count_";

    /// <summary>
    /// Plays the medium pulse that confirms vibration was switched on. The haptics layer sets it;
    /// until then switching on is silent.
    /// </summary>
    public static Action? VibrationEnabledFeedback
    {
        get => World.Current.Services.Get<PlayerPrefCallbacks>().VibrationEnabledFeedback;
        set => World.Current.Services.Get<PlayerPrefCallbacks>().VibrationEnabledFeedback = value;
    }

    /// <summary>Highest level unlocked: one past the highest level ever completed.</summary>
    public static int ReachedLevel
    {
        get => PlayerPrefs.GetInt(ReachedLevelKey, 1);
        set
        {
            Helper.Log("-----> ReachedLevel Set : ", value);
            PlayerPrefs.SetInt(ReachedLevelKey, value);
        }
    }

    /// <summary>The level number to play next, 1-based.</summary>
    public static int CurrentLevel
    {
        get => PlayerPrefs.GetInt(CurrentLevelKey, 1);
        set
        {
            Helper.Log("-----> CurrentLevel Set : ", value);
            PlayerPrefs.SetInt(CurrentLevelKey, value);
        }
    }

    public static int CurrentLeague
    {
        get => PlayerPrefs.GetInt(CurrentLeagueKey, 0);
        set
        {
            Helper.Log("-----> CurrentLeague Set : ", value);
            PlayerPrefs.SetInt(CurrentLeagueKey, value);
        }
    }

    /// <summary>On when the stored value is exactly 1.</summary>
    public static bool VibrationState
    {
        get => PlayerPrefs.GetInt(VibrationStateKey, 1) == 1;
        set
        {
            PlayerPrefs.SetInt(VibrationStateKey, value ? 1 : 0);
            if (value) VibrationEnabledFeedback?.Invoke();
        }
    }

    public static int GetPromptShownCount(string promptID) => PlayerPrefs.GetInt(PromptShownCountPrefix + promptID, 0);

    public static void IncreasePromptShownCount(string promptID) =>
        PlayerPrefs.SetInt(PromptShownCountPrefix + promptID, GetPromptShownCount(promptID) + 1);
}

/// <summary>The current world's callbacks behind <see cref="PlayerPrefKeys"/>.</summary>
public sealed class PlayerPrefCallbacks
{
    public Action? VibrationEnabledFeedback;
}
