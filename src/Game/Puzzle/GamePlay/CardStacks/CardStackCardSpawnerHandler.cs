using Ark.Roost.Singletons;
using Engine;
using Game.Puzzle.GamePlay.Cards;
using Game.Puzzle.Level;
using Game.Puzzle.Managers;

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
    public List<Card> CardsInStack { get; private set; } = new();

    static PuzzleManager Puzzle => ReferenceManager.Instance!.PuzzleManager!;

    public void Init()
    {
        CardsInStack = new List<Card>();
        int k = ReferenceManager.Instance!.StackSpawner!.SpawnedStackCount;
        var scripted = Puzzle.LevelData.ManuelStackData;
        if (k < scripted.Count)
        {
            foreach (var color in scripted[k].colors) SpawnCard(color);
            return;
        }
        SpawnCards(World.Random.Range(CoreGameValues.MinSpawnCardValue, CoreGameValues.MaxSpawnCardValue));
    }

    public void SpawnCards(int spawnCount)
    {
        var pool = GetRandomColors(Puzzle.LevelData.Colors);
        var drawn = new ColorType[spawnCount];
        for (int i = 0; i < spawnCount; i++) drawn[i] = pool[World.Random.Range(0, pool.Length)];
        foreach (var color in SortEnumArray(drawn)) SpawnCard(color);
    }

    public void SpawnCard(ColorType color)
    {
        var go = World.Instantiate(card, Transform);
        var c = go.GetComponent<Card>() ?? throw new InvalidOperationException($"The card template '{card.Name}' carries no Card.");
        CardsInStack.Add(c);
        go.Transform.LocalPosition = new Vector3(0, yOffsetBetweenCards * (CardsInStack.Count - 1), 0);
        c.Init(color);
    }

    /// <summary>
    /// Three independent picks from the colours unlocked at the current match value (all eight
    /// when the level lists none). Repeats are allowed, so a colour picked twice is drawn more often.
    /// </summary>
    public ColorType[] GetRandomColors(IReadOnlyList<LevelColorsData> colors)
    {
        var candidates = Candidates(colors, Puzzle.CurrentMatchValue);
        var pool = new ColorType[ColorPoolSize];
        for (int i = 0; i < pool.Length; i++) pool[i] = candidates[World.Random.Range(0, candidates.Count)];
        return pool;
    }

    List<ColorType> Candidates(IReadOnlyList<LevelColorsData> colors, int matchValue)
    {
        if (colors.Count == 0) return Enum.GetValues<ColorType>().ToList();
        var open = colors.Where(c => c.matchValueToUnlock <= matchValue).Select(c => c.color).ToList();
        if (open.Count > 0) return open;
        // Level files are checked for a colour open at 0; should one slip through, use the first to open.
        int first = colors.Min(c => c.matchValueToUnlock);
        Helper.LogWarning($"-----> No colour is unlocked at match value {matchValue}; using those that unlock at {first}");
        return colors.Where(c => c.matchValueToUnlock == first).Select(c => c.color).ToList();
    }

    /// <summary>The colours sorted by their number, lowest first (the order of equal ones kept).</summary>
    public ColorType[] SortEnumArray(IEnumerable<ColorType> array) => array.OrderBy(c => (int)c).ToArray();
}
