using Ark.Roost.Analytics;
using Ark.Roost.Haptic;
using Ark.Roost.Monetization;
using Ark.Roost.SceneManagement;
using Ark.Roost.Settings;
using Ark.Roost.UI.Art;
using Ark.Roost.UI.Layout;
using Ark.Roost.UI.LoadingScene;
using Game.Controls;
using Game.Puzzle.Level;
using Engine;
using WispSDK;

namespace Game.Scenes;

/// <summary>The scene the app starts in: the services that live for the whole run, and the boot wait.</summary>
public static class BootScene
{
    public const string Name = "Boot";

    public static void Build(Scene scene)
    {
        _ = scene;
        new GameObject("GameManager").AddComponent<GameManager>();
        new GameObject("HapticManager").AddComponent<HapticManager>();
        // The analytics client wakes before the facade that starts it; its service address and
        // credentials come from the world's settings (see the host).
        var wisp = new GameObject(Wisp.ObjectName).AddComponent<Wisp>();
        wisp.isLogModeActive = false;
        new GameObject("AnalyticsManager").AddComponent<AnalyticsManager>();
        // Advertising: rewarded status and its poll, interstitials, the banner placeholder and the journey timers.
        var ads = new GameObject("Ads");
        GameObject.DontDestroyOnLoad(ads);
        ads.AddComponent<RWStatusHandler>();
        var rw = ads.AddComponent<RWManager>();
        rw._bannerHandler = ads.AddComponent<BannerHandler>();
        ads.AddComponent<UserJourneyReporter>();
        // L for the level grid is a testers' key: players reach the grid from the settings panel.
        if (QaTools.Enabled) new GameObject("DevShortcuts").AddComponent<DevShortcuts>();
        new GameObject("WindowShortcuts").AddComponent<WindowShortcuts>();
        // The boot's own panels (the consent dialog, a debug build's warning) by keys, until the first level.
        InterfaceKeys.BuildController();
        new GameObject("ArtPrepaint").AddComponent<ArtPrepaint>().Sprites = InterfaceBuilder.LevelArt;
        if (BootOptions.Of(World.Current).WarmUpLevels) new GameObject(LevelWarmUp.ObjectName).AddComponent<LevelWarmUp>();
        EffectsOverlay.Build();
        QaTools.AddToBoot();
        DebugOverlay.Build();

        BuildSplash();
    }

    /// <summary>The splash shown during the boot wait: the game's card-stack icon, its name, the cycling "LOADING" label and a row of hopping dots.</summary>
    public static SplashLoadingScreen BuildSplash()
    {
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = UiPalette.NightDeep;
        var canvas = UiObject.CreateCanvas("BootCanvas", referenceResolution: InterfaceBuilder.ReferenceResolution, matchWidthOrHeight: 0.5f);
        UiKit.Backdrop("Background", canvas.Transform, UiPalette.Night).RaycastTarget = false;
        // Laid out for a tall screen and shrunk as a whole to fit a short one.
        var root = UiKit.Box("Fit", canvas.Transform).Stretch();
        root.GameObject.AddComponent<ScaleToFit>().size = new Vector2(520, 800);

        // The icon: three cards of the puzzle's colours, fanned like a stack about to drop.
        var icon = UiKit.Box("GameIcon", root).Center(new Vector2(220, 220));
        icon.AnchoredPosition = new Vector2(0, 200);
        var back = UiKit.Rounded("IconBack", icon, UiPalette.NightDeep, 40);
        back.RectTransform.Stretch();
        ColorType[] cards = [ColorType.Blue, ColorType.Green, ColorType.Red];
        for (int i = 0; i < cards.Length; i++)
        {
            var card = UiKit.Rounded("Card" + i, icon, LevelScenePalette.ColorOf(cards[i]), 16);
            card.RaycastTarget = false;
            card.RectTransform.Center(new Vector2(150, 46));
            card.RectTransform.AnchoredPosition = new Vector2((i - 1) * 8, 52 - i * 52);
        }

        var name = UiKit.Text("ProductName", root, "DECKHOLD", 76, Color.White, shadow: true);
        name.OutlineColor = UiPalette.NightDeep;
        name.RectTransform.Place(AnchorPreset.Center, new Vector2(0, 10), new Vector2(500, 100));

        var loading = UiKit.Text("LoadingText", root, "LOADING.", 34, UiPalette.Gold);
        loading.Alignment = TextAlignment.Left;
        loading.RectTransform.Place(AnchorPreset.Center, new Vector2(60, -110), new Vector2(300, 50));

        var dots = UiKit.Box("LoadingDots", root).Center(new Vector2(300, 60));
        dots.AnchoredPosition = new Vector2(0, -300);
        for (int i = 0; i < 5; i++)
        {
            var dot = UiObject.CreateImage("Dot" + i, dots, Color.White, UiArt.Circle);
            dot.RaycastTarget = false;
            dot.RectTransform.Center(new Vector2(34, 34));
            dot.RectTransform.AnchoredPosition = new Vector2((i - 2) * 60, 0);
        }
        var sphere = dots.GameObject.AddComponent<LoadingSphereAnimation>();
        sphere.startColor = UiPalette.Orange;
        sphere.endColor = UiPalette.Blue;

        var splash = canvas.GameObject.AddComponent<SplashLoadingScreen>();
        splash.gameIconAnimation = back;
        splash.productNameText = name;
        splash.loadingText = loading;
        splash.Setup(LoadConfigs());
        return splash;
    }

    // The content check has read the file before the boot; a run without it keeps the built-in name.
    static GameConfigsSO? LoadConfigs()
    {
        try
        {
            return GameConfigsSO.GetGameConfigsSO();
        }
        catch (AssetException)
        {
            return null;
        }
    }
}
