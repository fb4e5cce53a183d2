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
    /// <summary>Real seconds the fail panel stays clear after it opens, while the red line finishes flashing.</summary>
    public const float FailPanelBeat = 0.3f;
    static readonly Vector2 ButtonSize = new(300, 96);
    static readonly Vector2 UpgradesButtonSize = new(240, 70);

    /// <summary>
    /// Builds the success panel; returns its reward label and the line under it that says how the reward adds
    /// up. Under Continue sits the button that opens the upgrades, built after it so the panel's first button
    /// stays Continue.
    /// </summary>
    public static (Label Reward, Label Breakdown) BuildSuccess(Transform panel)
    {
        var card = Screen(InGameUI.SuccessPanelName, panel, SuccessCardSize);
        Badge(card, UiArt.Check, UiPalette.Green);
        Title(card, "Level Complete!", "Nicely stacked.");

        var caption = UiKit.Text("RewardCaption", card, "Reward", 26, UiPalette.InkSoft, bold: false);
        caption.RectTransform.Place(AnchorPreset.Top, new Vector2(0, -176), new Vector2(300, 34));
        var reward = UiKit.Rounded("RewardRow", card, new Color(1f, 0.95f, 0.8f), 32);
        reward.RaycastTarget = false;
        reward.RectTransform.Place(AnchorPreset.Top, new Vector2(0, -210), new Vector2(200, 64));
        UiKit.Icon("CoinIcon", reward.Transform, UiArt.Coin, Color.White, 60).RectTransform
            .Place(AnchorPreset.Left, new Vector2(14, 0), new Vector2(60, 60));
        var coins = UiKit.Text("CoinText", reward.Transform, "50", 42, UiPalette.OrangeDark);
        coins.AutoSize = true;
        coins.FontSizeMin = 24;
        coins.FontSizeMax = 42;
        coins.RectTransform.Stretch(70, 0, 14, 0);
        var breakdown = UiKit.Text("RewardBreakdown", card, "", 22, UiPalette.InkSoft, bold: false);
        breakdown.AutoSize = true;
        breakdown.FontSizeMin = 14;
        breakdown.FontSizeMax = 22;
        breakdown.RectTransform.Place(AnchorPreset.Top, new Vector2(0, -278), new Vector2(400, 30));

        var button = UiKit.TextButton("ContinueButton", card, "Continue", UiPalette.Green, UiPalette.GreenDark, ButtonSize);
        button.GetComponent<Image>()!.RectTransform.Place(AnchorPreset.Bottom, new Vector2(0, 108), ButtonSize);

        var upgrades = UiKit.TextButton(UpgradesButtonName, card, "Upgrades", UiPalette.Blue, UiPalette.BlueDark, UpgradesButtonSize, 30);
        upgrades.GetComponent<Image>()!.RectTransform.Place(AnchorPreset.Bottom, new Vector2(0, 26), UpgradesButtonSize);
        var face = upgrades.Transform.Find("Face")!;
        face.Find("Text")!.GameObject.GetRectTransform().Stretch(56, 4, 16, 0);
        UiKit.Icon("UpIcon", face, UiArt.Up, Color.White, 34).RectTransform.Place(AnchorPreset.Left, new Vector2(24, 2), new Vector2(34, 34));
        return (coins, breakdown);
    }

    /// <summary>
    /// The fail panel: a compact card where the booster bar and the hints were, under a light dim, so the board
    /// that was lost stays in view. It lies wide under a tall screen's board, or stands in a wide screen's column.
    /// </summary>
    public static void BuildFail(Transform panel)
    {
        // The red line flashes first; the card comes once it holds, so the loss has a beat of its own.
        var card = Screen(InGameUI.FailPanelName, panel, FailCardLayout.Wide, FailPanelBeat, FailBackdrop, badgeRoom: 0);
        var badge = UiKit.Icon("Badge", card, UiArt.Circle, UiPalette.Red, 64);
        UiKit.Icon("Icon", badge.Transform, UiArt.Cross, Color.White, 38);
        var title = UiKit.Text("Title", card, "Out of room!", 44, UiPalette.Ink);
        var subtitle = UiKit.Text("Subtitle", card, "The cards reached the line.", 26, UiPalette.InkSoft, bold: false);
        subtitle.AutoSize = true;
        subtitle.FontSizeMin = 18;
        subtitle.FontSizeMax = 26;
        var button = UiKit.TextButton("RetryButton", card, "Retry", UiPalette.Orange, UiPalette.OrangeDark, ButtonSize);

        var layout = card.GameObject.AddComponent<FailCardLayout>();
        layout.card = card;
        layout.fit = card.Parent!.GameObject.GetComponent<ScaleToFit>();
        layout.badge = badge.RectTransform;
        layout.title = title;
        layout.subtitle = subtitle;
        layout.button = button.GameObject.GetRectTransform();
        layout.Arrange(tall: false);
    }

    /// <summary>Dims the board a little under the fail card: enough to say the level is over, not to hide it.</summary>
    static readonly Color FailBackdrop = UiPalette.Backdrop with { A = 0.25f };

    // A full-screen panel: the backdrop and a centred card, which pops in when the panel shows.
    static RectTransform Screen(string name, Transform panel, Vector2 cardSize, float delay = 0, Color? backdrop = null, float badgeRoom = 140)
    {
        var screen = UiKit.Box(name, panel).Stretch();
        var group = screen.GameObject.AddComponent<CanvasGroup>();
        UiKit.Backdrop("Backdrop", screen, backdrop);
        var fit = UiKit.Box("Fit", screen).Stretch();
        fit.GameObject.AddComponent<ScaleToFit>().size = cardSize + new Vector2(0, badgeRoom); // the badge stands out above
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

/// <summary>
/// Lays the fail card out for the room it is given: wide (the badge beside the title, the button under them) under
/// a tall screen's board, or tall (badge, title, words and button one above the other) in a wide screen's column.
/// </summary>
public sealed class FailCardLayout : Component
{
    public static readonly Vector2 Wide = new(440, 250), Tall = new(230, 420);

    public RectTransform card = null!;
    public ScaleToFit? fit;
    public RectTransform badge = null!;
    public Label title = null!;
    public Label subtitle = null!;
    public RectTransform button = null!;

    public bool IsTall { get; private set; }

    public void Arrange(bool tall)
    {
        IsTall = tall;
        var size = tall ? Tall : Wide;
        card.SetSize(size);
        if (fit != null) fit.size = size + new Vector2(0, 16);
        var buttonSize = tall ? new Vector2(190, 88) : new Vector2(300, 96);
        button.Place(AnchorPreset.Bottom, new Vector2(0, tall ? 24 : 22), buttonSize);
        if (tall)
        {
            badge.Place(AnchorPreset.Top, new Vector2(0, -22), new Vector2(72, 72));
            title.Text = "Out of\nroom!";
            title.RectTransform.Place(AnchorPreset.Top, new Vector2(0, -104), new Vector2(210, 104));
            subtitle.Text = "The cards\nreached the line.";
            subtitle.RectTransform.Place(AnchorPreset.Top, new Vector2(0, -214), new Vector2(200, 80));
        }
        else
        {
            badge.Place(AnchorPreset.TopLeft, new Vector2(26, -20), new Vector2(64, 64));
            title.Text = "Out of room!";
            title.RectTransform.Place(AnchorPreset.Top, new Vector2(20, -22), new Vector2(320, 56));
            subtitle.Text = "The cards reached the line.";
            subtitle.RectTransform.Place(AnchorPreset.Top, new Vector2(0, -86), new Vector2(400, 36));
        }
    }
}
