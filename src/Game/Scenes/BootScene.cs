using Ark.Roost.Analytics;
using Ark.Roost.Haptic;
using Ark.Roost.SceneManagement;
using Ark.Roost.UI.Art;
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
        new GameObject("DevShortcuts").AddComponent<DevShortcuts>();
        new GameObject("ArtPrepaint").AddComponent<ArtPrepaint>();
        EffectsOverlay.Build();

        // Something to look at during the boot wait.
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.12f, 0.14f, 0.20f);
        var canvas = UiObject.CreateCanvas("BootCanvas", referenceResolution: new Vector2(540, 960));
        var title = UiObject.CreateLabel("Title", canvas.Transform, "Deckhold", 64f);
        title.Bold = true;
        title.GameObject.GetRectTransform().Place(AnchorPreset.Center, Vector2.Zero, new Vector2(480, 100));
    }
}
