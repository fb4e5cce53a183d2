using Engine;

namespace Ark.Roost.Singletons;

/// <summary>
/// The world's first live component of type <typeparamref name="T"/>, found once and kept until it is
/// destroyed: what <see cref="Singleton{T}.Instance"/> gives its subclasses, for any component type and
/// for an interface a component implements. A part that names another only by an interface of its own
/// finds it this way, so the two never need each other's namespaces.
/// </summary>
public static class SceneObject<T> where T : class
{
    /// <summary>The component in <paramref name="world"/>, or null when none is live.</summary>
    public static T? In(World world)
    {
        var cache = world.Services.Get<Cache>();
        if (!(cache.Found as Component).IsAlive()) cache.Found = world.FindFirst<T>();
        return cache.Found;
    }

    /// <summary>The component in the current world, or null when none is live or no world is current.</summary>
    public static T? Current => World.CurrentOrNull is { } world ? In(world) : null;

    // Each world keeps its own, so another world's component is never handed out.
    sealed class Cache
    {
        public T? Found;
    }
}
