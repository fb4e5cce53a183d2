/*
 * Builds the settings panel in a closed state and returns its SettingsUI together with the mute
 * toggle. Build creates the root and the SettingsUI first, since the backdrop's listener needs
 * that instance, then fills the card through BuildMuteToggle, Row and ExitButton, storing the
 * controls on SettingsUI as it goes. The Restart and Levels buttons get no listener here; they are
 * only given their public names.
 */
using Ark.Roost.Audio;
using Ark.Roost.UI.Art;
using Ark.Roost.UI.Layout;
using Ark.Roost.UI;
using Engine;

namespace Game.Scenes;

/// <summary>
/// The settings panel: a card with the vibration and sound switches, a mute toggle, a close button, and the ways
/// out of the level: Restart and Levels (the level grid).
/// </summary>
static class InterfaceSettingsPanel
{
    static readonly Vector2 CardSize = new(420, 460);
    static readonly Vector2 ExitButtonSize = new(172, 76);
    public const string RestartButtonName = "RestartButton", LevelsButtonName = "LevelsButton";

    public static (SettingsUI Settings, MuteToggle Mute) Build(Transform root)
    {
        var panel = UiKit.Box("SettingsUI", root).Stretch();
        // Closing works through the canvas alone: the panel object stays active, so its components
        // exist and can be reached while nothing is drawn.
        var canvas = panel.GameObject.AddComponent<Canvas>();
        canvas.Enabled = false; // closed until the gear is pressed
        var settings = panel.GameObject.AddComponent<SettingsUI>();

        var backdrop = UiKit.Backdrop("Backdrop", panel);
        // A press beside the card closes the panel too.
        backdrop.GameObject.AddComponent<Button>().OnClick.AddListener(settings.HandleCloseButtonClick);
        // Without this the full-screen dim would react to pointer and press like an ordinary
        // button.
        backdrop.GameObject.GetComponent<Button>()!.Transition = ButtonTransition.None;

        var fit = UiKit.Box("Fit", panel).Stretch();
        // The two corner buttons stick out 22 on either side, so the card needs 464 across; the
        // fitted size of 480 leaves 8 to spare at each edge.
        fit.GameObject.AddComponent<ScaleToFit>().size = CardSize + new Vector2(60, 60); // the corner buttons stand out
        var card = UiKit.Card("SettingsPanel", fit, CardSize);
        var pop = panel.GameObject.AddComponent<PopIn>();
        pop.card = card;
        pop.Enabled = false; // plays when the panel opens, not when the scene starts
        // Ties the pop to the panel being shown. It is an assignment, so setting this callback
        // again elsewhere would drop the animation.
        settings.OnSettingsLayoutDisplay = pop.Play;

        var title = UiKit.Text("Title", card, "Settings", 44, UiPalette.Ink);
        title.RectTransform.Place(AnchorPreset.Top, new Vector2(0, -34), new Vector2(260, 56));

        var close = UiKit.IconButton("CloseButton", card, UiArt.Cross, UiPalette.Red, 68, 0.5f);
        close.GetComponent<Image>()!.RectTransform.Place(AnchorPreset.TopRight, new Vector2(22, 22), new Vector2(68, 68));
        settings.closeButton = close;

        var mute = BuildMuteToggle(card);

        // InterfaceKeys starts the focus on this switch and backs out through closeButton. The
        // rows are 80 high and 100 apart, which leaves 20 between them; the second ends at 330,
        // and the exit buttons begin at 460 - 30 - 76 = 354.
        settings.vibrationSwitch = Row(card, "VibrationRow", "Vibration", -150, "VibrationSwitch");
        settings.soundSwitch = Row(card, "SoundRow", "Sound", -250, "SoundSwitch");
        settings.muteToggle = mute;

        // Offsets of 98 either way with a width of 172 leave 24 between the two buttons and 26 to
        // each side of the card.
        ExitButton(card, RestartButtonName, "Restart", UiArt.Restart, UiPalette.Orange, UiPalette.OrangeDark, -98);
        ExitButton(card, LevelsButtonName, "Levels", UiArt.Grid, UiPalette.Blue, UiPalette.BlueDark, 98);
        return (settings, mute);
    }

    /// <summary>
    /// Makes a captioned button, then shifts the caption aside for an icon: the icon covers 18 to
    /// 52 of the face and the text starts at 54.
    /// </summary>
    static Button ExitButton(RectTransform card, string name, string caption, Sprite icon, Color face, Color lip, float x)
    {
        var button = UiKit.TextButton(name, card, caption, face, lip, ExitButtonSize, 30);
        button.GetComponent<Image>()!.RectTransform.Place(AnchorPreset.Bottom, new Vector2(x, 30), ExitButtonSize);
        var faceRect = button.Transform.Find("Face")!;
        faceRect.Find("Text")!.GameObject.GetRectTransform().Stretch(54, 4, 12, 0);
        UiKit.Icon("Icon", faceRect, icon, Color.White, 34).RectTransform.Place(AnchorPreset.Left, new Vector2(18, 2), new Vector2(34, 34));
        return button;
    }

    static MuteToggle BuildMuteToggle(RectTransform card)
    {
        var button = UiKit.IconButton("MuteToggle", card, UiArt.SoundOn, UiPalette.Blue, 68, 0.56f);
        button.GetComponent<Image>()!.RectTransform.Place(AnchorPreset.TopLeft, new Vector2(-22, 22), new Vector2(68, 68));
        // The button's built-in icon becomes the sound-on picture. It has to be found as "Icon"
        // before the rename, as that name no longer matches afterwards.
        var on = button.Transform.Find("Icon")!.GameObject;
        on.Name = "SoundOnIcon";
        // Uses the same 68 and 0.56 as the button above, about 38, so the picture keeps its size
        // when the two icons swap. It starts hidden, which makes sound on the initial look.
        var off = UiKit.Icon("SoundOffIcon", button.Transform, UiArt.SoundOff, Color.White, 68 * 0.56f).GameObject;
        off.SetActive(false);
        var mute = button.GameObject.AddComponent<MuteToggle>();
        mute.enableIcon = on;
        mute.disableIcon = off;
        return mute;
    }

    /// <summary>A labelled row with an on/off switch: a track, a green fill while on, and a knob between two marks.</summary>
    static SwitchButton Row(RectTransform card, string name, string caption, float y, string switchName)
    {
        var row = UiKit.Box(name, card).Place(AnchorPreset.Top, new Vector2(0, y), new Vector2(340, 80));
        var label = UiKit.Text("Label", row, caption, 34, UiPalette.Ink);
        label.Alignment = TextAlignment.Left;
        // Keeps the caption off the switch: 120 for the track and 20 of space.
        label.RectTransform.Stretch(0, 0, 140, 0);

        var track = UiKit.Rounded(switchName, row, UiPalette.Track, 30);
        track.RectTransform.Place(AnchorPreset.Right, Vector2.Zero, new Vector2(120, 60));
        var button = track.GameObject.AddComponent<Button>();
        button.TargetGraphic = track;
        var green = UiKit.Rounded("GreenOverlay", track.Transform, UiPalette.Green, 30);
        // The fill covers the whole track, so it ignores raycasts and leaves the press to the
        // track, the button's target graphic.
        green.RaycastTarget = false;
        green.RectTransform.Stretch();
        // The marks are positions for the knob, not visible parts. With a 120 track and a 50 knob,
        // a centre at 30 puts the knob's edge at 55, leaving 5 to the track's end on either side.
        var off = UiKit.Box("OffPos", track.Transform).Center(new Vector2(10, 10), new Vector2(-30, 0));
        var onMark = UiKit.Box("OnPos", track.Transform).Center(new Vector2(10, 10), new Vector2(30, 0));
        // Created after the green fill so it draws over it.
        var knob = UiKit.Icon("Knob", track.Transform, UiArt.Circle, Color.White, 50);

        var sw = track.GameObject.AddComponent<SwitchButton>();
        sw.toggleButton = button;
        sw.greenOverlay = green.GameObject;
        sw.toggleCircle = knob.RectTransform;
        sw.circleOffPos = off;
        sw.circleOnPos = onMark;
        return sw;
    }
}
