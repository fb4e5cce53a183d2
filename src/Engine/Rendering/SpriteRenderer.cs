namespace Engine;

/// <summary>
/// Draws a sprite as a flat picture in the xy plane of its object, centred on it, facing −z.
/// Its size in world units is the sprite's pixel size over its pixels per unit.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    /// <summary>Tint multiplied with the sprite's pixels.</summary>
    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>Width and height in world units before the object's scale; zero without a sprite.</summary>
    public Vector2 Size
    {
        get
        {
            if (Sprite == null) return Vector2.Zero;
            float ppu = Sprite.PixelsPerUnit > 0 ? Sprite.PixelsPerUnit : 100f;
            return new Vector2(Sprite.Region.Width / ppu, Sprite.Region.Height / ppu);
        }
    }

    private protected override string DefaultMaterialName => "Sprite";
    private protected override bool LitByDefault => false;
}
