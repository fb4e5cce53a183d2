using Ark.Roost.UI.Art;
using Ark.Roost.UI.Layout;
using Engine;
using Game.Boosters;
using Game.Controls;
using Game.Puzzle.UI;

namespace Game.Scenes;

/// <summary>The puzzle's own screen texts: the match counter, the level-start banner and the booster hints.</summary>
public static class LevelSceneCanvas
{
    public static readonly Vector2 ReferenceResolution = new(540, 960);
    static readonly Color Ink = new(0.98f, 0.98f, 0.96f);
    static readonly Color Shadow = new(0.05f, 0.06f, 0.1f, 0.85f);
    static readonly Color BannerColor = new(0.08f, 0.1f, 0.16f, 0.88f);
    // The level banner stands where the counter is: solid, so nothing of the level reads through it.
    static readonly Color LevelBannerColor = BannerColor with { A = 1f };

    public static Canvas Create() => UiObject.CreateCanvas("PuzzleCanvas", sortingOrder: 5, ReferenceResolution, 0.5f);

    public const string CounterCaption = "cards blasted";

    /// <summary>The counter and, under it, what it counts; the level's layout puts them under the top bar or in its middle.</summary>
    public static (MatchValueBar Counter, RectTransform Caption) Counter(Canvas canvas)
    {
        var label = Text("MatchValue", canvas.Transform, "0/0", 44f);
        label.Bold = true;
        label.ShadowColor = Shadow;
        label.RectTransform.Place(AnchorPreset.Top, new Vector2(0, -128), ScreenPlan.CounterSize);
        var bar = label.GameObject.AddComponent<MatchValueBar>();
        bar.levelScoreText = label;

        var caption = Text("MatchCaption", canvas.Transform, CounterCaption, 22f, new Color(Ink.R, Ink.G, Ink.B, 0.7f));
        caption.ShadowColor = Shadow;
        caption.RectTransform.Place(AnchorPreset.Top, new Vector2(0, -186), ScreenPlan.CaptionSize);
        return (bar, caption.RectTransform);
    }

    public static LevelStartUI Banner(Canvas canvas, Vector3 stackTop, params GameObject[] standsInFor)
    {
        var root = UiObject.Create("LevelStartUI", canvas.Transform);
        root.GetRectTransform().Stretch();
        var bg = UiObject.CreateImage("Banner", root.Transform, LevelBannerColor);
        bg.RaycastTarget = false;
        bg.RectTransform.Place(AnchorPreset.MiddleStretch, new Vector2(0, 80), new Vector2(0, 200));

        var placement = root.AddComponent<BannerPlacement>();
        placement.banner = bg.RectTransform;
        placement.canvas = canvas;
        placement.stackTop = stackTop;
        var ui = root.AddComponent<LevelStartUI>();
        ui.bgTransform = bg.Transform;
        ui.standsInFor = standsInFor;
        (ui.levelTextShadow, ui.levelText) = ShadowedText("Level", bg.Transform, 58f, new Vector2(0, 40));
        var caption = Text("GoalCaption", bg.Transform, "GOAL", 26f);
        caption.RectTransform.Place(AnchorPreset.Center, new Vector2(-60, -45), new Vector2(120, 40));
        (ui.goalValueTextShadow, ui.goalValueText) = ShadowedText("Goal", bg.Transform, 44f, new Vector2(50, -45));
        bg.GameObject.SetActive(false);
        return ui;
    }

    public const string HammerHintName = "HammerHint", MoveHintName = "MoveHint";

    /// <summary>The targeted boosters' hints, in the hint's place of the layout; their words name the input in use.</summary>
    public static BoosterPopupController Popups(Canvas canvas)
    {
        var controller = canvas.GameObject.AddComponent<BoosterPopupController>();
        controller.hammerPopup = Hint(HammerHintName, "HammerPopup", canvas.Transform, InputHints.Hammer);
        controller.movePopup = Hint(MoveHintName, "MovePopup", canvas.Transform, InputHints.Swap);
        return controller;
    }

    // A holder the layout places, and in it the hint that pops in and out (its scale is the popup's own).
    static GameObject Hint(string holderName, string name, Transform parent, Func<InputKind, string> words)
    {
        var holder = UiObject.Create(holderName, parent).GetRectTransform();
        holder.Place(AnchorPreset.Bottom, new Vector2(0, 200), new Vector2(ScreenPlan.WideHintWidth, ScreenPlan.HintHeight));
        var bg = UiKit.Rounded(name, holder, BannerColor, 30);
        bg.RaycastTarget = false;
        bg.RectTransform.Stretch();
        var label = Text("Text", bg.Transform, words(InputKind.Unknown), 28f);
        label.AutoSize = true;
        label.FontSizeMin = 16;
        label.FontSizeMax = 28;
        var box = bg.GameObject.AddComponent<HintBox>();
        box.label = label;
        bg.GameObject.AddComponent<InputHint>().Set(box, words);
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
