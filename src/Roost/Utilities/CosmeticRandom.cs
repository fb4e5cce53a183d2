using Engine;

namespace Ark.Roost.Utilities;

/// <summary>
/// The world's random source for looks only (captions, effects). It is apart from <see cref="World.Random"/>,
/// so what it draws never changes the game a seed plays.
/// </summary>
public sealed class CosmeticRandom
{
    public RandomSource Source { get; } = new(Environment.TickCount);

    public static RandomSource Of(World world) => world.Services.Get<CosmeticRandom>().Source;
}
