namespace Deckhold.Tests.Support;

/// <summary>
/// Tests that count what a whole game run allocates on its thread, frame by frame. Worlds of other tests running
/// beside them compile and recompile the same game code, and the runtime does part of that work on whichever
/// thread calls the code next, counted as that thread's allocation in whatever frame it falls: a frame of play
/// would seem to allocate, now and then, for no reason of the game's. So they run with nothing beside them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class QuietCollection
{
    public const string Name = "Quiet";
}
