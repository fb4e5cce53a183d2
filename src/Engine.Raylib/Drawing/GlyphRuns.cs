using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Drawing;

/// <summary>
/// A line of text laid out into its glyphs' quads by the arithmetic raylib's own text drawing
/// uses (one float operation for another), so the interface can send a label's glyphs as one
/// run instead of a call per glyph and still put every vertex where raylib would.
/// </summary>
internal sealed unsafe class GlyphRuns
{
    /// <summary>One glyph: where it goes from the pen's start, and its rectangle of the atlas.</summary>
    public readonly struct Glyph(float pen, float offsetX, float offsetY, float padding, float width, float height, float u0, float v0, float u1, float v1)
    {
        public readonly float Pen = pen, OffsetX = offsetX, OffsetY = offsetY, Padding = padding, Width = width, Height = height;
        public readonly float U0 = u0, V0 = v0, U1 = u1, V1 = v1;

        /// <summary>The quad's top-left corner for a line drawn at <paramref name="at"/> (y down).</summary>
        public Vector2 Corner(Vector2 at) => new(at.X + Pen + OffsetX - Padding, at.Y + 0f + OffsetY - Padding);
    }

    /// <summary>A laid-out line: its glyphs, the box they cover from the pen's start (y down) and its measured width.</summary>
    public sealed class Run(Glyph[] glyphs, Vector2 min, Vector2 max, float width)
    {
        public Glyph[] Glyphs { get; } = glyphs;
        public Vector2 Min { get; } = min;
        public Vector2 Max { get; } = max;
        /// <summary>The width the line is aligned by (<see cref="FontLibrary.LineWidth"/>).</summary>
        public float Width { get; } = width;
    }

    readonly Dictionary<(byte[] Line, float Size, uint Texture), Run> _runs = new();

    /// <summary>The glyphs of a NUL-terminated UTF-8 line at a font size, made once per line, size and face.</summary>
    public Run Get(Font font, byte[] line, float size, FontLibrary fonts)
    {
        // Measured with the face as given (as the element-by-element drawing aligns it), drawn with
        // raylib's own font when the face has no texture.
        var drawn = font.Texture.Id == 0 ? RL.GetFontDefault() : font;
        var key = (line, size, drawn.Texture.Id);
        if (_runs.TryGetValue(key, out var run)) return run;
        // Counters and timers make new texts all the time.
        if (_runs.Count > 2048) _runs.Clear();
        run = Lay(drawn, line, size, fonts.LineWidth(font, line, size));
        _runs[key] = run;
        return run;
    }

    static Run Lay(Font font, byte[] line, float size, float width)
    {
        int length = Array.IndexOf(line, (byte)0);
        var text = line.AsSpan(0, length < 0 ? line.Length : length);
        if (text.IsEmpty) return new Run([], Vector2.Zero, Vector2.Zero, width);
        float scale = size / font.BaseSize;
        float textureWidth = font.Texture.Width, textureHeight = font.Texture.Height;
        float padding = font.GlyphPadding;
        var glyphs = new List<Glyph>(text.Length);
        float pen = 0f;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        while (!text.IsEmpty)
        {
            // Lines are made from strings, so they are well-formed UTF-8.
            Rune.DecodeFromUtf8(text, out var rune, out int used);
            text = text[used..];
            int codepoint = rune.Value;
            int index = RL.GetGlyphIndex(font, codepoint);
            var info = font.Glyphs[index];
            var rec = font.Recs[index];
            if (codepoint != ' ' && codepoint != '\t')
            {
                float sx = rec.X - padding, sy = rec.Y - padding;
                float sw = rec.Width + 2.0f * padding, sh = rec.Height + 2.0f * padding;
                var g = new Glyph(pen, info.OffsetX * scale, info.OffsetY * scale, padding * scale,
                    (rec.Width + 2.0f * padding) * scale, (rec.Height + 2.0f * padding) * scale,
                    sx / textureWidth, sy / textureHeight, (sx + sw) / textureWidth, (sy + sh) / textureHeight);
                glyphs.Add(g);
                var corner = g.Corner(Vector2.Zero);
                min = Vector2.Min(min, corner);
                max = Vector2.Max(max, corner + new Vector2(g.Width, g.Height));
            }
            if (info.AdvanceX == 0) pen += rec.Width * scale + 0f;
            else pen += info.AdvanceX * scale + 0f;
        }
        return glyphs.Count == 0 ? new Run([], Vector2.Zero, Vector2.Zero, width) : new Run(glyphs.ToArray(), min, max, width);
    }

    /// <summary>Forgets every run (the lines they were keyed by have been dropped).</summary>
    public void Clear() => _runs.Clear();

    /// <summary>
    /// Sends one copy of a run's quads at <paramref name="at"/>, as raylib draws a glyph: corners
    /// top-left, bottom-left, bottom-right, top-right, every vertex at depth <paramref name="depth"/>.
    /// The caller has begun quads on the font's texture.
    /// </summary>
    public static void Emit(Run run, Vector2 at, Raylib_cs.Color color, ref float depth)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        foreach (ref readonly var g in run.Glyphs.AsSpan())
        {
            var tl = g.Corner(at);
            float right = tl.X + g.Width, bottom = tl.Y + g.Height;
            Rlgl.TexCoord2f(g.U0, g.V0);
            Rlgl.Vertex3f(tl.X, tl.Y, depth);
            Rlgl.TexCoord2f(g.U0, g.V1);
            Rlgl.Vertex3f(tl.X, bottom, depth);
            Rlgl.TexCoord2f(g.U1, g.V1);
            Rlgl.Vertex3f(right, bottom, depth);
            Rlgl.TexCoord2f(g.U1, g.V0);
            Rlgl.Vertex3f(right, tl.Y, depth);
            // raylib ends a draw after every glyph, and each end moves the batch's depth on.
            depth += UiRenderer.DepthStep;
        }
    }
}
