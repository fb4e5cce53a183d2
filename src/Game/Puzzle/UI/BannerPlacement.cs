using Engine;

namespace Game.Puzzle.UI;

/// <summary>
/// Keeps the level-start banner in the room the layout gives it: from under the top row down to just above the
/// dealt stack's highest card, never lower than that and never over the stack, and always over the counter,
/// which it stands in for while it shows. A short room shrinks it.
/// </summary>
public sealed class BannerPlacement : Component
{
    public const float Margin = 10f, FullHeight = 200f, FullWidth = 420f;

    /// <summary>The banner itself, a child of this holder.</summary>
    public RectTransform banner = null!;
    public Canvas canvas = null!;
    /// <summary>World point of the highest card a dealt stack can have.</summary>
    public Vector3 stackTop;
    /// <summary>
    /// In canvas units (lower left origin): the width and top edge the banner keeps to, and the least it covers
    /// (the counter); it reaches down towards the stack from there.
    /// </summary>
    public Rect region = new(0, 640, 540, 200);

    protected override void LateUpdate() => Place();

    public void Place()
    {
        var camera = World.Rendering.MainCamera;
        float scale = canvas.ScaleFactor;
        if (camera == null || !(scale > 0)) return;
        // The stack's top in canvas units, and the lowest the banner may come: just above it.
        float stack = camera.WorldToScreenPoint(stackTop).Y / scale + Margin;
        float top = region.YMax;
        float bottom = Math.Clamp(stack, top - FullHeight, region.Y);
        float height = MathF.Max(1f, top - bottom);
        float s = MathF.Min(1f, MathF.Min(height / FullHeight, region.Width / FullWidth));
        // The banner's own tween owns its scale, so the shrink is its holder's (the whole canvas, about its middle);
        // the banner fills the room it is given.
        Transform.LocalScale = new Vector3(s, s, 1);
        var half = new Vector2(World.Screen.Width, World.Screen.Height) / scale / 2;
        var centre = new Vector2(region.Center.X, bottom + height / 2);
        banner.SetLayout(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(region.Width, height) / s);
        banner.AnchoredPosition = (centre - half) / s + half;
    }
}
