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
    /// <summary>Viewport heights left to the interface: below <see cref="bottomBand"/> and above <see cref="topBand"/>.</summary>
    public float bottomBand = 0.16f;
    public float topBand = 0.80f;
    public float sideMargin = 0.03f;
    public Vector3 contentMin;
    public Vector3 contentMax;
    /// <summary>The virtual camera the fit is handed to; the brain then drives this camera from it.</summary>
    public VirtualCamera? virtualCamera;
    /// <summary>The booster bar and the match counter: the bands follow them when the interface scales with the window.</summary>
    public RectTransform? bottomBar;
    public RectTransform? topBar;

    // Gaps kept between the content and the bars, as viewport heights (the bands above at 540 × 960).
    const float BottomGap = 0.004f, TopGap = 0.0083f, BandTolerance = 0.004f;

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

    // The interface lays itself out for the new window shape after the resize is heard, so the
    // bands are read from the bars themselves once they have moved.
    protected override void LateUpdate()
    {
        if (FollowBars()) Fit();
    }

    bool FollowBars()
    {
        float h = World.Screen.Height;
        if (h <= 0) return false;
        bool changed = false;
        if (bottomBar != null && bottomBar.GameObject.ActiveInHierarchy)
        {
            float band = Mathf.Clamp(bottomBar.GetWorldBounds().YMax / h + BottomGap, 0.05f, 0.45f);
            if (MathF.Abs(band - bottomBand) > BandTolerance)
            {
                bottomBand = band;
                changed = true;
            }
        }
        if (topBar != null && topBar.GameObject.ActiveInHierarchy)
        {
            float band = Mathf.Clamp(topBar.GetWorldBounds().Y / h - TopGap, bottomBand + 0.2f, 0.95f);
            if (MathF.Abs(band - topBand) > BandTolerance)
            {
                topBand = band;
                changed = true;
            }
        }
        return changed;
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
        _camera.ResetAspect();
        _camera.FieldOfView = FieldOfViewFor(_camera.Aspect);
        var rotation = Quat.Euler(pitch, 0, 0);
        Transform.Rotation = rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        float centreX = (contentMin.X + contentMax.X) / 2;
        float bandCentre = (bottomBand + topBand) / 2;

        // Farther is smaller, so the nearest distance that fits is found by halving.
        float near = 0.5f, far = 500f, lookY = 0;
        for (int i = 0; i < 40; i++)
        {
            float d = (near + far) / 2;
            lookY = CentreVertically(d, forward, centreX, bandCentre);
            if (Fits(Measure(Place(d, forward, centreX, lookY)))) far = d;
            else near = d;
        }
        lookY = CentreVertically(far, forward, centreX, bandCentre);
        Transform.Position = Place(far, forward, centreX, lookY);
        if (virtualCamera != null)
        {
            virtualCamera.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
            virtualCamera.FieldOfView = _camera.FieldOfView;
        }
    }

    Vector3 Place(float distance, Vector3 forward, float x, float lookY) => new Vector3(x, lookY, 0) - forward * distance;

    // The look-at height that puts the content's middle at the middle of the free band.
    float CentreVertically(float distance, Vector3 forward, float x, float bandCentre)
    {
        float low = contentMin.Y - 50, high = contentMax.Y + 50;
        for (int i = 0; i < 40; i++)
        {
            float mid = (low + high) / 2;
            var (_, _, minY, maxY) = Measure(Place(distance, forward, x, mid));
            // Looking higher moves the content down the screen.
            if ((minY + maxY) / 2 > bandCentre) low = mid;
            else high = mid;
        }
        return (low + high) / 2;
    }

    bool Fits((float MinX, float MaxX, float MinY, float MaxY) v) =>
        v.MinX >= sideMargin && v.MaxX <= 1 - sideMargin && v.MinY >= bottomBand && v.MaxY <= topBand;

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
