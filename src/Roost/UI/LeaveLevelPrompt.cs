using Ark.Roost.SceneManagement;
using Engine;

namespace Ark.Roost.UI;

/// <summary>Where a player leaving the level in play is going.</summary>
public enum LevelExit
{
    /// <summary>The same level again, from its start.</summary>
    Restart,
    /// <summary>The level-select grid.</summary>
    Levels,
}

/// <summary>
/// Asks before a level in play is left by the settings panel's Restart or Levels button: the board would be
/// lost. Stay closes it; the confirming button ends the level as left (so nothing else can end it on the way
/// out) and loads the next scene. A level that is no longer in play is left without asking.
/// </summary>
public sealed class LeaveLevelPrompt : Component
{
    public const string PanelName = "LeaveLevelPrompt";

    /// <summary>The backdrop and card, shown while the question stands.</summary>
    public GameObject? panel;
    public Label? title;
    public Label? text;
    /// <summary>Reloads the level (it carries <see cref="RestartScene"/>).</summary>
    public Button? restartButton;
    /// <summary>Opens the level-select grid.</summary>
    public Button? levelsButton;
    public Button? stayButton;

    public bool IsOpen => panel != null && panel.ActiveSelf;
    /// <summary>The exit the open question is about.</summary>
    public LevelExit Exit { get; private set; }

    protected override void Awake()
    {
        stayButton?.OnClick.AddListener(Close);
        levelsButton?.OnClick.AddListener(GoToLevels);
        // Runs before the restart button's own reload: the level is marked as left first.
        restartButton?.OnClick.AddListener(MarkLeft);
        panel?.SetActive(false);
    }

    /// <summary>Leaves the level for <paramref name="exit"/>, asking first while it is in play.</summary>
    public void Ask(LevelExit exit)
    {
        Exit = exit;
        if (!LevelManager.IsLevelPlaying)
        {
            if (exit == LevelExit.Levels) GoToLevels();
            else
            {
                MarkLeft();
                GameManager.Instance?.LoadCurrentLevelScene(false);
            }
            return;
        }
        if (title != null) title.Text = exit == LevelExit.Restart ? "Restart this level?" : "Leave this level?";
        if (text != null) text.Text = "The cards on the board will be lost.";
        restartButton?.GameObject.SetActive(exit == LevelExit.Restart);
        levelsButton?.GameObject.SetActive(exit == LevelExit.Levels);
        panel?.SetActive(true);
    }

    public void Close() => panel?.SetActive(false);

    void MarkLeft()
    {
        Close();
        // Nothing of this level ends it any more: no success or failure comes between the press and the load.
        var ui = UIManager.Instance;
        if (ui != null) ui.isContinueOrFailed = true;
    }

    void GoToLevels()
    {
        MarkLeft();
        var gameManager = GameManager.Instance;
        if (gameManager != null) gameManager.LoadLevelSelectScene(false);
        else Log.Error("No game manager is running; the level grid cannot load", this);
    }
}
