/*
 * Gives each payload type a concrete response class that a listener can name.
 */
using Engine;
using Void = Ark.Roost.GameEvents.DataType.Void;

namespace Ark.Roost.GameEvents.Responses;

public sealed class VoidResponse : GameEventResponse<Void>
{
    /// <summary>Adds a target that takes no value.</summary>
    public void AddListener(Action target)
    {
        // Checked here because the lambda below is non-null even when its target is null.
        ArgumentNullException.ThrowIfNull(target);
        // The one-parameter lambda binds to the inherited overload, so this does not recurse.
        AddListener(_ => target());
    }
}

public sealed class IntResponse : GameEventResponse<int>;
public sealed class FloatResponse : GameEventResponse<float>;
public sealed class StringResponse : GameEventResponse<string>;
public sealed class TransformResponse : GameEventResponse<Transform>;
public sealed class Vector3Response : GameEventResponse<Vector3>;
