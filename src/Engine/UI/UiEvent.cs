namespace Engine;

/// <summary>
/// A list of callbacks for interface events (clicks, trigger entries). Listeners run in the order
/// added; one that throws is logged and the rest still run. Adding or removing during an invoke
/// takes effect from the next invoke. Invoking allocates nothing.
/// </summary>
public sealed class UiEvent
{
    Action[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    /// <summary>Removes the first registration of the listener; unknown listeners are ignored.</summary>
    public void RemoveListener(Action listener)
    {
        int i = Array.IndexOf(_listeners, listener);
        if (i >= 0) _listeners = ListenerArrays.Without(_listeners, i);
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke()
    {
        var listeners = _listeners;
        for (int i = 0; i < listeners.Length; i++)
        {
            try
            {
                listeners[i]();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}

/// <summary>A <see cref="UiEvent"/> whose listeners take one argument.</summary>
public sealed class UiEvent<T>
{
    Action<T>[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action<T>[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    public void RemoveListener(Action<T> listener)
    {
        int i = Array.IndexOf(_listeners, listener);
        if (i >= 0) _listeners = ListenerArrays.Without(_listeners, i);
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(T argument)
    {
        var listeners = _listeners;
        for (int i = 0; i < listeners.Length; i++)
        {
            try
            {
                listeners[i](argument);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}

static class ListenerArrays
{
    // Copy-on-write keeps an invoke that is running on the old array unaffected.
    public static TL[] Without<TL>(TL[] source, int index)
    {
        var next = new TL[source.Length - 1];
        Array.Copy(source, 0, next, 0, index);
        Array.Copy(source, index + 1, next, index, source.Length - index - 1);
        return next;
    }
}
