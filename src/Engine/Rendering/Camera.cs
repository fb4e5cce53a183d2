namespace Engine;

public enum CameraClearFlags { SolidColor, DepthOnly, Nothing }

/// <summary>
/// A view into the world from its object's position, looking along the object's forward (+z)
/// with its up (+y). Spaces used here:
///  - screen: pixels of <see cref="World.Screen"/>, origin bottom-left, y up;
///  - viewport: 0..1 across the screen, origin bottom-left;
///  - depth (z of screen and viewport points): distance in front of the camera along its forward.
/// The camera's scale is ignored.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    float _fieldOfView = 60f;
    float _near = 0.3f;
    float _far = 1000f;
    float _orthographicSize = 5f;
    float? _aspect;

    /// <summary>The current world's main camera (see <see cref="RenderSystem.MainCamera"/>).</summary>
    public static Camera? Main => World.CurrentOrNull?.Rendering.MainCamera;

    public bool Orthographic { get; set; }

    /// <summary>Vertical field of view in degrees (perspective), kept within 0.01..179.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Mathf.Clamp(value, 0.01f, 179f);
    }

    public float Near
    {
        get => _near;
        set => _near = MathF.Max(0.0001f, value);
    }

    public float Far
    {
        get => _far;
        set => _far = MathF.Max(0.001f, value);
    }

    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = MathF.Max(0.0001f, value);
    }

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    /// <summary>Cameras draw from the lowest depth up; a later one draws over an earlier one.</summary>
    public float Depth { get; set; }

    /// <summary>Layers this camera draws (bit n for layer n).</summary>
    public int CullingMask { get; set; } = ~0;

    public int PixelWidth => World.Screen.Width;
    public int PixelHeight => World.Screen.Height;

    /// <summary>Width over height; follows the screen unless set.</summary>
    public float Aspect
    {
        get => _aspect ?? (PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f);
        set => _aspect = value > 0 ? value : null;
    }

    public void ResetAspect() => _aspect = null;

    /// <summary>Whether this camera draws objects of <paramref name="layer"/>.</summary>
    public bool DrawsLayer(int layer) => (CullingMask & (1 << (layer & 31))) != 0;

    /// <summary>World to camera space: x right, y up, z forward (the depth in front of the camera).</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    public Matrix4x4 CameraToWorldMatrix =>
        Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    /// <summary>
    /// Camera space to clip space for row vectors (v * M): x and y land in -1..1 after the divide
    /// by w, z in 0..1 from the near to the far plane; w is the depth (perspective) or 1.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float range = MathF.Max(_far - _near, 1e-4f);
            if (Orthographic)
            {
                return new Matrix4x4(
                    1f / (_orthographicSize * Aspect), 0, 0, 0,
                    0, 1f / _orthographicSize, 0, 0,
                    0, 0, 1f / range, 0,
                    0, 0, -_near / range, 1);
            }
            float f = 1f / MathF.Tan(_fieldOfView * Mathf.Deg2Rad * 0.5f);
            return new Matrix4x4(
                f / Aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, _far / range, 1,
                0, 0, -_near * _far / range, 0);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    // ---- rays ----

    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(ScreenToViewportPoint(new Vector3(screen, 0)));
    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>The ray from the near plane through a viewport point (z ignored).</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f;
        var rot = Transform.Rotation;
        var pos = Transform.Position;
        if (Orthographic)
        {
            var local = new Vector3(nx * _orthographicSize * Aspect, ny * _orthographicSize, _near);
            return new Ray(pos + Vector3.Transform(local, rot), Vector3.Transform(Vector3.UnitZ, rot));
        }
        float t = HalfHeightAtUnitDepth;
        var dir = new Vector3(nx * t * Aspect, ny * t, 1f);
        var origin = pos + Vector3.Transform(dir * _near, rot);
        return new Ray(origin, Vector3.Normalize(Vector3.Transform(dir, rot)));
    }

    public Ray ViewportPointToRay(Vector3 viewport) => ViewportPointToRay(new Vector2(viewport.X, viewport.Y));

    // ---- point conversions ----

    /// <summary>Viewport x, y of a world point and its depth in front of the camera as z.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, ViewMatrix);
        if (Orthographic)
            return new Vector3(c.X / (_orthographicSize * Aspect) * 0.5f + 0.5f, c.Y / _orthographicSize * 0.5f + 0.5f, c.Z);
        float t = HalfHeightAtUnitDepth;
        // A point in the camera's own plane has no projection; nudge it so the result stays finite.
        float z = MathF.Abs(c.Z) < 1e-6f ? (c.Z < 0 ? -1e-6f : 1e-6f) : c.Z;
        return new Vector3(c.X / (z * t * Aspect) * 0.5f + 0.5f, c.Y / (z * t) * 0.5f + 0.5f, c.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point at viewport x, y and depth z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f, z = viewport.Z;
        Vector3 local = Orthographic
            ? new Vector3(nx * _orthographicSize * Aspect, ny * _orthographicSize, z)
            : new Vector3(nx * HalfHeightAtUnitDepth * Aspect * z, ny * HalfHeightAtUnitDepth * z, z);
        return Vector3.Transform(local, CameraToWorldMatrix);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen) =>
        new(PixelWidth > 0 ? screen.X / PixelWidth : 0, PixelHeight > 0 ? screen.Y / PixelHeight : 0, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    float HalfHeightAtUnitDepth => MathF.Tan(_fieldOfView * Mathf.Deg2Rad * 0.5f);

    protected internal override void OnEnable() => World.Rendering.Add(this);
    protected internal override void OnDisable() => World.Rendering.Remove(this);
}
