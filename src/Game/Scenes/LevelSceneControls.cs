using Engine;
using Game.Controls;

namespace Game.Scenes;

/// <summary>The level scene's keyboard and gamepad play, with the marker over the holder a booster would take.</summary>
public static class LevelSceneControls
{
    static readonly Color MarkerColor = new(1f, 0.8f, 0.3f, 0.6f);

    public static KeyPlayController Build(World world)
    {
        var controller = new GameObject(world, "KeyControls").AddComponent<KeyPlayController>();
        var marker = new GameObject(world, "TargetMarker");
        // A unit column like the holder's highlight, a little wider and in front of it, in a warmer colour.
        var column = Primitive.Create(PrimitiveShape.Quad, "Column", new Material("Target Marker", MarkerColor) { Lit = false }, withCollider: false);
        column.Transform.SetParent(marker.Transform, false);
        column.Transform.LocalPosition = new Vector3(0, 0.5f, 0.41f);
        column.Transform.LocalScale = new Vector3(1.1f, 1, 1);
        marker.SetActive(false);
        controller.targetMarker = marker;
        return controller;
    }
}
