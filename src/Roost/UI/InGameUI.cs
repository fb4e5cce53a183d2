using System.Globalization;
using Ark.Roost.Economy;
using Ark.Roost.Incremental;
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
    /// <summary>Set in the scene: a won level's own coins, before the upgrades.</summary>
    public int levelEndCoin;
    /// <summary>Set in the scene: the line under the success panel's reward that says how it adds up.</summary>
    public Label? rewardBreakdownText;

    /// <summary>What the level's win pays (worked out and stored with the win).</summary>
    public LevelReward Reward { get; private set; }
    bool _paid;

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

    /// <summary>Shows the panel with the reward's real sum; the coins, stored already, fly onto the money counter as it opens.</summary>
    public void OpenSuccessPanel()
    {
        if (!_paid) Reward = CurrentReward();
        if (successCoinText != null) successCoinText.Text = UpgradeEffects.Number(Reward.Total);
        if (rewardBreakdownText != null) rewardBreakdownText.Text = Reward.Breakdown();
        successPanel?.SetActive(true);
        if (_paid && UIManager != null && UIManager.CurrencyUI is { } currency) currency.ShowMoneyAdded(Reward.Total, true);
    }

    LevelReward CurrentReward() => LevelReward.For(levelEndCoin, World.FindFirst<IMatchValueSource>()?.BlastCount ?? 0);

    public void OpenFailPanel() => failPanel?.SetActive(true);

    /// <summary>
    /// Stores the level's reward (<see cref="Reward"/>). The level's success calls it in the same transaction
    /// as the advance, so a game stopped at the success panel has been paid already.
    /// </summary>
    public void PayLevelEndCoin()
    {
        Reward = CurrentReward();
        GameEconomy.AdjustPlayerMoney(Reward.Total, "level_end", LevelManager.LastCompletedLevel);
        _paid = true;
    }

    /// <summary>
    /// Loads the level that success made current. The reward was stored with the success and shown arriving as
    /// the panel opened; only a button taken without one pays it here.
    /// </summary>
    public void TapToContinue()
    {
        if (isTyringLoadScene) return;
        isTyringLoadScene = true;
        if (!_paid)
        {
            var currency = UIManager != null ? UIManager.CurrencyUI : null;
            Reward = CurrentReward();
            if (currency != null) currency.AddMoney(Reward.Total, false);
            else GameEconomy.AdjustPlayerMoney(Reward.Total, "level_end", LevelManager.LastCompletedLevel);
            _paid = true;
        }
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
