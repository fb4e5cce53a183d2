using Game.Puzzle.Level;

namespace LevelForge;

/// <summary>A forged level: its design, its file and how the bot did on it.</summary>
public sealed class ForgedLevel
{
    public required int GameLevel { get; init; }
    public required Design Design { get; init; }
    public required int Target { get; init; }
    public required LevelDataSO Data { get; init; }
    public required string Json { get; init; }
    public required double Aim { get; init; }
    public required double ModelRate { get; init; }
    public required bool Teaches { get; init; }
    public string Scene => "GameScene" + GameLevel;
}

/// <summary>
/// Makes the game levels one after another: a design for each from the elements introduced so
/// far (a new one first on an easy level, with a scripted opening where it is a pile), then the
/// target that brings the bot's rate without boosters to the curve's aim, found by bisection in
/// the rules model. A design that no target brings close enough is made harder or easier (more
/// or fewer colours, a lower or higher line, fewer or more holders) and tried again.
/// </summary>
public sealed class Forge(Curve curve, int seed, Player player, Stage stage, Progress progress)
{
    public const int MinTarget = 20, MaxTarget = 250, TargetStep = 5;

    /// <summary>The longest target a game level may have: early levels are short, later ones longer, none a slog.</summary>
    public static int LongestTarget(int level) => Math.Min(MaxTarget, 40 + 3 * level);
    const int MaxAdjustments = 12;

    /// <summary>Game level at which each element is first met; each such level is easy.</summary>
    public static readonly IReadOnlyList<(int Level, string Element)> Introductions =
    [
        (1, "3 holders, a scripted blast, 2 colours"), (2, "4 holders, 3 colours"), (3, "short starting piles"),
        (4, "5 holders"), (5, "a scripted pass, 4 colours"), (6, "a buried colour, dug out by script"),
        (8, "colours that open as the match value grows"), (9, "a high line, 5 colours"),
        (14, "a near-full holder, blasted down by script"), (19, "a low line"), (24, "6 holders, 6 colours"),
        (29, "a gap in the row"), (34, "7 holders"), (39, "7 colours"), (59, "8 colours"),
    ];

    static int MaxHoldersAt(int level) => level >= 34 ? 7 : level >= 24 ? 6 : level >= 4 ? 5 : level >= 2 ? 4 : 3;
    static int MaxColoursAt(int level) => level >= 59 ? 8 : level >= 39 ? 7 : level >= 24 ? 6 : level >= 9 ? 5 : level >= 5 ? 4 : level >= 2 ? 3 : 2;

    static IEnumerable<Piles> PilesAt(int level)
    {
        yield return Piles.Empty;
        if (level >= 3) yield return Piles.Pairs;
        if (level >= 6) yield return Piles.Buried;
        if (level >= 14) yield return Piles.NearFull;
    }

    static IEnumerable<Line> LinesAt(int level)
    {
        yield return Line.Normal;
        if (level >= 9) yield return Line.High;
        if (level >= 19) yield return Line.Low;
    }

    public static bool Introduces(int level) => Introductions.Any(i => i.Level == level);

    public List<ForgedLevel> Run()
    {
        var made = new List<ForgedLevel>();
        for (int level = 1; level <= curve.Levels; level++)
        {
            made.Add(MakeLevel(level, made));
            var last = made[^1];
            progress.Say($"forge: level {level}/{curve.Levels} ({stage.Tutorials.Count + level} in the game): {last.Design.Describe()}, target {last.Target}, " +
                $"model {Curve.Percent(last.ModelRate)} for an aim of {Curve.Percent(last.Aim)}{(last.Teaches ? " (teaches)" : "")}");
            progress.Level(level, curve.Levels);
        }
        var window = LevelFacts.WindowProblem(made.Select(m => m.Data).ToList(), stage.Tutorials.Count + 1);
        if (window != null) throw new ForgeException(window);
        return made;
    }

    ForgedLevel MakeLevel(int level, List<ForgedLevel> before)
    {
        bool teaches = Introduces(level);
        double aim = curve.Aim(level);
        if (teaches) aim = Math.Max(aim, Math.Min(1, curve.Teach + curve.Tolerance / 2));
        var random = new Random(Mix(seed, level));
        var design = Choose(level, before, random);
        string? closest = null;
        var tried = new HashSet<Design>();
        for (int adjust = 0; adjust <= MaxAdjustments; adjust++)
        {
            tried.Add(design);
            var (target, rate, data, json) = Tune(design, level, aim);
            if (Meets(level, rate, aim, teaches))
                return new ForgedLevel { GameLevel = level, Design = design, Target = target, Data = data, Json = json, Aim = aim, ModelRate = rate, Teaches = teaches };
            closest += $"\n  {design.Describe()}: target {target} gave {Curve.Percent(rate)}";
            // Too easy even at the longest target: harder; too hard at the shortest: easier. A design
            // met before is passed over, so two neighbours on either side of the aim are not tried in turn.
            var next = (rate > aim ? Harder(design, level) : Easier(design, level)).FirstOrDefault(d => !tried.Contains(d));
            if (next == null) break;
            design = next;
        }
        throw new ForgeException($"the curve cannot be met at game level {level} (level {stage.Tutorials.Count + level} in the game): it asks " +
            $"{Curve.Percent(aim)} ± {Curve.Percent(curve.Tolerance)}{(level <= curve.OpeningLevels ? $" and at least {Curve.Percent(curve.OpeningRate)}" : "")}" +
            $"{(teaches && curve.Teach > 0 ? $" and at least {Curve.Percent(curve.Teach)} (it teaches)" : "")}, not below {Curve.Percent(curve.Floor)}; the designs tried reached:{closest}");
    }

    bool Meets(int level, double rate, double aim, bool teaches) =>
        Math.Abs(rate - aim) <= curve.Tolerance + 1e-6 && rate >= curve.Floor
        && (level > curve.OpeningLevels || rate >= curve.OpeningRate) && (!teaches || rate >= curve.Teach);

    Design Choose(int level, List<ForgedLevel> before, Random random)
    {
        if (level <= Introductions.Max(i => i.Level) && Scripted(level) is { } scripted) return scripted;
        int place = curve.PlaceInTooth(level);
        // Later in a tooth, fewer holders and more colours; a relief leans the other way.
        double hardness = place < 0 ? 0 : (double)place / (curve.Period - 1);
        var keys = before.Select(b => LevelFacts.Key(b.Data)).TakeLast(4).ToList();
        Design? pick = null;
        for (int attempt = 0; attempt < 40; attempt++)
        {
            int maxHolders = MaxHoldersAt(level);
            int holders = Math.Clamp(maxHolders - (int)Math.Round(hardness * 2) - random.Next(2), Design.MinHolders, maxHolders);
            var piles = PilesAt(level).ToList()[random.Next(PilesAt(level).Count())];
            var lines = LinesAt(level).ToList();
            var line = lines[random.Next(lines.Count)];
            var opening = piles switch
            {
                Piles.Buried when random.Next(3) == 0 => Opening.Dig,
                Piles.NearFull when random.Next(3) == 0 => Opening.Blast,
                Piles.Empty when random.Next(4) == 0 => random.Next(2) == 0 ? Opening.Blast : Opening.Pass,
                _ => Opening.None,
            };
            int maxColours = MaxColoursAt(level);
            int colours = Math.Clamp(maxColours - 1 + (int)Math.Round(hardness) - random.Next(2), Design.MinColours, maxColours);
            var spacing = level >= 29 && holders <= 6 && random.Next(3) == 0 ? Spacing.Gapped : Spacing.Even;
            var unlock = colours > 3 && random.Next(2) == 0 ? Unlock.Staggered : Unlock.AtStart;
            pick = new Design(holders, spacing, piles, opening, line, colours, unlock, random.Next(8));
            var key = LevelFacts.Key(LevelBuilder.Build(pick, LongestTarget(level), Mix(seed, level), $"GameScene{level}.json").Data);
            if (!keys.Contains(key)) return pick;
        }
        return pick!;
    }

    // The opening levels and each introduction, laid out by hand: each shows one thing.
    static Design? Scripted(int level) => level switch
    {
        1 => new Design(3, Spacing.Even, Piles.Empty, Opening.Blast, Line.Normal, 2, Unlock.AtStart, 0),
        2 => new Design(4, Spacing.Even, Piles.Empty, Opening.None, Line.Normal, 3, Unlock.AtStart, 0),
        3 => new Design(4, Spacing.Even, Piles.Pairs, Opening.None, Line.Normal, 3, Unlock.AtStart, 1),
        4 => new Design(5, Spacing.Even, Piles.Empty, Opening.None, Line.Normal, 3, Unlock.AtStart, 2),
        5 => new Design(5, Spacing.Even, Piles.Empty, Opening.Pass, Line.Normal, 4, Unlock.AtStart, 0),
        6 => new Design(5, Spacing.Even, Piles.Buried, Opening.Dig, Line.Normal, 3, Unlock.AtStart, 3),
        7 => new Design(4, Spacing.Even, Piles.Pairs, Opening.None, Line.Normal, 4, Unlock.AtStart, 4),
        8 => new Design(5, Spacing.Even, Piles.Empty, Opening.None, Line.Normal, 4, Unlock.Staggered, 1),
        9 => new Design(5, Spacing.Even, Piles.Empty, Opening.None, Line.High, 5, Unlock.AtStart, 2),
        14 => new Design(5, Spacing.Even, Piles.NearFull, Opening.Blast, Line.Normal, 4, Unlock.AtStart, 5),
        19 => new Design(5, Spacing.Even, Piles.Empty, Opening.None, Line.Low, 4, Unlock.AtStart, 6),
        24 => new Design(6, Spacing.Even, Piles.Empty, Opening.None, Line.Normal, 6, Unlock.AtStart, 7),
        29 => new Design(5, Spacing.Gapped, Piles.Pairs, Opening.None, Line.Normal, 5, Unlock.AtStart, 3),
        34 => new Design(7, Spacing.Even, Piles.Empty, Opening.None, Line.Normal, 6, Unlock.AtStart, 1),
        39 => new Design(6, Spacing.Even, Piles.Empty, Opening.None, Line.High, 7, Unlock.AtStart, 4),
        59 => new Design(7, Spacing.Even, Piles.Empty, Opening.None, Line.High, 8, Unlock.Staggered, 0),
        _ => null,
    };

    // The smallest steps first: a colour more or less, then the line, then a holder.
    static IEnumerable<Design> Harder(Design d, int level)
    {
        if (d.Colours < MaxColoursAt(level)) yield return d with { Colours = d.Colours + 1 };
        if (d.Line == Line.High) yield return d with { Line = Line.Normal };
        if (d.Line == Line.Normal && LinesAt(level).Contains(Line.Low)) yield return d with { Line = Line.Low };
        if (d.Holders > Design.MinHolders) yield return d with { Holders = d.Holders - 1 };
    }

    static IEnumerable<Design> Easier(Design d, int level)
    {
        if (d.Colours > Design.MinColours) yield return d with { Colours = d.Colours - 1 };
        if (d.Line == Line.Low) yield return d with { Line = Line.Normal };
        if (d.Line == Line.Normal && LinesAt(level).Contains(Line.High)) yield return d with { Line = Line.High };
        if (d.Holders < MaxHoldersAt(level) && !(d.Spacing == Spacing.Gapped && d.Holders >= 6)) yield return d with { Holders = d.Holders + 1 };
    }

    /// <summary>The target whose rate is nearest the aim, by bisection on the rules model (longer levels are lost more often).</summary>
    (int Target, double Rate, LevelDataSO Data, string Json) Tune(Design design, int level, double aim)
    {
        var cache = new Dictionary<int, (double Rate, LevelDataSO Data, string Json)>();
        (double Rate, LevelDataSO Data, string Json) At(int target)
        {
            if (cache.TryGetValue(target, out var known)) return known;
            var (data, json) = LevelBuilder.Build(design, target, Mix(seed, level), $"GameScene{level}.json");
            double rate = WinRate(new StagedLevel { Data = data, Number = stage.Tutorials.Count + level, AssetsDirectory = "" }, PlayMode.Model);
            return cache[target] = (rate, data, json);
        }
        int lo = MinTarget, hi = Math.Max(MinTarget + TargetStep, LongestTarget(level) / TargetStep * TargetStep);
        var atLo = At(lo);
        if (atLo.Rate <= aim) return (lo, atLo.Rate, atLo.Data, atLo.Json);
        var atHi = At(hi);
        if (atHi.Rate >= aim) return (hi, atHi.Rate, atHi.Data, atHi.Json);
        // Rate(lo) > aim > Rate(hi): narrow down on the grid of steps.
        while (hi - lo > TargetStep)
        {
            int mid = lo + (hi - lo) / 2 / TargetStep * TargetStep;
            if (mid == lo) mid += TargetStep;
            if (At(mid).Rate > aim) lo = mid;
            else hi = mid;
        }
        var (a, b) = (At(lo), At(hi));
        return Math.Abs(a.Rate - aim) <= Math.Abs(b.Rate - aim) ? (lo, a.Rate, a.Data, a.Json) : (hi, b.Rate, b.Data, b.Json);
    }

    double WinRate(StagedLevel level, PlayMode mode)
    {
        var plays = Enumerable.Range(1, curve.Seeds).Select(s => new Play(0, s, mode)).ToList();
        progress.Plan(plays.Count);
        var results = player.Run([level], plays);
        return results.Count(r => r.Won) / (double)results.Length;
    }

    /// <summary>A seed for one level of one forge run; the same pair always gives the same one.</summary>
    public static int Mix(int seed, int level) => Engine.RandomStreams.SeedOf(seed * 7919 + level, Engine.RandomStream.Rules);
}
