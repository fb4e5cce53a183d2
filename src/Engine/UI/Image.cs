namespace Engine;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: 0/1 = left/right (horizontal), bottom/top (vertical); 0..3 = bottom, right, top, left (radial).</summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    public const int RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3;
}

/// <summary>
/// A sprite (or a plain colour when none) drawn in the rectangle: simply stretched, nine-sliced by
/// the sprite's border, or partially filled. <see cref="GetFillGeometry"/> gives the renderer the
/// filled shape.
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>The most vertices <see cref="GetFillGeometry"/> writes.</summary>
    public const int MaxFillVertices = 8;

    float _fillAmount = 1f;
    int _fillOrigin;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;
    /// <summary>Draw the sprite at its own aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
    /// <summary>Radial fills run clockwise when true.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>How much of a filled image shows, clamped to 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0 : Mathf.Clamp01(value);
    }

    /// <summary>See <see cref="Engine.FillOrigin"/>; 0..1 for straight fills, 0..3 for radial ones.</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set
        {
            if (value < 0 || value > 3)
                throw new ArgumentOutOfRangeException(nameof(FillOrigin), value, "A fill origin is 0..1 for straight fills and 0..3 for radial ones.");
            _fillOrigin = value;
        }
    }

    /// <summary>The rectangle actually covered, in local units (narrower than the element when keeping the sprite's aspect).</summary>
    public Rect GetDrawRect()
    {
        var r = RectTransform.Rect;
        var s = Sprite;
        if (!PreserveAspect || s == null || s.Region.Width <= 0 || s.Region.Height <= 0 || r.Width <= 0 || r.Height <= 0) return r;
        float spriteAspect = s.Region.Width / s.Region.Height;
        float rectAspect = r.Width / r.Height;
        var pivot = RectTransform.Pivot;
        if (spriteAspect > rectAspect)
        {
            float h = r.Width / spriteAspect;
            return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
        }
        float w = r.Height * spriteAspect;
        return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
    }

    /// <summary>
    /// Writes the visible shape as a triangle fan around vertex 0, in local units, with texture
    /// coordinates 0..1 across the sprite (v grows upward). Returns the vertex count: 4 for a
    /// quad, up to <see cref="MaxFillVertices"/> for a radial fill, 0 when nothing shows.
    /// </summary>
    public int GetFillGeometry(Span<Vector2> positions, Span<Vector2> uvs)
    {
        if (positions.Length < MaxFillVertices || uvs.Length < MaxFillVertices)
            throw new ArgumentException($"Room for {MaxFillVertices} vertices is needed.", nameof(positions));
        var r = GetDrawRect();
        if (r.Width <= 0 || r.Height <= 0) return 0;
        if (Type != ImageType.Filled) return Quad(r, 0, 0, 1, 1, positions, uvs);
        float a = _fillAmount;
        if (a <= 0) return 0;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                return (_fillOrigin & 1) == 0 ? Quad(r, 0, 0, a, 1, positions, uvs) : Quad(r, 1 - a, 0, 1, 1, positions, uvs);
            case FillMethod.Vertical:
                return (_fillOrigin & 1) == 0 ? Quad(r, 0, 0, 1, a, positions, uvs) : Quad(r, 0, 1 - a, 1, 1, positions, uvs);
            default:
                return Radial(r, a, positions, uvs);
        }
    }

    static int Quad(Rect r, float u0, float v0, float u1, float v1, Span<Vector2> p, Span<Vector2> uv)
    {
        // Lower-left, upper-left, upper-right, lower-right: a fan from the first corner.
        uv[0] = new Vector2(u0, v0);
        uv[1] = new Vector2(u0, v1);
        uv[2] = new Vector2(u1, v1);
        uv[3] = new Vector2(u1, v0);
        for (int i = 0; i < 4; i++) p[i] = new Vector2(r.X + r.Width * uv[i].X, r.Y + r.Height * uv[i].Y);
        return 4;
    }

    int Radial(Rect r, float amount, Span<Vector2> p, Span<Vector2> uv)
    {
        const float Tau = MathF.PI * 2f;
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        var c = r.Center;
        float start = (_fillOrigin & 3) switch
        {
            0 => -MathF.PI / 2f,
            1 => 0f,
            2 => MathF.PI / 2f,
            _ => MathF.PI
        };
        float dir = FillClockwise ? -1f : 1f;
        float sweep = amount * Tau;

        int n = 0;
        p[n++] = c;
        p[n++] = c + Boundary(start, hw, hh);

        // Corners passed on the way, in sweep order.
        float corner = MathF.Atan2(hh, hw);
        Span<float> offsets = stackalloc float[4];
        Span<float> angles = stackalloc float[4] { corner, MathF.PI - corner, MathF.PI + corner, -corner };
        int k = 0;
        for (int i = 0; i < 4; i++)
        {
            float d = (angles[i] - start) * dir;
            d -= MathF.Floor(d / Tau) * Tau;
            if (d > 1e-6f && d < sweep - 1e-6f)
            {
                int j = k++;
                while (j > 0 && offsets[j - 1] > d)
                {
                    offsets[j] = offsets[j - 1];
                    j--;
                }
                offsets[j] = d;
            }
        }
        for (int i = 0; i < k; i++) p[n++] = c + Boundary(start + dir * offsets[i], hw, hh);
        p[n++] = c + Boundary(start + dir * sweep, hw, hh);

        for (int i = 0; i < n; i++) uv[i] = new Vector2((p[i].X - r.X) / r.Width, (p[i].Y - r.Y) / r.Height);
        return n;
    }

    // Where a ray from the centre at this angle leaves the rectangle.
    static Vector2 Boundary(float angle, float hw, float hh)
    {
        float cx = MathF.Cos(angle), sy = MathF.Sin(angle);
        float tx = MathF.Abs(cx) < 1e-7f ? float.PositiveInfinity : hw / MathF.Abs(cx);
        float ty = MathF.Abs(sy) < 1e-7f ? float.PositiveInfinity : hh / MathF.Abs(sy);
        float t = MathF.Min(tx, ty);
        return new Vector2(cx * t, sy * t);
    }
}
