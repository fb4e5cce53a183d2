using Ark.Roost.GameEvents.Events;
using Engine;

namespace Ark.Roost.GameEvents.Sample;

/// <summary>Shows the wiring: Space, E and T raise the three channels set on it.</summary>
public sealed class SampleEventRaiser : Component
{
    public VoidEvent? onPressedSpace;
    public IntEvent? onPressedE;
    public TransformEvent? onPressedT;
    public int intEventValue;
    public Transform? transformValue;

    protected override void Update()
    {
        var input = World.Input;
        if (input.GetKeyDown(Key.Space)) onPressedSpace?.Raise();
        if (input.GetKeyDown(Key.E)) onPressedE?.Raise(intEventValue);
        if (input.GetKeyDown(Key.T) && transformValue != null) onPressedT?.Raise(transformValue);
    }
}
