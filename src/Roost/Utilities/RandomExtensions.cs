using Engine;

namespace Ark.Roost.Utilities;

/// <summary>
/// Random choices for looks (names, colours, directions of an effect), drawn from the world's looks
/// stream: a seed replays them, and however many are drawn the deals stay the same. Integer draws
/// are in [min, max), float draws in [min, max].
/// </summary>
public static class RandomExtensions
{
    const string StringChars = "ABCDEFGHIJKLMNOPQRSTUVWXYZ1234567890";
    const string SurnameLetters = "ABCDEFGHIJKLMNOPQRSTUVXYWZ";

    static RandomSource Source => World.Current.LooksRandom;

    /// <summary>The element at a uniformly drawn index.</summary>
    public static T GetRandomFromList<T>(this IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Count == 0) throw new ArgumentException("Cannot pick a random element from an empty list.", nameof(list));
        return list[Source.Range(0, list.Count)];
    }

    /// <summary>The element at an index drawn uniformly from <paramref name="source"/>.</summary>
    public static T GetRandomFromList<T>(this IList<T> list, RandomSource source)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(source);
        if (list.Count == 0) throw new ArgumentException("Cannot pick a random element from an empty list.", nameof(list));
        return list[source.Range(0, list.Count)];
    }

    /// <summary>The element at a uniformly drawn index.</summary>
    public static T GetRandomFromArray<T>(this T[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        if (array.Length == 0) throw new ArgumentException("Cannot pick a random element from an empty array.", nameof(array));
        return array[Source.Range(0, array.Length)];
    }

    /// <summary><paramref name="length"/> characters from capital letters and digits.</summary>
    public static string GetRandomString(int length)
    {
        if (length < 0) throw new ArgumentOutOfRangeException(nameof(length), length, "A string length cannot be negative.");
        var chars = new char[length];
        for (int i = 0; i < length; i++) chars[i] = StringChars[Source.Range(0, StringChars.Length)];
        return new string(chars);
    }

    public static Vector3 GetRandomPositionWithinRectangle(float xMin, float xMax, float yMin, float yMax) =>
        new(Source.Range(xMin, xMax), Source.Range(yMin, yMax), 0);

    public static Vector3 GetRandomPositionWithinRectangle(Vector3 lowerLeft, Vector3 upperRight) =>
        GetRandomPositionWithinRectangle(lowerLeft.X, upperRight.X, lowerLeft.Y, upperRight.Y);

    /// <summary>Each coordinate drawn on its own between the two points' coordinates.</summary>
    public static Vector3 GetRandomPositionInLine(Vector3 start, Vector3 end) =>
        new(Source.Range(start.X, end.X), Source.Range(start.Y, end.Y), Source.Range(start.Z, end.Z));

    /// <summary>
    /// A first name: with <paramref name="isRandomGender"/> the list is picked by a fair coin,
    /// otherwise <paramref name="isOnlyMale"/> picks the male list. <paramref name="withSurname"/>
    /// adds an initial, as in "Emma K.".
    /// </summary>
    public static string GetRandomName(bool isOnlyMale = false, bool isRandomGender = true, bool withSurname = false)
    {
        bool male = isRandomGender ? Source.Range(0, 2) == 0 : isOnlyMale;
        var names = male ? RandomNameData.MaleNames : RandomNameData.FemaleNames;
        var name = names[Source.Range(0, names.Length)];
        if (withSurname) name += " " + SurnameLetters[Source.Range(0, SurnameLetters.Length)] + ".";
        return name;
    }

    public static string GetRandomCityName() => RandomNameData.CityNames[Source.Range(0, RandomNameData.CityNames.Length)];

    /// <summary>True when a draw in [0, <paramref name="chanceMax"/>) is below <paramref name="chance"/>.</summary>
    public static bool TestChance(int chance, int chanceMax = 100) => Source.Range(0, chanceMax) < chance;

    public static Color GetRandomColor() => new(Source.Range(0f, 1f), Source.Range(0f, 1f), Source.Range(0f, 1f), 1f);

    /// <summary>A random direction in the xy plane (the zero vector in the rare too-short case).</summary>
    public static Vector3 GetRandomDir() => Normalized(new Vector3(Source.Range(-1f, 1f), Source.Range(-1f, 1f), 0));

    /// <summary>A random direction in the xz plane (the zero vector in the rare too-short case).</summary>
    public static Vector3 GetRandomDirXZ() => Normalized(new Vector3(Source.Range(-1f, 1f), 0, Source.Range(-1f, 1f)));

    /// <summary>
    /// An item picked with the chance of its weight: the first item whose running sum of weights
    /// exceeds a draw in [0, total), or the first item when none does (all weights zero).
    /// </summary>
    public static T GetWeightedRandomItem<T>(IList<T> items, IList<int> weights)
    {
        CheckWeighted(items, weights?.Count ?? 0, weights);
        int total = 0;
        for (int i = 0; i < items.Count; i++) total += weights![i];
        int r = Source.Range(0, total);
        int sum = 0;
        for (int i = 0; i < items.Count; i++)
        {
            sum += weights![i];
            if (sum > r) return items[i];
        }
        return items[0];
    }

    /// <inheritdoc cref="GetWeightedRandomItem{T}(IList{T}, IList{int})"/>
    public static T GetWeightedRandomItem<T>(IList<T> items, IList<float> weights)
    {
        CheckWeighted(items, weights?.Count ?? 0, weights);
        float total = 0;
        for (int i = 0; i < items.Count; i++) total += weights![i];
        // Value is in [0, 1]; a draw of exactly the total matches nothing and falls back to the first item.
        float r = Source.Value * total;
        float sum = 0;
        for (int i = 0; i < items.Count; i++)
        {
            sum += weights![i];
            if (sum > r) return items[i];
        }
        return items[0];
    }

    static void CheckWeighted<T>(IList<T> items, int weightCount, object? weights)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(weights);
        if (items.Count == 0) throw new ArgumentException("Cannot pick a weighted item from an empty list.", nameof(items));
        if (weightCount < items.Count)
            throw new ArgumentException($"Every item needs a weight: {items.Count} items but {weightCount} weights.", nameof(weights));
    }

    static Vector3 Normalized(Vector3 v) => v.LengthSquared() < 1e-10f ? Vector3.Zero : Vector3.Normalize(v);
}
