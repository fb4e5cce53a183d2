using System.Globalization;
using System.Text;
using Engine;
using Game.Puzzle.Level;

namespace LevelForge;

/// <summary>What the holders start the level with.</summary>
public enum Piles
{
    /// <summary>Every holder empty.</summary>
    Empty,
    /// <summary>A few short piles of one colour each: a head start to build on.</summary>
    Pairs,
    /// <summary>A colour buried under another: the top one has to blast before the one below can grow.</summary>
    Buried,
    /// <summary>One holder filled to a few cards under the line with short bands: it must be dug down before it fills.</summary>
    NearFull,
}

/// <summary>The scripted first stacks and the move they show.</summary>
public enum Opening
{
    None,
    /// <summary>A stack that brings a pile's top run to ten: a blast.</summary>
    Blast,
    /// <summary>Two stacks of one colour on neighbouring holders: the cards pass between them.</summary>
    Pass,
    /// <summary>On a buried pile: the top colour blasts, then the colour under it.</summary>
    Dig,
}

/// <summary>The room below the dashed line.</summary>
public enum Line { Low, Normal, High }

/// <summary>How the holders stand along the row.</summary>
public enum Spacing { Even, Gapped }

/// <summary>When the level's later colours join the deal.</summary>
public enum Unlock
{
    /// <summary>Every colour deals from the start.</summary>
    AtStart,
    /// <summary>Three colours at the start, the others opening one by one as the match value grows.</summary>
    Staggered,
}

/// <summary>
/// A level's design: the elements a player sees as different levels. The target is not part of
/// it; the forge tunes the target to the difficulty the curve asks for.
/// </summary>
public sealed record Design(int Holders, Spacing Spacing, Piles Piles, Opening Opening, Line Line, int Colours, Unlock Unlock, int Palette)
{
    public const int MinHolders = 3;
    public const int MinColours = 2;
    public const int MaxColours = 8;

    /// <summary>Every colour in the game's order, rotated by the palette so levels differ in their colours too.</summary>
    static readonly ColorType[] AllColours = Enum.GetValues<ColorType>();

    public IReadOnlyList<ColorType> ColourSet =>
        Enumerable.Range(0, Colours).Select(i => AllColours[(i + Palette) % AllColours.Length]).ToList();

    public int CardsBelowLine => Line switch { Line.Low => 14, Line.High => 24, _ => 18 };

    public float LineHeight => CardsBelowLine * LevelLayout.CardSpacing;

    /// <summary>The elements in words, for the table of levels.</summary>
    public string Describe()
    {
        var parts = new List<string> { $"{Holders} holders{(Spacing == Spacing.Gapped ? " with a gap" : "")}" };
        if (Piles != Piles.Empty) parts.Add(Piles switch { Piles.Pairs => "short piles", Piles.Buried => "a buried colour", _ => "a near-full holder" });
        if (Opening != Opening.None) parts.Add(Opening switch { Opening.Blast => "opening: a blast", Opening.Pass => "opening: a pass", _ => "opening: dig out" });
        if (Line != Line.Normal) parts.Add(Line == Line.Low ? "low line" : "high line");
        parts.Add($"{Colours} colours{(Unlock == Unlock.Staggered && Colours > 3 ? " staggered" : "")}");
        return string.Join(", ", parts);
    }
}

/// <summary>Makes the level file of a design and a target.</summary>
public static class LevelBuilder
{
    /// <summary>
    /// The level's JSON in the shipped files' layout, checked by the game's own rules for level
    /// files; a design or target outside the limits is refused with the field named.
    /// </summary>
    public static (LevelDataSO Data, string Json) Build(Design design, int target, int seed, string fileName)
    {
        var json = Json(design, target, seed);
        try
        {
            return (ResourceStore.Parse<LevelDataSO>(json, fileName), json);
        }
        catch (AssetException e)
        {
            throw new ForgeException($"the forge made a level outside the level file's limits: {e.Message}");
        }
    }

    static string Json(Design d, int target, int seed)
    {
        var random = new Random(seed);
        var colours = d.ColourSet;
        var piles = StartingPiles(d, random);
        var opening = OpeningStacks(d, piles, colours, random);
        var xs = HolderXs(d.Holders, d.Spacing);

        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append($"  \"maxMatchCount\": {target},\n");
        sb.Append("  \"colors\": [\n");
        for (int i = 0; i < colours.Count; i++)
        {
            int unlock = d.Unlock == Unlock.Staggered && i >= 3 ? target * (i - 2) / (colours.Count - 1) : 0;
            sb.Append($"    {{ \"color\": \"{colours[i]}\", \"matchValueToUnlock\": {unlock} }}{(i + 1 < colours.Count ? "," : "")}\n");
        }
        sb.Append("  ],\n");
        sb.Append("  \"manuelStackData\": [");
        sb.Append(string.Join(",", opening.Select(s => $"\n    {{ \"colors\": {List(s)} }}")));
        sb.Append(opening.Count > 0 ? "\n  ],\n" : "],\n");
        sb.Append("  \"layout\": {\n");
        sb.Append($"    \"dashedLineHeight\": {Num(d.LineHeight)},\n");
        sb.Append($"    \"spawnPoint\": {{ \"x\": 0, \"y\": {Num(d.LineHeight + 0.8f)}, \"z\": -1 }},\n");
        sb.Append("    \"holders\": [\n");
        for (int h = 0; h < d.Holders; h++)
            sb.Append($"      {{ \"holderOrderID\": {h}, \"x\": {Num(xs[h])}, \"manuelDesignedCardColors\": {List(piles[h])} }}{(h + 1 < d.Holders ? "," : "")}\n");
        sb.Append("    ]\n  }\n}\n");
        return sb.ToString();
    }

    static string Num(float v) => MathF.Round(v, 2).ToString("0.##", CultureInfo.InvariantCulture);

    static string List(IEnumerable<ColorType> cards) => "[" + string.Join(", ", cards.Select(c => $"\"{c}\"")) + "]";

    /// <summary>Centred on the row; with a gap, the middle step is twice the others.</summary>
    public static float[] HolderXs(int holders, Spacing spacing)
    {
        if (holders == 1) return [0];
        int steps = holders - 1;
        bool gap = spacing == Spacing.Gapped && holders >= 3;
        int units = steps + (gap ? 1 : 0);
        float step = MathF.Min(1.25f, 2 * LevelLayout.DragBoundX / units);
        var xs = new float[holders];
        float x = -step * units / 2;
        int gapAfter = holders / 2 - 1;
        for (int h = 0; h < holders; h++)
        {
            xs[h] = MathF.Round(x, 2);
            x += step * (gap && h == gapAfter ? 2 : 1);
        }
        return xs;
    }

    // Only colours that deal from the start appear in the piles, so every pile can be matched.
    static List<ColorType>[] StartingPiles(Design d, Random random)
    {
        var piles = Enumerable.Range(0, d.Holders).Select(_ => new List<ColorType>()).ToArray();
        var open = d.ColourSet.Take(d.Unlock == Unlock.Staggered ? Math.Min(3, d.Colours) : d.Colours).ToList();
        ColorType Pick() => open[random.Next(open.Count)];
        switch (d.Piles)
        {
            case Piles.Pairs:
                for (int h = 0; h < d.Holders; h += 2) piles[h].AddRange(Enumerable.Repeat(Pick(), 2 + random.Next(3)));
                break;
            case Piles.Buried:
            {
                int at = random.Next(d.Holders);
                var under = Pick();
                var over = open.Count > 1 ? open.Where(c => c != under).ElementAt(random.Next(open.Count - 1)) : under;
                piles[at].AddRange(Enumerable.Repeat(under, 5 + random.Next(3)));
                piles[at].AddRange(Enumerable.Repeat(over, 3 + random.Next(3)));
                break;
            }
            case Piles.NearFull:
            {
                int at = random.Next(d.Holders);
                // Bands of two or three, never the same colour twice running, so nothing blasts by itself.
                int cards = d.CardsBelowLine - 5;
                var last = (ColorType)(-1);
                while (piles[at].Count < cards)
                {
                    var c = Pick();
                    if (c == last && open.Count > 1) continue;
                    last = c;
                    piles[at].AddRange(Enumerable.Repeat(c, Math.Min(2 + random.Next(2), cards - piles[at].Count)));
                }
                break;
            }
        }
        return piles;
    }

    static List<List<ColorType>> OpeningStacks(Design d, List<ColorType>[] piles, IReadOnlyList<ColorType> colours, Random random)
    {
        var stacks = new List<List<ColorType>>();
        // The pile to work on: the first one holding cards, else none.
        var pile = piles.FirstOrDefault(p => p.Count > 0);
        int TopRun(List<ColorType> p)
        {
            int n = 0;
            for (int i = p.Count - 1; i >= 0 && p[i] == p[^1]; i--) n++;
            return n;
        }
        switch (d.Opening)
        {
            case Opening.Blast:
                if (pile != null)
                {
                    stacks.Add(Enumerable.Repeat(pile[^1], Math.Clamp(CoreGameValues.MinBlastValue - TopRun(pile), 1, 9)).ToList());
                }
                else
                {
                    var c = colours[random.Next(Math.Min(3, colours.Count))];
                    stacks.Add(Enumerable.Repeat(c, 5).ToList());
                    stacks.Add(Enumerable.Repeat(c, 5).ToList());
                }
                break;
            case Opening.Pass:
            {
                var c = pile != null ? pile[^1] : colours[random.Next(Math.Min(3, colours.Count))];
                stacks.Add(Enumerable.Repeat(c, 4).ToList());
                stacks.Add(Enumerable.Repeat(c, 4).ToList());
                if (pile == null) stacks.Add(Enumerable.Repeat(c, 2).ToList());
                break;
            }
            case Opening.Dig:
                if (pile != null)
                {
                    var top = pile[^1];
                    int topRun = TopRun(pile);
                    stacks.Add(Enumerable.Repeat(top, Math.Clamp(CoreGameValues.MinBlastValue - topRun, 1, 9)).ToList());
                    if (pile.Count > topRun)
                    {
                        var under = pile[pile.Count - topRun - 1];
                        int underRun = 0;
                        for (int i = pile.Count - topRun - 1; i >= 0 && pile[i] == under; i--) underRun++;
                        stacks.Add(Enumerable.Repeat(under, Math.Clamp(CoreGameValues.MinBlastValue - underRun, 1, 9)).ToList());
                    }
                }
                break;
        }
        return stacks;
    }
}
