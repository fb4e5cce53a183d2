/*
 * Turns one copied grid button into a numbered level that is done, current or locked. Awake looks
 * up the child parts and wires the click; Setup then fills them in, so it must run after Awake. A
 * click hands the level's number to the controller, which loads the level.
 */
using System.Globalization;
using Engine;

namespace Ark.Roost.UI.LevelScene;

public enum LevelUIStage
{
    Success = 0,
    CurrentLevel = 1,
    Locked = 2
}

/// <summary>One button of the level-select grid: its number and a done, current or locked look.</summary>
public class LevelUI : Component
{
    public const string StatusHolderName = "StatusHolder";
    public const string SuccessPanelName = "SuccessPanel";
    public const string CurrentLevelPanelName = "CurrentLevelPanel";
    public const string LockedPanelName = "LockedPanel";

    public int levelID;
    public LevelUIController? controller;
    public Label? levelText;
    public GameObject? successPanel;
    public GameObject? currentLevelPanel;
    public GameObject? lockedPanel;
    public Button? button;

    protected override void Awake()
    {
        levelText = GetComponentInChildren<Label>(true);
        // The panels are found by child name, so renaming one in the template leaves its field
        // null and Setup silently skips that look.
        var status = Transform.Find(StatusHolderName);
        successPanel = status?.Find(SuccessPanelName)?.GameObject;
        currentLevelPanel = status?.Find(CurrentLevelPanelName)?.GameObject;
        lockedPanel = status?.Find(LockedPanelName)?.GameObject;
        button = GetComponentInChildren<Button>(true);
        // The id is read at click time: Setup sets it after this wiring.
        button?.OnClick.AddListener(() => controller?.OnLevelUIClicked(levelID));
    }

    public void Setup(int levelID, LevelUIController controller, LevelUIStage stage)
    {
        // Checked before anything is written: an undefined stage such as 3 would otherwise reach
        // the switch's last arm and look locked.
        if (stage is not (LevelUIStage.Success or LevelUIStage.CurrentLevel or LevelUIStage.Locked))
            throw new ArgumentOutOfRangeException(nameof(stage), stage, "A level button is done, current or locked.");
        this.levelID = levelID;
        this.controller = controller;
        // All three go off first, so a repeated Setup leaves no earlier look showing.
        successPanel?.SetActive(false);
        currentLevelPanel?.SetActive(false);
        lockedPanel?.SetActive(false);
        if (levelText != null) levelText.Text = levelID.ToString(CultureInfo.InvariantCulture);
        var (interactable, shown) = stage switch
        {
            LevelUIStage.Success => (true, successPanel),
            LevelUIStage.CurrentLevel => (true, currentLevelPanel),
            _ => (false, lockedPanel)
        };
        // LockedLevelNotice reads this flag too: it answers a click only while the button is not
        // interactable.
        if (button != null) button.Interactable = interactable;
        shown?.SetActive(true);
    }
}
