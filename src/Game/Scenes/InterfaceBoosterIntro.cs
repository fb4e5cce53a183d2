/*
 * Builds the booster introduction card as a hidden-or-shown content box under a root that carries
 * the BoosterIntroduction component. Build lays out the backdrop and card, then hands the
 * component its widgets together with the list from Intros, so one card serves the three boosters.
 * InterfaceBuilder calls it after the end panels and offers, which puts the card over them, and
 * later finds the component by searching the in-game panel's children.
 */
using Ark.Roost.UI.Art;
using Ark.Roost.UI.Layout;
using Engine;
using Game.Boosters;

namespace Game.Scenes;

/// <summary>The card that introduces a booster on the level it unlocks at: its button's face, what it does, that the first use is free.</summary>
static class InterfaceBoosterIntro
{
    /// <summary>
    /// Title, text and free row hang from the top edge, the button from the bottom: the row ends at
    /// 330 + 56 = 386 and the button starts at 530 - 30 - 88 = 412. A card more than 26 units
    /// shorter makes them overlap.
    /// </summary>
    static readonly Vector2 CardSize = new(440, 530);
    static readonly Vector2 ButtonSize = new(260, 88);

    /// <summary>What each booster's card says; the keys are those of the booster bar.</summary>
    public static List<BoosterIntro> Intros() =>
    [
        new(typeof(HammerBooster), "Hammer", "Click it (or press 1), then a holder: the hammer comes down and empties that pile.",
            LevelSceneBoosterBar.HammerIcon, UiPalette.Orange),
        new(typeof(ShuffleBooster), "Shuffle", "Click it (or press 2): every held card is dealt again, to holders picked at random.",
            LevelSceneBoosterBar.ShuffleIcon, UiPalette.Blue),
        new(typeof(SwapHolderBooster), "Swap", "Click it (or press 3), then two holders: they trade places, cards and all.",
            LevelSceneBoosterBar.SwapIcon, UiPalette.Green),
    ];

    public static BoosterIntroduction Build(Transform panel)
    {
        var root = UiKit.Box(BoosterIntroduction.PanelName, panel).Stretch();
        // Kept separate from the root, so switching this box off leaves the component's own object
        // active.
        var content = UiKit.Box("Content", root).Stretch();
        UiKit.Backdrop("Backdrop", content);
        var fit = UiKit.Box("Fit", content).Stretch();
        // Asks for 440 × 570, which keeps 40 units of height spare around the card when the screen
        // is short.
        fit.GameObject.AddComponent<ScaleToFit>().size = CardSize + new Vector2(0, 40);
        var card = UiKit.Card("Card", fit, CardSize);
        var pop = content.GameObject.AddComponent<PopIn>();
        pop.card = card;

        var face = UiKit.Rounded("Face", card, UiPalette.Orange, UiKit.ButtonRadius);
        face.RaycastTarget = false;
        face.RectTransform.Place(AnchorPreset.Top, new Vector2(0, -30), new Vector2(120, 120));
        var icon = UiKit.Icon("Icon", face.Transform, LevelSceneBoosterBar.HammerIcon, Color.White, 76);

        var title = UiKit.Text("Title", card, "", 40, UiPalette.Ink);
        title.RectTransform.Place(AnchorPreset.Top, new Vector2(0, -166), new Vector2(400, 52));
        // Ends at 222 + 100 = 322, 8 units above the free row, so longer wording has to shrink (26
        // down to 16) and not grow the box.
        var textBox = UiKit.Box("TextBox", card).Place(AnchorPreset.Top, new Vector2(0, -222), new Vector2(400, 100));
        var text = UiKit.Text("Text", textBox, "", 26, UiPalette.InkSoft, bold: false);
        text.AutoSize = true;
        text.FontSizeMin = 16;
        text.FontSizeMax = 26;
        var box = textBox.GameObject.AddComponent<HintBox>();
        box.label = text;
        box.padding = 10;

        var free = UiKit.Rounded("FreeRow", card, new Color(1f, 0.95f, 0.8f), 28);
        free.RaycastTarget = false;
        free.RectTransform.Place(AnchorPreset.Top, new Vector2(0, -330), new Vector2(370, 56));
        UiKit.Icon("Coin", free.Transform, UiArt.Coin, Color.White, 48).RectTransform.Place(AnchorPreset.Left, new Vector2(12, 0), new Vector2(48, 48));
        // The left inset of 68 clears the coin, which ends at 12 + 48 = 60.
        UiKit.Text("Text", free.Transform, "Your first use is free!", 26, UiPalette.OrangeDark).RectTransform.Stretch(68, 0, 14, 0);

        var ok = UiKit.TextButton("GotItButton", card, "Got it", UiPalette.Green, UiPalette.GreenDark, ButtonSize);
        ok.GetComponent<Image>()!.RectTransform.Place(AnchorPreset.Bottom, new Vector2(0, 30), ButtonSize);

        var intro = root.GameObject.AddComponent<BoosterIntroduction>();
        intro.panel = content.GameObject;
        intro.title = title;
        intro.text = box;
        intro.face = face;
        intro.icon = icon;
        intro.okButton = ok;
        intro.intros = Intros();
        // Keys: the one button, where the focus starts; backing out presses it too.
        InterfaceKeys.Scope(content.GameObject, ok, ok);
        return intro;
    }
}
