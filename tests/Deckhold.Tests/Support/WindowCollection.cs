namespace Deckhold.Tests.Support;

/// <summary>
/// Tests that open a window share one display; they run one at a time and never beside other
/// collections, so two windows never race for the display or its GL context.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
