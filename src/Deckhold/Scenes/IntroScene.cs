using Engine;

namespace Deckhold.Scenes;

/// <summary>The app's own first scene: a camera, a light, a few coloured boxes and the title.</summary>
public static class IntroScene
{
    public const string Name = "Intro";

    public static void Build(Scene scene)
    {
        _ = scene;
        var root = new GameObject("Intro");
        root.AddComponent<Spin>();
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
