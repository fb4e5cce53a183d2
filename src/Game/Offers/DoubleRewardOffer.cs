using System.Globalization;
using Ark.Roost.Economy;
using Ark.Roost.Monetization;
using Ark.Roost.UI;
using Ark.Roost.UI.Prompts;
using Ark.Roost.Utilities;
using Engine;
using Game.Puzzle.Level;

namespace Game.Offers;

/// <summary>
/// The success panel's "×2" offer: a rewarded prompt that doubles the level's coins. The coins are
/// granted only when the video succeeds (in this build, only in the debug-ads mode), once per level.
/// </summary>
public class DoubleRewardOffer : RewardedButtonBase
{
    public const string PromptID = "double_reward";
    public const string Source = "rewarded_double";

    public RewardedOfferBasePrompt? prompt;
    public Label? coinText;
    public int reward = CoreGameValues.LevelEndCoin;
    bool _granted;

    public bool Granted => _granted;

    protected override void Awake()
    {
        rewardedID = PromptID;
        acceptButton?.OnClick.AddListener(Open);
        prompt?.OnAccept(Accept);
    }

    /// <summary>Opens the prompt and counts the showing.</summary>
    public void Open()
    {
        if (_granted || prompt == null || prompt.IsOpen) return;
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
        GameEconomy.AdjustPlayerMoney(reward, Source);
        World.FindFirst<CurrencyUI>()?.ShowMoneyAdded(reward, true);
        if (coinText != null) coinText.Text = (reward * 2).ToString(CultureInfo.InvariantCulture);
        acceptButton?.GameObject.SetActive(false);
    }
}
