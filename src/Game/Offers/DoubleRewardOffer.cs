using Ark.Roost.Economy;
using Ark.Roost.Incremental;
using Ark.Roost.Monetization;
using Ark.Roost.SceneManagement;
using Ark.Roost.UI;
using Ark.Roost.UI.Prompts;
using Ark.Roost.Utilities;
using Engine;
using Game.Puzzle.Level;

namespace Game.Offers;

/// <summary>
/// The success panel's "×2" offer: a rewarded prompt that doubles the level's reward. The coins are
/// granted only when the video succeeds, once per level. Where no video can be shown (in this build, outside the
/// debug-ads mode) the offer is not made: its button is not there at all.
/// </summary>
public class DoubleRewardOffer : RewardedButtonBase
{
    public const string PromptID = "double_reward";
    public const string Source = "rewarded_double";

    public RewardedOfferBasePrompt? prompt;
    public Label? coinText;
    /// <summary>The prompt's words and its coin row, which say what watching pays.</summary>
    public Label? promptText;
    public Label? promptCoinText;
    /// <summary>What a video pays: the level's reward again, as the success panel worked it out.</summary>
    public float reward = CoreGameValues.LevelEndCoin;
    bool _granted;

    public bool Granted => _granted;

    protected override void Awake()
    {
        rewardedID = PromptID;
        if (!RewardedVideoHandler.CanShowVideo)
        {
            GameObject.SetActive(false);
            return;
        }
        acceptButton?.OnClick.AddListener(Open);
        prompt?.OnAccept(Accept);
    }

    /// <summary>Opens the prompt and counts the showing.</summary>
    public void Open()
    {
        if (_granted || prompt == null || prompt.IsOpen) return;
        if (UIManager.Instance?.InGameUI is { } inGame && inGame.Reward.Total > 0) reward = inGame.Reward.Total;
        string more = UpgradeEffects.Number(reward);
        if (promptText != null) promptText.Text = "Watch a short video for " + more + " more.";
        if (promptCoinText != null) promptCoinText.Text = "+" + more;
        PlayerPrefKeys.IncreasePromptShownCount(PromptID);
        prompt.OpenPanel();
    }

    /// <summary>The player chose to watch: the reward waits on the video's success.</summary>
    public override void Accept()
    {
        var manager = RWManager.Instance;
        if (manager == null) return;
        isTriggeredRW = true;
        manager.RewardedVideoHandler.OnSuccess(Grant).ShowRewarded(PromptID);
    }

    void Grant()
    {
        if (_granted) return;
        _granted = true;
        GameEconomy.AdjustPlayerMoney(reward, Source, LevelManager.LastCompletedLevel);
        World.FindFirst<CurrencyUI>()?.ShowMoneyAdded(reward, true);
        if (coinText != null) coinText.Text = UpgradeEffects.Number(reward * 2);
        acceptButton?.GameObject.SetActive(false);
    }
}
