namespace Ark.Roost.GameEvents.DataType;

/// <summary>The payload of a channel that carries no value.</summary>
public readonly struct Void;
