using Ark.Roost.Analytics;
using Ark.Roost.Utilities;
using Engine;

namespace Ark.Roost.SceneManagement;

/// <summary>What the level scene's puzzle offers the level lifecycle: the match value reached so far.</summary>
public interface IMatchValueSource
{
    int CurrentMatchValue { get; }
}

/// <summary>Marks levels as started, completed or failed, reports them and advances the stored progress.</summary>
public static class LevelManager
{
    public static event Action? LevelStart;
    public static event Action? LevelComplete;
    public static event Action? LevelFail;

    /// <summary>True from the level's start until it is completed or failed.</summary>
    public static bool IsLevelPlaying { get; private set; }

    public static void StartLevel()
    {
        AnalyticsManager.LogLevelStartEvent(PlayerPrefKeys.ReachedLevel);
        LevelStart?.Invoke();
        IsLevelPlaying = true;
    }

    public static void InitLevelComplete(int? score)
    {
        IsLevelPlaying = false;
        int level = PlayerPrefKeys.CurrentLevel;
        AnalyticsManager.LogLevelCompleteEvent(level, score);
        LevelComplete?.Invoke();
        if (PlayerPrefKeys.CurrentLevel >= PlayerPrefKeys.ReachedLevel) PlayerPrefKeys.ReachedLevel = level + 1;
        PlayerPrefKeys.CurrentLevel = level + 1;
    }

    /// <summary>
    /// The given score is not used: the report carries the puzzle's match value instead. Progress
    /// is left alone, so the retry replays the same level.
    /// </summary>
    public static void InitLevelFail(int? score)
    {
        _ = score;
        IsLevelPlaying = false;
        AnalyticsManager.LogLevelFailEvent(PlayerPrefKeys.ReachedLevel, CurrentMatchValue());
        LevelFail?.Invoke();
    }

    // The puzzle lives in the level scene; the first live component that offers a match value answers.
    static int? CurrentMatchValue() => World.CurrentOrNull?.FindFirst<IMatchValueSource>()?.CurrentMatchValue;

    internal static void ResetStatics()
    {
        LevelStart = null;
        LevelComplete = null;
        LevelFail = null;
        IsLevelPlaying = false;
    }
}
