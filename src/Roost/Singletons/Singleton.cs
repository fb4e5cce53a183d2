using Engine;

namespace Ark.Roost.Singletons;

/// <summary>
/// Base of scene-wide single components. <see cref="Instance"/> finds the first live component of
/// <typeparamref name="T"/> and keeps it until it is destroyed; it never makes one, so the scene must hold it.
/// </summary>
public abstract class Singleton<T> : Component where T : Component
{
    /// <summary>The scene's component of type T, or null when none is live.</summary>
    public static T? Instance
    {
        get
        {
            var world = World.CurrentOrNull;
            if (world == null) return null;
            // Each world caches its own instance, so another world's component is never handed out.
            // A world is stepped by one thread at a time and nothing else reads its cache, so worlds
            // stepping side by side on their own threads share nothing here and take no lock.
            var cache = world.Services.Get<InstanceCache>();
            if (!cache.Instance.IsAlive()) cache.Instance = world.FindFirst<T>();
            return cache.Instance;
        }
    }

    sealed class InstanceCache
    {
        public T? Instance;
    }
}
