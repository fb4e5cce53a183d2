using Raylib_cs;
using static Engine.Raylib.Drawing.Convert;

namespace Engine.Raylib.Drawing;

/// <summary>Simple lighting: an ambient floor plus one directional light.</summary>
internal struct Lighting
{
    /// <summary>Unit vector from the surfaces towards the light, in engine space.</summary>
    public Vector3 ToLight;
    public float Intensity;
    public Color LightColor;
    public float Ambient;

    public static Lighting Default => new() { ToLight = Vector3.Normalize(new Vector3(-0.4f, 0.8f, -0.5f)), Intensity = 1f, LightColor = Color.White, Ambient = 0.45f };

    public readonly Color Shade(Color albedo, Vector3 normal)
    {
        float d = MathF.Max(0, Vector3.Dot(normal, ToLight)) * Intensity;
        float k = Ambient + (1 - Ambient) * d;
        return new Color(albedo.R * k * (Ambient + (1 - Ambient) * LightColor.R),
            albedo.G * k * (Ambient + (1 - Ambient) * LightColor.G),
            albedo.B * k * (Ambient + (1 - Ambient) * LightColor.B), albedo.A);
    }
}

/// <summary>
/// Geometry sent through rlgl's immediate mode in engine space; every vertex is mirrored in z
/// on the way out. Culling is off, so the mirror's flipped winding needs no care.
/// </summary>
internal static class Immediate3D
{
    // Unit cube faces: normal, then four corners in order around the face.
    static readonly (Vector3 N, Vector3 A, Vector3 B, Vector3 C, Vector3 D)[] Faces =
    {
        (new(0, 0, -1), new(-.5f, -.5f, -.5f), new(.5f, -.5f, -.5f), new(.5f, .5f, -.5f), new(-.5f, .5f, -.5f)),
        (new(0, 0, 1), new(.5f, -.5f, .5f), new(-.5f, -.5f, .5f), new(-.5f, .5f, .5f), new(.5f, .5f, .5f)),
        (new(-1, 0, 0), new(-.5f, -.5f, .5f), new(-.5f, -.5f, -.5f), new(-.5f, .5f, -.5f), new(-.5f, .5f, .5f)),
        (new(1, 0, 0), new(.5f, -.5f, -.5f), new(.5f, -.5f, .5f), new(.5f, .5f, .5f), new(.5f, .5f, -.5f)),
        (new(0, 1, 0), new(-.5f, .5f, -.5f), new(.5f, .5f, -.5f), new(.5f, .5f, .5f), new(-.5f, .5f, .5f)),
        (new(0, -1, 0), new(-.5f, -.5f, .5f), new(.5f, -.5f, .5f), new(.5f, -.5f, -.5f), new(-.5f, -.5f, -.5f)),
    };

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

    /// <summary>A unit cube under <paramref name="model"/>, each face lit by its own normal.</summary>
    /// <param name="frontTexture">Drawn on the face towards -z (the viewer) with <paramref name="uv"/>; 0 for none.</param>
    public static void Box(in Matrix4x4 model, Color color, in Lighting light, uint frontTexture = 0, Vector4 uv = default)
    {
        Untextured();
        Rlgl.Begin(DrawMode.Quads);
        for (int f = 0; f < Faces.Length; f++)
        {
            var (n, a, b, c, d) = Faces[f];
            if (f == 0 && frontTexture != 0) continue;
            var pa = Vector3.Transform(a, model);
            var pb = Vector3.Transform(b, model);
            var pc = Vector3.Transform(c, model);
            var pd = Vector3.Transform(d, model);
            Color(light.Shade(color, FaceNormal(pa, pb, pd, n, model)));
            Vertex(pa);
            Vertex(pb);
            Vertex(pc);
            Vertex(pd);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (frontTexture != 0)
        {
            var (n, a, b, c, d) = Faces[0];
            var pa = Vector3.Transform(a, model);
            var pb = Vector3.Transform(b, model);
            var pc = Vector3.Transform(c, model);
            var pd = Vector3.Transform(d, model);
            TexturedQuad(pa, pb, pc, pd, light.Shade(color, FaceNormal(pa, pb, pd, n, model)), frontTexture, uv);
        }
    }

    /// <summary>A quad with corners bottom-left, bottom-right, top-right, top-left; uv is (u0, v0, u1, v1), v from the top.</summary>
    public static void TexturedQuad(Vector3 bl, Vector3 br, Vector3 tr, Vector3 tl, Color color, uint texture, Vector4 uv)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Color(color);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(uv.X, uv.W);
        Vertex(bl);
        Rlgl.TexCoord2f(uv.Z, uv.W);
        Vertex(br);
        Rlgl.TexCoord2f(uv.Z, uv.Y);
        Vertex(tr);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Vertex(tl);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public static void Quad(Vector3 bl, Vector3 br, Vector3 tr, Vector3 tl, Color color)
    {
        Untextured();
        Rlgl.Begin(DrawMode.Quads);
        Color(color);
        Vertex(bl);
        Vertex(br);
        Vertex(tr);
        Vertex(tl);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// rlgl keeps drawing with the last batch's texture when the mode does not change, so plain
    /// geometry binds the white texture explicitly.
    /// </summary>
    public static void Untextured() => Rlgl.SetTexture(Rlgl.GetTextureIdDefault());

    /// <summary>A ribbon through <paramref name="points"/> that always faces the camera.</summary>
    public static void Ribbon(ReadOnlySpan<Vector3> points, Vector3 cameraPosition, Func<float, float> widthAt, Func<float, Color> colorAt)
    {
        if (points.Length < 2) return;
        Untextured();
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < points.Length - 1; i++)
        {
            float t0 = (float)i / (points.Length - 1), t1 = (float)(i + 1) / (points.Length - 1);
            var p0 = points[i];
            var p1 = points[i + 1];
            var dir = p1 - p0;
            if (dir.LengthSquared() < 1e-12f) continue;
            var side = Vector3.Cross(dir, cameraPosition - p0);
            if (side.LengthSquared() < 1e-12f) continue;
            side = Vector3.Normalize(side);
            var s0 = side * (widthAt(t0) * 0.5f);
            var s1 = side * (widthAt(t1) * 0.5f);
            var c0 = colorAt(t0);
            var c1 = colorAt(t1);
            Color(c0);
            Vertex(p0 - s0);
            Color(c1);
            Vertex(p1 - s1);
            Vertex(p1 + s1);
            Color(c0);
            Vertex(p0 + s0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 d, Vector3 localNormal, in Matrix4x4 model)
    {
        var n = Vector3.Cross(d - a, b - a);
        if (n.LengthSquared() > 1e-12f)
        {
            n = Vector3.Normalize(n);
            // The cross product's sign depends on the handedness of the corners; keep the outward one.
            var outward = Vector3.TransformNormal(localNormal, model);
            return Vector3.Dot(n, outward) < 0 ? -n : n;
        }
        var fallback = Vector3.TransformNormal(localNormal, model);
        return fallback.LengthSquared() > 1e-12f ? Vector3.Normalize(fallback) : localNormal;
    }
}
