/*
 * Keeps the player level and its attempt counts in preferences, and the timing of the running
 * level in memory. Timing goes from StartLevelDurationRecord to StopLevelDurationRecord; in
 * between, HandlePausedTime marks a pause and AddPausedDuration closes it. A pause lowers the
 * duration only once it is closed and the duration is calculated again.
 */
using System.Globalization;
using Engine;

namespace WispSDK;

/// <summary>The player level, attempts per level and level timing on game time.</summary>
public sealed class ProgressionTracker(World world)
{
    public const string PlayerLevelKey = "Wisp_Player_Game_Level";

    public double CurrentLevelDuration;
    public double PausedLevelDuration;
    public double PausedTime;
    public LevelEvent LastPostedProgressionEvent = LevelEvent.None;
    /// <summary>
    /// Far enough below zero that the first increment passes the two-second check even at time 0.
    /// </summary>
    public float LastLevelIncrementTime = -100f;
    public double LevelStartTime;
    public bool IsLevelPlaying;

    IPreferenceStore Prefs => world.Prefs;
    double GameTime => world.Clock.Time;

    public string GetPlayerLevel => Prefs.GetString(PlayerLevelKey, "1");

    public static string TryCountKey(string level) => "Wisp_Player_Game_Level_" + level + "_Try_Count";

    public int CurrentLevelTryCount => Prefs.GetInt(TryCountKey(GetPlayerLevel), 0);

    public void SetPlayerLevel(string value) => Prefs.SetString(PlayerLevelKey, value);

    public void IncrementLevelTryCount() => Prefs.SetInt(TryCountKey(GetPlayerLevel), CurrentLevelTryCount + 1);

    public void IncrementPlayerLevel()
    {
        float now = world.Clock.Time;
        if (now - LastLevelIncrementTime < 2.0f) return;
        // A level that is not a whole number stays as it is, yet the two-second wait below still
        // starts.
        if (long.TryParse(GetPlayerLevel, NumberStyles.Any, CultureInfo.InvariantCulture, out var level))
            SetPlayerLevel((level + 1).ToString(CultureInfo.InvariantCulture));
        LastLevelIncrementTime = now;
    }

    public void StartLevelDurationRecord()
    {
        // A repeated start must not move the start time of a level already running.
        if (IsLevelPlaying) return;
        IsLevelPlaying = true;
        LevelStartTime = GameTime;
        PausedLevelDuration = 0;
    }

    public void StopLevelDurationRecord()
    {
        IsLevelPlaying = false;
        // Must run before the resets below, which clear the start time and paused total it
        // subtracts.
        CalculateLevelDuration();
        LevelStartTime = 0;
        PausedLevelDuration = 0;
    }

    /// <summary>
    /// Started at 10, paused from 25 to 40 and stopped at 50, a level lasts 50 - 10 - 15 = 25
    /// seconds.
    /// </summary>
    public void CalculateLevelDuration() =>
        CurrentLevelDuration = Utilities.RoundOne(GameTime - LevelStartTime - PausedLevelDuration);

    /// <summary>Focus loss: remembers when the pause began.</summary>
    public void HandlePausedTime()
    {
        if (!IsLevelPlaying) return;
        RecordPausedTime();
        CalculateLevelDuration();
    }

    public void RecordPausedTime() => PausedTime = GameTime;

    public void AddPausedDuration()
    {
        // Zero means no pause is open, so a focus gain without one adds nothing.
        if (PausedTime > 0) PausedLevelDuration += GameTime - PausedTime;
        // Counted once: a later focus gain must not add this pause again.
        PausedTime = 0;
    }
}
