using Ark.Roost.GameEvents.Events.Base;
using Ark.Roost.GameEvents.Listeners.Interface;
using Ark.Roost.GameEvents.Responses;
using Engine;

namespace Ark.Roost.GameEvents.Listeners.Base;

/// <summary>
/// A scene component that listens to one channel while it is enabled and runs its response with the value.
/// Changing the channel while enabled leaves the registration where it was until the next disable and enable.
/// </summary>
public abstract class BaseGameEventListener<T, E, R> : Component, IGameEventListener<T>
    where E : BaseGameEvent<T>
    where R : GameEventResponse<T>
{
    public E? gameEvent;
    public R? eventResponse;

    public E? GameEvent
    {
        get => gameEvent;
        set => gameEvent = value;
    }

    public R? OnEventResponse => eventResponse;

    protected override void OnEnable() => gameEvent?.RegisterListener(this);
    protected override void OnDisable() => gameEvent?.UnregisterListener(this);
    protected override void OnDestroy() => gameEvent?.UnregisterListener(this);

    public virtual void OnEventRaised(T item) => eventResponse?.Invoke(item);
}
