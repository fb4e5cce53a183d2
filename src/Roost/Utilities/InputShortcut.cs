using Engine;

namespace Ark.Roost.Utilities;

/// <summary>A marker component with no behaviour of its own.</summary>
public sealed class InputShortcut : Component { }
