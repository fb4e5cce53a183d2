using System.Globalization;
using Engine;

namespace WispSDK;

/// <summary>
/// The player level, attempts per level and level timing on game time. Only the current level's
/// attempt count is kept in the store: a record names only the current level's, so the count of a
/// level left behind goes when the player level moves on.
/// </summary>
public sealed class ProgressionTracker(World world)
{
    public const string PlayerLevelKey = "Wisp_Player_Game_Level";

    public double CurrentLevelDuration;
    public double PausedLevelDuration;
    public double PausedTime;
    public LevelEvent LastPostedProgressionEvent = LevelEvent.None;
    public float LastLevelIncrementTime = -100f;
    public double LevelStartTime;
    public bool IsLevelPlaying;

    IPreferenceStore Prefs => world.Prefs;
    double GameTime => world.Clock.Time;

    public string GetPlayerLevel => Prefs.GetString(PlayerLevelKey, "1");

    public static string TryCountKey(string level) => "Wisp_Player_Game_Level_" + level + "_Try_Count";

    public int CurrentLevelTryCount => TryCountOf(GetPlayerLevel);

    // The level passed in is the stored one, read once by the caller: a store read costs more than
    // the rest of a record, and nothing else writes the level between.
    public int TryCountOf(string level) => Prefs.GetInt(TryCountKey(level), 0);

    public void SetPlayerLevel(string value)
    {
        var old = GetPlayerLevel;
        if (old != value) MovePlayerLevel(old, value);
    }

    void MovePlayerLevel(string from, string to) => Prefs.Batch(() =>
    {
        Prefs.SetString(PlayerLevelKey, to);
        Prefs.DeleteKey(TryCountKey(from));
    });

    /// <summary>
    /// Deletes the attempt counts of levels below the current one, left by a store that kept one
    /// per level; levels are played in turn, so they run down from the current level without a gap.
    /// </summary>
    public int PruneTryCounts()
    {
        if (!long.TryParse(GetPlayerLevel, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level)) return 0;
        int deleted = 0;
        Prefs.Batch(() =>
        {
            for (long l = level - 1; l >= 1; l--)
            {
                var key = TryCountKey(l.ToString(CultureInfo.InvariantCulture));
                if (!Prefs.HasKey(key)) break;
                Prefs.DeleteKey(key);
                deleted++;
            }
        });
        return deleted;
    }

    public void IncrementLevelTryCount() => IncrementLevelTryCount(GetPlayerLevel);

    public void IncrementLevelTryCount(string level) => Prefs.SetInt(TryCountKey(level), TryCountOf(level) + 1);

    public void IncrementPlayerLevel() => IncrementPlayerLevel(GetPlayerLevel);

    public void IncrementPlayerLevel(string current)
    {
        float now = world.Clock.Time;
        if (now - LastLevelIncrementTime < 2.0f) return;
        if (long.TryParse(current, NumberStyles.Any, CultureInfo.InvariantCulture, out var level))
            MovePlayerLevel(current, (level + 1).ToString(CultureInfo.InvariantCulture));
        LastLevelIncrementTime = now;
    }

    public void StartLevelDurationRecord()
    {
        if (IsLevelPlaying) return;
        IsLevelPlaying = true;
        LevelStartTime = GameTime;
        PausedLevelDuration = 0;
    }

    public void StopLevelDurationRecord()
    {
        IsLevelPlaying = false;
        CalculateLevelDuration();
        LevelStartTime = 0;
        PausedLevelDuration = 0;
    }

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
        if (PausedTime > 0) PausedLevelDuration += GameTime - PausedTime;
        // Counted once: a later focus gain must not add this pause again.
        PausedTime = 0;
    }
}
