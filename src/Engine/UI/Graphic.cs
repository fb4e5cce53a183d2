namespace Engine;

/// <summary>
/// Something an interface renderer draws in an element's rectangle. Graphics that are
/// <see cref="RaycastTarget"/>s are what the pointer hits.
/// </summary>
public abstract class Graphic : Component
{
    Color _color = Color.White;
    Button? _tintSource;

    /// <summary>The base colour; the renderer multiplies in canvas-group alpha and a button's tint.</summary>
    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Shortcut to the colour's alpha (red, green and blue stay as they are).</summary>
    public float Alpha
    {
        get => _color.A;
        set => _color = _color with { A = value };
    }

    /// <summary>
    /// Extra named shader properties for the renderer (a bar's corner gradient, an effect's
    /// progress); null draws the plain colour and sprite.
    /// </summary>
    public Material? Material { get; set; }

    /// <summary>Whether the pointer can hit this graphic (and so reach handlers above it).</summary>
    public bool RaycastTarget
    {
        get;
        set
        {
            if (field == value) return;
            field = value;
            InterfaceChanged();
        }
    } = true;

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' needs a RectTransform; create its object with UiObject.Create.");

    /// <summary>The nearest canvas above (or on) this graphic's object.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>The button whose colour tint applies to this graphic, if any.</summary>
    public Button? TintSource => _tintSource;

    internal void SetTintSource(Button? button) => _tintSource = button;

    /// <summary>The colour to draw with before canvas-group alpha: the base colour times any button tint.</summary>
    public Color TintedColor
    {
        get
        {
            var b = _tintSource;
            return b != null && !b.IsDestroyed && b.IsActiveAndEnabled ? _color * b.CurrentTint : _color;
        }
    }

    protected internal override void Awake()
    {
        if (Transform is not Engine.RectTransform)
            Log.Error($"{GetType().Name} on '{Name}' needs a RectTransform; create its object with UiObject.Create. It will not be drawn.", this);
    }
}

/// <summary>
/// Multiplies an alpha into every graphic below it and can make the subtree non-interactable or
/// transparent to the pointer. Groups multiply down the tree unless one ignores its parents.
/// </summary>
public sealed class CanvasGroup : Component
{
    float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0 : Mathf.Clamp01(value);
    }

    /// <summary>When false, buttons below do not react.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, graphics below are not hit by the pointer.</summary>
    public bool BlocksRaycasts
    {
        get;
        set
        {
            if (field == value) return;
            field = value;
            InterfaceChanged();
        }
    } = true;

    /// <summary>When true, groups above this one have no effect here or below.</summary>
    public bool IgnoreParentGroups
    {
        get;
        set
        {
            if (field == value) return;
            field = value;
            InterfaceChanged();
        }
    }
}
