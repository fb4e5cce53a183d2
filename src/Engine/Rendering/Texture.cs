namespace Engine;

/// <summary>
/// An RGBA image made in code (card faces, icons, particles). The window backend uploads it on
/// first use and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    byte[]? _pixels;
    // Paints the pixels at their first use; null once painted (or for a texture made blank).
    Action<Texture>? _paint;
    readonly Lock? _gate;
    bool _painting;

    public Texture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Name = name;
        Width = width;
        Height = height;
        _pixels = new byte[width * height * 4];
    }

    /// <summary>
    /// A texture whose pixels <paramref name="paint"/> writes (through <see cref="SetPixel"/>) the
    /// first time anything reads them: headless, where nothing draws, artwork is never painted.
    /// It counts as changed once already, as a texture painted at once and marked changed.
    /// </summary>
    public Texture(string name, int width, int height, Action<Texture> paint)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        ArgumentNullException.ThrowIfNull(paint);
        Name = name;
        Width = width;
        Height = height;
        _paint = paint;
        _gate = new Lock();
        Version = 1;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Rows from the top, four bytes (R, G, B, A) a pixel; a texture painted on use is painted here first.</summary>
    public byte[] Pixels
    {
        get
        {
            if (Volatile.Read(ref _paint) != null) PaintNow();
            return _pixels!;
        }
    }
    /// <summary>Whether the pixels exist yet (a texture painted on use has none until first read).</summary>
    public bool IsPainted => Volatile.Read(ref _paint) == null;
    public int Version { get; private set; }
    /// <summary>Smooth sampling when scaled (off gives crisp pixels).</summary>
    public bool Filtered { get; set; } = true;

    /// <summary>Paints a texture painted on use now (the boot paints the interface's ahead of the first level).</summary>
    public void EnsurePainted()
    {
        if (Volatile.Read(ref _paint) != null) PaintNow();
    }

    // Another thread that reads meanwhile waits for the whole picture; the painter's own reads go
    // straight to the pixels.
    void PaintNow()
    {
        lock (_gate!)
        {
            var paint = _paint;
            if (paint == null || _painting) return;
            _pixels = new byte[Width * Height * 4];
            _painting = true;
            try
            {
                paint(this);
            }
            finally
            {
                _painting = false;
                Volatile.Write(ref _paint, null);
            }
        }
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var pixels = Pixels;
        int i = (y * Width + x) * 4;
        pixels[i] = ToByte(c.R);
        pixels[i + 1] = ToByte(c.G);
        pixels[i + 2] = ToByte(c.B);
        pixels[i + 3] = ToByte(c.A);
    }

    public Color GetPixel(int x, int y)
    {
        var pixels = Pixels;
        int i = (y * Width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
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
