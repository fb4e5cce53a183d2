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

    /// <summary>Levels run from 1 to a million: far past any player, and safe from overflow when one is added.</summary>
    public const int MinLevel = 1, MaxLevel = 1_000_000;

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
        get => StoredValue.Int(ReachedLevelKey, 1, MinLevel, MaxLevel);
        set
        {
            CheckLevel(value);
            Helper.Log("-----> ReachedLevel Set : ", value);
            PlayerPrefs.SetInt(ReachedLevelKey, value);
        }
    }

    /// <summary>The level number to play next, 1-based.</summary>
    public static int CurrentLevel
    {
        get => StoredValue.Int(CurrentLevelKey, 1, MinLevel, MaxLevel);
        set
        {
            CheckLevel(value);
            Helper.Log("-----> CurrentLevel Set : ", value);
            PlayerPrefs.SetInt(CurrentLevelKey, value);
        }
    }

    public static int CurrentLeague
    {
        get => StoredValue.Int(CurrentLeagueKey, 0);
        set
        {
            Helper.Log("-----> CurrentLeague Set : ", value);
            PlayerPrefs.SetInt(CurrentLeagueKey, value);
        }
    }

    /// <summary>On when the stored value is exactly 1.</summary>
    public static bool VibrationState
    {
        get => StoredValue.Int(VibrationStateKey, 1) == 1;
        set
        {
            PlayerPrefs.SetInt(VibrationStateKey, value ? 1 : 0);
            if (value) VibrationEnabledFeedback?.Invoke();
        }
    }

    public static int GetPromptShownCount(string promptID) => StoredValue.Int(PromptShownCountPrefix + promptID, 0, 0);

    /// <summary>Read and written in one step, so a count is never lost between the two.</summary>
    public static void IncreasePromptShownCount(string promptID) => PlayerPrefs.Batch(() =>
    {
        int count = GetPromptShownCount(promptID);
        if (count < int.MaxValue) PlayerPrefs.SetInt(PromptShownCountPrefix + promptID, count + 1);
    });

    /// <summary>The level after <paramref name="level"/>; the last level stays the last.</summary>
    public static int NextLevel(int level) => level < MaxLevel ? level + 1 : MaxLevel;

    static void CheckLevel(int value)
    {
        if (value < MinLevel || value > MaxLevel)
            throw new ArgumentOutOfRangeException(nameof(value), value, $"A level runs from {MinLevel} to {MaxLevel}.");
    }
}

/// <summary>The current world's callbacks behind <see cref="PlayerPrefKeys"/>.</summary>
public sealed class PlayerPrefCallbacks
{
    public Action? VibrationEnabledFeedback;
}
