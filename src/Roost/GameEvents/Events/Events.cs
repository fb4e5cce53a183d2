/*
 * Closes the generic channel over concrete payload types, so each gets a non-generic class that a
 * listener can name, while registration and raising stay inherited.
 */
using Ark.Roost.GameEvents.Events.Base;
using Engine;
using Void = Ark.Roost.GameEvents.DataType.Void;

namespace Ark.Roost.GameEvents.Events;

public sealed class VoidEvent : BaseGameEvent<Void>
{
    public void Raise() => Raise(default(Void));
}

public sealed class IntEvent : BaseGameEvent<int>;
public sealed class FloatEvent : BaseGameEvent<float>;
public sealed class StringEvent : BaseGameEvent<string>;
public sealed class TransformEvent : BaseGameEvent<Transform>;
public sealed class Vector3Event : BaseGameEvent<Vector3>;
