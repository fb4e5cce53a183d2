using Raylib_cs;
using static Engine.Raylib.Drawing.Convert;

namespace Engine.Raylib.Drawing;

/// <summary>
/// Soft outlines for solid boxes and quads, in place of multisampling: along each edge of the
/// outline a strip of under a pixel fades the face's own colour out to nothing, which is what
/// the partly covered pixels there would have shown. Drawn after every solid shape, tested
/// against their depth and not writing it, so a nearer shape still hides an edge behind it.
/// </summary>
internal static class EdgeFeather
{
    /// <summary>Width of the strip in pixels, and the face's opacity where it starts.</summary>
    public const float WidthPixels = 0.75f, InnerAlpha = 0.5f;

    // A box edge: its two corners (bit 0: +x, bit 1: +y, bit 2: +z) and the faces on either side,
    // with each face's texture coordinates at the two corners.
    readonly record struct BoxEdge(int A, int B, int FaceA, Vector2 UvA0, Vector2 UvA1, int FaceB, Vector2 UvB0, Vector2 UvB1);

    static readonly Vector3[] Corners = new Vector3[8];
    static readonly BoxEdge[] Edges = BuildEdges();

    static BoxEdge[] BuildEdges()
    {
        for (int i = 0; i < 8; i++)
            Corners[i] = new Vector3((i & 1) != 0 ? .5f : -.5f, (i & 2) != 0 ? .5f : -.5f, (i & 4) != 0 ? .5f : -.5f);
        static int Index(Vector3 p) => (p.X > 0 ? 1 : 0) | (p.Y > 0 ? 2 : 0) | (p.Z > 0 ? 4 : 0);
        Vector2[] uvs = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        var sides = new Dictionary<(int, int), List<(int Face, Vector2 Uv0, Vector2 Uv1)>>();
        for (int f = 0; f < Immediate3D.Faces.Length; f++)
        {
            var (_, a, b, c, d) = Immediate3D.Faces[f];
            int[] k = [Index(a), Index(b), Index(c), Index(d)];
            for (int e = 0; e < 4; e++)
            {
                int i = k[e], j = k[(e + 1) % 4];
                var key = i < j ? (i, j) : (j, i);
                var uv0 = i < j ? uvs[e] : uvs[(e + 1) % 4];
                var uv1 = i < j ? uvs[(e + 1) % 4] : uvs[e];
                if (!sides.TryGetValue(key, out var list)) sides[key] = list = new();
                list.Add((f, uv0, uv1));
            }
        }
        return sides.Select(s => new BoxEdge(s.Key.Item1, s.Key.Item2,
            s.Value[0].Face, s.Value[0].Uv0, s.Value[0].Uv1, s.Value[1].Face, s.Value[1].Uv0, s.Value[1].Uv1)).ToArray();
    }

    /// <summary>How one camera sees: where it is, which way it looks, and world units a pixel.</summary>
    public readonly struct View
    {
        public readonly Vector3 Eye, Forward;
        readonly bool _orthographic;
        readonly float _pixel;

        public View(Camera cam)
        {
            Eye = cam.Transform.Position;
            Forward = cam.Transform.Forward;
            _orthographic = cam.Orthographic;
            float height = Math.Max(1, cam.PixelHeight);
            _pixel = _orthographic
                ? 2 * cam.OrthographicSize / height
                : 2 * MathF.Tan(cam.FieldOfView * MathF.PI / 360f) / height;
        }

        /// <summary>World units one pixel spans at a point.</summary>
        public float PixelAt(Vector3 p) => _orthographic ? _pixel : MathF.Max(0, Vector3.Dot(p - Eye, Forward)) * _pixel;

        /// <summary>From a point towards the viewer.</summary>
        public Vector3 ToViewer(Vector3 p) => _orthographic ? -Forward : Eye - p;
    }

    /// <summary>The outline of a unit cube under <paramref name="model"/>: edges between a face turned to the viewer and one turned away.</summary>
    public static void Box(in Matrix4x4 model, Color color, Lighting? light, uint texture, in UvTransform uv, in View view)
    {
        Span<Vector3> p = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++) p[i] = Vector3.Transform(Corners[i], model);
        var faces = Immediate3D.Faces;
        Span<bool> toViewer = stackalloc bool[faces.Length];
        for (int f = 0; f < faces.Length; f++)
        {
            var centre = Vector3.Transform((faces[f].A + faces[f].C) * 0.5f, model);
            toViewer[f] = Vector3.Dot(Immediate3D.WorldNormal(faces[f].N, model), view.ToViewer(centre)) > 0;
        }
        var middle = model.Translation;
        Immediate3D.Begin(DrawMode.Quads, texture);
        foreach (var e in Edges)
        {
            if (toViewer[e.FaceA] == toViewer[e.FaceB]) continue;
            bool a = toViewer[e.FaceA];
            int face = a ? e.FaceA : e.FaceB;
            var (n, fa, _, fc, _) = faces[face];
            var shade = light != null
                ? light.Shade(color, Vector3.Transform((fa + fc) * 0.5f, model), Immediate3D.WorldNormal(n, model))
                : color;
            Strip(p[e.A], p[e.B], middle, shade, uv, a ? e.UvA0 : e.UvB0, a ? e.UvA1 : e.UvB1, view);
        }
        Immediate3D.End();
    }

    /// <summary>The outline of a unit quad in the local xy plane: all four sides.</summary>
    public static void Quad(in Matrix4x4 model, Color color, Lighting? light, uint texture, in UvTransform uv, in View view)
    {
        var pa = Vector3.Transform(new Vector3(-.5f, -.5f, 0), model);
        var pb = Vector3.Transform(new Vector3(.5f, -.5f, 0), model);
        var pc = Vector3.Transform(new Vector3(.5f, .5f, 0), model);
        var pd = Vector3.Transform(new Vector3(-.5f, .5f, 0), model);
        var middle = (pa + pc) * 0.5f;
        var shade = light != null ? light.Shade(color, middle, Immediate3D.WorldNormal(-Vector3.UnitZ, model)) : color;
        Immediate3D.Begin(DrawMode.Quads, texture);
        Strip(pa, pb, middle, shade, uv, new(0, 0), new(1, 0), view);
        Strip(pb, pc, middle, shade, uv, new(1, 0), new(1, 1), view);
        Strip(pc, pd, middle, shade, uv, new(1, 1), new(0, 1), view);
        Strip(pd, pa, middle, shade, uv, new(0, 1), new(0, 0), view);
        Immediate3D.End();
    }

    // One edge's strip, leaning out across the line of sight, away from the shape's middle.
    static void Strip(Vector3 p0, Vector3 p1, Vector3 middle, Color color, in UvTransform uv, Vector2 uv0, Vector2 uv1, in View view)
    {
        var mid = (p0 + p1) * 0.5f;
        var side = Vector3.Cross(p1 - p0, view.ToViewer(mid));
        if (side.LengthSquared() < 1e-12f) return;
        side = Vector3.Normalize(side);
        if (Vector3.Dot(side, mid - middle) < 0) side = -side;
        var o0 = p0 + side * (view.PixelAt(p0) * WidthPixels);
        var o1 = p1 + side * (view.PixelAt(p1) * WidthPixels);
        var inner = ToRl(color with { A = color.A * InnerAlpha });
        var outer = ToRl(color with { A = 0 });
        Rlgl.Color4ub(inner.R, inner.G, inner.B, inner.A);
        uv.Emit(uv0.X, uv0.Y);
        Immediate3D.Vertex(p0);
        uv.Emit(uv1.X, uv1.Y);
        Immediate3D.Vertex(p1);
        Rlgl.Color4ub(outer.R, outer.G, outer.B, outer.A);
        uv.Emit(uv1.X, uv1.Y);
        Immediate3D.Vertex(o1);
        uv.Emit(uv0.X, uv0.Y);
        Immediate3D.Vertex(o0);
    }
}
