namespace Engine;

/// <summary>
/// A general pool of reusable items: <see cref="Get"/> hands out a kept free item or makes a new
/// one; <see cref="Release"/> keeps the item while fewer than <see cref="MaxSize"/> are free and
/// discards it otherwise. With the collection check on, giving back a free item is an error.
/// </summary>
public sealed class ObjectPool<T> where T : class
{
    readonly Func<T> _create;
    readonly Action<T>? _onGet;
    readonly Action<T>? _onRelease;
    readonly Action<T>? _onDestroy;
    readonly bool _collectionCheck;
    readonly Stack<T> _free;

    public ObjectPool(Func<T> create, Action<T>? onGet = null, Action<T>? onRelease = null, Action<T>? onDestroy = null,
        bool collectionCheck = true, int defaultCapacity = 10, int maxSize = 10000)
    {
        ArgumentNullException.ThrowIfNull(create);
        if (maxSize < 0) throw new ArgumentOutOfRangeException(nameof(maxSize), maxSize, "A pool cannot keep a negative number of free items.");
        _create = create;
        _onGet = onGet;
        _onRelease = onRelease;
        _onDestroy = onDestroy;
        _collectionCheck = collectionCheck;
        MaxSize = maxSize;
        _free = new Stack<T>(Math.Max(defaultCapacity, 0));
    }

    public int MaxSize { get; }

    /// <summary>Items made and not discarded, in use or free.</summary>
    public int CountAll { get; private set; }
    public int CountInactive => _free.Count;
    public int CountActive => CountAll - CountInactive;

    public T Get()
    {
        T item;
        if (_free.Count > 0) item = _free.Pop();
        else
        {
            item = _create();
            CountAll++;
        }
        _onGet?.Invoke(item);
        return item;
    }

    /// <exception cref="InvalidOperationException">The item is already free in this pool (collection check on).</exception>
    public void Release(T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (_collectionCheck && _free.Count > 0)
            foreach (var free in _free)
                if (ReferenceEquals(free, item))
                    throw new InvalidOperationException("The item was given back to its pool twice.");
        _onRelease?.Invoke(item);
        if (_free.Count < MaxSize) _free.Push(item);
        else
        {
            CountAll--;
            _onDestroy?.Invoke(item);
        }
    }

    /// <summary>Discards every free item.</summary>
    public void Clear()
    {
        while (_free.Count > 0)
        {
            CountAll--;
            _onDestroy?.Invoke(_free.Pop());
        }
    }
}
