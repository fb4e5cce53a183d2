namespace Deckhold.Tests.Support;

/// <summary>
/// Tests that start the game as its own process, often with a window, share one display and the
/// machine's cores; they run one at a time and never beside other collections.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
