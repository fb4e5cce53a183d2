using Raylib_cs;
using static Engine.Raylib.Drawing.Convert;

namespace Engine.Raylib.Drawing;

/// <summary>
/// Geometry sent through rlgl's immediate mode in engine space; every vertex is mirrored in z
/// on the way out. Culling is off, so the mirror's flipped winding needs no care.
/// </summary>
internal static class Immediate3D
{
    // Unit cube faces: outward normal, then corners bottom-left, bottom-right, top-right,
    // top-left as seen from outside, so a texture reads the right way round on every face.
    internal static readonly (Vector3 N, Vector3 A, Vector3 B, Vector3 C, Vector3 D)[] Faces =
    {
        (new(0, 0, -1), new(-.5f, -.5f, -.5f), new(.5f, -.5f, -.5f), new(.5f, .5f, -.5f), new(-.5f, .5f, -.5f)),
        (new(0, 0, 1), new(.5f, -.5f, .5f), new(-.5f, -.5f, .5f), new(-.5f, .5f, .5f), new(.5f, .5f, .5f)),
        (new(-1, 0, 0), new(-.5f, -.5f, .5f), new(-.5f, -.5f, -.5f), new(-.5f, .5f, -.5f), new(-.5f, .5f, .5f)),
        (new(1, 0, 0), new(.5f, -.5f, -.5f), new(.5f, -.5f, .5f), new(.5f, .5f, .5f), new(.5f, .5f, -.5f)),
        (new(0, 1, 0), new(-.5f, .5f, -.5f), new(.5f, .5f, -.5f), new(.5f, .5f, .5f), new(-.5f, .5f, .5f)),
        (new(0, -1, 0), new(-.5f, -.5f, .5f), new(.5f, -.5f, .5f), new(.5f, -.5f, -.5f), new(-.5f, -.5f, -.5f)),
    };

    const int RoundSegments = Primitive.RoundSegments, SphereRings = Primitive.SphereRings;

    public static void Vertex(Vector3 p)
    {
        var g = ToGl(p);
        Rlgl.Vertex3f(g.X, g.Y, g.Z);
    }

    static void Color(Color c)
    {
        var b = ToRl(c);
        Rlgl.Color4ub(b.R, b.G, b.B, b.A);
    }

    /// <summary>
    /// Starts a batch with its texture (the white one for plain colour). rlgl keeps a texture and
    /// a mode per draw call and each call can disturb the other: a texture change opens a draw
    /// that keeps an old mode, a mode change resets the texture. Texture, mode, texture again
    /// leaves both right whatever came before.
    /// </summary>
    public static void Begin(DrawMode mode, uint texture)
    {
        uint id = texture != 0 ? texture : Rlgl.GetTextureIdDefault();
        Rlgl.SetTexture(id);
        Rlgl.Begin(mode);
        Rlgl.SetTexture(id);
    }

    public static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A unit cube under <paramref name="model"/>, each face shaded by its own normal; the texture, if any, on every face.</summary>
    public static void Box(in Matrix4x4 model, Color color, Lighting? light, uint texture, in UvTransform uv)
    {
        Begin(DrawMode.Quads, texture);
        for (int f = 0; f < Faces.Length; f++)
        {
            var (n, a, b, c, d) = Faces[f];
            var pa = Vector3.Transform(a, model);
            var pb = Vector3.Transform(b, model);
            var pc = Vector3.Transform(c, model);
            var pd = Vector3.Transform(d, model);
            var normal = WorldNormal(n, model);
            Color(light != null ? light.Shade(color, (pa + pc) * 0.5f, normal) : color);
            Corners(pa, pb, pc, pd, uv);
        }
        End();
    }

    // One quad's corners counter-clockwise from the lower left, with the texture laid corner to corner.
    static void Corners(Vector3 pa, Vector3 pb, Vector3 pc, Vector3 pd, in UvTransform uv)
    {
        uv.Emit(0, 0);
        Vertex(pa);
        uv.Emit(1, 0);
        Vertex(pb);
        uv.Emit(1, 1);
        Vertex(pc);
        uv.Emit(0, 1);
        Vertex(pd);
    }

    /// <summary>A unit quad in the local xy plane facing -z.</summary>
    public static void Quad(in Matrix4x4 model, Color color, Lighting? light, uint texture, in UvTransform uv)
    {
        var pa = Vector3.Transform(new Vector3(-.5f, -.5f, 0), model);
        var pb = Vector3.Transform(new Vector3(.5f, -.5f, 0), model);
        var pc = Vector3.Transform(new Vector3(.5f, .5f, 0), model);
        var pd = Vector3.Transform(new Vector3(-.5f, .5f, 0), model);
        var shaded = light != null ? light.Shade(color, (pa + pc) * 0.5f, WorldNormal(-Vector3.UnitZ, model)) : color;
        Begin(DrawMode.Quads, texture);
        Color(shaded);
        Corners(pa, pb, pc, pd, uv);
        End();
    }

    /// <summary>A sphere of diameter 1, shaded per vertex.</summary>
    public static void Sphere(in Matrix4x4 model, Color color, Lighting? light, uint texture, in UvTransform uv)
    {
        Begin(DrawMode.Triangles, texture);
        for (int ring = 0; ring < SphereRings; ring++)
        {
            float v0 = (float)ring / SphereRings, v1 = (float)(ring + 1) / SphereRings;
            for (int s = 0; s < RoundSegments; s++)
            {
                float u0 = (float)s / RoundSegments, u1 = (float)(s + 1) / RoundSegments;
                SphereVertex(u0, v0, model, color, light, uv);
                SphereVertex(u1, v0, model, color, light, uv);
                SphereVertex(u1, v1, model, color, light, uv);
                SphereVertex(u0, v0, model, color, light, uv);
                SphereVertex(u1, v1, model, color, light, uv);
                SphereVertex(u0, v1, model, color, light, uv);
            }
        }
        End();
    }

    static void SphereVertex(float u, float v, in Matrix4x4 model, Color color, Lighting? light, in UvTransform uv)
    {
        float theta = u * MathF.Tau, phi = (v - 0.5f) * MathF.PI;
        var n = new Vector3(MathF.Cos(phi) * MathF.Cos(theta), MathF.Sin(phi), MathF.Cos(phi) * MathF.Sin(theta));
        var p = Vector3.Transform(n * 0.5f, model);
        Color(light != null ? light.Shade(color, p, WorldNormal(n, model)) : color);
        uv.Emit(u, v);
        Vertex(p);
    }

    /// <summary>A cylinder of diameter 1 and height 1 along y, with caps.</summary>
    public static void Cylinder(in Matrix4x4 model, Color color, Lighting? light, uint texture, in UvTransform uv)
    {
        Begin(DrawMode.Triangles, texture);
        for (int s = 0; s < RoundSegments; s++)
        {
            float a0 = s * MathF.Tau / RoundSegments, a1 = (s + 1) * MathF.Tau / RoundSegments;
            var n0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var n1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var b0 = Vector3.Transform(n0 * 0.5f + new Vector3(0, -.5f, 0), model);
            var b1 = Vector3.Transform(n1 * 0.5f + new Vector3(0, -.5f, 0), model);
            var t0 = Vector3.Transform(n0 * 0.5f + new Vector3(0, .5f, 0), model);
            var t1 = Vector3.Transform(n1 * 0.5f + new Vector3(0, .5f, 0), model);
            var c0 = light != null ? light.Shade(color, (b0 + t0) * 0.5f, WorldNormal(n0, model)) : color;
            var c1 = light != null ? light.Shade(color, (b1 + t1) * 0.5f, WorldNormal(n1, model)) : color;
            float u0 = (float)s / RoundSegments, u1 = (float)(s + 1) / RoundSegments;
            Color(c0); uv.Emit(u0, 0); Vertex(b0);
            Color(c1); uv.Emit(u1, 0); Vertex(b1);
            uv.Emit(u1, 1); Vertex(t1);
            Color(c0); uv.Emit(u0, 0); Vertex(b0);
            Color(c1); uv.Emit(u1, 1); Vertex(t1);
            Color(c0); uv.Emit(u0, 1); Vertex(t0);

            var top = Vector3.Transform(new Vector3(0, .5f, 0), model);
            var bottom = Vector3.Transform(new Vector3(0, -.5f, 0), model);
            Color(light != null ? light.Shade(color, top, WorldNormal(Vector3.UnitY, model)) : color);
            uv.Emit(0.5f, 0.5f); Vertex(top);
            uv.Emit(0.5f + n0.X * 0.5f, 0.5f + n0.Z * 0.5f); Vertex(t0);
            uv.Emit(0.5f + n1.X * 0.5f, 0.5f + n1.Z * 0.5f); Vertex(t1);
            Color(light != null ? light.Shade(color, bottom, WorldNormal(-Vector3.UnitY, model)) : color);
            uv.Emit(0.5f, 0.5f); Vertex(bottom);
            uv.Emit(0.5f + n1.X * 0.5f, 0.5f + n1.Z * 0.5f); Vertex(b1);
            uv.Emit(0.5f + n0.X * 0.5f, 0.5f + n0.Z * 0.5f); Vertex(b0);
        }
        End();
    }

    /// <summary>Debug lines, one pixel wide, each in its own colour.</summary>
    public static void Lines(ReadOnlySpan<DebugLine> lines, bool depthTested)
    {
        Begin(DrawMode.Lines, 0);
        for (int i = 0; i < lines.Length; i++)
        {
            ref readonly var l = ref lines[i];
            if (l.DepthTest != depthTested) continue;
            Color(l.Color);
            Vertex(l.From);
            Vertex(l.To);
        }
        End();
    }

    /// <summary>A flat picture: corners bottom-left, bottom-right, top-right, top-left with texture coordinates (u0, v0)-(u1, v1), v from the top.</summary>
    public static void Picture(Vector3 bl, Vector3 br, Vector3 tr, Vector3 tl, Color color, uint texture, Vector4 uv)
    {
        Begin(DrawMode.Quads, texture);
        Color(color);
        Rlgl.TexCoord2f(uv.X, uv.W);
        Vertex(bl);
        Rlgl.TexCoord2f(uv.Z, uv.W);
        Vertex(br);
        Rlgl.TexCoord2f(uv.Z, uv.Y);
        Vertex(tr);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Vertex(tl);
        End();
    }

    /// <summary>
    /// A strip through <paramref name="points"/> that always faces the camera, with a width and
    /// a colour at every point.
    /// </summary>
    public static void Ribbon(ReadOnlySpan<Vector3> points, ReadOnlySpan<float> widths, ReadOnlySpan<Color> colors, Vector3 eye, uint texture)
    {
        if (points.Length < 2) return;
        Begin(DrawMode.Quads, texture);
        float total = points.Length - 1;
        for (int i = 0; i < points.Length - 1; i++)
        {
            var p0 = points[i];
            var p1 = points[i + 1];
            var s0 = Side(points, i, eye) * (widths[i] * 0.5f);
            var s1 = Side(points, i + 1, eye) * (widths[i + 1] * 0.5f);
            Color(colors[i]);
            Rlgl.TexCoord2f(i / total, 1);
            Vertex(p0 - s0);
            Color(colors[i + 1]);
            Rlgl.TexCoord2f((i + 1) / total, 1);
            Vertex(p1 - s1);
            Rlgl.TexCoord2f((i + 1) / total, 0);
            Vertex(p1 + s1);
            Color(colors[i]);
            Rlgl.TexCoord2f(i / total, 0);
            Vertex(p0 + s0);
        }
        End();
    }

    // The ribbon's sideways direction at a point: across the path, in the plane facing the eye.
    static Vector3 Side(ReadOnlySpan<Vector3> points, int i, Vector3 eye)
    {
        var prev = points[Math.Max(0, i - 1)];
        var next = points[Math.Min(points.Length - 1, i + 1)];
        var along = next - prev;
        var side = Vector3.Cross(along, eye - points[i]);
        return side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.Zero;
    }

    /// <summary>A square of <paramref name="size"/> facing the camera, turned by <paramref name="degrees"/>.</summary>
    public static void Billboard(Vector3 center, float size, float degrees, Vector3 right, Vector3 up, Color color)
    {
        float rad = degrees * MathF.PI / 180f, c = MathF.Cos(rad), s = MathF.Sin(rad);
        var r = (right * c + up * s) * (size * 0.5f);
        var u = (up * c - right * s) * (size * 0.5f);
        Color(color);
        Rlgl.TexCoord2f(0, 1);
        Vertex(center - r - u);
        Rlgl.TexCoord2f(1, 1);
        Vertex(center + r - u);
        Rlgl.TexCoord2f(1, 0);
        Vertex(center + r + u);
        Rlgl.TexCoord2f(0, 0);
        Vertex(center - r + u);
    }

    public static void BeginBillboards(uint texture)
    {
        Begin(DrawMode.Quads, texture);
    }

    public static void EndBillboards()
    {
        End();
    }

    internal static Vector3 WorldNormal(Vector3 localNormal, in Matrix4x4 model)
    {
        // Normals follow the inverse transpose; for the rotations and scales of scene objects
        // dividing by the squared scale per axis does the same without a matrix inverse.
        var sx = new Vector3(model.M11, model.M12, model.M13).LengthSquared();
        var sy = new Vector3(model.M21, model.M22, model.M23).LengthSquared();
        var sz = new Vector3(model.M31, model.M32, model.M33).LengthSquared();
        var scaled = new Vector3(sx > 0 ? localNormal.X / sx : 0, sy > 0 ? localNormal.Y / sy : 0, sz > 0 ? localNormal.Z / sz : 0);
        var n = Vector3.TransformNormal(scaled, model);
        return n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
    }
}

/// <summary>A material's texture offset and scale, applied to texture coordinates whose v runs up.</summary>
internal readonly struct UvTransform(Vector2 offset, Vector2 scale)
{
    public static readonly UvTransform Identity = new(Vector2.Zero, Vector2.One);

    public void Emit(float u, float v)
    {
        float tu = u * scale.X + offset.X;
        float tv = v * scale.Y + offset.Y;
        // Texture rows run from the top.
        Rlgl.TexCoord2f(tu, 1 - tv);
    }
}
