using Engine;

namespace Ark.Roost.UI.Effects;

/// <summary>
/// How much of each cosmetic effect plays: sparks in a card blast, coins in a flight or a fall.
/// A world service, so a run (or a test) may change them; they draw only from the looks stream,
/// so no count here changes a game.
/// </summary>
public sealed class LookCounts
{
    /// <summary>Sparks in one card blast's burst.</summary>
    public int SparksPerBlast { get; set; } = 24;
    /// <summary>Most coins that fly to the counter when money is earned.</summary>
    public int MaxFlyingCoins { get; set; } = 10;
    /// <summary>Most coins that fall out of the counter when money is spent.</summary>
    public int MaxFallingCoins { get; set; } = 6;

    public static LookCounts Of(World world) => world.Services.Get<LookCounts>();
}
