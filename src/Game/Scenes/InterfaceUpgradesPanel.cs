/*
 * Turns the list of upgrades into a shop panel whose card grows with the number of rows. Build
 * loads the list, creates the closed panel, calls Row for each entry and passes the resulting
 * cards to an IncrementalManager on an object of its own. Row picks the card component through
 * HasLevelBars, and that choice decides whether LevelBars or LevelChip shows the level. Canvas,
 * IncrementalUI and PopIn sit on the outer panel, while everything visible sits under Content, so
 * the content can be switched off without disabling them.
 */
using Ark.Roost.Incremental;
using Ark.Roost.UI.Art;
using Ark.Roost.UI.Incremental;
using Ark.Roost.UI.Layout;
using Engine;

namespace Game.Scenes;

/// <summary>
/// The upgrades panel: a card over a dimmed screen with one row per upgrade of the
/// "UpgradeSettings" asset. Each row shows the upgrade's value and level and sells the next level.
/// </summary>
static class InterfaceUpgradesPanel
{
    public const string PanelName = "IncrementalUI";
    static readonly Vector2 RowSize = new(420, 150);
    const float RowGap = 16;
    /// <summary>
    /// Height kept for the heading. The subtitle ends at 84 + 32 = 116, which leaves 14 above the
    /// first row; moving the heading means checking this value.
    /// </summary>
    const float RowsTop = 130;
    const int LevelBarWidth = 18, LevelBarGap = 6;

    public static (IncrementalUI Ui, IncrementalManager Manager) Build(Transform root, Button? openButton)
    {
        // List order is display order: it sets the rows from top to bottom and the order of cards
        // in the manager.
        var upgrades = UpgradeSettingsSO.Load().upgrades;
        var panel = UiKit.Box(PanelName, root).Stretch();
        var canvas = panel.GameObject.AddComponent<Canvas>();
        canvas.Enabled = false; // closed until its button is pressed
        var ui = panel.GameObject.AddComponent<IncrementalUI>();
        ui.canvas = canvas;
        ui.openButton = openButton;

        var content = UiKit.Box("Content", panel).Stretch();
        ui.content = content.GameObject;
        var backdrop = UiKit.Backdrop("Backdrop", content);
        var outside = backdrop.GameObject.AddComponent<Button>();
        outside.Transition = ButtonTransition.None;
        // A press beside the card closes the panel. The listener is bound to this IncrementalUI,
        // so the component has to be added before the backdrop.
        outside.OnClick.AddListener(ui.Close);

        // Two upgrades give 130 + 2 × 166 + 14 = 476. The last row's gap is counted too, so the
        // space under it is 16 + 14 = 30. An empty list still gives a card, 144 high.
        var cardSize = new Vector2(460, RowsTop + upgrades.Count * (RowSize.Y + RowGap) + 14);
        var fit = UiKit.Box("Fit", content).Stretch();
        fit.GameObject.AddComponent<ScaleToFit>().size = cardSize + new Vector2(60, 60); // the close button stands out
        var card = UiKit.Card("UpgradesPanel", fit, cardSize);
        var pop = panel.GameObject.AddComponent<PopIn>();
        pop.card = card;
        pop.Enabled = false; // plays when the panel opens, not when the scene starts
        ui.OnUpgradesDisplay = pop.Play;

        UiKit.Text("Title", card, "Upgrades", 44, UiPalette.Ink).RectTransform.Place(AnchorPreset.Top, new Vector2(0, -30), new Vector2(300, 56));
        UiKit.Text("Subtitle", card, "Every level you buy is yours to keep.", 24, UiPalette.InkSoft, bold: false).RectTransform
            .Place(AnchorPreset.Top, new Vector2(0, -84), new Vector2(400, 32));

        var close = UiKit.IconButton("CloseButton", card, UiArt.Cross, UiPalette.Red, 68, 0.5f);
        close.GetComponent<Image>()!.RectTransform.Place(AnchorPreset.TopRight, new Vector2(22, 22), new Vector2(68, 68));
        ui.closeButton = close;

        var cards = new List<IncrementalCard>();
        // Tops are negative because they run down from the card's top edge: row 0 sits at -130,
        // row 1 at -296.
        for (int i = 0; i < upgrades.Count; i++)
            cards.Add(Row(card, upgrades[i], -(RowsTop + i * (RowSize.Y + RowGap))));

        // Created without a parent, so hiding or closing the panel does not deactivate the
        // manager. It holds the same card instances that the rows show.
        var manager = new GameObject("IncrementalManager").AddComponent<IncrementalManager>();
        manager.incrementalList.AddRange(cards);
        // The panel is closed twice over, by the disabled canvas and by this; both have to be
        // turned on for it to be seen.
        content.GameObject.SetActive(false);
        return (ui, manager);
    }

    // Add climbs a short ladder shown as bars and stops at its top; Income is sold level after level.
    static bool HasLevelBars(UpgradeType type) => type == UpgradeType.Add;

    /// <summary>
    /// Builds one row and returns the component that sells its upgrade, with its labels and buttons
    /// filled in. The upgrade type's enum name is used for the object name and the visible title,
    /// so renaming a member changes what the player reads.
    /// </summary>
    static IncrementalCard Row(RectTransform card, IncrementalData data, float top)
    {
        var row = UiKit.Box("Upgrade_" + data.upgradeType, card).Place(AnchorPreset.Top, new Vector2(0, top), RowSize);
        var body = UiKit.Rounded("Body", row, new Color(0.93f, 0.94f, 0.97f), 28);
        body.RaycastTarget = false;
        body.RectTransform.Stretch();

        bool bars = HasLevelBars(data.upgradeType);
        // Chosen once and relied on below: the cast for LevelBars holds only because the same flag
        // picked the component here.
        IncrementalCard sells = bars ? row.GameObject.AddComponent<IncrementalLevelBarCard>() : row.GameObject.AddComponent<IncrementalCard>();
        sells.incrementalData = data;

        var disc = UiKit.Icon("IconDisc", row, UiArt.Circle, bars ? UiPalette.Blue : UiPalette.Orange, 84);
        disc.RectTransform.Place(AnchorPreset.Left, new Vector2(16, 0), new Vector2(84, 84));
        if (bars) UiKit.Icon("Icon", disc.Transform, UiArt.Plus, Color.White, 44);
        else UiKit.Icon("Icon", disc.Transform, UiArt.Coin, Color.White, 60);

        var name = UiKit.Text("Name", row, data.upgradeType.ToString(), 32, UiPalette.Ink);
        name.Alignment = TextAlignment.Left;
        name.RectTransform.Place(AnchorPreset.TopLeft, new Vector2(116, -12), new Vector2(150, 38));
        // What the upgrade does now, in words ("×1.25 level reward", "+3 coins per blast"), on two lines if need be.
        var value = UiKit.Text("Value", row, "", 22, UiPalette.InkSoft, bold: false);
        value.Alignment = TextAlignment.Left;
        // The width stops short of the buy button: 116 + 146 = 262, and the button begins at 420 -
        // 16 - 140 = 264.
        value.RectTransform.Place(AnchorPreset.TopLeft, new Vector2(116, -50), new Vector2(146, 46));
        sells.valueTMP = value;
        var type = data.upgradeType;
        // Only the type is captured; the figure arrives as v on each call, so the text follows
        // whatever value the card passes in.
        sells.valueText = v => TwoLines(UpgradeEffects.Describe(type, v));

        if (bars) LevelBars(row, (IncrementalLevelBarCard)sells, data.MaxLevel);
        else sells.levelTMP = LevelChip(row);

        // InterfaceKeys.Build looks this name up to choose the first focus and accepts a miss, so
        // a rename would silently lose the starting button.
        var buy = UiKit.TextButton("BuyButton", row, "", UiPalette.Green, UiPalette.GreenDark, new Vector2(140, 84), 32);
        var lip = buy.GetComponent<Image>()!;
        lip.RectTransform.Place(AnchorPreset.Right, new Vector2(-16, 0), new Vector2(140, 84));
        var face = buy.Transform.Find("Face")!;
        UiKit.Icon("CoinIcon", face, UiArt.Coin, Color.White, 44).RectTransform.Place(AnchorPreset.Left, new Vector2(10, 2), new Vector2(44, 44));
        // The button is made with an empty caption, and that label is reused as the price. It
        // shrinks from 32 down to 16 so that longer prices fit beside the coin.
        var price = face.Find("Text")!.GameObject.GetComponent<Label>()!;
        price.AutoSize = true;
        price.FontSizeMin = 16;
        price.FontSizeMax = 32;
        price.RectTransform.Stretch(54, 4, 10, 0);
        // Over the whole button, and let through to it, so a press on a greyed card still answers with a shake.
        var grey = UiKit.Rounded("Disabled", buy.Transform, new Color(0.55f, 0.58f, 0.65f, 0.85f), UiKit.ButtonRadius);
        grey.RaycastTarget = false;
        grey.RectTransform.Stretch();
        grey.GameObject.SetActive(false);
        sells.currencyButton = buy;
        sells.priceTMP = price;
        sells.disabledCard = grey.GameObject;

        if (sells is IncrementalFiniteCard finite)
        {
            var max = UiKit.Text("MaxText", row, "MAX", 36, UiPalette.GreenDark);
            // Same place and size as the buy button, which goes into closeOnMax below, so MAX can
            // stand where the button was.
            max.RectTransform.Place(AnchorPreset.Right, new Vector2(-16, 0), new Vector2(140, 84));
            max.GameObject.SetActive(false);
            finite.maxText = max.GameObject;
            finite.closeOnMax.Add(buy.GameObject);
        }
        return sells;
    }

    // "×1.25 level reward" → "×1.25\nlevel reward": the figure on its own line, the words under it.
    static string TwoLines(string words)
    {
        // Splits at the first space only, so "+3 coins per blast" becomes "+3" over "coins per
        // blast". Text with no space, the empty string included, comes back unchanged.
        int space = words.IndexOf(' ');
        return space < 0 ? words : words[..space] + "\n" + words[(space + 1)..];
    }

    /// <summary>
    /// Makes one bar per level, up to the upgrade's MaxLevel. Bars start 24 apart and the last gap
    /// is taken off the holder's width, so five need 5 × 24 - 6 = 114. Six take 138 of the 148
    /// units before the buy button; seven would need 162.
    /// </summary>
    static void LevelBars(RectTransform row, IncrementalLevelBarCard card, int count)
    {
        var holder = UiKit.Box("LevelBars", row).Place(AnchorPreset.BottomLeft, new Vector2(116, 26),
            new Vector2(count * (LevelBarWidth + LevelBarGap) - LevelBarGap, 16));
        for (int j = 0; j < count; j++)
        {
            var track = UiKit.Rounded($"Bar{j + 1}", holder, UiPalette.Track, 8);
            track.RaycastTarget = false;
            track.RectTransform.Place(AnchorPreset.Left, new Vector2(j * (LevelBarWidth + LevelBarGap), 0), new Vector2(LevelBarWidth, 16));
            var lit = UiKit.Rounded("Lit", track.Transform, UiPalette.Blue, 8);
            lit.RaycastTarget = false;
            lit.RectTransform.Stretch();
            lit.GameObject.SetActive(false);
            // Added from left to right, so index 0 is the leftmost bar. The lit parts start hidden
            // and only the tracks show.
            card.levelBarObjects.Add(lit.GameObject);
        }
    }

    /// <summary>
    /// Makes the level display for cards without bars and returns the label, which Row stores as
    /// levelTMP. The text has 84 units inside the chip and shrinks from 24 to 14 as the level
    /// number gets longer.
    /// </summary>
    static Label LevelChip(RectTransform row)
    {
        var chip = UiKit.Rounded("Level_BG", row, UiPalette.Night, 17);
        chip.RaycastTarget = false;
        chip.RectTransform.Place(AnchorPreset.BottomLeft, new Vector2(116, 18), new Vector2(96, 34));
        var level = UiKit.Text("LevelText", chip.Transform, "Lv.1", 24, Color.White);
        level.AutoSize = true;
        level.FontSizeMin = 14;
        level.FontSizeMax = 24;
        level.RectTransform.Stretch(6, 0, 6, 0);
        return level;
    }
}
