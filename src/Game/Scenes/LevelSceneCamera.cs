using Engine;

namespace Game.Scenes;

/// <summary>
/// Keeps the puzzle in view: the camera looks slightly down at the row and is placed so that the
/// given box fits between the counters at the top and the booster bar at the bottom, on any
/// screen shape. Narrow screens get a wider field of view, and the fit is redone on every resize.
/// </summary>
public sealed class LevelSceneCamera : Component
{
    /// <summary>Portrait screen the field of view is tuned for.</summary>
    public const float ReferenceAspect = 9f / 16f;
    public const float ReferenceFieldOfView = 50f;

    public float pitch = 10f;
    /// <summary>
    /// The part of the screen the content is fitted into, in viewport units (0..1 from the lower left), clear of
    /// the interface; the level's layout sets it for the window's shape. Until then, a portrait phone's band.
    /// </summary>
    public Rect band = new(0.03f, 0.16f, 0.94f, 0.64f);
    /// <summary>Where the content sits in the band when the band is taller than it needs: 0 at the bottom, 0.5 in the middle.</summary>
    public float align = 0.5f;
    public Vector3 contentMin;
    public Vector3 contentMax;
    /// <summary>The virtual camera the fit is handed to; the brain then drives this camera from it.</summary>
    public VirtualCamera? virtualCamera;

    Camera _camera = null!;
    Action? _onResized;

    protected override void Awake() => _camera = GetComponent<Camera>()!;

    protected override void OnEnable()
    {
        _onResized ??= Fit;
        World.Screen.Resized += _onResized;
        Fit();
    }

    protected override void OnDisable() => World.Screen.Resized -= _onResized;

    /// <summary>Fits the content into <paramref name="viewport"/> from now on.</summary>
    public void SetBand(Rect viewport, float alignment)
    {
        band = viewport;
        align = alignment;
        Fit();
    }

    /// <summary>The vertical field of view for a screen shape: wider than the reference on narrower screens.</summary>
    public static float FieldOfViewFor(float aspect)
    {
        if (aspect >= ReferenceAspect) return ReferenceFieldOfView;
        float halfWidth = MathF.Tan(ReferenceFieldOfView * Mathf.Deg2Rad / 2) * ReferenceAspect;
        return 2 * MathF.Atan(halfWidth / aspect) * Mathf.Rad2Deg;
    }

    public void Fit()
    {
        Solve(band, align, out var position);
        Transform.Position = position;
        if (virtualCamera != null)
        {
            virtualCamera.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
            virtualCamera.FieldOfView = _camera.FieldOfView;
        }
    }

    /// <summary>How far the camera would stand to fit the content into <paramref name="viewport"/>: nearer is larger on screen. Moves nothing.</summary>
    public float DistanceFor(Rect viewport, float alignment)
    {
        var keep = Transform.Position;
        float d = Solve(viewport, alignment, out _);
        Transform.Position = keep;
        return d;
    }

    // What the last solve was asked and found: the layout asks for a band's distance and then sets that band.
    (Rect Viewport, float Alignment, float Aspect, float Pitch, Vector3 Min, Vector3 Max) _solved;
    (float Distance, Vector3 Position) _solution;
    bool _hasSolution;

    float Solve(Rect viewport, float alignment, out Vector3 position)
    {
        _camera.ResetAspect();
        _camera.FieldOfView = FieldOfViewFor(_camera.Aspect);
        var rotation = Quat.Euler(pitch, 0, 0);
        Transform.Rotation = rotation;
        var asked = (viewport, alignment, _camera.Aspect, pitch, contentMin, contentMax);
        if (_hasSolution && asked == _solved)
        {
            position = _solution.Position;
            return _solution.Distance;
        }
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        float centreX = (contentMin.X + contentMax.X) / 2;

        // Farther is smaller, so the nearest distance that fits is found by halving (to a hundred-thousandth of a
        // unit, far below a pixel); at each distance the content is first moved to its place in the band (across
        // its middle, up or down by the alignment).
        float near = 0.5f, far = 500f;
        for (int i = 0; i < 26; i++)
        {
            float d = (near + far) / 2;
            if (Fits(Measure(Aim(d, forward, centreX, viewport, alignment)), viewport)) far = d;
            else near = d;
        }
        position = Aim(far, forward, centreX, viewport, alignment);
        (_solved, _solution, _hasSolution) = (asked, (far, position), true);
        return far;
    }

    // The camera at this distance, moved so the content lands where the band and the alignment want it.
    // The content's size on screen changes a little as the camera moves (it looks down at the row), so the
    // place is found again from where the last try put it.
    Vector3 Aim(float distance, Vector3 forward, float x, Rect viewport, float alignment)
    {
        float lookX = 0, lookY = 0;
        for (int pass = 0; pass < 3; pass++)
        {
            var (minX, maxX, minY, maxY) = Measure(Place(distance, forward, x + lookX, lookY));
            float targetY = viewport.Y + (viewport.Height - (maxY - minY)) * Mathf.Clamp01(alignment);
            float targetX = viewport.X + (viewport.Width - (maxX - minX)) / 2;
            lookY = Shift(distance, forward, x + lookX, lookY, targetY, axisY: true);
            lookX = Shift(distance, forward, x, lookY, targetX, axisY: false);
        }
        return Place(distance, forward, x + lookX, lookY);
    }

    // The look-at offset (in height, or across) that moves the content's lower (or left) edge to the target. Looking
    // higher (or further right) moves the content down (or left) on the screen, so the edge falls as the offset
    // grows, nearly in proportion: the answer is kept between an offset above the target and one at or below it, as
    // halving would keep it, and once both sides are known on screen the next try is taken along the secant
    // (Illinois); a side where the camera would stand behind the content counts as below and is halved towards.
    float Shift(float distance, Vector3 forward, float x, float lookY, float target, bool axisY)
    {
        const float OnScreen = 1e3f, Tolerance = 1e-6f;
        float low = -50, high = 50;
        float fLow = float.NaN, fHigh = float.NaN;
        int side = 0;
        for (int i = 0; i < 40 && high - low > Tolerance; i++)
        {
            bool secant = MathF.Abs(fLow) < OnScreen && MathF.Abs(fHigh) < OnScreen;
            float mid = secant ? high - fHigh * (high - low) / (fHigh - fLow) : (low + high) / 2;
            if (!(mid > low && mid < high)) mid = (low + high) / 2;
            var m = axisY ? Measure(Place(distance, forward, x, mid)) : Measure(Place(distance, forward, x + mid, lookY));
            float f = (axisY ? m.MinY : m.MinX) - target;
            if (MathF.Abs(f) < Tolerance) return mid;
            if (f > 0)
            {
                (low, fLow) = (mid, f);
                if (side == -1) fHigh /= 2;
                side = -1;
            }
            else
            {
                (high, fHigh) = (mid, f);
                if (side == 1) fLow /= 2;
                side = 1;
            }
        }
        return (low + high) / 2;
    }

    Vector3 Place(float distance, Vector3 forward, float x, float lookY) => new Vector3(x, lookY, 0) - forward * distance;

    const float Slack = 1e-4f;

    static bool Fits((float MinX, float MaxX, float MinY, float MaxY) v, Rect viewport) =>
        v.MinX >= viewport.X - Slack && v.MaxX <= viewport.XMax + Slack && v.MinY >= viewport.Y - Slack && v.MaxY <= viewport.YMax + Slack;

    (float MinX, float MaxX, float MinY, float MaxY) Measure(Vector3 cameraPosition)
    {
        Transform.Position = cameraPosition;
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3(
                (i & 1) == 0 ? contentMin.X : contentMax.X,
                (i & 2) == 0 ? contentMin.Y : contentMax.Y,
                (i & 4) == 0 ? contentMin.Z : contentMax.Z);
            var v = _camera.WorldToViewportPoint(corner);
            if (v.Z <= 0) return (float.MinValue, float.MaxValue, float.MinValue, float.MaxValue); // behind: never fits
            minX = MathF.Min(minX, v.X);
            maxX = MathF.Max(maxX, v.X);
            minY = MathF.Min(minY, v.Y);
            maxY = MathF.Max(maxY, v.Y);
        }
        return (minX, maxX, minY, maxY);
    }
}
