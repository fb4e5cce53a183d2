namespace Engine;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>One named parameter of an animator; <see cref="NameHash"/> is the identifier its setters take.</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type)
    {
        Name = name;
        Type = type;
        NameHash = Animator.StringToHash(name);
    }

    public string Name { get; }
    public AnimatorParameterType Type { get; }
    public int NameHash { get; }
    internal float Value;
}

/// <summary>
/// The parameters of an animation state machine, as data: the game sets them by identifier and the
/// states that would read them are the artwork's business. A set of an unknown identifier, or of a
/// parameter of another kind, is logged as a warning and changes nothing.
/// </summary>
public sealed class Animator : Component
{
    readonly List<AnimatorParameter> _parameters = new();

    public IReadOnlyList<AnimatorParameter> parameters => _parameters;
    public int parameterCount => _parameters.Count;

    /// <summary>A stable identifier of a parameter name (FNV-1a of its UTF-16 code units).</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        uint hash = 2166136261;
        foreach (char c in name)
        {
            hash ^= c;
            hash *= 16777619;
        }
        return unchecked((int)hash);
    }

    public AnimatorParameter AddParameter(string name, AnimatorParameterType type)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        int hash = StringToHash(name);
        if (_parameters.Exists(p => p.NameHash == hash))
            throw new ArgumentException($"The animator already has a parameter named '{name}'.", nameof(name));
        var parameter = new AnimatorParameter(name, type);
        _parameters.Add(parameter);
        return parameter;
    }

    public void SetTrigger(int id) => Set(id, AnimatorParameterType.Trigger, 1);
    public void ResetTrigger(int id) => Set(id, AnimatorParameterType.Trigger, 0);
    public void SetBool(int id, bool value) => Set(id, AnimatorParameterType.Bool, value ? 1 : 0);
    public void SetInteger(int id, int value) => Set(id, AnimatorParameterType.Int, value);
    public void SetFloat(int id, float value) => Set(id, AnimatorParameterType.Float, value);

    public bool GetTrigger(int id) => Get(id, AnimatorParameterType.Trigger) != 0;
    public bool GetBool(int id) => Get(id, AnimatorParameterType.Bool) != 0;
    public int GetInteger(int id) => (int)Get(id, AnimatorParameterType.Int);
    public float GetFloat(int id) => Get(id, AnimatorParameterType.Float);

    void Set(int id, AnimatorParameterType type, float value)
    {
        var parameter = Find(id, type);
        if (parameter != null) parameter.Value = value;
    }

    float Get(int id, AnimatorParameterType type) => Find(id, type)?.Value ?? 0;

    AnimatorParameter? Find(int id, AnimatorParameterType type)
    {
        foreach (var p in _parameters)
        {
            if (p.NameHash != id) continue;
            if (p.Type == type) return p;
            World.Log.Warning($"Animator on {Name}: parameter '{p.Name}' is a {p.Type}, not a {type}.");
            return null;
        }
        World.Log.Warning($"Animator on {Name}: no parameter with identifier {id}.");
        return null;
    }
}
