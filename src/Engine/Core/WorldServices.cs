namespace Engine;

/// <summary>
/// The per-world service registry: one instance of each service type per world, made on first use.
/// Whatever the game would otherwise keep in statics (events, flags, caches) lives here, so two
/// worlds in one process never see each other's state. Look-ups are an array index and allocate
/// nothing once the service exists.
/// </summary>
public sealed class WorldServices
{
    // Room for every service type known so far, so a new world does not grow into them one by one.
    object?[] _slots = new object?[Math.Max(16, Volatile.Read(ref _nextSlot))];

    /// <summary>The world's <typeparamref name="T"/>, made with its parameterless constructor on first use.</summary>
    public T Get<T>() where T : class, new()
    {
        int index = Slot<T>.Index;
        if (index < _slots.Length && _slots[index] is T found) return found;
        var made = new T();
        Store(index, made);
        return made;
    }

    /// <summary>The world's <typeparamref name="T"/>, or null when none was made or set.</summary>
    public T? Find<T>() where T : class
    {
        int index = Slot<T>.Index;
        return index < _slots.Length ? _slots[index] as T : null;
    }

    /// <summary>Puts <paramref name="service"/> in place of the world's <typeparamref name="T"/> (null removes it).</summary>
    public void Set<T>(T? service) where T : class => Store(Slot<T>.Index, service);

    void Store(int index, object? service)
    {
        if (index >= _slots.Length) Array.Resize(ref _slots, Math.Max(index + 1, _slots.Length * 2));
        _slots[index] = service;
    }

    // Each service type gets a fixed slot number the first time any world asks for it.
    static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _nextSlot) - 1;
    }

    static int _nextSlot;
}
