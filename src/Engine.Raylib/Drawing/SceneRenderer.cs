/*
 * Turns a world's renderers, debug lines and world canvases into rlgl draws, seen from its cameras
 * in turn. Draw fetches the cameras and gathers the lights once, then DrawCamera sets the
 * matrices, draws solid meshes as it meets them, and puts other renderers aside to be sorted and
 * drawn afterwards. rlgl queues vertices and sends them under whatever GL state holds at that
 * moment, so the batch is flushed before depth, blend or matrix state changes and before a
 * PassClock lap. The lists and scratch arrays are reused between cameras and frames, so one
 * instance can run only one Draw at a time.
 */
using Raylib_cs;
using static Engine.Raylib.Drawing.Convert;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Drawing;

/// <summary>
/// Draws the 3D scene once per camera, lowest depth first: solid shapes with depth writes, then
/// the see-through kinds (sprites, lines, trails, particles, solid shapes with alpha) by sorting
/// order and then far to near, then world-space canvases. The engine's camera is left-handed;
/// its view is mirrored in z into OpenGL's right-handed eye space, matching every vertex.
/// </summary>
internal sealed unsafe class SceneRenderer
{
    /// <summary>
    /// Order and depth are copied in when a renderer is collected, so the sort compares plain
    /// numbers. Depth belongs to one camera and is worked out again for the next.
    /// </summary>
    struct Layered
    {
        public Renderer Renderer;
        public int Order;
        public float Depth;
    }

    /// <summary>
    /// This matrix is its own inverse, which is why the same one can both undo the mirroring and
    /// apply it.
    /// </summary>
    static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    readonly TextureCache _textures;
    readonly UiRenderer _ui;
    readonly PassClock _passes;
    /// <summary>
    /// Boxes and quads waiting for the edge pass. DrawCamera fills it while drawing solids and must
    /// leave it empty, since nothing clears it at the start of the next camera.
    /// </summary>
    readonly List<MeshRenderer> _solid = new();
    readonly Lighting _lighting = new();
    readonly List<Camera> _cameras = new();
    Layered[] _layered = new Layered[64];
    int _layeredCount;
    /// <summary>
    /// Scratch for ribbons: index i in _points, _widths and _colors describes the same point, so
    /// the three are resized together.
    /// </summary>
    Vector3[] _points = new Vector3[64];
    float[] _widths = new float[64];
    Color[] _colors = new Color[64];
    Engine.Texture? _dot;

    /// <summary>Kinds of 3D drawing left out of the picture (profiling).</summary>
    public DrawLeaveOut LeaveOut { get; init; }

    public SceneRenderer(TextureCache textures, UiRenderer ui, PassClock passes)
    {
        _textures = textures;
        _ui = ui;
        _passes = passes;
    }

    /// <summary>Clears and draws every camera; false when the world has none (the caller clears).</summary>
    public bool Draw(World world, IReadOnlyList<UiDrawItem> uiItems)
    {
        world.Rendering.GetCamerasByDepth(_cameras);
        if (_cameras.Count == 0) return false;
        _lighting.Gather(world.Rendering);
        for (int i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            // A camera with any other flag clears nothing and draws over what is already there,
            // depth included.
            switch (cam.ClearFlags)
            {
                case CameraClearFlags.SolidColor:
                    GlCalls.ClearScreen(ToRl(cam.BackgroundColor with { A = 1 }));
                    break;
                case CameraClearFlags.DepthOnly:
                    GlCalls.ClearDepth();
                    break;
            }
            // Laps add up within a frame, so with several cameras this holds the sum of their
            // clears.
            _passes.Lap(DrawPass.Clear);
            DrawCamera(world, cam, uiItems);
        }
        return true;
    }

    void DrawCamera(World world, Camera cam, IReadOnlyList<UiDrawItem> uiItems)
    {
        // Vertices still queued belong to the previous matrices and must go out before these
        // change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        float aspect = cam.Aspect;
        if (cam.Orthographic)
        {
            // The size is half the view's height: 5 at an aspect of 2 shows 10 units high and 20
            // wide.
            float h = cam.OrthographicSize;
            Rlgl.Ortho(-h * aspect, h * aspect, -h, h, cam.Near, cam.Far);
        }
        else
        {
            // Dividing by 360 halves the angle and turns degrees into radians in one step. A
            // vertical field of 60 degrees gives tan 30° = 0.577, so a near plane at 0.1 has its
            // top at 0.0577.
            double top = cam.Near * Math.Tan(cam.FieldOfView * Math.PI / 360.0);
            double right = top * aspect;
            Rlgl.Frustum(-right, right, -top, top, cam.Near, cam.Far);
        }
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        // Vertices arrive mirrored; undo that, apply the engine's view, mirror into GL's eye space.
        var view = Mirror * cam.ViewMatrix * Mirror;
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.EnableDepthTest();

        var eye = cam.Transform.Position;
        var camRight = cam.Transform.Right;
        var camUp = cam.Transform.Up;
        var forward = cam.Transform.Forward;
        var renderers = world.Rendering.Renderers;
        _layeredCount = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsVisible || !cam.DrawsLayer(r.GameObject.Layer)) continue;
            // A mesh without a material counts as opaque. Additive meshes go with the see-through
            // kinds whatever their alpha, because they must blend over finished solids.
            if (r is MeshRenderer mesh && (mesh.SharedMaterial?.Color.A ?? 1f) >= 0.999f && !(mesh.SharedMaterial?.Additive ?? false))
            {
                if (!LeaveOut.HasFlag(DrawLeaveOut.SolidShapes)) DrawMesh(mesh);
                // DrawEdges treats whatever is not a box as a quad, so another shape let in here
                // needs its own case there.
                if (mesh.Shape is PrimitiveShape.Box or PrimitiveShape.Quad) _solid.Add(mesh);
            }
            else if (!LeaveOut.HasFlag(DrawLeaveOut.SeeThrough))
                AddLayered(r, Vector3.Dot(r.Transform.Position - eye, forward));
        }

        SortLayered();
        // The solids must be sent while depth writes are still on; otherwise they would leave no
        // depth to hide what comes later.
        Rlgl.DrawRenderBatchActive();
        _passes.Lap(DrawPass.SolidShapes);
        Rlgl.DisableDepthMask();
        var sight = new EdgeFeather.View(cam);
        if (!LeaveOut.HasFlag(DrawLeaveOut.Edges))
            for (int i = 0; i < _solid.Count; i++) DrawEdges(_solid[i], sight);
        _solid.Clear();
        Rlgl.DrawRenderBatchActive();
        _passes.Lap(DrawPass.Edges);
        for (int i = 0; i < _layeredCount; i++)
        {
            var r = _layered[i].Renderer;
            bool additive = r.SharedMaterial?.Additive ?? false;
            if (additive)
            {
                // Blending applies to a whole batch, so ordinary items queued so far go out first,
                // and the additive item goes out before the mode is put back.
                Rlgl.DrawRenderBatchActive();
                RL.BeginBlendMode(BlendMode.Additive);
            }
            switch (r)
            {
                case MeshRenderer mesh: DrawMesh(mesh); break;
                case SpriteRenderer sprite: DrawSprite(sprite); break;
                case LineRenderer line: DrawLine(line, eye); break;
                case TrailRenderer trail: DrawTrail(trail, eye); break;
                case ParticleSystem particles: DrawParticles(particles, camRight, camUp); break;
            }
            if (additive)
            {
                Rlgl.DrawRenderBatchActive();
                RL.EndBlendMode();
            }
        }
        Rlgl.DrawRenderBatchActive();
        _passes.Lap(DrawPass.SeeThrough);
        // Depth writes are still off here, so canvases are hidden by solid shapes but do not hide
        // one another by depth. The screen height has no effect on world canvases.
        _ui.Draw(uiItems, worldSpace: true, world.Screen.Height);
        DrawDebugLines(world.Debug.Lines);
        Rlgl.DrawRenderBatchActive();
        _passes.Lap(DrawPass.WorldCanvases);
        // OpenGL's depth clear obeys the depth mask, so writes must be back on before the next
        // camera clears.
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        // Drops the references, so the array does not keep renderers alive after the game has let
        // go of them.
        Array.Clear(_layered, 0, _layeredCount);
    }

    // Lines hidden behind solid shapes first, then those that show through everything.
    static void DrawDebugLines(ReadOnlySpan<DebugLine> lines)
    {
        if (lines.IsEmpty) return;
        Immediate3D.Lines(lines, depthTested: true);
        // Depth testing takes effect when the batch is sent, so the two sets need a flush between
        // them, and another before testing is turned back on for the caller.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Immediate3D.Lines(lines, depthTested: false);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    void AddLayered(Renderer r, float depth)
    {
        // Doubles when full, 64 to 128 and so on, and keeps that size for later frames.
        if (_layeredCount == _layered.Length) Array.Resize(ref _layered, _layered.Length * 2);
        _layered[_layeredCount++] = new Layered { Renderer = r, Order = r.SortingOrder, Depth = depth };
    }

    // Insertion sort: stable, allocation-free, and the list is short and mostly ordered frame to frame.
    void SortLayered()
    {
        for (int i = 1; i < _layeredCount; i++)
        {
            var x = _layered[i];
            int j = i - 1;
            while (j >= 0 && (_layered[j].Order > x.Order || (_layered[j].Order == x.Order && _layered[j].Depth < x.Depth)))
            {
                _layered[j + 1] = _layered[j];
                j--;
            }
            _layered[j + 1] = x;
        }
    }

    void DrawMesh(MeshRenderer mesh)
    {
        var (color, light, tex, uv) = Surface(mesh);
        var model = mesh.Transform.LocalToWorldMatrix;
        switch (mesh.Shape)
        {
            case PrimitiveShape.Box: Immediate3D.Box(model, color, light, tex, uv); break;
            case PrimitiveShape.Quad: Immediate3D.Quad(model, color, light, tex, uv); break;
            case PrimitiveShape.Sphere: Immediate3D.Sphere(model, color, light, tex, uv); break;
            case PrimitiveShape.Cylinder: Immediate3D.Cylinder(model, color, light, tex, uv); break;
        }
    }

    void DrawEdges(MeshRenderer mesh, in EdgeFeather.View view)
    {
        var (color, light, tex, uv) = Surface(mesh);
        var model = mesh.Transform.LocalToWorldMatrix;
        if (mesh.Shape == PrimitiveShape.Box) EdgeFeather.Box(model, color, light, tex, uv, view);
        else EdgeFeather.Quad(model, color, light, tex, uv, view);
    }

    (Color Color, Lighting? Light, uint Texture, UvTransform Uv) Surface(MeshRenderer mesh)
    {
        var m = mesh.SharedMaterial;
        var color = m?.Color ?? Color.White;
        var light = m == null || m.Lit ? _lighting : null;
        uint tex = 0;
        var uv = UvTransform.Identity;
        if (m?.MainTexture is { } t)
        {
            var offset = m.MainTextureOffset;
            var scale = m.MainTextureScale;
            // Only a shifted or scaled texture can run past its edges and need wrapping; the plain
            // mapping stays clamped, so opposite edges do not bleed into each other.
            tex = _textures.Get(t, repeat: offset != Vector2.Zero || scale != Vector2.One).Id;
            uv = new UvTransform(offset, scale);
        }
        return (color, light, tex, uv);
    }

    void DrawSprite(SpriteRenderer sr)
    {
        var sprite = sr.Sprite;
        if (sprite == null) return;
        var size = sr.Size;
        var model = sr.Transform.LocalToWorldMatrix;
        var bl = Vector3.Transform(new Vector3(-size.X / 2, -size.Y / 2, 0), model);
        var br = Vector3.Transform(new Vector3(size.X / 2, -size.Y / 2, 0), model);
        var tr = Vector3.Transform(new Vector3(size.X / 2, size.Y / 2, 0), model);
        var tl = Vector3.Transform(new Vector3(-size.X / 2, size.Y / 2, 0), model);
        var reg = sprite.Region;
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        // Turns the region's pixels into texture fractions: x 32 and width 16 in a texture 64 wide
        // give 0.5 to 0.75. Flipping swaps these rather than the corners, so the quad's winding is
        // unchanged.
        float u0 = reg.X / tw, u1 = (reg.X + reg.Width) / tw, v0 = reg.Y / th, v1 = (reg.Y + reg.Height) / th;
        if (sr.FlipX) (u0, u1) = (u1, u0);
        if (sr.FlipY) (v0, v1) = (v1, v0);
        var color = sr.Color * (sr.SharedMaterial?.Color ?? Color.White);
        Immediate3D.Picture(bl, br, tr, tl, color, _textures.Get(sprite.Texture).Id, new Vector4(u0, v0, u1, v1));
    }

    void DrawLine(LineRenderer line, Vector3 eye)
    {
        int n = line.PositionCount;
        if (n < 2) return;
        // A loop repeats its first point to close: 4 points become 5, read as 0, 1, 2, 3, 0 with t
        // at 0, 0.25, 0.5, 0.75 and 1.
        int total = line.Loop ? n + 1 : n;
        EnsurePoints(total);
        var tint = line.SharedMaterial?.Color ?? Color.White;
        for (int i = 0; i < total; i++)
        {
            float t = total > 1 ? (float)i / (total - 1) : 0;
            _points[i] = line.GetWorldPosition(i % n);
            _widths[i] = line.WidthAt(t);
            _colors[i] = line.ColorAt(t) * tint;
        }
        Immediate3D.Ribbon(_points.AsSpan(0, total), _widths.AsSpan(0, total), _colors.AsSpan(0, total), eye, MaterialTexture(line));
    }

    void DrawTrail(TrailRenderer trail, Vector3 eye)
    {
        int n = trail.PositionCount;
        if (n < 2) return;
        EnsurePoints(n);
        var tint = trail.SharedMaterial?.Color ?? Color.White;
        // Newest first, so the ribbon's start is at the object.
        for (int i = 0; i < n; i++)
        {
            int k = n - 1 - i;
            _points[i] = trail.GetPosition(k);
            _widths[i] = trail.GetWidth(k);
            _colors[i] = trail.GetColor(k) * tint;
        }
        Immediate3D.Ribbon(_points.AsSpan(0, n), _widths.AsSpan(0, n), _colors.AsSpan(0, n), eye, MaterialTexture(trail));
    }

    /// <summary>
    /// Billboards are spanned by the current camera's right and up vectors, so they must be built
    /// again for another camera.
    /// </summary>
    void DrawParticles(ParticleSystem ps, Vector3 right, Vector3 up)
    {
        var particles = ps.Particles;
        if (particles.Length == 0) return;
        var tint = ps.SharedMaterial?.Color ?? Color.White;
        uint tex = ps.SharedMaterial?.MainTexture is { } t ? _textures.Get(t).Id : _textures.Get(Dot()).Id;
        Immediate3D.BeginBillboards(tex);
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            Immediate3D.Billboard(ps.GetWorldPosition(p), p.Size, p.Rotation, right, up, p.Color * tint);
        }
        Immediate3D.EndBillboards();
    }

    uint MaterialTexture(Renderer r) => r.SharedMaterial?.MainTexture is { } t ? _textures.Get(t).Id : 0;

    /// <summary>
    /// Must be called before filling, since growing discards the old contents. From 64, a request
    /// for 65 gives 128 and one for 300 gives exactly 300.
    /// </summary>
    void EnsurePoints(int n)
    {
        if (_points.Length >= n) return;
        int size = Math.Max(n, _points.Length * 2);
        _points = new Vector3[size];
        _widths = new float[size];
        _colors = new Color[size];
    }

    // Particles without a texture of their own are soft round dots rather than hard squares.
    Engine.Texture Dot()
    {
        // Kept for good because TextureCache finds its entries by reference; a new object per call
        // would be uploaded again.
        if (_dot != null) return _dot;
        const int size = 32;
        var dot = new Engine.Texture("ParticleDot", size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                // Alpha falls from 1 at the centre to 0 at the rim, and the corners beyond it are
                // clamped to 0. The factor 1.8 with its cap keeps the dot fully opaque out to
                // about 0.44 of the radius: at 0.4 it is min(1, 1.08) = 1, at 0.75 it is 0.45.
                float a = Math.Clamp(1 - MathF.Sqrt(dx * dx + dy * dy), 0, 1);
                dot.SetPixel(x, y, new Color(1, 1, 1, MathF.Min(1, a * 1.8f)));
            }
        return _dot = dot;
    }
}
