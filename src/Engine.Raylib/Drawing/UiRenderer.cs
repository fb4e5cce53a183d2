using Raylib_cs;
using static Engine.Raylib.Drawing.Convert;

namespace Engine.Raylib.Drawing;

/// <summary>
/// Draws the interface's draw list: screen canvases over the scene in screen pixels, world
/// canvases inside the 3D pass. Every element is drawn in its own local units under its
/// local-to-world matrix, so rotated and scaled elements (tweens do both) come out right.
/// </summary>
internal sealed unsafe class UiRenderer
{
    readonly FontLibrary _fonts;
    readonly TextureCache _textures;
    readonly Vector2[] _fanPositions = new Vector2[Image.MaxFillVertices];
    readonly Vector2[] _fanUvs = new Vector2[Image.MaxFillVertices];
    // Corner colours of the image being drawn, when its material carries them (a gradient bar).
    bool _gradient;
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

    /// <summary>Draws the items of screen canvases (<paramref name="worldSpace"/> false) or of world canvases.</summary>
    public void Draw(IReadOnlyList<UiDrawItem> items, bool worldSpace, int screenHeight)
    {
        var outer = worldSpace ? WorldToGl : FlattenDepth * ScreenToRaylib(screenHeight);
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if ((item.Canvas.RootCanvas.RenderMode == CanvasRenderMode.WorldSpace) != worldSpace) continue;
            if (item.Color.A <= 0.001f) continue;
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
            int n = image.GetFillGeometry(_fanPositions, _fanUvs);
            for (int k = 1; k + 1 < n; k++)
            {
                Vertex(_fanPositions[0], _fanUvs[0], sprite);
                Vertex(_fanPositions[k], _fanUvs[k], sprite);
                Vertex(_fanPositions[k + 1], _fanUvs[k + 1], sprite);
            }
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
    void Sliced(Rect r, Sprite sprite)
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
                Vertex(p00, t00, sprite);
                Vertex(p11, t11, sprite);
                Vertex(p01, t01, sprite);
            }
    }

    // uv runs 0..1 across the sprite with v up; the texture's rows run from the top.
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
        Rlgl.Vertex2f(p.X, p.Y);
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

    static void Push(Matrix4x4 m)
    {
        // rlgl takes column-major matrices for column vectors: the same memory as System.Numerics' row-vector form.
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf((float*)&m);
    }
}
