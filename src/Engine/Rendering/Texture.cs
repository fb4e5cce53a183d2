namespace Engine;

/// <summary>
/// An RGBA image made in code (card faces, icons, particles). The window backend uploads it on
/// first use and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Name = name;
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Rows from the top, four bytes (R, G, B, A) a pixel.</summary>
    public byte[] Pixels { get; }
    public int Version { get; private set; }
    /// <summary>Smooth sampling when scaled (off gives crisp pixels).</summary>
    public bool Filtered { get; set; } = true;

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R);
        Pixels[i + 1] = ToByte(c.G);
        Pixels[i + 2] = ToByte(c.B);
        Pixels[i + 3] = ToByte(c.A);
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Call after writing pixels so the backend uploads them again.</summary>
    public void MarkChanged() => Version++;

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>A rectangle of a texture to draw, in pixels from the texture's top-left corner.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture) : this(texture.Name, texture, new Rect(0, 0, texture.Width, texture.Height)) { }

    public Sprite(string name, Texture texture, Rect region)
    {
        Name = name;
        Texture = texture;
        Region = region;
    }

    public string Name { get; }
    public Texture Texture { get; }
    public Rect Region { get; }
    /// <summary>Pixels of the sprite per world unit when drawn in the 3D scene.</summary>
    public float PixelsPerUnit { get; init; } = 100f;
    /// <summary>Insets (left, bottom, right, top) in pixels kept unscaled when drawn sliced.</summary>
    public Vector4 Border { get; init; }
}
