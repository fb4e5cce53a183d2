using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Drawing;

/// <summary>
/// The interface fonts: a TTF loaded once at a large size and scaled down with mipmaps, so
/// labels stay crisp from captions to titles. A missing font falls back to raylib's own.
/// </summary>
/// <summary>
/// One face's glyphs, drawn by raylib's TTF rasteriser and packed into an atlas with its
/// mipmaps; null glyphs when the file was missing or unreadable.
/// </summary>
internal sealed unsafe class RasterisedFace(string path, GlyphInfo* glyphs, int count, Raylib_cs.Image atlas = default, Rectangle* recs = null)
{
    public string Path { get; } = path;
    public GlyphInfo* Glyphs { get; } = glyphs;
    public int Count { get; } = count;
    public Raylib_cs.Image Atlas { get; } = atlas;
    public Rectangle* Recs { get; } = recs;
}

internal sealed unsafe class FontLibrary : IDisposable
{
    /// <summary>Pixel height the glyphs are rasterised at.</summary>
    public const int BaseSize = 96;
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    readonly Dictionary<string, byte[][]> _lines = new(StringComparer.Ordinal);
    bool _ownRegular, _ownBold;

    FontLibrary() { }

    public Font Regular { get; private set; }
    public Font Bold { get; private set; }
    public bool UsingFallback { get; private set; }

    // Raylib's own padding for TTF atlases.
    const int GlyphPadding = 4;

    /// <summary>
    /// Rasterises both faces' glyphs, packs them and scales the atlas's mipmaps, on other threads;
    /// only the upload needs the window, so this runs while the window opens. <see cref="Load"/>
    /// takes the result. (The GL's own mipmap generation compiled a shader first: 50 ms under
    /// software GL.)
    /// </summary>
    public static Task<RasterisedFace?>[] Rasterise(string fontsDirectory) =>
    [
        Task.Run(() => RasteriseFace(Path.Combine(fontsDirectory, RegularFile))),
        Task.Run(() => RasteriseFace(Path.Combine(fontsDirectory, BoldFile))),
    ];

    static RasterisedFace? RasteriseFace(string path)
    {
        if (!File.Exists(path)) return new RasterisedFace(path, null, 0);
        var data = File.ReadAllBytes(path);
        var codepoints = Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = codepoints)
            glyphs = RL.LoadFontData(d, data.Length, BaseSize, c, codepoints.Length, FontType.Default);
        if (glyphs == null) return new RasterisedFace(path, null, 0);
        // What raylib's own TTF loading does once the glyphs are drawn: pack them into one image.
        Rectangle* recs = null;
        var atlas = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, GlyphPadding, 0);
        if (atlas.Data != null) RL.ImageMipmaps(&atlas);
        return new RasterisedFace(path, glyphs, codepoints.Length, atlas, recs);
    }

    /// <summary>Makes the fonts from glyphs rasterised by <see cref="Rasterise"/>; the window must be open.</summary>
    public static FontLibrary Load(Task<RasterisedFace?>[] rasterised, LogChannel log)
    {
        var lib = new FontLibrary();
        bool warned = false;
        Font LoadOne(Task<RasterisedFace?> task, out bool own)
        {
            own = false;
            var face = task.GetAwaiter().GetResult();
            if (face != null && face.Glyphs != null)
            {
                var font = new Font
                {
                    BaseSize = BaseSize,
                    GlyphCount = face.Count,
                    GlyphPadding = GlyphPadding,
                    Glyphs = face.Glyphs,
                    Recs = face.Recs,
                    Texture = face.Atlas.Data != null ? RL.LoadTextureFromImage(face.Atlas) : default,
                };
                if (face.Atlas.Data != null) RL.UnloadImage(face.Atlas);
                if (RL.IsFontValid(font) && font.Texture.Id != 0)
                {
                    RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                    own = true;
                    return font;
                }
                RL.UnloadFont(font);
            }
            if (!warned)
            {
                warned = true;
                log.Warning($"font '{face?.Path}' could not be loaded; text uses the built-in font");
            }
            lib.UsingFallback = true;
            return RL.GetFontDefault();
        }
        lib.Regular = LoadOne(rasterised[0], out lib._ownRegular);
        lib.Bold = LoadOne(rasterised[1], out lib._ownBold);
        return lib;
    }

    /// <summary>Frees what <see cref="Rasterise"/> made, for a window that closed before it loaded its fonts.</summary>
    public static void Discard(Task<RasterisedFace?>[] rasterised)
    {
        foreach (var task in rasterised)
        {
            RasterisedFace? face;
            try
            {
                face = task.GetAwaiter().GetResult();
            }
            catch (IOException)
            {
                // A face whose file could not be read has nothing to free.
                continue;
            }
            if (face == null || face.Glyphs == null) continue;
            if (face.Atlas.Data != null) RL.UnloadImage(face.Atlas);
            if (face.Recs != null) RL.MemFree(face.Recs);
            RL.UnloadFontData(face.Glyphs, face.Count);
        }
    }

    /// <summary>Loads both faces now (the window must be open).</summary>
    public static FontLibrary Load(string fontsDirectory, LogChannel log) => Load(Rasterise(fontsDirectory), log);

    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC,
            0x2190, 0x2191, 0x2192, 0x2193, 0x25B6, 0x2605, 0x2713, 0x2715, 0x266A });
        return list.ToArray();
    }

    /// <summary>Space between lines, as a fraction of the font size (the engine's estimate uses the same).</summary>
    public const float LineGap = 0.2f;

    /// <summary>
    /// The text's lines as NUL-terminated UTF-8, cached so an unchanged label costs nothing a frame.
    /// </summary>
    public byte[][] Lines(string text)
    {
        if (_lines.TryGetValue(text, out var lines)) return lines;
        // Labels that change every frame (counters) would grow the cache without end.
        if (_lines.Count > 1024) _lines.Clear();
        var parts = text.Replace("\r", "").Split('\n');
        lines = new byte[parts.Length][];
        for (int i = 0; i < parts.Length; i++)
        {
            var bytes = new byte[Encoding.UTF8.GetByteCount(parts[i]) + 1];
            Encoding.UTF8.GetBytes(parts[i], 0, parts[i].Length, bytes, 0);
            lines[i] = bytes;
        }
        _lines[text] = lines;
        return lines;
    }

    public Font Face(bool bold) => bold ? Bold : Regular;

    /// <summary>Width of one line at a font size.</summary>
    public float LineWidth(Font font, byte[] line, float size)
    {
        if (line.Length <= 1) return 0;
        fixed (byte* p = line) return RL.MeasureTextEx(font, (sbyte*)p, size, 0).X;
    }

    /// <summary>The widest line and the height of all lines; what the interface lays labels out by.</summary>
    public Vector2 Measure(string text, float size, bool bold)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        var lines = Lines(text);
        var font = Face(bold);
        float w = 0;
        foreach (var line in lines) w = MathF.Max(w, LineWidth(font, line, size));
        return new Vector2(w, lines.Length * size + (lines.Length - 1) * size * LineGap);
    }

    /// <summary>One line with its top-left corner at the origin of the current transform, y down.</summary>
    public void DrawLine(Font font, byte[] line, Vector2 position, float size, Raylib_cs.Color color)
    {
        fixed (byte* p = line) RL.DrawTextEx(font, (sbyte*)p, position, size, 0, color);
    }

    public void Dispose()
    {
        if (_ownRegular) RL.UnloadFont(Regular);
        if (_ownBold) RL.UnloadFont(Bold);
        _ownRegular = _ownBold = false;
    }
}
