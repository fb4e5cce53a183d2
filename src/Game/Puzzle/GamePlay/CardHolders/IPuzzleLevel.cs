using Game.Puzzle.GamePlay.Cards;
using Game.Puzzle.Level;

namespace Game.Puzzle.GamePlay.CardHolders;

/// <summary>
/// The level the row's pieces play in, as they reach it: its data, its pool of cards, its match value.
/// The puzzle manager is the one; the holders and stacks never name it, so it may name them.
/// </summary>
public interface IPuzzleLevel
{
    LevelDataSO LevelData { get; }
    CardPool CardPool { get; }
    int CurrentMatchValue { get; }
    /// <summary>Counts a blasted run's cards towards the level's goal.</summary>
    void AdjustMatchValue(int value);
}
