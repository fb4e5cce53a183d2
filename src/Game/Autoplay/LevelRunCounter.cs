using Ark.Roost.SceneManagement;
using Ark.Roost.UI;
using Engine;

namespace Game.Autoplay;

/// <summary>One level that has ended and been left through its panel's button.</summary>
/// <param name="Level">The level number that was played.</param>
/// <param name="Won">Won (the continue button was taken) or lost (the retry button was taken).</param>
public readonly record struct EndedLevel(int Level, bool Won);

/// <summary>
/// Counts the levels of a run. A level counts once it has ended (won or lost) and its success
/// or fail panel's button has been taken, whoever pressed it: by then a win's reward is stored
/// and the next level's load has started, so stopping the run there loses nothing. Lives in the
/// persistent scene; can stop the run after a number of levels.
/// </summary>
public sealed class LevelRunCounter : Component
{
    EndedLevel? _pending;

    /// <summary>Asks the world to quit once this many levels have been counted; none runs on.</summary>
    public int? QuitAfterLevels { get; set; }

    public int LevelsEnded { get; private set; }
    public int LevelsWon { get; private set; }
    public int LevelsLost { get; private set; }

    /// <summary>Raised when a level has been counted.</summary>
    public event Action<EndedLevel>? LevelCounted;

    protected override void Awake()
    {
        LevelManager.LevelComplete += OnLevelComplete;
        LevelManager.LevelFail += OnLevelFail;
    }

    protected override void OnDestroy()
    {
        LevelManager.LevelComplete -= OnLevelComplete;
        LevelManager.LevelFail -= OnLevelFail;
    }

    // Raised before the stored level advances, so the current level is the one that was played.
    void OnLevelComplete(int level) => _pending = new EndedLevel(level, true);

    void OnLevelFail(int level) => _pending = new EndedLevel(level, false);

    // Late, so the button's own work of this frame (the reward, the load) has been done.
    protected override void LateUpdate()
    {
        if (_pending is not { } ended) return;
        var inGame = UIManager.Instance?.InGameUI;
        if (inGame == null || !inGame.isTyringLoadScene) return;
        _pending = null;
        LevelsEnded++;
        if (ended.Won) LevelsWon++;
        else LevelsLost++;
        LevelCounted?.Invoke(ended);
        if (LevelsEnded >= QuitAfterLevels) World.RequestQuit();
    }
}
