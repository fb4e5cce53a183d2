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

    readonly IReadOnlyList<StackData> _scripted;
    // The colour pool by unlock step: every distinct unlock value, ascending, with the colours open from it on.
    readonly (int From, ColorType[] Colors)[] _steps;

    public StackForecast(LevelDataSO level)
        : this(level.Colors, level.ManuelStackData)
    {
    }

    public StackForecast(IReadOnlyList<LevelColorsData> colors, IReadOnlyList<StackData>? scripted = null)
    {
        ArgumentNullException.ThrowIfNull(colors);
        _scripted = scripted ?? Array.Empty<StackData>();
        _steps = colors.Select(c => c.matchValueToUnlock).Distinct().Order()
            .Select(from => (from, colors.Where(c => c.matchValueToUnlock <= from).Select(c => c.color).ToArray()))
            .ToArray();
    }

    /// <summary>The stack after <paramref name="spawnedCount"/> stacks have been dealt, when it is scripted.</summary>
    public IReadOnlyList<ColorType>? Scripted(int spawnedCount) =>
        spawnedCount >= 0 && spawnedCount < _scripted.Count ? _scripted[spawnedCount].colors : null;

    /// <summary>One possible next stack, bottom card first.</summary>
    public IReadOnlyList<ColorType> Sample(int spawnedCount, int matchValue, Random random) =>
        Sample(spawnedCount, matchValue, random, null);

    /// <summary>
    /// As <see cref="Sample(int, int, Random)"/>; a drawn stack is written into <paramref name="into"/>
    /// when one is given (a scripted stack is returned as it is), so sampling need not allocate.
    /// </summary>
    public IReadOnlyList<ColorType> Sample(int spawnedCount, int matchValue, Random random, List<ColorType>? into)
    {
        var scripted = Scripted(spawnedCount);
        if (scripted != null) return scripted;
        // Drawn in the order the game's spawner draws them (the count, the pool, the cards), so the
        // same numbers deal the same stack in the game and here.
        int n = random.Next(CoreGameValues.MinSpawnCardValue, CoreGameValues.MaxSpawnCardValue);
        var candidates = Candidates(matchValue);
        Span<ColorType> pool = stackalloc ColorType[PoolSize];
        for (int i = 0; i < PoolSize; i++) pool[i] = candidates[random.Next(candidates.Count)];
        var cards = into ?? new List<ColorType>(n);
        cards.Clear();
        for (int i = 0; i < n; i++)
        {
            // Kept sorted as it is dealt: a stack is a few cards, and a sort of enum values would
            // allocate its comparer.
            var card = pool[random.Next(PoolSize)];
            int at = cards.Count;
            while (at > 0 && cards[at - 1] > card) at--;
            cards.Insert(at, card);
        }
        return cards;
    }

    /// <summary>The colours a random stack may use at this match value (all eight when the level lists none).</summary>
    public IReadOnlyList<ColorType> Candidates(int matchValue)
    {
        if (_steps.Length == 0) return AllColors;
        // Below the first unlock the first step's colours are the pool.
        var open = _steps[0].Colors;
        for (int i = 1; i < _steps.Length && _steps[i].From <= matchValue; i++) open = _steps[i].Colors;
        return open;
    }
}
