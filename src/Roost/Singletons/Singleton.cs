using Engine;

namespace Ark.Roost.Singletons;


/// <summary>
/// Base of scene-wide single components. <see cref="Instance"/> finds the first live component of
/// <typeparamref name="T"/> and keeps it until it is destroyed; it never makes one, so the scene must hold it.
/// </summary>
public abstract class Singleton<T> : Component where T : Component
{
    // One lock per closed type: Singleton<A> and Singleton<B> never wait on each other.
    static readonly object _lock = new();
    static T? _instance;

    /// <summary>The scene's component of type T, or null when none is live.</summary>
    public static T? Instance
    {
        get
        {
            lock (_lock)
            {
                var world = World.CurrentOrNull;
                // A component of another world (an earlier test, a finished run) is as gone as a destroyed one.
                if (!_instance.IsAlive() || _instance!.World != world)
                    _instance = world?.FindFirst<T>();
                return _instance;
            }
        }
    }
}
