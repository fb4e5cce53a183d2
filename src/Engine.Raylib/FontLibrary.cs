using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The interface fonts: a TTF loaded once at a large size and scaled down with mipmaps, so
/// labels stay crisp from captions to titles. A missing font falls back to raylib's own.
/// </summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    /// <summary>Pixel height the glyphs are rasterised at.</summary>
    public const int BaseSize = 96;
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    readonly Dictionary<string, byte[]> _utf8 = new(StringComparer.Ordinal);
    bool _ownRegular, _ownBold;

    FontLibrary() { }

    public Font Regular { get; private set; }
    public Font Bold { get; private set; }
    public bool UsingFallback { get; private set; }

    public static FontLibrary Load(string fontsDirectory, LogChannel log)
    {
        var lib = new FontLibrary();
        var codepoints = Codepoints();
        bool warned = false;
        Font LoadOne(string file, out bool own)
        {
            var path = Path.Combine(fontsDirectory, file);
            own = false;
            if (File.Exists(path))
            {
                var font = RL.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
                if (RL.IsFontValid(font) && font.Texture.Id != 0)
                {
                    RL.GenTextureMipmaps(ref font.Texture);
                    RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                    own = true;
                    return font;
                }
            }
            if (!warned)
            {
                warned = true;
                log.Warning($"font '{path}' could not be loaded; text uses the built-in font");
            }
            lib.UsingFallback = true;
            return RL.GetFontDefault();
        }
        lib.Regular = LoadOne(RegularFile, out lib._ownRegular);
        lib.Bold = LoadOne(BoldFile, out lib._ownBold);
        return lib;
    }

    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC,
            0x2190, 0x2191, 0x2192, 0x2193, 0x25B6, 0x2605, 0x2713, 0x2715, 0x266A });
        return list.ToArray();
    }

    /// <summary>The text as NUL-terminated UTF-8, cached so an unchanged label costs nothing a frame.</summary>
    public byte[] Utf8(string text)
    {
        if (_utf8.TryGetValue(text, out var bytes)) return bytes;
        // Labels that change every frame (counters) would grow the cache without end.
        if (_utf8.Count > 1024) _utf8.Clear();
        bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, 0, text.Length, bytes, 0);
        _utf8[text] = bytes;
        return bytes;
    }

    public Vector2 Measure(Font font, byte[] utf8, float size, float spacing)
    {
        fixed (byte* p = utf8) return RL.MeasureTextEx(font, (sbyte*)p, size, spacing);
    }

    public void Draw(Font font, byte[] utf8, Vector2 position, float size, float spacing, Raylib_cs.Color color)
    {
        fixed (byte* p = utf8) RL.DrawTextEx(font, (sbyte*)p, position, size, spacing, color);
    }

    public void Dispose()
    {
        if (_ownRegular) RL.UnloadFont(Regular);
        if (_ownBold) RL.UnloadFont(Bold);
        _ownRegular = _ownBold = false;
    }
}
