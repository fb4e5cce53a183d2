using System.Collections.Concurrent;
using Engine;

namespace Ark.Roost.UI.Art;

/// <summary>
/// The interface's artwork, drawn in code: sliced rounded panels and soft shadows for any size,
/// and white icons that images tint. Each sprite is made once per process and shared; its texture
/// is painted when first drawn and never changes after, so a look-up takes no lock (worlds building
/// scenes side by side on every core ask for them hundreds of times each).
/// </summary>
public static class UiArt
{
    const int IconSize = 128;
    static readonly ConcurrentDictionary<string, Sprite> _cache = new(StringComparer.Ordinal);

    /// <summary>A white rounded rectangle, nine-sliced so the corners keep <paramref name="radius"/> at any size.</summary>
    public static Sprite Rounded(int radius) => Get($"rounded{radius}", () =>
    {
        int r = Math.Clamp(radius, 1, 256);
        int size = 2 * r + 2;
        float half = size * 0.5f;
        var tex = Paint($"rounded{r}", size, size, (x, y) =>
            Sdf.RoundedBox(x - half, y - half, half, half, r) <= 0 ? Color.White : Color.Clear);
        return new Sprite(tex.Name, tex, new Rect(0, 0, size, size)) { Border = new Vector4(r) };
    });

    /// <summary>A soft dark shadow of a rounded rectangle, sliced like <see cref="Rounded"/>; draw it a little larger and lower than the panel.</summary>
    public static Sprite Shadow(int radius, int blur = 12) => Get($"shadow{radius}-{blur}", () =>
    {
        int r = Math.Clamp(radius, 1, 256), b = Math.Clamp(blur, 1, 64);
        int size = 2 * (r + b) + 2;
        float half = size * 0.5f;
        var tex = Paint($"shadow{r}-{b}", size, size, (x, y) =>
        {
            float d = Sdf.RoundedBox(x - half, y - half, half - b, half - b, r);
            float t = Mathf.InverseLerp(-b * 0.5f, b, d);
            float a = 1f - t * t * (3f - 2f * t);
            return new Color(0, 0, 0, a);
        }, samples: 1);
        return new Sprite(tex.Name, tex, new Rect(0, 0, size, size)) { Border = new Vector4(r + b) };
    });

    /// <summary>The edge of a rounded rectangle, <paramref name="thickness"/> units wide inside its outline, sliced like <see cref="Rounded"/>.</summary>
    public static Sprite Outline(int radius, int thickness) => Get($"outline{radius}-{thickness}", () =>
    {
        int r = Math.Clamp(radius, 2, 256), t = Math.Clamp(thickness, 1, r);
        int size = 2 * r + 2;
        float half = size * 0.5f;
        var tex = Paint($"outline{r}-{t}", size, size, (x, y) =>
        {
            float d = Sdf.RoundedBox(x - half, y - half, half, half, r);
            return d <= 0 && d > -t ? Color.White : Color.Clear;
        });
        return new Sprite(tex.Name, tex, new Rect(0, 0, size, size)) { Border = new Vector4(r) };
    });

    public static Sprite Circle => Icon("circle", (x, y) => Shape(Sdf.Length(x, y) < 0.98f));

    /// <summary>A white ring (for highlight outlines).</summary>
    public static Sprite Ring => Icon("ring", (x, y) =>
    {
        float r = Sdf.Length(x, y);
        return Shape(r < 0.98f && r > 0.8f);
    });

    /// <summary>Three quarters of a thick ring: a spinner that shows it turns.</summary>
    public static Sprite Spinner => Icon("spinner", (x, y) =>
    {
        float r = Sdf.Length(x, y);
        return Shape(r < 0.96f && r > 0.6f && !(x > 0 && y > 0));
    });

    /// <summary>A gold coin in full colour (not meant to be tinted).</summary>
    public static Sprite Coin => Icon("coin", CoinShade);

    public static Sprite Gear => Icon("gear", (x, y) =>
    {
        float r = Sdf.Length(x, y);
        float a = MathF.Atan2(y, x);
        bool tooth = r < 0.94f && MathF.Cos(a * 8f) > 0.25f;
        return Shape((r < 0.72f || tooth) && r > 0.3f);
    });

    public static Sprite Check => Icon("check", (x, y) =>
        Shape(Sdf.Segment(x, y, -0.58f, 0.02f, -0.18f, -0.4f) < 0.15f || Sdf.Segment(x, y, -0.18f, -0.4f, 0.6f, 0.46f) < 0.15f));

    public static Sprite Cross => Icon("cross", (x, y) =>
        Shape(Sdf.Segment(x, y, -0.5f, -0.5f, 0.5f, 0.5f) < 0.14f || Sdf.Segment(x, y, -0.5f, 0.5f, 0.5f, -0.5f) < 0.14f));

    public static Sprite Lock => Icon("lock", (x, y) =>
    {
        bool body = Sdf.RoundedBox(x, y + 0.28f, 0.6f, 0.45f, 0.12f) <= 0;
        bool keyhole = Sdf.Length(x, y + 0.2f) < 0.12f || (MathF.Abs(x) < 0.05f && y < -0.2f && y > -0.5f);
        float ring = MathF.Abs(Sdf.Length(x, y - 0.2f) - 0.34f);
        bool shackle = (y >= 0.2f && ring < 0.1f) || (y < 0.2f && y > 0f && MathF.Abs(MathF.Abs(x) - 0.34f) < 0.1f);
        return Shape((body && !keyhole) || shackle);
    });

    public static Sprite SoundOn => Icon("sound-on", (x, y) =>
    {
        float r = Sdf.Length(x + 0.05f, y);
        bool inCone = MathF.Abs(y) < (x + 0.05f) * 0.9f + 0.02f;
        bool wave = x > -0.05f && inCone && (MathF.Abs(r - 0.42f) < 0.07f || MathF.Abs(r - 0.7f) < 0.07f);
        return Shape(Speaker(x + 0.25f, y) || wave);
    });

    public static Sprite SoundOff => Icon("sound-off", (x, y) =>
    {
        bool cross = Sdf.Segment(x, y, 0.35f, -0.22f, 0.79f, 0.22f) < 0.08f || Sdf.Segment(x, y, 0.35f, 0.22f, 0.79f, -0.22f) < 0.08f;
        return Shape(Speaker(x + 0.25f, y) || cross);
    });

    /// <summary>A left-pointing chevron.</summary>
    public static Sprite Back => Icon("back", (x, y) =>
        Shape(Sdf.Segment(x, y, 0.22f, 0.52f, -0.3f, 0f) < 0.14f || Sdf.Segment(x, y, -0.3f, 0f, 0.22f, -0.52f) < 0.14f));

    public static Sprite Play => Icon("play", (x, y) =>
        Shape(Sdf.InTriangle(x, y, -0.38f, -0.55f, -0.38f, 0.55f, 0.58f, 0f)));

    public static Sprite Star => Icon("star", (x, y) => Shape(Sdf.InStar(x, y, 0.95f, 0.42f)));

    /// <summary>
    /// An icon of the caller's own, painted once under <paramref name="name"/> from a colour function
    /// that sees -1..1 across the icon, y up.
    /// </summary>
    public static Sprite PaintIcon(string name, Func<float, float, Color> shade) => Icon("custom:" + name, shade);

    public static Sprite Plus => Icon("plus", (x, y) =>
        Shape(Sdf.Segment(x, y, -0.55f, 0f, 0.55f, 0f) < 0.16f || Sdf.Segment(x, y, 0f, -0.55f, 0f, 0.55f) < 0.16f));

    /// <summary>An upward arrow: the upgrades' mark.</summary>
    public static Sprite Up => Icon("up", (x, y) =>
        Shape(Sdf.InTriangle(x, y, -0.6f, 0.05f, 0.6f, 0.05f, 0f, 0.68f) || (MathF.Abs(x) < 0.2f && y > -0.62f && y <= 0.1f)));

    /// <summary>A ring open at the top right with an arrow head: play again.</summary>
    public static Sprite Restart => Icon("restart", (x, y) =>
    {
        float r = Sdf.Length(x, y);
        float a = MathF.Atan2(y, x);
        bool arc = MathF.Abs(r - 0.55f) < 0.13f && !(a > 0.35f && a < 1.45f);
        bool head = Sdf.InTriangle(x, y, 0.25f, 0.32f, 0.85f, 0.5f, 0.6f, -0.05f);
        return Shape(arc || head);
    });

    /// <summary>Four rounded squares: the level grid.</summary>
    public static Sprite Grid => Icon("grid", (x, y) =>
        Shape(Sdf.RoundedBox(MathF.Abs(x) - 0.36f, MathF.Abs(y) - 0.36f, 0.26f, 0.26f, 0.08f) <= 0));

    /// <summary>Drops every painted sprite; the next use paints them again.</summary>
    public static void Clear() => _cache.Clear();

    // ---- painting ----

    static Color Shape(bool inside) => inside ? Color.White : Color.Clear;

    static bool Speaker(float x, float y)
    {
        bool box = x > -0.32f && x < -0.05f && MathF.Abs(y) < 0.2f;
        bool cone = x >= -0.05f && x < 0.3f && MathF.Abs(y) < 0.2f + (x + 0.05f) * 1.0f;
        return box || cone;
    }

    static Color CoinShade(float x, float y)
    {
        float r = Sdf.Length(x, y);
        if (r >= 0.97f) return Color.Clear;
        var rim = new Color(0.86f, 0.55f, 0.1f);
        var face = new Color(1f, 0.8f, 0.22f);
        var light = new Color(1f, 0.9f, 0.45f);
        if (r > 0.8f) return rim;
        if (MathF.Abs(r - 0.64f) < 0.04f) return rim;
        if (Sdf.InStar(x, y + 0.02f, 0.42f, 0.19f)) return rim;
        // A light sheen towards the upper left.
        float sheen = Mathf.Clamp01((-x + y) * 0.6f);
        return Color.Lerp(face, light, sheen);
    }

    static Sprite Icon(string name, Func<float, float, Color> shade) => Get(name, () =>
    {
        // The shape sees -1..1 across the icon, y up.
        const float Half = IconSize * 0.5f;
        var tex = Paint(name, IconSize, IconSize, (px, py) => shade((px - Half) / Half, (py - Half) / Half));
        return new Sprite(tex);
    });

    // Two worlds that ask for a new sprite at the same moment may both make it; one is kept.
    static Sprite Get(string key, Func<Sprite> make) => _cache.TryGetValue(key, out var sprite) ? sprite : _cache.GetOrAdd(key, _ => make());

    /// <summary>
    /// A texture filled from a colour function of pixel coordinates (origin bottom-left, y up),
    /// averaging samples × samples points per pixel for smooth edges; painted when its pixels are
    /// first read (by the window's upload), so headless it is never painted.
    /// </summary>
    static Texture Paint(string name, int width, int height, Func<float, float, Color> shade, int samples = 4) =>
        new(name, width, height, tex => Fill(tex, shade, samples));

    static void Fill(Texture tex, Func<float, float, Color> shade, int samples)
    {
        int width = tex.Width, height = tex.Height;
        int n = samples * samples;
        for (int row = 0; row < height; row++)
        {
            for (int x = 0; x < width; x++)
            {
                // Average in premultiplied form so edge pixels keep the shape's colour.
                float r = 0, g = 0, b = 0, a = 0;
                for (int j = 0; j < samples; j++)
                {
                    for (int i = 0; i < samples; i++)
                    {
                        float sx = x + (i + 0.5f) / samples;
                        float sy = height - (row + (j + 0.5f) / samples);
                        var c = shade(sx, sy);
                        r += c.R * c.A;
                        g += c.G * c.A;
                        b += c.B * c.A;
                        a += c.A;
                    }
                }
                tex.SetPixel(x, row, a > 0 ? new Color(r / a, g / a, b / a, a / n) : Color.Clear);
            }
        }
    }
}

/// <summary>Small distance and inside tests for painting shapes.</summary>
public static class Sdf
{
    public static float Length(float x, float y) => MathF.Sqrt(x * x + y * y);

    /// <summary>Signed distance to a box of half size (hx, hy) with rounded corners of radius r, centred on the origin.</summary>
    public static float RoundedBox(float x, float y, float hx, float hy, float r)
    {
        float qx = MathF.Abs(x) - hx + r, qy = MathF.Abs(y) - hy + r;
        float outside = Length(MathF.Max(qx, 0), MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    /// <summary>Distance from a point to the segment a–b.</summary>
    public static float Segment(float x, float y, float ax, float ay, float bx, float by)
    {
        float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        float t = Mathf.Clamp01((px * dx + py * dy) / (dx * dx + dy * dy));
        return Length(px - dx * t, py - dy * t);
    }

    public static bool InTriangle(float x, float y, float ax, float ay, float bx, float by, float cx, float cy)
    {
        float d1 = Side(x, y, ax, ay, bx, by), d2 = Side(x, y, bx, by, cx, cy), d3 = Side(x, y, cx, cy, ax, ay);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    /// <summary>Inside a five-pointed star, point up, with outer and inner radii.</summary>
    public static bool InStar(float x, float y, float outer, float inner)
    {
        // Fold the plane into one tenth of the star and test against the edge from tip to notch.
        float a = MathF.Atan2(x, y);
        const float Sector = MathF.PI / 5f;
        a = MathF.Abs(a % (2 * Sector));
        if (a > Sector) a = 2 * Sector - a;
        float r = Length(x, y);
        float px = r * MathF.Sin(a), py = r * MathF.Cos(a);
        float tipX = 0, tipY = outer, notchX = inner * MathF.Sin(Sector), notchY = inner * MathF.Cos(Sector);
        return Side(px, py, tipX, tipY, notchX, notchY) <= 0;
    }

    static float Side(float x, float y, float ax, float ay, float bx, float by) => (bx - ax) * (y - ay) - (by - ay) * (x - ax);
}
