using Engine;

namespace Ark.Roost.Singletons;

/// <summary>
/// The object a log line is attached to. Its own type keeps "a value" and "a context" apart in the
/// log shortcuts' overloads: an object or component passed last is taken as the context.
/// </summary>
public readonly struct LogContext
{
    public LogContext(object? target) => Target = target;

    public object? Target { get; }

    public static implicit operator LogContext(GameObject? gameObject) => new(gameObject);
    public static implicit operator LogContext(Component? component) => new(component);
}
