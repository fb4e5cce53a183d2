using Ark.Roost.Analytics;
using Ark.Roost.Utilities;
using Engine;

namespace Ark.Roost.SceneManagement;

/// <summary>What the level scene's puzzle offers the level lifecycle and its reward: the match value reached and the runs blasted so far.</summary>
public interface IMatchValueSource
{
    int CurrentMatchValue { get; }
    /// <summary>Runs blasted in this level (each one pays the Add upgrade's coins at a win).</summary>
    int BlastCount => 0;
}

/// <summary>
/// Marks levels as started, completed or failed, reports them and advances the stored progress.
/// The static names are a face over the current world's <see cref="LevelLifecycle"/>.
/// </summary>
public static class LevelManager
{
    /// <summary>Raised with the level number that starts.</summary>
    public static event Action<int>? LevelStart
    {
        add => State.LevelStart += value;
        remove => State.LevelStart -= value;
    }

    /// <summary>Raised with the level number that was completed, before the stored progress advances.</summary>
    public static event Action<int>? LevelComplete
    {
        add => State.LevelComplete += value;
        remove => State.LevelComplete -= value;
    }

    /// <summary>Raised with the level number that was failed (the current level).</summary>
    public static event Action<int>? LevelFail
    {
        add => State.LevelFail += value;
        remove => State.LevelFail -= value;
    }

    /// <summary>True from the level's start until it is completed or failed.</summary>
    public static bool IsLevelPlaying => State.IsLevelPlaying;

    /// <summary>The level won last, until the next one starts: what the coins of its end are paid for.</summary>
    public static int? LastCompletedLevel => State.LastCompleted;

    static LevelLifecycle State => World.Current.Services.Get<LevelLifecycle>();

    public static void StartLevel()
    {
        var state = State;
        // The level being played: a replay of level 3 with level 7 reached starts level 3.
        int level = PlayerPrefKeys.CurrentLevel;
        state.LastCompleted = null;
        AnalyticsManager.LogLevelStartEvent(level);
        state.LevelStart?.Invoke(level);
        state.IsLevelPlaying = true;
    }

    public static void InitLevelComplete(int? score)
    {
        var state = State;
        state.IsLevelPlaying = false;
        int level = PlayerPrefKeys.CurrentLevel;
        state.LastCompleted = level;
        AnalyticsManager.LogLevelCompleteEvent(level, score);
        state.LevelComplete?.Invoke(level);
        // Both numbers move in one step: a stop between them would leave progress that disagrees with itself.
        PlayerPrefs.Batch(() =>
        {
            int next = PlayerPrefKeys.NextLevel(level);
            if (PlayerPrefKeys.CurrentLevel >= PlayerPrefKeys.ReachedLevel) PlayerPrefKeys.ReachedLevel = next;
            PlayerPrefKeys.CurrentLevel = next;
        });
    }

    /// <summary>
    /// The given score is not used: the report carries the puzzle's match value instead. Progress
    /// is left alone, so the retry replays the same level.
    /// </summary>
    public static void InitLevelFail(int? score)
    {
        _ = score;
        var state = State;
        state.IsLevelPlaying = false;
        AnalyticsManager.LogLevelFailEvent(PlayerPrefKeys.CurrentLevel, CurrentMatchValue());
        state.LevelFail?.Invoke(PlayerPrefKeys.CurrentLevel);
    }

    /// <summary>
    /// A level still in play that is being left (restarted, or left for the level grid) ends as a failure with
    /// the match value reached, so its start has an end and the next level's start is reported as a start of its
    /// own. Nothing happens when no level is in play.
    /// </summary>
    public static void LeaveLevel()
    {
        if (State.IsLevelPlaying) InitLevelFail(null);
    }

    // The puzzle lives in the level scene; the first live component that offers a match value answers.
    static int? CurrentMatchValue() => World.CurrentOrNull?.FindFirst<IMatchValueSource>()?.CurrentMatchValue;
}

/// <summary>One world's level lifecycle: its listeners and whether a level is being played.</summary>
public sealed class LevelLifecycle
{
    public Action<int>? LevelStart;
    public Action<int>? LevelComplete;
    public Action<int>? LevelFail;
    public bool IsLevelPlaying;
    public int? LastCompleted;
}
