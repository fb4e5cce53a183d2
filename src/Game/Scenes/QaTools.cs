using Ark.Roost.Audio;
using Ark.Roost.DebugSystems;
using Ark.Roost.DebugSystems.QA;
using Ark.Roost.Settings;
using Ark.Roost.UI.Art;
using Ark.Roost.UI;
using Engine;
using Game.Sounds;

namespace Game.Scenes;

/// <summary>The testers' tools of one level scene, for tests.</summary>
public sealed record LevelQaTools(QAPanel Panel, QAMoneyButton Money, QATimeScaleButton TimeScale, TestScript AudioTest, CreativeToggle Creative);

/// <summary>
/// Puts the testers' tools into the scenes of a debug build (the game settings' debug-build flag)
/// and nothing at all into any other: the frame-rate counter from the boot on; in every level the
/// QA panel (money and game speed, in the right-hand column under the money counter, clear of the
/// play field), the key-driven sound check and, from the first level on, the creative gesture in
/// the bottom-left corner.
/// </summary>
public static class QaTools
{
    public const string PanelName = "QAPanel";
    public const string MoneyButtonName = "QAMoneyButton";
    public const string TimeScaleButtonName = "QATimeScaleButton";
    public const string CreativePanelName = "CreativePanel";
    public const string AudioTestName = "AudioTest";
    public const int CreativeSortingOrder = 450;
    static readonly Vector2 ButtonSize = new(170, 52);
    static readonly Vector2 CreativeCorner = new(72, 72);

    /// <summary>Whether this run is a debug build.</summary>
    public static bool Enabled => GameSettings.GameSettingsSo?.isDebugBuild == true;

    /// <summary>In the boot scene: the frame-rate counter, which stays for the run.</summary>
    public static FPSCounter? AddToBoot()
    {
        if (!Enabled) return null;
        return new GameObject("FPSCounter").AddComponent<FPSCounter>();
    }

    /// <summary>In a level scene, once its interface is built.</summary>
    public static LevelQaTools? AddToLevel(LevelInterface ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        if (!Enabled) return null;
        var world = World.Current;
        using var construction = world.BeginConstruction();
        var (panel, money, timeScale) = BuildPanel(ui);

        var audio = new GameObject(AudioTestName);
        GameSounds.Fill(audio.AddComponent<AudioPlayHelper>(), GameSounds.Tap, GameSounds.Hit);
        var test = audio.AddComponent<TestScript>();

        AddClearance(ui);

        var creative = world.FindFirst<CreativeToggle>(includeInactive: true) ?? BuildCreativePanel();
        return new LevelQaTools(panel, money, timeScale, test, creative);
    }

    // Inside the in-game panel, right after the top bar: it hides with that panel when another
    // takes the focus, and the end-of-level cards cover it.
    static (QAPanel, QAMoneyButton, QATimeScaleButton) BuildPanel(LevelInterface ui)
    {
        var inGame = ui.InGameUI.Transform;
        var root = UiKit.Box(PanelName, inGame).Stretch();
        var top = inGame.Find("UI_Top");
        if (top != null) root.SetSiblingIndex(top.GetSiblingIndex() + 1);
        var panel = root.GameObject.AddComponent<QAPanel>();

        var moneyButton = UiKit.TextButton(MoneyButtonName, root, "+10000", UiPalette.Green, UiPalette.GreenDark, ButtonSize, 26);
        moneyButton.GetComponent<Image>()!.RectTransform.Place(AnchorPreset.TopRight, new Vector2(-14, -110), ButtonSize);
        var money = moneyButton.GameObject.AddComponent<QAMoneyButton>();
        money.moneyButton = moneyButton;

        var speedButton = UiKit.TextButton(TimeScaleButtonName, root, "", UiPalette.Blue, UiPalette.BlueDark, ButtonSize, 22);
        speedButton.GetComponent<Image>()!.RectTransform.Place(AnchorPreset.TopRight, new Vector2(-14, -172), ButtonSize);
        var timeScale = speedButton.GameObject.AddComponent<QATimeScaleButton>();
        timeScale.timeScaleButton = speedButton;
        timeScale.timeScaleTmp = speedButton.GetComponentInChildren<Label>(true);
        if (timeScale.timeScaleTmp != null) timeScale.timeScaleTmp.AutoSize = true;

        panel.QAMoneyButton = money;
        panel.QATimeScaleButton = timeScale;
        // Shown by the panel once it starts.
        moneyButton.GameObject.SetActive(false);
        speedButton.GameObject.SetActive(false);
        return (panel, money, timeScale);
    }

    // The start hint waits while the build warning's OK covers it.
    static void AddClearance(LevelInterface ui)
    {
        var clearance = ui.InGameUI.GameObject.AddComponent<DebugBuildClearance>();
        clearance.startHint = ui.InGameUI.Transform.FindDeep("TapHint")?.GameObject;
    }

    // A canvas of its own that outlives the level: an invisible square in the corner below the
    // booster bar takes the long press.
    static CreativeToggle BuildCreativePanel()
    {
        var canvas = UiObject.CreateCanvas(CreativePanelName, CreativeSortingOrder, InterfaceBuilder.ReferenceResolution, 0.5f);
        canvas.GameObject.AddComponent<CreativePanel>();
        var area = UiObject.CreateImage("CreativeToggle", canvas.Transform, Color.Clear);
        area.RectTransform.Place(AnchorPreset.BottomLeft, Vector2.Zero, CreativeCorner);
        area.GameObject.AddComponent<EventTrigger>();
        var toggle = area.GameObject.AddComponent<CreativeToggle>();
        toggle.canvasGroups = [];
        return toggle;
    }
}
