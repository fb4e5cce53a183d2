using Game.Puzzle.Level;

namespace Game.Autoplay;

/// <summary>
/// What the next stack of a level may be, by the level's rules: its scripted stacks in order,
/// then 3 to 9 cards drawn from a pool of three picks among the colours unlocked at the match
/// value, sorted into bands. The planner samples it to look one stack ahead.
/// </summary>
public sealed class StackForecast
{
    const int PoolSize = 3;
    static readonly ColorType[] AllColors = Enum.GetValues<ColorType>();

    readonly IReadOnlyList<LevelColorsData> _colors;
    readonly IReadOnlyList<StackData> _scripted;

    public StackForecast(LevelDataSO level)
        : this(level.Colors, level.ManuelStackData)
    {
    }

    public StackForecast(IReadOnlyList<LevelColorsData> colors, IReadOnlyList<StackData>? scripted = null)
    {
        _colors = colors ?? throw new ArgumentNullException(nameof(colors));
        _scripted = scripted ?? Array.Empty<StackData>();
    }

    /// <summary>The stack after <paramref name="spawnedCount"/> stacks have been dealt, when it is scripted.</summary>
    public IReadOnlyList<ColorType>? Scripted(int spawnedCount) =>
        spawnedCount >= 0 && spawnedCount < _scripted.Count ? _scripted[spawnedCount].colors : null;

    /// <summary>One possible next stack, bottom card first.</summary>
    public IReadOnlyList<ColorType> Sample(int spawnedCount, int matchValue, Random random)
    {
        var scripted = Scripted(spawnedCount);
        if (scripted != null) return scripted;
        var candidates = Candidates(matchValue);
        Span<ColorType> pool = stackalloc ColorType[PoolSize];
        for (int i = 0; i < PoolSize; i++) pool[i] = candidates[random.Next(candidates.Count)];
        int n = random.Next(CoreGameValues.MinSpawnCardValue, CoreGameValues.MaxSpawnCardValue);
        var cards = new ColorType[n];
        for (int i = 0; i < n; i++) cards[i] = pool[random.Next(PoolSize)];
        Array.Sort(cards);
        return cards;
    }

    /// <summary>The colours a random stack may use at this match value (all eight when the level lists none).</summary>
    public IReadOnlyList<ColorType> Candidates(int matchValue)
    {
        if (_colors.Count == 0) return AllColors;
        var open = _colors.Where(c => c.matchValueToUnlock <= matchValue).Select(c => c.color).ToList();
        if (open.Count > 0) return open;
        int first = _colors.Min(c => c.matchValueToUnlock);
        return _colors.Where(c => c.matchValueToUnlock == first).Select(c => c.color).ToList();
    }
}
