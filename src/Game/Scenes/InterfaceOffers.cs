/*
 * Adds a watch-a-video offer to a success panel that has already been built. Build starts from the
 * reward label, climbs to its row and card, puts the offer button there, has BuildPrompt make the
 * question, then hands both to a DoubleRewardOffer on the button. Decorate gives the offer button
 * and the Watch button the same pair of icons. Objects are tied together by parent and by name, so
 * the hierarchy and names are part of the contract. This code only creates and connects; what a
 * press does is left to the components it fills in.
 */
using Ark.Roost.UI.Art;
using Ark.Roost.UI.Layout;
using Ark.Roost.UI.Prompts;
using Engine;
using Game.Offers;

namespace Game.Scenes;

/// <summary>
/// The level-end offer: a "×2" button beside the success panel's reward, the two centred together, and the prompt it opens
/// ("Double your coins?") with Watch and No thanks. Built after the end panels so the prompt draws
/// over them; the button comes after Continue and Upgrades, so Continue stays the panel's first button.
/// </summary>
static class InterfaceOffers
{
    public const string ButtonName = "DoubleRewardButton";
    public const string PromptName = "DoubleRewardPrompt";
    static readonly Vector2 CardSize = new(420, 430);
    static readonly Vector2 ButtonSize = new(260, 88);
    static readonly Vector2 OfferSize = new(96, 64);

    public static DoubleRewardOffer Build(Transform panel, Label coinText)
    {
        // The label must sit directly in its reward row, and the row directly in the card. A
        // wrapper added between them would make these two steps land on the wrong objects and put
        // the button in the wrong place.
        var row = (RectTransform)coinText.Transform.Parent!;
        var successCard = row.Parent!;
        var button = UiKit.TextButton(ButtonName, successCard, "×2", UiPalette.Orange, UiPalette.OrangeDark, OfferSize, 30);
        // Starts at the row's own position under the same Top anchor, so the two overlap here.
        // OfferRowLayout receives both rectangles, as spacing them apart needs both.
        var buttonRect = button.GetComponent<Image>()!.RectTransform.Place(AnchorPreset.Top, row.AnchoredPosition, OfferSize);
        var layout = row.GameObject.AddComponent<OfferRowLayout>();
        layout.row = row;
        layout.offer = buttonRect;
        var face = button.Transform.Find("Face")!;
        // The first inset clears the icon: Decorate puts it at 12 with a width of 26, so it ends
        // at 38 and the caption starts at 44.
        face.Find("Text")!.GameObject.GetRectTransform().Stretch(44, 4, 6, 0);
        Decorate(face, new Vector2(12, 2), 26);

        var prompt = BuildPrompt(panel);
        var offer = button.GameObject.AddComponent<DoubleRewardOffer>();
        offer.acceptButton = button;
        offer.prompt = prompt;
        offer.coinText = coinText;
        // These lookups go by name and pass null along, so renaming PromptPanel, RewardRow or a
        // label in BuildPrompt leaves the field null without an error here. The search begins at
        // the prompt, which keeps it off the success panel's own RewardRow and CoinText.
        offer.promptText = prompt.Transform.FindDeep("PromptPanel")?.Find("Text")?.GameObject.GetComponent<Label>();
        offer.promptCoinText = prompt.Transform.FindDeep("RewardRow")?.Find("CoinText")?.GameObject.GetComponent<Label>();
        return offer;
    }

    /// <summary>
    /// Builds the prompt closed: the overlay and the card are switched off one by one while the
    /// root stays active, because the root carries the prompt component.
    /// </summary>
    static RewardedOfferBasePrompt BuildPrompt(Transform panel)
    {
        var root = UiKit.Box(PromptName, panel).Stretch();
        var overlay = UiKit.Backdrop("Overlay", root);
        overlay.GameObject.SetActive(false);
        var fit = UiKit.Box("Fit", root).Stretch();
        fit.GameObject.AddComponent<ScaleToFit>().size = CardSize + new Vector2(0, 60);
        var card = UiKit.Card("PromptPanel", fit, CardSize);

        var title = UiKit.Text("Title", card, "Double your coins?", 40, UiPalette.Ink);
        title.RectTransform.Place(AnchorPreset.Top, new Vector2(0, -44), new Vector2(380, 52));
        var text = UiKit.Text("Text", card, "Watch a short video for 50 more.", 26, UiPalette.InkSoft, bold: false);
        text.RectTransform.Place(AnchorPreset.Top, new Vector2(0, -100), new Vector2(380, 36));

        var row = UiKit.Rounded("RewardRow", card, new Color(1f, 0.95f, 0.8f), 32);
        row.RaycastTarget = false;
        row.RectTransform.Place(AnchorPreset.Top, new Vector2(0, -148), new Vector2(200, 64));
        UiKit.Icon("CoinIcon", row.Transform, UiArt.Coin, Color.White, 60).RectTransform.Place(AnchorPreset.Left, new Vector2(14, 0), new Vector2(60, 60));
        UiKit.Text("CoinText", row.Transform, "+50", 42, UiPalette.OrangeDark).RectTransform.Stretch(70, 0, 14, 0);

        var watch = UiKit.TextButton("WatchButton", card, "Watch", UiPalette.Green, UiPalette.GreenDark, ButtonSize);
        watch.GetComponent<Image>()!.RectTransform.Place(AnchorPreset.Bottom, new Vector2(0, 96), ButtonSize);
        var watchFace = watch.Transform.Find("Face")!;
        watchFace.Find("Text")!.GameObject.GetRectTransform().Stretch(60, 4, 16, 0);
        Decorate(watchFace, new Vector2(40, 2), 40);

        var refuse = UiKit.Text("RefuseButton", card, "No thanks", 28, UiPalette.InkSoft, bold: false);
        refuse.RaycastTarget = true;
        refuse.RectTransform.Place(AnchorPreset.Bottom, new Vector2(0, 28), new Vector2(200, 50));
        // The words themselves are the button's target graphic, which is why the label has to take
        // raycasts.
        var refuseButton = refuse.GameObject.AddComponent<Button>();
        refuseButton.TargetGraphic = refuse;
        // Hidden separately from the card, so showing the card alone does not bring up the
        // refusal; this object has to be activated as well.
        refuse.GameObject.SetActive(false);

        card.GameObject.SetActive(false);
        var prompt = root.GameObject.AddComponent<RewardedOfferBasePrompt>();
        prompt.rewardedID = DoubleRewardOffer.PromptID;
        prompt.promptPanel = card.GameObject;
        prompt.overlay = overlay.GameObject;
        // InterfaceKeys.Build reads the accept and refuse buttons for the prompt's focus scope, so
        // both must be set before it runs.
        prompt.acceptButton = watch;
        prompt.refuseButton = refuseButton;
        return prompt;
    }

    // The rewarded decoration: a play icon while a video is ready, a turning spinner while it is not.
    static SpinnerBtn Decorate(Transform face, Vector2 at, float size)
    {
        var holder = UiKit.Box("RewardedIcon", face).Place(AnchorPreset.Left, at, new Vector2(size, size));
        var ad = UiKit.Icon("AdIcon", holder, UiArt.Play, Color.White, size);
        var spinner = UiKit.Icon("Spinner", holder, UiArt.Spinner, Color.White, size * 0.9f);
        // Both icons start off, so neither state shows until one of them is switched on through
        // the references given to SpinnerBtn.
        ad.GameObject.SetActive(false);
        spinner.GameObject.SetActive(false);
        var s = holder.GameObject.AddComponent<SpinnerBtn>();
        s.adsIcon = ad.GameObject;
        s.spinnerIcon = spinner.GameObject;
        return s;
    }
}
