/*
 * Builds a small self-contained scene in code, with no asset loading in sight: camera, light, four
 * holders with piles of cards, a turning stack and a title overlay. Build runs once from top to
 * bottom and makes each parent before its children. Box supplies every solid piece, without a
 * collider, so the piles are only for show. After that the one moving part is Spin, which turns
 * the stack a little on each update.
 */
using Engine;

namespace Deckhold.Scenes;

/// <summary>
/// The app's own first scene until the game's scenes are registered: a camera, a light, a row
/// of card holders with coloured piles, a stack that turns above them, and the title.
/// </summary>
public static class IntroScene
{
    public const string Name = "Intro";

    static readonly Color[] Palette =
    {
        new(0.25f, 0.52f, 0.95f), new(0.93f, 0.3f, 0.32f), new(0.3f, 0.78f, 0.42f),
        new(0.98f, 0.8f, 0.25f), new(0.62f, 0.4f, 0.9f), new(0.98f, 0.55f, 0.2f),
    };

    public static void Build(Scene scene)
    {
        // The parameter gives Build the Action<Scene> shape that SceneRegistry stores; the objects
        // below are created without referring to it.
        _ = scene;
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.BackgroundColor = new Color(0.12f, 0.14f, 0.2f);
        camera.Transform.Position = new Vector3(0, 4.2f, -12f);
        camera.Transform.Rotation = Quat.Euler(16f, 0, 0);

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Quat.Euler(50f, -30f, 0);
        sun.Intensity = 0.8f;

        var holders = new GameObject("Holders");
        for (int h = 0; h < 4; h++)
        {
            // Four holders 1.4 apart, centred on zero: -2.1, -0.7, 0.7 and 2.1.
            float x = -2.1f + h * 1.4f;
            var holder = Box("Holder " + (h + 1), new Color(0.32f, 0.34f, 0.42f), new Vector3(x, -0.1f, 0), new Vector3(1.2f, 0.2f, 1.2f));
            holder.Transform.SetParent(holders.Transform, true);
            // Varies the pile heights without randomness: 3, 8, 7 and 6 cards for h = 0 to 3.
            int cards = 3 + (h * 5) % 6;
            for (int c = 0; c < cards; c++)
            {
                // The colour changes every three cards, starting one palette entry later per
                // holder: the eight cards of h = 1 take entries 1, 1, 1, 2, 2, 2, 3, 3.
                var colour = Palette[(h + c / 3) % Palette.Length];
                // The holder's top is at y = 0, so the lowest card's underside sits at 0.015; a
                // 0.12 step with 0.09 thick cards leaves gaps of 0.03.
                var card = Box("Card", colour, new Vector3(x, 0.06f + c * 0.12f, 0), new Vector3(1f, 0.09f, 1f));
                card.Transform.SetParent(holder.Transform, true);
            }
        }

        var stack = new GameObject("Stack");
        stack.Transform.Position = new Vector3(0, 2.2f, 0);
        stack.AddComponent<Spin>();
        for (int c = 0; c < 5; c++)
        {
            // Three cards of entry 4 under two of entry 3, with x and z on the pivot's axis so the
            // stack turns in place.
            var card = Box("Card", Palette[c < 3 ? 4 : 3], new Vector3(0, 2f + c * 0.12f, 0), new Vector3(1f, 0.09f, 1f));
            card.Transform.SetParent(stack.Transform, true);
        }

        var canvas = UiObject.CreateCanvas("Interface", sortingOrder: 0, referenceResolution: new Vector2(540, 960));
        var band = UiObject.CreateImage("Band", canvas.Transform, new Color(0.06f, 0.07f, 0.11f, 0.8f));
        band.RaycastTarget = false;
        band.RectTransform.Place(AnchorPreset.TopStretch, new Vector2(0, -80), new Vector2(0, 150));
        var title = UiObject.CreateLabel("Title", band.Transform, "Deckhold", 80f, new Color(0.97f, 0.95f, 0.88f));
        title.Bold = true;
        title.ShadowColor = new Color(0, 0, 0, 0.5f);
        title.ShadowOffset = new Vector2(3, -3);
        title.RectTransform.Stretch();
        var caption = UiObject.CreateLabel("Caption", canvas.Transform, "stack the colours, fill the holders", 26f, new Color(0.8f, 0.82f, 0.9f));
        caption.RectTransform.Place(AnchorPreset.TopStretch, new Vector2(0, -245), new Vector2(-40, 40));
    }

    static GameObject Box(string name, Color color, Vector3 position, Vector3 size)
    {
        var go = Primitive.Create(PrimitiveShape.Box, name, new Material(name, color), withCollider: false);
        go.Transform.Position = position;
        go.Transform.LocalScale = size;
        return go;
    }

    /// <summary>Turns its object about the vertical so the window shows the scene is live.</summary>
    public sealed class Spin : Component
    {
        public float DegreesPerSecond { get; set; } = 30f;

        protected override void Update()
        {
            var t = Transform;
            // Scaling by the frame's time keeps the speed independent of frame rate: at 30 degrees
            // a second, a 0.1 s frame turns it 3 degrees.
            t.LocalRotation = Quat.AngleAxis(DegreesPerSecond * World.Clock.DeltaTime, Vector3.UnitY) * t.LocalRotation;
        }
    }
}
