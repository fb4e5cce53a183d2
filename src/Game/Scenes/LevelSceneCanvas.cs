/*
 * Builds the screen-space half of the puzzle on one canvas. Create must run first, since Counter,
 * Banner and Popups hang their objects and components on the canvas it returns; the level builder
 * then hands the caption to the camera and the popup controller to the booster manager. Text goes
 * through one helper that turns raycasts off, and the panels turn theirs off as well, so taps pass
 * to the holders beneath. The banner panel and the hints are built switched off, while the
 * components that refer to them sit on objects left active.
 */
using Engine;
using Game.Boosters;
using Game.Puzzle.UI;

namespace Game.Scenes;

/// <summary>The puzzle's own screen texts: the match counter, the level-start banner and the booster hints.</summary>
public static class LevelSceneCanvas
{
    public static readonly Vector2 ReferenceResolution = new(540, 960);
    static readonly Color Ink = new(0.98f, 0.98f, 0.96f);
    static readonly Color Shadow = new(0.05f, 0.06f, 0.1f, 0.85f);
    static readonly Color BannerColor = new(0.08f, 0.1f, 0.16f, 0.88f);
    // The level banner crosses the counter's white figures; nearly solid, they do not ghost through it.
    static readonly Color LevelBannerColor = BannerColor with { A = 0.97f };

    public static Canvas Create() => UiObject.CreateCanvas("PuzzleCanvas", sortingOrder: 5, ReferenceResolution, 0.5f);

    public const string CounterCaption = "cards blasted";

    /// <summary>The counter and, under it, what it counts; the caption is the lower edge the camera keeps clear of.</summary>
    public static (MatchValueBar Counter, RectTransform Caption) Counter(Canvas canvas)
    {
        var label = Text("MatchValue", canvas.Transform, "0/0", 44f);
        label.Bold = true;
        label.ShadowColor = Shadow;
        label.RectTransform.Place(AnchorPreset.Top, CounterLayout.TallCounter, new Vector2(300, 56));
        var bar = label.GameObject.AddComponent<MatchValueBar>();
        bar.levelScoreText = label;

        // Same ink as the counter at 70% opacity, so the figures stand out from their caption.
        var caption = Text("MatchCaption", canvas.Transform, CounterCaption, 22f, new Color(Ink.R, Ink.G, Ink.B, 0.7f));
        caption.ShadowColor = Shadow;
        caption.RectTransform.Place(AnchorPreset.Top, CounterLayout.TallCaption, new Vector2(300, 28));

        // CounterLayout gets both rectangles, so the tall-screen positions given above are only
        // the starting ones.
        var layout = canvas.GameObject.AddComponent<CounterLayout>();
        layout.counter = label.RectTransform;
        layout.caption = caption.RectTransform;
        layout.canvas = canvas;
        return (bar, caption.RectTransform);
    }

    /// <summary>
    /// The script and the placement sit on the full-screen root, and only the child panel is
    /// switched off, so both components stay on an active object. stackTop is a world position,
    /// handed on unconverted.
    /// </summary>
    public static LevelStartUI Banner(Canvas canvas, Vector3 stackTop)
    {
        var root = UiObject.Create("LevelStartUI", canvas.Transform);
        root.GetRectTransform().Stretch();
        var bg = UiObject.CreateImage("Banner", root.Transform, LevelBannerColor);
        bg.RaycastTarget = false;
        // Stretched across the screen's width, so the zero width adds nothing to it; the height is
        // 200 units.
        bg.RectTransform.Place(AnchorPreset.MiddleStretch, new Vector2(0, 80), new Vector2(0, 200));

        var placement = root.AddComponent<BannerPlacement>();
        placement.banner = bg.RectTransform;
        placement.canvas = canvas;
        placement.stackTop = stackTop;
        var ui = root.AddComponent<LevelStartUI>();
        ui.bgTransform = bg.Transform;
        (ui.levelTextShadow, ui.levelText) = ShadowedText("Level", bg.Transform, 58f, new Vector2(0, 40));
        var caption = Text("GoalCaption", bg.Transform, "GOAL", 26f);
        caption.RectTransform.Place(AnchorPreset.Center, new Vector2(-60, -45), new Vector2(120, 40));
        (ui.goalValueTextShadow, ui.goalValueText) = ShadowedText("Goal", bg.Transform, 44f, new Vector2(50, -45));
        bg.GameObject.SetActive(false);
        return ui;
    }

    public static BoosterPopupController Popups(Canvas canvas)
    {
        var controller = canvas.GameObject.AddComponent<BoosterPopupController>();
        controller.hammerPopup = Hint("HammerPopup", canvas.Transform, "Click a holder to empty it");
        controller.movePopup = Hint("MovePopup", canvas.Transform, "Click two holders to swap them");
        return controller;
    }

    /// <summary>
    /// Returns the panel rather than its label, so switching that one object shows or hides
    /// background and text together.
    /// </summary>
    static GameObject Hint(string name, Transform parent, string text)
    {
        var bg = UiObject.CreateImage(name, parent, BannerColor);
        bg.RaycastTarget = false;
        bg.RectTransform.Place(AnchorPreset.Top, new Vector2(0, -230), new Vector2(440, 64));
        Text("Text", bg.Transform, text, 28f).RectTransform.Stretch();
        bg.GameObject.SetActive(false);
        return bg.GameObject;
    }

    /// <summary>
    /// Two labels, because LevelStartUI holds shadow and text as separate fields; whoever changes
    /// one string must change the other. The shadow is created first and sits 3 right and 3 down:
    /// for "Level" at (0, 40) it lands at (3, 37).
    /// </summary>
    static (Label Shadow, Label Text) ShadowedText(string name, Transform parent, float size, Vector2 at)
    {
        var shadow = Text(name + "Shadow", parent, "", size, Shadow);
        shadow.Bold = true;
        shadow.RectTransform.Place(AnchorPreset.Center, at + new Vector2(3, -3), new Vector2(420, 70));
        var text = Text(name + "Text", parent, "", size);
        text.Bold = true;
        text.RectTransform.Place(AnchorPreset.Center, at, new Vector2(420, 70));
        return (shadow, text);
    }

    // Texts never catch the pointer: only real controls count as "over the interface".
    static Label Text(string name, Transform parent, string text, float size, Color? color = null)
    {
        // A Color can't be a constant default for a parameter, so null stands for Ink.
        var label = UiObject.CreateLabel(name, parent, text, size, color ?? Ink);
        label.RaycastTarget = false;
        return label;
    }
}
