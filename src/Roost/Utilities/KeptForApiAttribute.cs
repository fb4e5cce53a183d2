namespace Ark.Roost.Utilities;

/// <summary>
/// Marks a member that is kept only because its name belongs to the game's described surface: the game's
/// own code never calls it, so editing it changes nothing the game does. <see cref="Reason"/> says what
/// does the work instead. A test keeps marked members unused by the game's code, and a marked member that
/// answers one of the game's rules asks the live rule rather than keeping a copy of it.
/// </summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property, Inherited = false)]
public sealed class KeptForApiAttribute(string reason) : Attribute
{
    public string Reason { get; } = reason;
}
