using Engine;
using Game.Controls;

namespace Game.Scenes;

/// <summary>The level scene's keyboard and gamepad play, with the marker over the holder a booster would take.</summary>
public static class LevelSceneControls
{
    // A light wash, so the cards under it stay readable, between two bright gold edges that mark it clearly.
    static readonly Color MarkerColor = new(1f, 0.75f, 0.15f, 0.3f);
    static readonly Color MarkerEdgeColor = new(1f, 0.8f, 0.25f, 0.9f);
    const float EdgeWidth = 0.06f;

    public static KeyPlayController Build(World world)
    {
        var controller = new GameObject(world, "KeyControls").AddComponent<KeyPlayController>();
        // What the player plays with, for the hints' words.
        controller.GameObject.AddComponent<InputUseWatch>();
        var marker = new GameObject(world, "TargetMarker");
        // A unit column like the holder's highlight, a little wider and in front of it, in a warmer colour.
        var column = Primitive.Create(PrimitiveShape.Quad, "Column", new Material("Target Marker", MarkerColor) { Lit = false }, withCollider: false);
        column.Transform.SetParent(marker.Transform, false);
        column.Transform.LocalPosition = new Vector3(0, 0.5f, 0.41f);
        column.Transform.LocalScale = new Vector3(1.1f, 1, 1);
        var edgeMaterial = new Material("Target Marker Edge", MarkerEdgeColor) { Lit = false };
        foreach (var side in new[] { -1f, 1f })
        {
            var edge = Primitive.Create(PrimitiveShape.Quad, side < 0 ? "LeftEdge" : "RightEdge", edgeMaterial, withCollider: false);
            edge.Transform.SetParent(marker.Transform, false);
            edge.Transform.LocalPosition = new Vector3(side * (0.55f - EdgeWidth / 2), 0.5f, 0.4f);
            edge.Transform.LocalScale = new Vector3(EdgeWidth, 1, 1);
        }
        marker.SetActive(false);
        controller.targetMarker = marker;
        return controller;
    }
}
