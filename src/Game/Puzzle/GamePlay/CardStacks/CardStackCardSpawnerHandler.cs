using Ark.Roost.Singletons;
using Ark.Roost.Utilities;
using Engine;
using Game.Puzzle.GamePlay.CardHolders;
using Game.Puzzle.GamePlay.Cards;
using Game.Puzzle.Level;

namespace Game.Puzzle.GamePlay.CardStacks;

/// <summary>
/// Generates a stack's cards: the level's scripted stacks first, exactly as listed, then random
/// stacks of 3 to 9 cards in at most three unlocked colours, sorted into bands.
/// </summary>
public sealed class CardStackCardSpawnerHandler : Component
{
    /// <summary>Size of a random stack's colour pool.</summary>
    public const int ColorPoolSize = 3;

    public ObjectTemplate card = null!;
    public float yOffsetBetweenCards = 0.1f;

    /// <summary>The stack's cards, index 0 at the bottom.</summary>
    public List<Card> CardsInStack { get; private set; } = new(CoreGameValues.MaxSpawnCardValue);

    IPuzzleLevel Puzzle => SceneObject<IPuzzleLevel>.In(World)!;

    public void Init()
    {
        CardsInStack.Clear();
        int k = SceneObject<IStackDealer>.In(World)!.SpawnedStackCount;
        var scripted = Puzzle.LevelData.ManuelStackData;
        if (k < scripted.Count)
        {
            foreach (var color in scripted[k].colors) SpawnCard(color);
            return;
        }
        SpawnCards(World.RulesRandom.Range(CoreGameValues.MinSpawnCardValue, CoreGameValues.MaxSpawnCardValue));
    }

    public void SpawnCards(int spawnCount)
    {
        var pool = _pool;
        FillRandomColors(Puzzle.LevelData.Colors, pool);
        if (_drawn.Length < spawnCount) _drawn = new ColorType[spawnCount];
        var drawn = _drawn.AsSpan(0, spawnCount);
        for (int i = 0; i < spawnCount; i++) drawn[i] = pool[World.RulesRandom.Range(0, pool.Length)];
        SortStable(drawn);
        foreach (var color in drawn) SpawnCard(color);
    }

    // Reused for every stack this spawner deals, so dealing allocates nothing.
    readonly ColorType[] _pool = new ColorType[ColorPoolSize];
    ColorType[] _drawn = new ColorType[CoreGameValues.MaxSpawnCardValue];
    readonly List<ColorType> _candidates = new(8);

    // Lowest number first, equal ones in their order: what sorting by number gives.
    static void SortStable(Span<ColorType> colors)
    {
        for (int i = 1; i < colors.Length; i++)
        {
            var c = colors[i];
            int j = i - 1;
            for (; j >= 0 && (int)colors[j] > (int)c; j--) colors[j + 1] = colors[j];
            colors[j + 1] = c;
        }
    }

    public void SpawnCard(ColorType color)
    {
        var c = Puzzle.CardPool.Take(World, card, Transform);
        CardsInStack.Add(c);
        c.Transform.LocalPosition = new Vector3(0, yOffsetBetweenCards * (CardsInStack.Count - 1), 0);
        c.Init(color);
    }

    /// <summary>
    /// Three independent picks from the colours unlocked at the current match value (all eight
    /// when the level lists none). Repeats are allowed, so a colour picked twice is drawn more often.
    /// </summary>
    [KeptForApi("A deal draws its pool into an array it reuses, through FillRandomColors, which this calls.")]
    public ColorType[] GetRandomColors(IReadOnlyList<LevelColorsData> colors)
    {
        var pool = new ColorType[ColorPoolSize];
        FillRandomColors(colors, pool);
        return pool;
    }

    void FillRandomColors(IReadOnlyList<LevelColorsData> colors, ColorType[] pool)
    {
        var candidates = Candidates(colors, Puzzle.CurrentMatchValue);
        for (int i = 0; i < pool.Length; i++) pool[i] = candidates[World.RulesRandom.Range(0, candidates.Count)];
    }

    List<ColorType> Candidates(IReadOnlyList<LevelColorsData> colors, int matchValue)
    {
        var open = _candidates;
        open.Clear();
        if (colors.Count == 0)
        {
            foreach (var c in Enum.GetValues<ColorType>()) open.Add(c);
            return open;
        }
        for (int i = 0; i < colors.Count; i++)
            if (colors[i].matchValueToUnlock <= matchValue) open.Add(colors[i].color);
        if (open.Count > 0) return open;
        // Level files are checked for a colour open at 0; should one slip through, use the first to open.
        int first = colors.Min(c => c.matchValueToUnlock);
        Helper.LogWarning($"-----> No colour is unlocked at match value {matchValue}; using those that unlock at {first}");
        foreach (var c in colors)
            if (c.matchValueToUnlock == first) open.Add(c.color);
        return open;
    }

    /// <summary>The colours sorted by their number, lowest first (the order of equal ones kept).</summary>
    [KeptForApi("A deal sorts its drawn colours in place, through SortStable, which this calls.")]
    public ColorType[] SortEnumArray(IEnumerable<ColorType> array)
    {
        var sorted = array.ToArray();
        SortStable(sorted);
        return sorted;
    }
}
