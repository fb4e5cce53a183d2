namespace Engine;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the scene in screen pixels; takes pointer events.</summary>
    ScreenSpace,
    /// <summary>Placed in the 3D scene by its own transform and drawn through the camera; not hit by the pointer.</summary>
    WorldSpace
}

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ConstantScaleFactor"/> pixels.</summary>
    ConstantPixelSize,
    /// <summary>Scaled so that <see cref="Canvas.ReferenceResolution"/> fits the screen, blending width and height.</summary>
    ScaleWithScreenSize
}

/// <summary>
/// The root of an interface tree. A screen canvas on a root object sizes its rectangle to the
/// screen divided by its scale factor and places itself so that every element's
/// <see cref="Transform.Position"/> is its screen pixel (origin bottom-left, y up).
/// Disabling the component hides its tree and stops its pointer events; canvases draw in
/// ascending <see cref="SortingOrder"/>, ties in hierarchy order. A canvas further down a tree
/// only gates its subtree, unless <see cref="OverrideSorting"/> makes it a layer of its own.
/// </summary>
public sealed class Canvas : Component
{
    int _sortingOrder;
    CanvasRenderMode _renderMode;
    CanvasScaleMode _scaleMode = CanvasScaleMode.ConstantPixelSize;
    float _constantScale = 1f;
    Vector2 _referenceResolution = new(800, 600);
    float _match;
    bool _overrideSorting;
    bool _registered;
    // What the root layout was last built from, so the per-frame check costs a comparison.
    int _appliedWidth = -1, _appliedHeight = -1;
    float _appliedScale = -1;

    /// <summary>The camera a world-space canvas is seen through (set by whoever places it; not drawn from).</summary>
    public Camera? WorldCamera { get; set; }

    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            InterfaceChanged();
        }
    }

    public CanvasRenderMode RenderMode
    {
        get => _renderMode;
        set
        {
            _renderMode = value;
            InterfaceChanged();
            Relayout();
        }
    }

    /// <summary>For a nested canvas: draw as its own layer by its own <see cref="SortingOrder"/>.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set
        {
            if (_overrideSorting == value) return;
            _overrideSorting = value;
            InterfaceChanged();
        }
    }

    public CanvasScaleMode ScaleMode
    {
        get => _scaleMode;
        set
        {
            _scaleMode = value;
            Relayout();
        }
    }

    /// <summary>Pixels per canvas unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScaleFactor
    {
        get => _constantScale;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(ConstantScaleFactor), value, "The scale factor must be a positive number.");
            _constantScale = value;
            Relayout();
        }
    }

    /// <summary>The resolution the layout was made for (used by <see cref="CanvasScaleMode.ScaleWithScreenSize"/>).</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0) || !(value.Y > 0) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentOutOfRangeException(nameof(ReferenceResolution), value, "The reference resolution must be positive in both axes.");
            _referenceResolution = value;
            _scaleMode = CanvasScaleMode.ScaleWithScreenSize;
            Relayout();
        }
    }

    /// <summary>0 matches the width, 1 the height; values between blend them on a logarithmic scale.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set
        {
            _match = float.IsNaN(value) ? 0 : Mathf.Clamp01(value);
            Relayout();
        }
    }

    /// <summary>Screen pixels per canvas unit (that of the root canvas for a nested one).</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            if (root != this) return root.ScaleFactor;
            var s = World.Screen;
            return ComputeScaleFactor(s.Width, s.Height);
        }
    }

    public bool IsRootCanvas => Transform.Parent == null;

    /// <summary>The outermost canvas above this one (itself when it is the root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var result = this;
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c != null) result = c;
            }
            return result;
        }
    }

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"Canvas on '{Name}' needs a RectTransform; create its object with UiObject.Create.");

    /// <summary>The scale factor for a screen of the given size under the current scaling rules.</summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (_scaleMode == CanvasScaleMode.ConstantPixelSize) return _constantScale;
        float logW = MathF.Log2(screenWidth / _referenceResolution.X);
        float logH = MathF.Log2(screenHeight / _referenceResolution.Y);
        return MathF.Pow(2f, Mathf.LerpUnclamped(logW, logH, _match));
    }

    /// <summary>Lays the root rectangle out for the current screen now (the system also does it on resize and each frame).</summary>
    public void ApplyScreen()
    {
        if (!IsRootCanvas || _renderMode != CanvasRenderMode.ScreenSpace) return;
        if (Transform is not RectTransform rt) return;
        var screen = World.Screen;
        float scale = ComputeScaleFactor(screen.Width, screen.Height);
        if (screen.Width == _appliedWidth && screen.Height == _appliedHeight && scale == _appliedScale &&
            rt.LocalPosition == new Vector3(screen.Width * 0.5f, screen.Height * 0.5f, 0)) return;
        _appliedWidth = screen.Width;
        _appliedHeight = screen.Height;
        _appliedScale = scale;
        rt.SetRootLayout(new Vector2(screen.Width / scale, screen.Height / scale),
            new Vector3(screen.Width * 0.5f, screen.Height * 0.5f, 0), scale);
    }

    void Relayout()
    {
        _appliedScale = -1;
        if (!IsAttached || GameObject.IsDestroyed) return;
        ApplyScreen();
    }

    protected internal override void Awake()
    {
        if (Transform is not Engine.RectTransform)
            throw new InvalidOperationException($"Canvas on '{Name}' needs a RectTransform; create its object with UiObject.Create.");
        World.Ui.Register(this);
        _registered = true;
        ApplyScreen();
    }

    protected internal override void OnDestroy()
    {
        if (_registered) World.Ui.Unregister(this);
        _registered = false;
    }
}
