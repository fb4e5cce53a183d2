/*
 * Binds each payload type to its matching channel and response classes, giving non-generic
 * components: enabling one registers it with its channel, and a raise then reaches its response
 * through the inherited OnEventRaised.
 */
using Ark.Roost.GameEvents.Events;
using Ark.Roost.GameEvents.Listeners.Base;
using Ark.Roost.GameEvents.Responses;
using Engine;
using Void = Ark.Roost.GameEvents.DataType.Void;

namespace Ark.Roost.GameEvents.Listeners;

public sealed class VoidListener : BaseGameEventListener<Void, VoidEvent, VoidResponse>;
public sealed class IntListener : BaseGameEventListener<int, IntEvent, IntResponse>;
public sealed class FloatListener : BaseGameEventListener<float, FloatEvent, FloatResponse>;
public sealed class StringListener : BaseGameEventListener<string, StringEvent, StringResponse>;
public sealed class TransformListener : BaseGameEventListener<Transform, TransformEvent, TransformResponse>;
public sealed class Vector3Listener : BaseGameEventListener<Vector3, Vector3Event, Vector3Response>;
