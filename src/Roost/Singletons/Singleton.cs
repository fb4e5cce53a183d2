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
            // Each world caches its own instance, so another world's component is never handed out,
            // and the lock is the world's own for this type: Singleton<A> and Singleton<B> never wait
            // on each other, nor do worlds stepping side by side on their own threads.
            var cache = world.Services.Get<InstanceCache>();
            lock (cache)
            {
                if (!cache.Instance.IsAlive()) cache.Instance = world.FindFirst<T>();
                return cache.Instance;
            }
        }
    }

    sealed class InstanceCache
    {
        public T? Instance;
    }
}
