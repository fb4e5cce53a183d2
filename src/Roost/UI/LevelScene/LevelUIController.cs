using Ark.Roost.SceneManagement;
using Ark.Roost.UI.Effects;
using Ark.Roost.Settings;
using Ark.Roost.Utilities;
using Engine;

namespace Ark.Roost.UI.LevelScene;

/// <summary>
/// The level-select grid: twice as many buttons as there are game scenes, done up to the reached
/// level, current at it, locked past it. A click plays that level.
/// </summary>
public class LevelUIController : Component
{
    /// <summary>Set in the scene, normally inactive; copies are made from the object template it was built from.</summary>
    public LevelUI? template;
    public bool UnlockAll;
    public Transform? content;
    public bool isLoadingScene;

    readonly List<LevelUI> _buttons = new();

    /// <summary>The buttons made at start, level 1 first.</summary>
    public IReadOnlyList<LevelUI> Buttons => _buttons;

    /// <summary>Where a locked level's answer comes up: from the bottom of the screen, clear of the top rows and the header.</summary>
    public const float ToastFromBottom = 70f, ToastRise = 0.12f;

    protected override void Start()
    {
        if (GetComponent<Canvas>() is { } canvas && canvas.ScaleFactor > 0)
            MessageSender.Instance?.Place(new Vector2(0, -World.Screen.Height / canvas.ScaleFactor / 2 + ToastFromBottom), ToastRise);
        if (template == null)
        {
            Log.Error("The level select grid has no button template", this);
            return;
        }
        content = template.Transform.Parent;
        var objectTemplate = template.GameObject.Template;
        if (objectTemplate == null)
        {
            Log.Error($"The level button '{template.Name}' was not made from an object template, so it cannot be copied", this);
            return;
        }
        int n = GameSettings.SelectedSceneLoadSettings?.gameSceneList.Count ?? 0;
        int reached = PlayerPrefKeys.ReachedLevel;
        for (int levelID = 1; levelID <= 2 * n; levelID++)
        {
            var stage = UnlockAll || levelID < reached ? LevelUIStage.Success
                : levelID == reached ? LevelUIStage.CurrentLevel
                : LevelUIStage.Locked;
            var copy = World.Instantiate(objectTemplate, content);
            copy.Name = $"Level {levelID}";
            copy.SetActive(true);
            var button = copy.GetComponent<LevelUI>();
            if (button == null)
            {
                Log.Error($"The level button template '{objectTemplate.Name}' has no LevelUI", this);
                return;
            }
            button.Setup(levelID, this, stage);
            _buttons.Add(button);
            if (stage == LevelUIStage.CurrentLevel && GetComponent<FocusScope>() is { } keys) keys.firstSelected = button.button;
        }
    }

    public void OnLevelUIClicked(int buttonId)
    {
        if (isLoadingScene) return;
        var gameManager = GameManager.Instance;
        if (gameManager == null)
        {
            Log.Error("No game manager is running; the level cannot load", this);
            return;
        }
        PlayerPrefKeys.CurrentLevel = buttonId;
        gameManager.LoadCurrentLevelScene(false);
        isLoadingScene = true;
    }

    /// <summary>Leaves the grid for the stored current level (the back button); ignored once a load started.</summary>
    public void BackToCurrentLevel()
    {
        if (isLoadingScene) return;
        var gameManager = GameManager.Instance;
        if (gameManager == null)
        {
            Log.Error("No game manager is running; the level cannot load", this);
            return;
        }
        gameManager.LoadCurrentLevelScene(false);
        isLoadingScene = true;
    }
}
