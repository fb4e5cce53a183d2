using Game.Puzzle.Level;

namespace LevelForge;

/// <summary>What a level file shows a player, read from the file itself: the same words for a forged level and any other.</summary>
public static class LevelFacts
{
    public static string Piles(LevelDataSO level)
    {
        var layout = level.Layout!;
        var piles = layout.holders.Select(h => h.manuelDesignedCardColors).Where(p => p.Count > 0).ToList();
        if (piles.Count == 0) return "";
        if (piles.Any(p => p.Count >= layout.CardsBelowLine - 6)) return "a near-full holder";
        if (piles.Any(p => Bands(p) >= 2)) return "a buried colour";
        return "short piles";
    }

    static int Bands(List<ColorType> pile) => pile.Count == 0 ? 0 : 1 + Enumerable.Range(1, pile.Count - 1).Count(i => pile[i] != pile[i - 1]);

    // A step between neighbours half as long again as the shortest one.
    static bool Gapped(LevelLayout layout)
    {
        var xs = layout.holders.Select(h => h.x).Order().ToList();
        if (xs.Count < 3) return false;
        var steps = xs.Zip(xs.Skip(1), (a, b) => b - a).ToList();
        return steps.Max() > 1.5f * steps.Min();
    }

    public static bool Staggered(LevelDataSO level) => level.Colors.Any(c => c.matchValueToUnlock > 0);

    /// <summary>The level's design in words: holders, starting piles, scripted stacks, line and colours.</summary>
    public static string Describe(LevelDataSO level)
    {
        var layout = level.Layout!;
        var parts = new List<string> { $"{layout.holders.Count} holders{(Gapped(layout) ? " with a gap" : "")}" };
        var piles = Piles(level);
        if (piles != "") parts.Add(piles);
        if (level.ManuelStackData.Count > 0) parts.Add($"{level.ManuelStackData.Count} scripted stack{(level.ManuelStackData.Count > 1 ? "s" : "")}");
        if (layout.CardsBelowLine != 18) parts.Add(layout.CardsBelowLine < 18 ? "low line" : "high line");
        int colours = level.Colors.Count == 0 ? 8 : level.Colors.Count;
        parts.Add($"{colours} colours{(Staggered(level) ? " opening in turn" : "")}");
        return string.Join(", ", parts);
    }

    /// <summary>
    /// The design as levels are told apart: the holder count, the kind of starting piles, the
    /// scripted stacks, the line's height and the colour set (with whether it opens in turn).
    /// </summary>
    public static string Key(LevelDataSO level)
    {
        var layout = level.Layout!;
        var scripted = string.Join(";", level.ManuelStackData.Select(s => string.Join(",", s.colors)));
        var colours = string.Join(",", level.Colors.Select(c => c.color));
        return $"{layout.holders.Count}|{Piles(level)}|{scripted}|{layout.CardsBelowLine}|{colours}{(Staggered(level) ? "+" : "")}";
    }

    /// <summary>Every five levels in a row hold at least three designs; null when they do, else the first window that does not.</summary>
    public static string? WindowProblem(IReadOnlyList<LevelDataSO> levels, int firstNumber)
    {
        var keys = levels.Select(Key).ToList();
        for (int i = 0; i + 5 <= keys.Count; i++)
        {
            int distinct = keys.Skip(i).Take(5).Distinct().Count();
            if (distinct < 3) return $"levels {firstNumber + i}–{firstNumber + i + 4} hold only {distinct} designs; every five in a row need three";
        }
        return null;
    }
}
