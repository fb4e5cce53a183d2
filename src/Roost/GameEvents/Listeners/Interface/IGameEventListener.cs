namespace Ark.Roost.GameEvents.Listeners.Interface;

/// <summary>What a channel calls when it is raised.</summary>
public interface IGameEventListener<in T>
{
    void OnEventRaised(T item);
}
