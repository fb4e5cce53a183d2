namespace Engine;

/// <summary>Turns shader property names into the ids materials store them under.</summary>
public static class ShaderProperty
{
    /// <summary>A stable id for a property name (the same name always gives the same id).</summary>
    public static int ToId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // FNV-1a: stable across runs and processes, unlike string.GetHashCode.
        uint h = 2166136261;
        foreach (char ch in name)
        {
            h ^= ch;
            h *= 16777619;
        }
        return (int)h;
    }
}

/// <summary>
/// How a surface looks: a main colour ("_Color"), an optional main texture ("_MainTex") with an
/// offset and scale, and further named colours and textures. Renderers share a material until
/// one asks for its own copy (<see cref="Renderer.Material"/>).
/// </summary>
public sealed class Material
{
    public static readonly int ColorId = ShaderProperty.ToId("_Color");
    public static readonly int MainTexId = ShaderProperty.ToId("_MainTex");

    readonly Dictionary<int, Color> _colors = new();
    readonly Dictionary<int, TextureSlot> _textures = new();
    readonly Dictionary<int, float> _floats = new();

    struct TextureSlot
    {
        public Texture? Texture;
        public Vector2 Offset;
        public Vector2 Scale;
    }

    public Material(string name, Color color, Texture? mainTexture = null)
    {
        Name = name;
        _colors[ColorId] = color;
        _textures[MainTexId] = new TextureSlot { Texture = mainTexture, Scale = Vector2.One };
    }

    /// <summary>A copy with every property of <paramref name="source"/>.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        Lit = source.Lit;
        Additive = source.Additive;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
    }

    public string Name { get; set; }

    /// <summary>Shaded by the scene's lights; off draws the plain colour (lines, trails, sprites).</summary>
    public bool Lit { get; set; } = true;

    /// <summary>Adds its colour to what is behind it instead of covering it (glows, sparks).</summary>
    public bool Additive { get; set; }

    /// <summary>Bumped on every change so a backend can cache what it derives.</summary>
    public int Version { get; private set; }

    public Color Color
    {
        get => GetColor(ColorId);
        set => SetColor(ColorId, value);
    }

    public Texture? MainTexture
    {
        get => GetTexture(MainTexId);
        set => SetTexture(MainTexId, value);
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTexId);
        set => SetTextureOffset(MainTexId, value);
    }

    public Vector2 MainTextureScale
    {
        get => GetTextureScale(MainTexId);
        set => SetTextureScale(MainTexId, value);
    }

    public bool HasColor(string name) => _colors.ContainsKey(ShaderProperty.ToId(name));
    public bool HasTexture(string name) => _textures.ContainsKey(ShaderProperty.ToId(name));

    public void SetFloat(string name, float value) => SetFloat(ShaderProperty.ToId(name), value);
    public void SetFloat(int id, float value)
    {
        _floats[id] = value;
        Version++;
    }

    /// <summary>The named number; 0 when the material has none of that name.</summary>
    public float GetFloat(string name) => GetFloat(ShaderProperty.ToId(name));
    public float GetFloat(int id) => _floats.TryGetValue(id, out var v) ? v : 0f;

    public void SetColor(string name, Color value) => SetColor(ShaderProperty.ToId(name), value);
    public void SetColor(int id, Color value)
    {
        _colors[id] = value;
        Version++;
    }

    /// <summary>The named colour; transparent black when the material has none of that name.</summary>
    public Color GetColor(string name) => GetColor(ShaderProperty.ToId(name));
    public Color GetColor(int id) => _colors.TryGetValue(id, out var c) ? c : Color.Clear;

    public void SetTexture(string name, Texture? texture) => SetTexture(ShaderProperty.ToId(name), texture);
    public void SetTexture(int id, Texture? texture)
    {
        var slot = Slot(id);
        slot.Texture = texture;
        _textures[id] = slot;
        Version++;
    }

    public Texture? GetTexture(string name) => GetTexture(ShaderProperty.ToId(name));
    public Texture? GetTexture(int id) => _textures.TryGetValue(id, out var s) ? s.Texture : null;

    public void SetTextureOffset(string name, Vector2 offset) => SetTextureOffset(ShaderProperty.ToId(name), offset);
    public void SetTextureOffset(int id, Vector2 offset)
    {
        var slot = Slot(id);
        slot.Offset = offset;
        _textures[id] = slot;
        Version++;
    }

    public Vector2 GetTextureOffset(string name) => GetTextureOffset(ShaderProperty.ToId(name));
    public Vector2 GetTextureOffset(int id) => _textures.TryGetValue(id, out var s) ? s.Offset : Vector2.Zero;

    public void SetTextureScale(string name, Vector2 scale) => SetTextureScale(ShaderProperty.ToId(name), scale);
    public void SetTextureScale(int id, Vector2 scale)
    {
        var slot = Slot(id);
        slot.Scale = scale;
        _textures[id] = slot;
        Version++;
    }

    public Vector2 GetTextureScale(string name) => GetTextureScale(ShaderProperty.ToId(name));
    public Vector2 GetTextureScale(int id) => _textures.TryGetValue(id, out var s) ? s.Scale : Vector2.One;

    TextureSlot Slot(int id) => _textures.TryGetValue(id, out var s) ? s : new TextureSlot { Scale = Vector2.One };

    public override string ToString() => Name;
}
