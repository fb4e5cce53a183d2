using Engine;

namespace Deckhold.Scenes;

/// <summary>The app's own first scene: a camera, a light, a few coloured boxes and the title.</summary>
public static class IntroScene
{
    public const string Name = "Intro";

    public static void Build(Scene scene)
    {
        _ = scene;
        var spinner = new GameObject("Boxes");
        spinner.AddComponent<Spin>();

        var canvas = UiObject.CreateCanvas("Interface", sortingOrder: 0, referenceResolution: new Vector2(540, 960));
        var band = UiObject.CreateImage("Band", canvas.Transform, new Color(0.08f, 0.09f, 0.14f, 0.85f));
        band.RectTransform.Place(AnchorPreset.TopStretch, new Vector2(0, -90), new Vector2(0, 150));
        var title = UiObject.CreateLabel("Title", band.Transform, "Deckhold", 80f, new Color(0.97f, 0.95f, 0.88f));
        title.Bold = true;
        title.ShadowColor = new Color(0, 0, 0, 0.5f);
        title.ShadowOffset = new Vector2(3, -3);
        title.RectTransform.Stretch();
        var caption = UiObject.CreateLabel("Caption", canvas.Transform, "stack the colours, fill the holders", 26f, new Color(0.8f, 0.82f, 0.9f));
        caption.RectTransform.Place(AnchorPreset.TopStretch, new Vector2(0, -250), new Vector2(-40, 40));
    }

    /// <summary>Turns its object slowly so the window shows the scene is live.</summary>
    public sealed class Spin : Component
    {
        public float DegreesPerSecond { get; set; } = 20f;

        protected override void Update()
        {
            var t = Transform;
            t.LocalRotation = Quat.AngleAxis(DegreesPerSecond * Engine.Time.DeltaTime, Vector3.UnitY) * t.LocalRotation;
        }
    }
}
