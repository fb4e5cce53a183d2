using System.Globalization;
using Engine;

namespace Ark.Roost.Utilities;

public static class EnumerableExtensions
{
    /// <summary>A random element, drawn by a generator seeded from the world's looks stream.</summary>
    public static T RandomItem<T>(this T[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (array.Length == 0) throw new IndexOutOfRangeException("Cannot select a random item from an empty array");
        return array[NewGenerator().Next(array.Length)];
    }

    /// <summary>A random element, drawn by a generator seeded from the world's looks stream.</summary>
    public static T RandomItem<T>(this IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Count == 0) throw new IndexOutOfRangeException("Cannot select a random item from an empty list");
        return list[NewGenerator().Next(list.Count)];
    }

    /// <summary>Shuffles in place (Fisher–Yates from the end); fewer than two elements are left alone.</summary>
    public static void Shuffle<T>(this T[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        ShuffleCore(array);
    }

    /// <inheritdoc cref="Shuffle{T}(T[])"/>
    public static void Shuffle<T>(this IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        ShuffleCore(list);
    }

    static void ShuffleCore<T>(IList<T> list)
    {
        if (list.Count < 2) return;
        var rng = NewGenerator();
        for (int n = list.Count; n > 1; n--)
        {
            int k = rng.Next(n);
            (list[k], list[n - 1]) = (list[n - 1], list[k]);
        }
    }

    // Each call gets its own generator, seeded from the looks stream: a seed replays it, and the
    // framework's helpers are for looks, so they never move what the rules deal.
    static Random NewGenerator() => new(World.Current.LooksRandom.Range(0, 1000));

    /// <summary>Splits at every occurrence of <paramref name="separator"/>; empty parts are kept.</summary>
    public static string[] SplitString(this string text, string separator)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Split(separator);
    }

    /// <summary>The number in <paramref name="text"/>, or <paramref name="defaultValue"/> when it does not parse.</summary>
    public static float Parse_Float(this string? text, float defaultValue) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    /// <summary>The number in <paramref name="text"/>, or <paramref name="defaultValue"/> when it does not parse.</summary>
    public static int Parse_Int(this string? text, int defaultValue) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;
}
