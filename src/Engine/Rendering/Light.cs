namespace Engine;

public enum LightType { Directional, Point }

/// <summary>
/// A light for simple shading. A directional light shines along its object's forward (+z);
/// a point light shines from its object's position out to <see cref="Range"/>.
/// </summary>
public sealed class Light : Component
{
    float _intensity = 1f;
    float _range = 10f;

    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;

    public float Intensity
    {
        get => _intensity;
        set => _intensity = MathF.Max(0, value);
    }

    public float Range
    {
        get => _range;
        set => _range = MathF.Max(0, value);
    }

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => World.Rendering.Add(this);
    protected internal override void OnDisable() => World.Rendering.Remove(this);
}
