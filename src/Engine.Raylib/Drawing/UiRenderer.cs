using Raylib_cs;
using static Engine.Raylib.Drawing.Convert;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Drawing;

/// <summary>
/// Draws the interface's draw list: screen canvases over the scene in screen pixels, world
/// canvases inside the 3D pass. Every element is drawn in its own local units under its
/// local-to-world matrix, so rotated and scaled elements (tweens do both) come out right.
/// <para>
/// The screen canvases are drawn in batches: a label's glyphs go as one run of quads, and
/// elements are put in layers (each one above everything drawn before it that it overlaps), so
/// that within a layer, where no two overlap, those of one texture are drawn together and rlgl
/// sends them in one draw. Every vertex is the one the element-by-element drawing sends, its
/// depth included, and elements that overlap keep their order: the picture is the same.
/// </para>
/// </summary>
internal sealed unsafe class UiRenderer
{
    /// <summary>How far rlgl moves a batch's depth on at the end of each draw.</summary>
    public const float DepthStep = 1.0f / 20000.0f;
    // What a flushed batch starts its depth at.
    const float BatchStartDepth = -1.0f;

    readonly FontLibrary _fonts;
    readonly GlyphRuns _runs = new();
    readonly List<Entry> _entries = new();
    Entry[] _order = [];
    readonly List<Rect> _layerBounds = new();
    readonly TextureCache _textures;
    readonly Vector2[] _fanPositions = new Vector2[Image.MaxFillVertices];
    readonly Vector2[] _fanUvs = new Vector2[Image.MaxFillVertices];
    // Corner colours of the image being drawn, when its material carries them (a gradient bar).
    bool _gradient;
    // The depth the element-by-element drawing gives the image being drawn (rlgl's own when null).
    float? _depth;
    Rect _gradientRect;
    Color _tint, _bottomLeft, _bottomRight, _topLeft, _topRight;

    static readonly int TopLeftId = ShaderProperty.ToId("_TopLeftColor");
    static readonly int TopRightId = ShaderProperty.ToId("_TopRightColor");
    static readonly int BottomLeftId = ShaderProperty.ToId("_BottomLeftColor");
    static readonly int BottomRightId = ShaderProperty.ToId("_BottomRightColor");

    public UiRenderer(FontLibrary fonts, TextureCache textures)
    {
        _fonts = fonts;
        _textures = textures;
    }

    /// <summary>Engine screen pixels (y up) to raylib's 2D pixels (y down).</summary>
    public static Matrix4x4 ScreenToRaylib(int screenHeight) =>
        Matrix4x4.CreateScale(1, -1, 1) * Matrix4x4.CreateTranslation(0, screenHeight, 0);

    /// <summary>Engine world space to OpenGL's mirrored z.</summary>
    public static readonly Matrix4x4 WorldToGl = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>
    /// Screen interface depth: every vertex is put halfway into the 2D view's depth range. rlgl gives text
    /// the depth of its batch (at the far end just after a flush), so a label scaled in z, as a punch
    /// scales all three axes, would otherwise fall behind the far plane and vanish while it grows.
    /// </summary>
    public static readonly Matrix4x4 FlattenDepth = Matrix4x4.CreateScale(1, 1, 0) * Matrix4x4.CreateTranslation(0, 0, -0.5f);

    /// <summary>Draws screen canvases glyph by glyph and element by element, as raylib's own text drawing does (to compare against).</summary>
    public bool ElementByElement { get; set; }

    /// <summary>Interface images or labels left out of the picture (profiling).</summary>
    public DrawLeaveOut LeaveOut { get; init; }

    bool LeftOut(Graphic g) => LeaveOut != DrawLeaveOut.None
        && (g is Image ? LeaveOut.HasFlag(DrawLeaveOut.InterfaceImages) : g is Label && LeaveOut.HasFlag(DrawLeaveOut.InterfaceText));

    /// <summary>Draws the items of screen canvases (<paramref name="worldSpace"/> false) or of world canvases.</summary>
    public void Draw(IReadOnlyList<UiDrawItem> items, bool worldSpace, int screenHeight)
    {
        if (!worldSpace && !ElementByElement)
        {
            DrawBatched(items, screenHeight);
            return;
        }
        var outer = worldSpace ? WorldToGl : FlattenDepth * ScreenToRaylib(screenHeight);
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if ((item.Canvas.RootCanvas.RenderMode == CanvasRenderMode.WorldSpace) != worldSpace) continue;
            if (item.Color.A <= 0.001f || LeftOut(item.Graphic)) continue;
            if (item.Graphic.Transform is not RectTransform rt) continue;
            var toTarget = rt.LocalToWorldMatrix * outer;
            switch (item.Graphic)
            {
                case Image image:
                    DrawImage(image, rt, item.Color, toTarget);
                    break;
                case Label label:
                    DrawLabel(label, rt, item.Color, toTarget);
                    break;
            }
        }
    }

    void DrawImage(Image image, RectTransform rt, Color color, in Matrix4x4 toTarget)
    {
        var sprite = image.Sprite;
        uint texture = sprite != null ? _textures.Get(sprite.Texture).Id : Rlgl.GetTextureIdDefault();
        var c = ToRl(color);
        Push(toTarget);
        Immediate3D.Begin(DrawMode.Triangles, texture);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        SetGradient(image, color);
        if (image.Type == ImageType.Sliced && sprite != null && sprite.Border != Vector4.Zero)
            Sliced(image.GetDrawRect(), sprite);
        else
        {
            FanVertices(image.GetFillGeometry(_fanPositions, _fanUvs), sprite);
        }
        Immediate3D.End();
        Rlgl.PopMatrix();
        _gradient = false;
    }

    void SetGradient(Image image, Color tint)
    {
        var m = image.Material;
        _gradient = m != null && m.HasColor("_TopLeftColor") && m.HasColor("_TopRightColor")
                    && m.HasColor("_BottomLeftColor") && m.HasColor("_BottomRightColor");
        if (!_gradient) return;
        _gradientRect = image.GetDrawRect();
        _tint = tint;
        _topLeft = m!.GetColor(TopLeftId);
        _topRight = m.GetColor(TopRightId);
        _bottomLeft = m.GetColor(BottomLeftId);
        _bottomRight = m.GetColor(BottomRightId);
    }

    // Nine patches: the border keeps its size in canvas units (one sprite pixel each), the middle stretches.
    void Sliced(Rect r, Sprite sprite, bool quads = false)
    {
        var b = sprite.Border; // left, bottom, right, top
        float left = b.X, bottom = b.Y, right = b.Z, top = b.W;
        // A rectangle smaller than its borders squeezes them in proportion.
        float kx = left + right > r.Width && left + right > 0 ? r.Width / (left + right) : 1;
        float ky = bottom + top > r.Height && bottom + top > 0 ? r.Height / (bottom + top) : 1;
        Span<float> xs = stackalloc float[] { r.X, r.X + left * kx, r.XMax - right * kx, r.XMax };
        Span<float> ys = stackalloc float[] { r.Y, r.Y + bottom * ky, r.YMax - top * ky, r.YMax };
        float w = sprite.Region.Width, h = sprite.Region.Height;
        Span<float> us = stackalloc float[] { 0, left / w, 1 - right / w, 1 };
        Span<float> vs = stackalloc float[] { 0, bottom / h, 1 - top / h, 1 };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] <= xs[i] || ys[j + 1] <= ys[j]) continue;
                var p00 = new Vector2(xs[i], ys[j]);
                var p10 = new Vector2(xs[i + 1], ys[j]);
                var p11 = new Vector2(xs[i + 1], ys[j + 1]);
                var p01 = new Vector2(xs[i], ys[j + 1]);
                var t00 = new Vector2(us[i], vs[j]);
                var t10 = new Vector2(us[i + 1], vs[j]);
                var t11 = new Vector2(us[i + 1], vs[j + 1]);
                var t01 = new Vector2(us[i], vs[j + 1]);
                Vertex(p00, t00, sprite);
                Vertex(p10, t10, sprite);
                Vertex(p11, t11, sprite);
                if (quads)
                {
                    // rlgl draws a quad as these same two triangles.
                    Vertex(p01, t01, sprite);
                    continue;
                }
                Vertex(p00, t00, sprite);
                Vertex(p11, t11, sprite);
                Vertex(p01, t01, sprite);
            }
    }

    // uv runs 0..1 across the sprite with v up; the texture's rows run from the top.
    /// <summary>The fill's polygon (its first n points) as a fan of triangles about its first point.</summary>
    void FanVertices(int n, Sprite? sprite)
    {
        for (int k = 1; k + 1 < n; k++)
        {
            Vertex(_fanPositions[0], _fanUvs[0], sprite);
            Vertex(_fanPositions[k], _fanUvs[k], sprite);
            Vertex(_fanPositions[k + 1], _fanUvs[k + 1], sprite);
        }
    }

    void Vertex(Vector2 p, Vector2 uv, Sprite? sprite)
    {
        if (_gradient)
        {
            var r = _gradientRect;
            float u = r.Width > 0 ? Math.Clamp((p.X - r.X) / r.Width, 0, 1) : 0;
            float v = r.Height > 0 ? Math.Clamp((p.Y - r.Y) / r.Height, 0, 1) : 0;
            var bottom = Color.LerpUnclamped(_bottomLeft, _bottomRight, u);
            var top = Color.LerpUnclamped(_topLeft, _topRight, u);
            var c = ToRl(Color.LerpUnclamped(bottom, top, v) * _tint);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        }
        if (sprite != null)
        {
            var reg = sprite.Region;
            float tw = sprite.Texture.Width, th = sprite.Texture.Height;
            Rlgl.TexCoord2f((reg.X + uv.X * reg.Width) / tw, (reg.Y + (1 - uv.Y) * reg.Height) / th);
        }
        else Rlgl.TexCoord2f(uv.X, 1 - uv.Y);
        if (_depth is { } z) Rlgl.Vertex3f(p.X, p.Y, z);
        else Rlgl.Vertex2f(p.X, p.Y);
    }

    void DrawLabel(Label label, RectTransform rt, Color color, in Matrix4x4 toTarget)
    {
        var text = label.Text;
        if (text.Length == 0) return;
        float size = label.ResolvedFontSize;
        var font = _fonts.Face(label.Bold);
        var lines = _fonts.Lines(text);
        var r = rt.Rect;
        float lineStep = size * (1 + FontLibrary.LineGap);
        float height = lines.Length * size + (lines.Length - 1) * size * FontLibrary.LineGap;
        float top = label.Alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => r.YMax,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => r.Y + height,
            _ => r.Y + (r.Height + height) * 0.5f,
        };
        int column = label.Alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => 0,
            TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => 2,
            _ => 1,
        };

        var main = ToRl(color);
        var shadow = label.ShadowColor is { } sc ? ToRl(sc with { A = sc.A * color.A }) : default;
        var outline = label.OutlineColor is { } oc ? ToRl(oc with { A = oc.A * color.A }) : default;
        for (int i = 0; i < lines.Length; i++)
        {
            float w = _fonts.LineWidth(font, lines[i], size);
            float x = column == 0 ? r.X : column == 2 ? r.XMax - w : r.X + (r.Width - w) * 0.5f;
            float y = top - i * lineStep;
            // Text is laid out y down from its line's top-left corner.
            Push(Matrix4x4.CreateScale(1, -1, 1) * Matrix4x4.CreateTranslation(x, y, 0) * toTarget);
            if (label.ShadowColor != null)
                _fonts.DrawLine(font, lines[i], new Vector2(label.ShadowOffset.X, -label.ShadowOffset.Y), size, shadow);
            if (label.OutlineColor != null && label.OutlineWidth > 0)
            {
                float o = label.OutlineWidth;
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4;
                    _fonts.DrawLine(font, lines[i], new Vector2(MathF.Cos(a) * o, MathF.Sin(a) * o), size, outline);
                }
            }
            _fonts.DrawLine(font, lines[i], Vector2.Zero, size, main);
            Rlgl.PopMatrix();
        }
    }

    // ---- screen canvases, batched ----

    enum Kind : byte { Image, Label }

    struct Entry
    {
        public int Item;
        public Kind Kind;
        public DrawMode Mode;
        public uint Texture;
        public float Depth;
        public Rect Bounds;
        public int Layer;
        public int Order;
    }

    void DrawBatched(IReadOnlyList<UiDrawItem> items, int screenHeight)
    {
        var outer = FlattenDepth * ScreenToRaylib(screenHeight);
        // The batch was sent at the end of the scene: its depth starts where every batch does.
        Rlgl.DrawRenderBatchActive();
        float depth = BatchStartDepth;
        _entries.Clear();
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Canvas.RootCanvas.RenderMode == CanvasRenderMode.WorldSpace) continue;
            if (item.Color.A <= 0.001f || LeftOut(item.Graphic)) continue;
            if (item.Graphic.Transform is not RectTransform rt) continue;
            var entry = new Entry { Item = i, Depth = depth, Order = _entries.Count };
            var toWorld = rt.LocalToWorldMatrix;
            switch (item.Graphic)
            {
                case Image image:
                    var sprite = image.Sprite;
                    entry.Kind = Kind.Image;
                    entry.Texture = sprite != null ? _textures.Get(sprite.Texture).Id : Rlgl.GetTextureIdDefault();
                    // A sliced image and a simple quad are quads (two triangles each, in the order rlgl makes of a quad).
                    entry.Mode = (image.Type == ImageType.Sliced && sprite != null && sprite.Border != Vector4.Zero)
                                 || image.GetFillGeometry(_fanPositions, _fanUvs) == 4 ? DrawMode.Quads : DrawMode.Triangles;
                    var r = image.GetDrawRect();
                    entry.Bounds = Bounds(toWorld, r.X, r.Y, r.XMax, r.YMax, depth, depth);
                    depth += DepthStep;
                    break;
                case Label label:
                    if (label.Text.Length == 0) continue;
                    entry.Kind = Kind.Label;
                    entry.Mode = DrawMode.Quads;
                    var font = _fonts.Face(label.Bold);
                    entry.Texture = (font.Texture.Id != 0 ? font : RL.GetFontDefault()).Texture.Id;
                    entry.Bounds = LabelBounds(label, rt, toWorld, ref depth);
                    break;
                default:
                    continue;
            }
            _entries.Add(entry);
        }

        var order = Layered();
        for (int k = 0; k < order.Length; k++)
        {
            ref var e = ref order[k];
            var item = items[e.Item];
            var rt = (RectTransform)item.Graphic.Transform;
            var toTarget = rt.LocalToWorldMatrix * outer;
            if (e.Kind == Kind.Image) DrawImageAt(item.Graphic as Image ?? throw new InvalidOperationException(), rt, item.Color, toTarget, e.Mode, e.Texture, e.Depth);
            else DrawLabelRun((Label)item.Graphic, rt, item.Color, toTarget, e.Texture, e.Depth);
        }
    }

    // Each element goes one layer above the highest earlier element it overlaps; within a layer
    // none overlap, so they are ordered by texture and mode (then as they came), and rlgl joins
    // neighbours of one texture into one draw.
    Span<Entry> Layered()
    {
        int n = _entries.Count;
        if (_order.Length < n) _order = new Entry[Math.Max(n, _order.Length * 2)];
        var list = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_entries);
        for (int i = 0; i < n; i++)
        {
            int layer = 0;
            var b = list[i].Bounds;
            for (int j = i - 1; j >= 0; j--)
                if (list[j].Layer >= layer && Overlap(list[j].Bounds, b)) layer = list[j].Layer + 1;
            list[i].Layer = layer;
        }
        // An insertion sort: a few dozen elements, mostly in order already, and no comparer to make.
        var order = _order.AsSpan(0, n);
        for (int i = 0; i < n; i++)
        {
            var e = list[i];
            int j = i - 1;
            for (; j >= 0 && Before(e, order[j]); j--) order[j + 1] = order[j];
            order[j + 1] = e;
        }
        return order;
    }

    static bool Before(in Entry a, in Entry b)
    {
        if (a.Layer != b.Layer) return a.Layer < b.Layer;
        if (a.Texture != b.Texture) return a.Texture < b.Texture;
        if (a.Mode != b.Mode) return a.Mode < b.Mode;
        return a.Order < b.Order;
    }

    // Touching counts as overlapping: a pixel on a shared edge may take from both.
    static bool Overlap(in Rect a, in Rect b) => a.X <= b.XMax && b.X <= a.XMax && a.Y <= b.YMax && b.Y <= a.YMax;

    // The screen box of a local rectangle at the depths its vertices have (an element turned
    // about x or y moves with depth), a pixel wider all round for filtering and rounding.
    static Rect Bounds(in Matrix4x4 toWorld, float x0, float y0, float x1, float y1, float z0, float z1)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        // Depth moves a vertex on screen only when the element is turned about x or y.
        int depths = toWorld.M31 == 0 && toWorld.M32 == 0 ? 1 : 2;
        for (int d = 0; d < depths; d++)
        {
            float z = d == 0 ? z0 : z1;
            for (int k = 0; k < 4; k++)
            {
                var p = Vector3.Transform(new Vector3((k & 1) == 0 ? x0 : x1, k < 2 ? y0 : y1, z), toWorld);
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        }
        return new Rect(min.X - 1, min.Y - 1, max.X - min.X + 2, max.Y - min.Y + 2);
    }

    // Where each line of a label starts (the line's top-left corner, y down from there) and how
    // many copies of it are drawn: the shadow, eight for the outline, the text.
    readonly struct LabelLayout
    {
        public readonly float Top, LineStep;
        public readonly int Column;

        public LabelLayout(Label label, Rect r, int lineCount, float size)
        {
            LineStep = size * (1 + FontLibrary.LineGap);
            float height = lineCount * size + (lineCount - 1) * size * FontLibrary.LineGap;
            Top = label.Alignment switch
            {
                TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => r.YMax,
                TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => r.Y + height,
                _ => r.Y + (r.Height + height) * 0.5f,
            };
            Column = label.Alignment switch
            {
                TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => 0,
                TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => 2,
                _ => 1,
            };
        }

        public Vector2 LineStart(Rect r, float width, int line)
        {
            float x = Column == 0 ? r.X : Column == 2 ? r.XMax - width : r.X + (r.Width - width) * 0.5f;
            return new Vector2(x, Top - line * LineStep);
        }
    }

    static int Copies(Label label) => (label.ShadowColor != null ? 1 : 0) + (label.OutlineColor != null && label.OutlineWidth > 0 ? 8 : 0) + 1;

    Rect LabelBounds(Label label, RectTransform rt, in Matrix4x4 toWorld, ref float depth)
    {
        float size = label.ResolvedFontSize;
        var font = _fonts.Face(label.Bold);
        var lines = _fonts.Lines(label.Text);
        var r = rt.Rect;
        var layout = new LabelLayout(label, r, lines.Length, size);
        // How far a copy strays from the text: the shadow's offset, the outline's width.
        float reach = MathF.Max(label.ShadowColor != null ? MathF.Max(MathF.Abs(label.ShadowOffset.X), MathF.Abs(label.ShadowOffset.Y)) : 0,
            label.OutlineColor != null && label.OutlineWidth > 0 ? label.OutlineWidth : 0);
        int copies = Copies(label);
        float start = depth;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < lines.Length; i++)
        {
            var run = _runs.Get(font, lines[i], size, _fonts);
            depth += run.Glyphs.Length * copies * DepthStep;
            if (run.Glyphs.Length == 0) continue;
            var at = layout.LineStart(r, run.Width, i);
            // The line's own frame is y down from its start.
            min = Vector2.Min(min, new Vector2(at.X + run.Min.X - reach, at.Y - run.Max.Y - reach));
            max = Vector2.Max(max, new Vector2(at.X + run.Max.X + reach, at.Y - run.Min.Y + reach));
        }
        if (min.X > max.X) return new Rect(float.MaxValue / 4, float.MaxValue / 4, 0, 0);
        return Bounds(toWorld, min.X, min.Y, max.X, max.Y, start, depth);
    }

    void DrawImageAt(Image image, RectTransform rt, Color color, in Matrix4x4 toTarget, DrawMode mode, uint texture, float depth)
    {
        var sprite = image.Sprite;
        var c = ToRl(color);
        _depth = depth;
        Push(toTarget);
        Immediate3D.Begin(mode, texture);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        SetGradient(image, color);
        if (image.Type == ImageType.Sliced && sprite != null && sprite.Border != Vector4.Zero)
            Sliced(image.GetDrawRect(), sprite, quads: true);
        else
        {
            int n = image.GetFillGeometry(_fanPositions, _fanUvs);
            if (mode == DrawMode.Quads)
                for (int k = 0; k < 4; k++) Vertex(_fanPositions[k], _fanUvs[k], sprite);
            else
                FanVertices(n, sprite);
        }
        Immediate3D.End();
        Rlgl.PopMatrix();
        _gradient = false;
        _depth = null;
    }

    void DrawLabelRun(Label label, RectTransform rt, Color color, in Matrix4x4 toTarget, uint texture, float depth)
    {
        float size = label.ResolvedFontSize;
        var font = _fonts.Face(label.Bold);
        var lines = _fonts.Lines(label.Text);
        var r = rt.Rect;
        var layout = new LabelLayout(label, r, lines.Length, size);
        var main = ToRl(color);
        var shadow = label.ShadowColor is { } sc ? ToRl(sc with { A = sc.A * color.A }) : default;
        var outline = label.OutlineColor is { } oc ? ToRl(oc with { A = oc.A * color.A }) : default;
        for (int i = 0; i < lines.Length; i++)
        {
            var run = _runs.Get(font, lines[i], size, _fonts);
            if (run.Glyphs.Length == 0) continue;
            var at = layout.LineStart(r, run.Width, i);
            // Text is laid out y down from its line's top-left corner.
            Push(Matrix4x4.CreateScale(1, -1, 1) * Matrix4x4.CreateTranslation(at.X, at.Y, 0) * toTarget);
            Rlgl.SetTexture(texture);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.SetTexture(texture);
            Rlgl.Normal3f(0, 0, 1);
            if (label.ShadowColor != null)
                GlyphRuns.Emit(run, new Vector2(label.ShadowOffset.X, -label.ShadowOffset.Y), shadow, ref depth);
            if (label.OutlineColor != null && label.OutlineWidth > 0)
            {
                float o = label.OutlineWidth;
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4;
                    GlyphRuns.Emit(run, new Vector2(MathF.Cos(a) * o, MathF.Sin(a) * o), outline, ref depth);
                }
            }
            GlyphRuns.Emit(run, Vector2.Zero, main, ref depth);
            Rlgl.End();
            Rlgl.SetTexture(0);
            Rlgl.PopMatrix();
        }
    }

    static void Push(Matrix4x4 m)
    {
        // rlgl takes column-major matrices for column vectors: the same memory as System.Numerics' row-vector form.
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf((float*)&m);
    }
}
