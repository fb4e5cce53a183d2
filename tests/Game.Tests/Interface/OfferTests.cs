/*
 * Wins a level in the full interface and follows the offer to pay its reward again for watching a
 * video: taken, refused, and not made at all. AtLevelEnd creates the ad objects, opens a level,
 * wins it and waits for the end card; its debugAds argument decides whether a video can be shown.
 * The tests then tap at screen positions, wait for the prompt or the video, and read the money,
 * the card's layout, the prompt count or the analytics lines.
 */
using Ark.Roost.Economy;
using Ark.Roost.Monetization;
using Ark.Roost.Utilities;
using Engine;
using Game.Offers;


namespace Game.Tests.Interface;

public class OfferTests
{
    static (InterfaceFixture F, DoubleRewardOffer Offer) AtLevelEnd(bool debugAds)
    {
        var f = new InterfaceFixture();
        // Turned on before the ad components are added, so that it already holds when they start.
        if (debugAds) RWConfig.IsDebugAdsEnable = true;
        var ads = new GameObject("Ads");
        // Keeps the ad objects alive when OpenLevel brings in the level's scene.
        GameObject.DontDestroyOnLoad(ads);
        ads.AddComponent<RWStatusHandler>();
        ads.AddComponent<RWManager>();
        ads.AddComponent<UserJourneyReporter>();
        PlayerPrefKeys.CurrentLevel = 4;
        var ui = f.OpenLevel("GameScene2");
        ui.UIManager.SuccessGame();
        f.Seconds(1.5f);
        // Inactive objects are searched too, because without a video the offer is inactive and a
        // plain search would not find it.
        return (f, f.World.FindFirst<DoubleRewardOffer>(includeInactive: true)!);
    }

    static Vector2 Centre(Component c) => ((RectTransform)c.Transform).GetWorldBounds().Center;

    [Fact]
    public void The_double_reward_pays_the_levels_reward_again_when_the_video_succeeds()
    {
        var (f, offer) = AtLevelEnd(debugAds: true);
        // Read after the win, so the difference further down leaves out what the win itself paid
        // and shows only what the video adds.
        float before = GameEconomy.PlayerMoney;
        f.Tap(Centre(offer.acceptButton!));
        Assert.True(offer.prompt!.IsOpen);
        Assert.Equal(1, PlayerPrefKeys.GetPromptShownCount(DoubleRewardOffer.PromptID));
        Assert.Equal("Watch a short video for 50 more.", offer.promptText!.Text);
        f.Seconds(0.5f);
        f.Tap(Centre(offer.prompt.acceptButton!));
        f.Seconds(0.5f);

        Assert.Equal(50f, GameEconomy.PlayerMoney - before);
        // The card shows both payments together, 50 for the win and 50 for the video.
        Assert.Equal("100", offer.coinText!.Text);
        Assert.True(offer.Granted);
        Assert.False(offer.acceptButton!.GameObject.ActiveSelf);
        // The event carries 5 although level 4 was played, since the win has already moved the
        // current level on.
        Assert.Contains("-----> Analytics CustomEvent : prompt_offered_double_reward : 5", f.W.Lines("-----> Analytics"));
    }

    [Fact]
    public void Where_no_video_can_be_shown_the_offer_is_not_made_and_the_reward_row_stands_alone()
    {
        var (f, offer) = AtLevelEnd(debugAds: false);
        var card = ((RectTransform)offer.Transform.Parent!).GetWorldBounds();
        Assert.False(offer.GameObject.ActiveInHierarchy);
        // Nothing takes a press for nothing: the card's buttons are Continue and Upgrades alone.
        var buttons = f.World.FindFirst<Ark.Roost.UI.InGameUI>()!.successPanel!.GetComponentsInChildren<Button>().Select(b => b.Name);
        Assert.Equal(["ContinueButton", Game.Scenes.InterfaceEndPanels.UpgradesButtonName], buttons);
        Assert.Equal(card.Center.X, ((RectTransform)offer.coinText!.Transform.Parent!).GetWorldBounds().Center.X, 1f);
        Assert.Equal(0, PlayerPrefKeys.GetPromptShownCount(DoubleRewardOffer.PromptID));
    }

    [Fact]
    public void The_reward_row_and_the_offer_are_centred_together_and_the_row_alone_once_the_offer_is_taken()
    {
        var (f, offer) = AtLevelEnd(debugAds: true);
        var card = ((RectTransform)offer.Transform.Parent!).GetWorldBounds();
        // A function and not a value, because the row moves once the offer is taken and has to be
        // measured again.
        Rect Row() => ((RectTransform)offer.coinText!.Transform.Parent!).GetWorldBounds();
        var row = Row();
        var button = ((RectTransform)offer.acceptButton!.Transform).GetWorldBounds();
        Assert.True(row.XMax < button.X, $"the offer {button} overlaps the coins {row}");
        Assert.True(button.XMax <= card.XMax - 20, $"the offer {button} crowds the card's edge {card}");
        // Row and button are centred as one block, so the midpoint runs from the row's left edge
        // to the button's right edge, within one unit of the card's centre.
        Assert.Equal(card.Center.X, (row.X + button.XMax) / 2, 1f);

        f.Tap(Centre(offer.acceptButton!));
        f.Seconds(0.5f);
        f.Tap(Centre(offer.prompt!.acceptButton!));
        f.Seconds(0.5f);
        Assert.False(offer.acceptButton!.GameObject.ActiveSelf);
        Assert.Equal(card.Center.X, Row().Center.X, 1f);
    }

    [Fact]
    public void Refusing_the_offer_after_its_delay_reports_the_decline_and_pays_nothing()
    {
        var (f, offer) = AtLevelEnd(debugAds: true);
        float before = GameEconomy.PlayerMoney;
        f.Tap(Centre(offer.acceptButton!));
        // After 1 s the refuse button is still hidden, and after 2.1 s it takes a tap, so its
        // delay must end between the two.
        f.Seconds(1f);
        Assert.False(offer.prompt!.refuseButton!.GameObject.ActiveSelf);
        f.Seconds(1.1f);
        f.Tap(Centre(offer.prompt.refuseButton));
        f.Seconds(0.5f);
        Assert.False(offer.prompt.IsOpen);
        Assert.Equal(before, GameEconomy.PlayerMoney);
        Assert.Contains("-----> Analytics CustomEvent : prompt_decline_double_reward : 5", f.W.Lines("-----> Analytics"));
        // The button stays for a second thought, and opens the prompt again.
        f.Tap(Centre(offer.acceptButton!));
        // Each opening of the prompt counts, the refused one included, hence 2.
        Assert.Equal(2, PlayerPrefKeys.GetPromptShownCount(DoubleRewardOffer.PromptID));
    }
}
