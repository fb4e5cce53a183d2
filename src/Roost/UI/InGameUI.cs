using System.Globalization;
using Ark.Roost.Economy;
using Ark.Roost.SceneManagement;
using Ark.Roost.Utilities;
using Engine;

namespace Ark.Roost.UI;

/// <summary>
/// The level's own panel: the level number, the tap-to-start overlay, and the success and fail
/// panels whose buttons pay the reward and load the next level, or retry this one.
/// </summary>
public class InGameUI : UIPanel
{
    public const string TapToStartName = "FullscreenTapToStart";
    public const string SuccessPanelName = "FullscreenSuccess";
    public const string FailPanelName = "FullscreenFail";
    public const string LevelTextPath = "UI_Top/Panel_BG/Level_BG/LevelValueText";

    public Transform? InGameUIPanel;
    public EventTrigger? tapToStartEventTrigger;
    public Button? tapToRetryBtn;
    public Button? tapToContinueBtn;
    public GameObject? successPanel;
    public GameObject? failPanel;
    public Label? levelText;
    FillBar? fillBar;
    public bool isStarted;
    public bool isTyringLoadScene;
    /// <summary>Runs on the start tap.</summary>
    public Action? OnLevelStart;
    /// <summary>Set in the scene: the reward label of the success panel.</summary>
    public Label? successCoinText;
    /// <summary>Set in the scene: what the success panel's button pays.</summary>
    public int levelEndCoin;

    public FillBar? FillBar => fillBar;

    public override void Initialize()
    {
        base.Initialize();
        InGameUIPanel = Transform;
        tapToStartEventTrigger = Transform.FindDeep(TapToStartName)?.GameObject.GetComponent<EventTrigger>();
        successPanel = Transform.FindDeep(SuccessPanelName)?.GameObject;
        failPanel = Transform.FindDeep(FailPanelName)?.GameObject;
        tapToContinueBtn = successPanel?.GetComponentInChildren<Button>(true);
        tapToRetryBtn = failPanel?.GetComponentInChildren<Button>(true);
        levelText = Transform.Find(LevelTextPath)?.GameObject.GetComponent<Label>();
        fillBar = GetComponentInChildren<FillBar>(true);
        if (levelText != null) levelText.Text = PlayerPrefKeys.CurrentLevel.ToString(CultureInfo.InvariantCulture);

        tapToContinueBtn?.OnClick.AddListener(TapToContinue);
        tapToRetryBtn?.OnClick.AddListener(TapToRetry);
        tapToStartEventTrigger?.Add(EventTriggerType.PointerDown, _ => TapToStart());

        successPanel?.SetActive(false);
        failPanel?.SetActive(false);
    }

    /// <summary>Takes the first press only; the level itself is already running.</summary>
    public void TapToStart()
    {
        if (isStarted) return;
        isStarted = true;
        OnLevelStart?.Invoke();
        tapToStartEventTrigger?.GameObject.SetActive(false);
    }

    public void OpenSuccessPanel()
    {
        if (successCoinText != null) successCoinText.Text = levelEndCoin.ToString(CultureInfo.InvariantCulture);
        successPanel?.SetActive(true);
    }

    public void OpenFailPanel() => failPanel?.SetActive(true);

    /// <summary>
    /// Stores the level-end coins. The level's success calls it in the same transaction as the
    /// advance, so a game stopped at the success panel has been paid already.
    /// </summary>
    public void PayLevelEndCoin() => GameEconomy.AdjustPlayerMoney(levelEndCoin, "level_end", LevelManager.LastCompletedLevel);

    /// <summary>
    /// Shows the level-end coins arriving, then loads the level that success made current. The
    /// coins were stored with the success; only a button taken without one pays them here.
    /// </summary>
    public void TapToContinue()
    {
        if (isTyringLoadScene) return;
        isTyringLoadScene = true;
        // The level's end is marked only once its advance and coins are stored.
        bool stored = UIManager != null && UIManager.isContinueOrFailed;
        var currency = UIManager != null ? UIManager.CurrencyUI : null;
        if (currency == null)
        {
            if (!stored) PayLevelEndCoin();
            Log.Warning("No money counter in the scene; the level-end coins are stored but not shown", this);
        }
        else if (stored) currency.ShowMoneyAdded(levelEndCoin, false);
        else currency.AddMoney(levelEndCoin, false);
        LoadCurrentLevel();
    }

    /// <summary>Reloads the level: a failure leaves the current level as it was.</summary>
    public void TapToRetry()
    {
        if (isTyringLoadScene) return;
        isTyringLoadScene = true;
        LoadCurrentLevel();
    }

    void LoadCurrentLevel()
    {
        var gameManager = GameManager.Instance;
        if (gameManager != null) gameManager.LoadCurrentLevelScene(false);
        else Log.Error("No game manager is running; the level cannot load", this);
    }
}
