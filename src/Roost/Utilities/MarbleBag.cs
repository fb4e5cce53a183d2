using Engine;

namespace Ark.Roost.Utilities;

/// <summary>Draws without replacement from the given list, emptying that very list.</summary>
public sealed class MarbleBag<T>
{
    public readonly List<T> marbles;

    public MarbleBag(List<T> marbles)
    {
        ArgumentNullException.ThrowIfNull(marbles);
        this.marbles = marbles;
    }

    /// <summary>A random marble taken out of the bag; the default of T once the bag is empty.</summary>
    public T? PickRandom()
    {
        if (marbles.Count == 0) return default;
        var marble = marbles[World.Current.LooksRandom.Range(0, marbles.Count)];
        marbles.Remove(marble);
        return marble;
    }
}
