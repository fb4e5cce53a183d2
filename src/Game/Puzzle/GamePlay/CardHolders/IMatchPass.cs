namespace Game.Puzzle.GamePlay.CardHolders;

/// <summary>
/// The match pass a landing starts, as a holder reaches it: the touched set the pass reads when it
/// starts, and the start. The match controller is the one.
/// </summary>
public interface IMatchPass
{
    List<CardHolder> TouchedHolders { get; }
    /// <summary>(Re)starts a pass with the current touched set.</summary>
    void StartMatchRoutine();
}
