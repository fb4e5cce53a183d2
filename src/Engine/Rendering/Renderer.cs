namespace Engine;

/// <summary>
/// Base of everything the backend draws. A renderer is drawn while it is enabled on an active
/// object; <see cref="SortingOrder"/> orders the flat, see-through kinds (sprites, trails,
/// lines, particles), higher on top.
/// </summary>
public abstract class Renderer : Component
{
    Material? _material;
    bool _ownsMaterial;

    /// <summary>The material as assigned, possibly shared with other renderers; changing it changes them all.</summary>
    public Material? SharedMaterial
    {
        get => _material;
        set
        {
            _material = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>
    /// This renderer's own material: on first read the shared one is copied (named
    /// "… (Instance)") so that changes stay on this renderer. Assigning shares the given material
    /// again until the next read.
    /// </summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial)
            {
                _material = _material == null
                    ? new Material(DefaultMaterialName, Color.White) { Lit = LitByDefault }
                    : new Material(_material) { Name = _material.Name + " (Instance)" };
                _ownsMaterial = true;
            }
            return _material!;
        }
        set => SharedMaterial = value;
    }

    /// <summary>Whether this renderer owns a copy made by <see cref="Material"/>.</summary>
    public bool HasMaterialInstance => _ownsMaterial;

    public int SortingOrder { get; set; }

    /// <summary>Drawn this frame: enabled, on an active object, not destroyed.</summary>
    public bool IsVisible => IsActiveAndEnabled;

    private protected virtual string DefaultMaterialName => "Default";
    private protected virtual bool LitByDefault => true;

    protected internal override void OnEnable() => World.Rendering.Add(this);
    protected internal override void OnDisable() => World.Rendering.Remove(this);
}
