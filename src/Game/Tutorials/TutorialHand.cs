using Ark.Roost.UI.Art;
using Engine;

namespace Game.Tutorials;

/// <summary>The tutorial's pointing hand, painted in the interface's style: a white glove with an ink outline and a blue cuff.</summary>
public static class TutorialHand
{
    /// <summary>World size of the hand's picture.</summary>
    public const float Size = 2f;
    public const int SortingOrder = 20;

    // Where the fingertip is in the picture's -1..1 square.
    static readonly Vector2 Tip = new(-0.22f, 0.93f);

    public static Sprite Sprite => UiArt.PaintIcon("tutorial-hand", Shade);

    /// <summary>A hand object whose origin is the fingertip, so a press shrinks the hand towards what it points at.</summary>
    public static GameObject Build(World world, Vector3 tipAt)
    {
        var hand = new GameObject(world, "FtueHand");
        hand.Transform.Position = tipAt;
        var picture = new GameObject(world, "Picture");
        picture.Transform.SetParent(hand.Transform, false);
        picture.Transform.LocalPosition = new Vector3(-Tip.X * Size / 2, -Tip.Y * Size / 2, 0);
        var sprite = Sprite;
        float ppu = sprite.PixelsPerUnit > 0 ? sprite.PixelsPerUnit : 100f;
        picture.Transform.LocalScale = new Vector3(Size / (sprite.Region.Width / ppu));
        var renderer = picture.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = SortingOrder;
        return hand;
    }

    static float Glove(float x, float y)
    {
        float palm = Sdf.RoundedBox(x - 0.06f, y + 0.36f, 0.42f, 0.38f, 0.24f);
        float index = Sdf.Segment(x, y, Tip.X, -0.1f, Tip.X, Tip.Y - 0.17f) - 0.17f;
        float middle = Sdf.Segment(x, y, 0.06f, -0.14f, 0.06f, 0.1f) - 0.15f;
        float ring = Sdf.Segment(x, y, 0.27f, -0.16f, 0.27f, 0.04f) - 0.14f;
        float little = Sdf.Segment(x, y, 0.45f, -0.2f, 0.45f, -0.06f) - 0.12f;
        float thumb = Sdf.Segment(x, y, -0.28f, -0.46f, -0.6f, -0.16f) - 0.16f;
        return MathF.Min(MathF.Min(MathF.Min(palm, index), MathF.Min(middle, ring)), MathF.Min(little, thumb));
    }

    static Color Shade(float x, float y)
    {
        const float Outline = 0.075f;
        var ink = UiPalette.Ink;
        // The cuff at the wrist, under the glove.
        float cuff = Sdf.RoundedBox(x - 0.06f, y + 0.86f, 0.36f, 0.12f, 0.06f);
        float glove = Glove(x, y);
        if (glove < -Outline)
        {
            // A soft shade down the right edge gives the glove some roundness.
            float shade = Mathf.Clamp01((x + 0.1f) * 0.6f) * 0.12f;
            return Color.Lerp(new Color(1f, 0.99f, 0.97f), new Color(0.78f, 0.8f, 0.88f), shade / 0.12f * 0.5f);
        }
        if (glove < 0) return ink;
        if (cuff < -Outline) return UiPalette.Blue;
        if (cuff < 0) return ink;
        return Color.Clear;
    }
}
