using Engine;

namespace Ark.Roost.Singletons;

/// <summary>
/// Base of scene-wide single components. <see cref="Instance"/> finds the first live component of
/// <typeparamref name="T"/> and keeps it until it is destroyed; it never makes one, so the scene must hold it.
/// </summary>
public abstract class Singleton<T> : Component where T : Component
{
    /// <summary>
    /// The scene's component of type T, or null when none is live. Kept in the current world's own
    /// cache (<see cref="SceneObject{T}"/>): a world steps on one thread at a time, so worlds stepping
    /// side by side on threads of their own share nothing here and take no lock.
    /// </summary>
    public static T? Instance => SceneObject<T>.Current;
}
