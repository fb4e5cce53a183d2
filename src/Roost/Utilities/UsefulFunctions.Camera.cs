using Engine;

namespace Ark.Roost.Utilities;

public static partial class UsefulFunctions
{
    /// <summary>
    /// The scene's main camera, looked up once per world and kept; looked up again once the kept
    /// one is destroyed.
    /// </summary>
    public static Camera? MainCamera
    {
        get
        {
            var world = World.CurrentOrNull;
            if (world == null) return null;
            var cache = world.Services.Get<MainCameraCache>();
            if (!cache.Camera.IsAlive()) cache.Camera = Camera.Main;
            return cache.Camera;
        }
    }

    sealed class MainCameraCache
    {
        public Camera? Camera;
    }

    static Camera CameraOrMain(Camera? camera) =>
        camera ?? MainCamera ?? throw new InvalidOperationException("No camera was given and the scene has no main camera.");

    /// <summary>
    /// Where <paramref name="transform"/> appears on <paramref name="canvas"/>, relative to the
    /// canvas centre in canvas units (for an element anchored at the centre).
    /// </summary>
    public static Vector2 WorldToCanvasPosition(Transform transform, Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(transform);
        ArgumentNullException.ThrowIfNull(canvas);
        var v = CameraOrMain(null).WorldToViewportPoint(transform.Position);
        var size = canvas.RectTransform.Rect.Size;
        return new Vector2(v.X * size.X - size.X / 2, v.Y * size.Y - size.Y / 2);
    }

    /// <summary>
    /// The world point on the plane z = 0 under a screen point, seen from <paramref name="worldCamera"/>
    /// (the main camera when absent); the ray's origin when the ray runs parallel to the plane.
    /// </summary>
    public static Vector3 GetWorldPositionFromUI_Perspective(Vector2 screenPosition, Camera? worldCamera = null)
    {
        var ray = CameraOrMain(worldCamera).ScreenPointToRay(screenPosition);
        // The signed distance is kept even behind the origin; a parallel ray gives 0.
        new WorldPlane(Vector3.UnitZ, 0).Raycast(ray, out float enter);
        return ray.GetPoint(enter);
    }

    /// <summary>The point a physics ray from the camera through the pointer hits; zero when nothing is hit.</summary>
    public static Vector3 GetMouseWorldPosition3D(Camera? camera = null)
    {
        var cam = CameraOrMain(camera);
        var ray = cam.ScreenPointToRay(cam.World.Input.PointerPosition);
        return cam.World.Physics.Raycast(ray, out var hit) ? hit.Point : Vector3.Zero;
    }

    /// <summary>Unit direction from <paramref name="from"/> to the pointer's world hit point.</summary>
    public static Vector3 GetDirToMouseWorld(Vector3 from, Camera? camera = null)
    {
        var d = GetMouseWorldPosition3D(camera) - from;
        return d.LengthSquared() > 0 ? Vector3.Normalize(d) : Vector3.Zero;
    }

    /// <summary>Whether the point is in front of the camera and strictly inside its view.</summary>
    public static bool IsPositionInsideCamera(Vector3 position, Camera? camera = null)
    {
        var v = CameraOrMain(camera).WorldToViewportPoint(position);
        return v.X > 0 && v.X < 1 && v.Y > 0 && v.Y < 1 && v.Z > 0;
    }

    /// <summary>
    /// Sets the body's velocity for an arc that rises <paramref name="maxHeight"/> above its start
    /// and comes down on <paramref name="target"/> under the physics gravity.
    /// </summary>
    public static void ObliqueLaunch(Rigidbody body, Vector3 target, float maxHeight)
    {
        ArgumentNullException.ThrowIfNull(body);
        body.Velocity = LaunchVelocity(body.Transform.Position, target, maxHeight, body.World.Physics.Gravity.Y, out _);
    }

    /// <summary>
    /// Samples the same arc from <paramref name="transform"/>'s position at <paramref name="resolution"/> + 1
    /// equal time steps into <paramref name="line"/>.
    /// </summary>
    public static void DrawObliquePath(Transform transform, Vector3 target, float maxHeight, LineRenderer line, int resolution)
    {
        ArgumentNullException.ThrowIfNull(transform);
        ArgumentNullException.ThrowIfNull(line);
        if (resolution < 1) throw new ArgumentOutOfRangeException(nameof(resolution), resolution, "A path needs a resolution of at least 1.");
        var start = transform.Position;
        float g = transform.GameObject.World.Physics.Gravity.Y;
        var velocity = LaunchVelocity(start, target, maxHeight, g, out float flightTime);
        line.PositionCount = resolution + 1;
        for (int i = 0; i <= resolution; i++)
        {
            float t = flightTime * i / resolution;
            line.SetPosition(i, start + velocity * t + new Vector3(0, 0.5f * g * t * t, 0));
        }
    }

    static Vector3 LaunchVelocity(Vector3 start, Vector3 target, float maxHeight, float g, out float flightTime)
    {
        if (!(g < 0)) throw new InvalidOperationException($"An arc needs gravity pulling down (negative y); it is {g}.");
        float dy = target.Y - start.Y;
        if (!(maxHeight > 0) || maxHeight < dy)
            throw new ArgumentOutOfRangeException(nameof(maxHeight), maxHeight,
                $"The arc's height must be above 0 and at least the target's rise of {dy}.");
        // Up to the peak, then down from the peak to the target's height.
        flightTime = MathF.Sqrt(-2 * maxHeight / g) + MathF.Sqrt(2 * (dy - maxHeight) / g);
        var horizontal = new Vector3(target.X - start.X, 0, target.Z - start.Z) / flightTime;
        return horizontal + new Vector3(0, MathF.Sqrt(-2 * g * maxHeight), 0);
    }
}
