using Engine;

namespace Ark.Roost.GameEvents.Responses;

/// <summary>
/// The targets a listener calls with the raised value, configured by whoever builds the scene.
/// One that throws is logged and the rest still run.
/// </summary>
public abstract class GameEventResponse<T>
{
    readonly UiEvent<T> _targets = new();

    public int TargetCount => _targets.ListenerCount;

    public void AddListener(Action<T> target) => _targets.AddListener(target);
    public void RemoveListener(Action<T> target) => _targets.RemoveListener(target);
    public void Invoke(T item) => _targets.Invoke(item);
}
