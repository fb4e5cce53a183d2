using System.Buffers;
using Ark.Roost.GameEvents.Listeners.Interface;

namespace Ark.Roost.GameEvents.Events.Base;

/// <summary>
/// A channel between components that must not know each other: a sender raises it with a value and
/// every registered listener receives it. The list is run-time state; a channel asset starts with none.
/// </summary>
public abstract class BaseGameEvent<T>
{
    readonly List<IGameEventListener<T>> _eventListeners = new();
    int _removals;

    public IReadOnlyList<IGameEventListener<T>> Listeners => _eventListeners;

    /// <summary>
    /// Calls the listeners from the last registered to the first. Walking backwards lets a listener
    /// unregister itself without another being skipped or called twice; one registered during the raise
    /// is first called by the next one. A listener unregistered by an earlier response of the same raise
    /// is not called, and none is called twice, however many a response removes.
    /// </summary>
    public void Raise(T item)
    {
        int count = _eventListeners.Count;
        if (count == 0) return;
        var walk = ArrayPool<IGameEventListener<T>>.Shared.Rent(count);
        _eventListeners.CopyTo(walk);
        int removals = _removals;
        try
        {
            for (int i = count - 1; i >= 0; i--)
            {
                var listener = walk[i];
                if (_removals != removals && !_eventListeners.Contains(listener)) continue;
                listener.OnEventRaised(item);
            }
        }
        finally
        {
            Array.Clear(walk, 0, count);
            ArrayPool<IGameEventListener<T>>.Shared.Return(walk);
        }
    }

    public void RegisterListener(IGameEventListener<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!_eventListeners.Contains(listener)) _eventListeners.Add(listener);
    }

    public void UnregisterListener(IGameEventListener<T> listener)
    {
        if (_eventListeners.Remove(listener)) _removals++;
    }
}
