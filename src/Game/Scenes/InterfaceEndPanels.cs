using Ark.Roost.UI.Art;
using Ark.Roost.UI;
using Ark.Roost.UI.Layout;
using Engine;

namespace Game.Scenes;

/// <summary>The level's success and fail panels: a dimmed screen with a card that pops in.</summary>
static class InterfaceEndPanels
{
    public const string UpgradesButtonName = "UpgradesButton";
    static readonly Vector2 SuccessCardSize = new(440, 520);
    static readonly Vector2 FailCardSize = new(440, 330);
    /// <summary>Real seconds the fail panel stays clear after it opens, while the red line finishes flashing.</summary>
    public const float FailPanelBeat = 0.3f;
    static readonly Vector2 ButtonSize = new(300, 96);
    static readonly Vector2 UpgradesButtonSize = new(240, 70);

    /// <summary>
    /// Builds the success panel; returns its reward label. Under Continue sits the button that
    /// opens the upgrades, built after it so the panel's first button stays Continue.
    /// </summary>
    public static Label BuildSuccess(Transform panel)
    {
        var card = Screen(InGameUI.SuccessPanelName, panel, SuccessCardSize);
        Badge(card, UiArt.Check, UiPalette.Green);
        Title(card, "Level Complete!", "Nicely stacked.");

        var caption = UiKit.Text("RewardCaption", card, "Reward", 26, UiPalette.InkSoft, bold: false);
        caption.RectTransform.Place(AnchorPreset.Top, new Vector2(0, -190), new Vector2(300, 34));
        var reward = UiKit.Rounded("RewardRow", card, new Color(1f, 0.95f, 0.8f), 32);
        reward.RaycastTarget = false;
        reward.RectTransform.Place(AnchorPreset.Top, new Vector2(0, -228), new Vector2(200, 64));
        UiKit.Icon("CoinIcon", reward.Transform, UiArt.Coin, Color.White, 60).RectTransform
            .Place(AnchorPreset.Left, new Vector2(14, 0), new Vector2(60, 60));
        var coins = UiKit.Text("CoinText", reward.Transform, "50", 42, UiPalette.OrangeDark);
        coins.RectTransform.Stretch(70, 0, 14, 0);

        var button = UiKit.TextButton("ContinueButton", card, "Continue", UiPalette.Green, UiPalette.GreenDark, ButtonSize);
        button.GetComponent<Image>()!.RectTransform.Place(AnchorPreset.Bottom, new Vector2(0, 108), ButtonSize);

        var upgrades = UiKit.TextButton(UpgradesButtonName, card, "Upgrades", UiPalette.Blue, UiPalette.BlueDark, UpgradesButtonSize, 30);
        upgrades.GetComponent<Image>()!.RectTransform.Place(AnchorPreset.Bottom, new Vector2(0, 26), UpgradesButtonSize);
        var face = upgrades.Transform.Find("Face")!;
        face.Find("Text")!.GameObject.GetRectTransform().Stretch(56, 4, 16, 0);
        UiKit.Icon("UpIcon", face, UiArt.Up, Color.White, 34).RectTransform.Place(AnchorPreset.Left, new Vector2(24, 2), new Vector2(34, 34));
        return coins;
    }

    public static void BuildFail(Transform panel)
    {
        // The red line flashes first; the card comes once it holds, so the loss has a beat of its own.
        var card = Screen(InGameUI.FailPanelName, panel, FailCardSize, FailPanelBeat);
        Badge(card, UiArt.Cross, UiPalette.Red);
        Title(card, "Out of room!", "The cards reached the line.");

        var button = UiKit.TextButton("RetryButton", card, "Retry", UiPalette.Orange, UiPalette.OrangeDark, ButtonSize);
        button.GetComponent<Image>()!.RectTransform.Place(AnchorPreset.Bottom, new Vector2(0, 34), ButtonSize);
    }

    // A full-screen panel: the backdrop and a centred card, which pops in when the panel shows.
    static RectTransform Screen(string name, Transform panel, Vector2 cardSize, float delay = 0)
    {
        var screen = UiKit.Box(name, panel).Stretch();
        var group = screen.GameObject.AddComponent<CanvasGroup>();
        UiKit.Backdrop("Backdrop", screen);
        var fit = UiKit.Box("Fit", screen).Stretch();
        fit.GameObject.AddComponent<ScaleToFit>().size = cardSize + new Vector2(0, 140); // the badge stands out above
        var card = UiKit.Card("Card", fit, cardSize);
        var pop = screen.GameObject.AddComponent<PopIn>();
        pop.card = card;
        pop.group = group;
        pop.delay = delay;
        return card;
    }

    static void Badge(RectTransform card, Sprite icon, Color color)
    {
        var ring = UiKit.Icon("BadgeRing", card, UiArt.Circle, UiPalette.Card, 132);
        ring.RectTransform.Place(AnchorPreset.Top, new Vector2(0, 58), new Vector2(132, 132));
        var disc = UiKit.Icon("Badge", ring.Transform, UiArt.Circle, color, 108);
        UiKit.Icon("Icon", disc.Transform, icon, Color.White, 64);
    }

    static void Title(RectTransform card, string title, string subtitle)
    {
        var t = UiKit.Text("Title", card, title, 44, UiPalette.Ink);
        t.RectTransform.Place(AnchorPreset.Top, new Vector2(0, -84), new Vector2(400, 56));
        var s = UiKit.Text("Subtitle", card, subtitle, 26, UiPalette.InkSoft, bold: false);
        s.RectTransform.Place(AnchorPreset.Top, new Vector2(0, -140), new Vector2(400, 36));
    }
}
