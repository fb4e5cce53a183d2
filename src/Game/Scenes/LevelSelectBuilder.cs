using Ark.Roost.Audio;
using Ark.Roost.UI.Art;
using Ark.Roost.UI.Layout;
using Ark.Roost.UI.LevelScene;
using Engine;
using Game.Sounds;

namespace Game.Scenes;

/// <summary>
/// The "LevelSelect" scene: a header with a back button to the current level, and a scrolling
/// grid of level buttons made from one template at start.
/// </summary>
public static class LevelSelectBuilder
{
    public const string SceneName = "LevelSelect";
    /// <summary>
    /// Visible height of the header. The scroll viewport is inset from the top by the same amount,
    /// so the first row starts just below it.
    /// </summary>
    const float HeaderHeight = 150;

    public static LevelUIController Build(Scene scene)
    {
        _ = scene;
        using var construction = World.Current.BeginConstruction();
        var canvas = UiObject.CreateCanvas("LevelSelectCanvas", 0, InterfaceBuilder.ReferenceResolution, 0.5f);
        var root = canvas.Transform;
        UiKit.Backdrop("Background", root, UiPalette.Night).RaycastTarget = false;

        var viewport = UiKit.Box("Scroll", root).Stretch(0, 0, 0, HeaderHeight);
        viewport.GameObject.AddComponent<Image>().Color = Color.Clear; // takes drags on the gaps
        var scroll = viewport.GameObject.AddComponent<ScrollArea>();
        var content = UiKit.Box("Content", viewport).Place(AnchorPreset.TopStretch, Vector2.Zero, new Vector2(0, 0));
        content.GameObject.AddComponent<UiGrid>();
        scroll.content = content;

        var templateObject = World.Current.Instantiate(LevelButtonTemplate, content);
        templateObject.SetActive(false);

        var controller = canvas.GameObject.AddComponent<LevelUIController>();
        // Presses click here as in a level (a locked level too, besides its wobble).
        new GameObject("AudioPooler").AddComponent<AudioPooler>().GenerateAudioObject();
        GameSounds.Fill(canvas.GameObject.AddComponent<AudioPlayHelper>(), GameSounds.Click);
        canvas.GameObject.AddComponent<InterfaceClickSound>();
        controller.template = templateObject.GetComponent<LevelUI>();

        // The header comes last so scrolled buttons pass under it.
        var header = UiKit.Rounded("Header", root, UiPalette.NightDeep, 36);
        header.RectTransform.Place(AnchorPreset.TopStretch, new Vector2(0, 36), new Vector2(0, HeaderHeight + 36));
        var title = UiKit.Text("Title", header.Transform, "Levels", 54, Color.White, shadow: true);
        title.RectTransform.Stretch(0, 0, 0, 36);
        var back = UiKit.IconButton("BackButton", header.Transform, UiArt.Back, UiPalette.Blue, 80, 0.5f);
        back.GetComponent<Image>()!.RectTransform.Place(AnchorPreset.Left, new Vector2(22, -18), new Vector2(80, 80));
        back.OnClick.AddListener(controller.BackToCurrentLevel);
        // Keys: the back button backs out; the grid puts the focus on the current level when it is made.
        InterfaceKeys.Scope(canvas.GameObject, back, null);
        InterfaceKeys.BuildController();
        return controller;
    }

    /// <summary>One level button: a lip, the done / current / locked faces, and the number on top.</summary>
    public static readonly ObjectTemplate LevelButtonTemplate = new("LevelButton", _ =>
    {
        var lip = UiObject.Create("LevelButton").AddComponent<Image>();
        lip.Sprite = UiArt.Rounded(28);
        lip.Type = ImageType.Sliced;
        lip.Color = new Color(0, 0, 0, 0.3f);
        lip.RectTransform.SizeDelta = new Vector2(110, 110);
        var button = lip.GameObject.AddComponent<Button>();

        // The inset of 7 leaves a strip of the dark lip showing past the faces; the number below
        // uses the same inset to stay centred on them.
        var status = UiKit.Box(LevelUI.StatusHolderName, lip.Transform).Stretch(0, 7, 0, 0);
        Face(status, LevelUI.SuccessPanelName, UiPalette.Green, UiArt.Check, UiPalette.GreenDark);
        // The three faces fill the same area and none is switched off here. Their names come from
        // LevelUI's constants, so keep using those.
        var current = Face(status, LevelUI.CurrentLevelPanelName, UiPalette.Orange, UiArt.Play, UiPalette.OrangeDark);
        current.GameObject.AddComponent<PulseScale>().amount = 0.04f;
        Face(status, LevelUI.LockedPanelName, UiPalette.Slate, UiArt.Lock, UiPalette.Ink);
        button.TargetGraphic = lip;

        UiKit.Text("LevelText", lip.Transform, "1", 46, Color.White, shadow: true).RectTransform.Stretch(0, 7, 0, 0);
        lip.GameObject.AddComponent<LevelUI>();
        lip.GameObject.AddComponent<LockedLevelNotice>();
        return lip.GameObject;
    });

    /// <summary>
    /// Adds one state panel filling the status holder, with a round white badge that overhangs its
    /// top right corner by 10.
    /// </summary>
    static RectTransform Face(RectTransform status, string name, Color color, Sprite badgeIcon, Color badgeColor)
    {
        var face = UiKit.Rounded(name, status, color, 28);
        face.RectTransform.Stretch();
        var badge = UiKit.Icon("Badge", face.Transform, UiArt.Circle, Color.White, 38);
        badge.RectTransform.Place(AnchorPreset.TopRight, new Vector2(10, 10), new Vector2(38, 38));
        UiKit.Icon("Icon", badge.Transform, badgeIcon, badgeColor, 24);
        return face.RectTransform;
    }
}
