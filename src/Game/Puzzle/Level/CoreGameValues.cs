namespace Game.Puzzle.Level;

/// <summary>The game's fixed numbers.</summary>
public static class CoreGameValues
{
    /// <summary>A run of at least this many adjacent same-coloured cards in a holder blasts.</summary>
    public const int MinBlastValue = 10;
    /// <summary>Smallest card count of a random stack (inclusive).</summary>
    public const int MinSpawnCardValue = 3;
    /// <summary>Card count bound of a random stack (exclusive: random stacks hold 3 to 9 cards).</summary>
    public const int MaxSpawnCardValue = 10;
    /// <summary>Money paid when the player continues from the success panel.</summary>
    public const int LevelEndCoin = 50;
}
