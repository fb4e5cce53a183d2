using Engine;
using Game.Puzzle.Level;
using Game.Puzzle.Rules;

namespace Game.Autoplay;

/// <summary>Which booster the bot means to use, on which holders (row indices).</summary>
public enum BoosterChoice { None, Hammer, Shuffle, Swap }

/// <summary>A booster use the planner judged worth it.</summary>
/// <param name="First">The hammer's holder, or the swap's first holder.</param>
/// <param name="Second">The swap's second holder.</param>
public readonly record struct BoosterPlan(BoosterChoice Choice, int First = -1, int Second = -1, double Gain = 0);

/// <summary>Which boosters can be used now (unlocked and affordable).</summary>
public readonly record struct BoosterOptions(bool Hammer, bool Shuffle, bool Swap)
{
    public bool Any => Hammer || Shuffle || Swap;
}

/// <summary>
/// Judges, before a drop, whether a booster saves the level: only when every drop of the stack
/// loses at once or is likely to lose with the next stack does it try each booster in the rules
/// model (every hammer target, every pair to swap, a few sampled shuffles) and pick the one that
/// leaves the best row. Boosters cost money, so a row that is merely untidy keeps its drop.
/// </summary>
public sealed class BoosterPlanner
{
    /// <summary>A best drop worth less than this means a loss is near (a fifth of the futures lose).</summary>
    public double DangerBelow { get; init; } = -2e5;
    /// <summary>A booster must improve the best drop by at least this much.</summary>
    public double MinGain { get; init; } = 1e5;
    /// <summary>Deals sampled to judge a shuffle.</summary>
    public int ShuffleSamples { get; init; } = 4;

    readonly MovePlanner _moves;
    readonly PuzzleRow _trial = new(MovePlanner.RowRoom);
    readonly ReseedableRandom _deal = new(0);
    readonly List<ColorType> _cards = new(64);
    readonly int[] _touched = new int[6];

    public BoosterPlanner(MovePlanner moves) => _moves = moves;

    public BoosterPlan Plan(PuzzleRow row, IReadOnlyList<ColorType> stack, PlanGoal goal, BoosterOptions options, RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(row);
        ArgumentNullException.ThrowIfNull(random);
        if (!options.Any || row.Count == 0) return default;
        // One draw seeds every look-ahead below, so the same seed judges the same way.
        int seed = random.Range(0, int.MaxValue);
        // Most moves are safe: the first drop found above the bar settles that, the others are not judged.
        double now = _moves.BestScore(row, stack, goal, seed, DangerBelow);
        if (now >= DangerBelow) return default;

        var best = new BoosterPlan(BoosterChoice.None, Gain: MinGain);
        // A booster that wins at once cannot be beaten (a later one must gain strictly more): stop there.
        const double top = MovePlanner.BestPossible;
        if (options.Hammer)
        {
            for (int h = 0; h < row.Count; h++)
            {
                if (row.Pile(h).Length == 0) continue;
                _trial.CopyFrom(row);
                _trial.Clear(h);
                double value = _moves.BestScore(_trial, stack, goal, seed, top);
                Consider(ref best, new BoosterPlan(BoosterChoice.Hammer, h), value - now);
                if (value >= top) return Chosen(best);
            }
        }
        if (options.Swap)
        {
            int n = row.Count;
            EnsureSwapRows(n);
            for (int a = 0; a < n; a++)
            {
                for (int b = 0; b < n; b++)
                {
                    if (a == b || (row.Pile(a).Length == 0 && row.Pile(b).Length == 0)) continue;
                    _trial.CopyFrom(row);
                    _trial.Exchange(a, b);
                    // The first holder tapped ends where the second was; the pass starts from it.
                    int touched = _trial.TouchedBySwap(b, a, _touched);
                    var settled = _trial.RunPass(_touched.AsSpan(0, touched), null, out int matched);
                    double value;
                    // The pair swapped the other way round often settles on the same row; its worth is then known.
                    var mirror = a > b ? Mirror(b, a) : null;
                    if (mirror != null && mirror.Settled == settled && mirror.Matched == matched && mirror.Row.SamePiles(_trial))
                        value = mirror.Value;
                    else
                        value = !settled || _trial.AnyOverLine() && goal.MatchValue + matched < goal.Target
                            ? double.NegativeInfinity
                            : _moves.BestScore(_trial, stack, goal with { MatchValue = goal.MatchValue + matched }, seed, top);
                    if (a < b) Mirror(a, b)!.Keep(_trial, settled, matched, value);
                    Consider(ref best, new BoosterPlan(BoosterChoice.Swap, a, b), value - now);
                    if (value >= top) return Chosen(best);
                }
            }
        }
        if (options.Shuffle)
        {
            double sum = 0;
            _deal.Reseed(seed);
            for (int k = 0; k < ShuffleSamples; k++)
            {
                Deal(row, _trial, _deal);
                _trial.RunPass(AllHolders(row.Count), null, out int matched);
                sum += _trial.AnyOverLine() ? MovePlanner.LoseNow : _moves.BestScore(_trial, stack, goal with { MatchValue = goal.MatchValue + matched }, seed);
            }
            Consider(ref best, new BoosterPlan(BoosterChoice.Shuffle), sum / ShuffleSamples - now);
        }
        return Chosen(best);
    }

    static BoosterPlan Chosen(BoosterPlan best) => best.Choice == BoosterChoice.None ? default : best;

    // One settled row per unordered pair of holders (the first index the lower), reused between
    // plans; made with the planner for the usual widths, so the first plan in danger allocates nothing.
    SwapResult?[] _swapRows = [];
    int _swapHolders;

    public BoosterPlanner(MovePlanner moves, int holders) : this(moves) => EnsureSwapRows(holders);

    void EnsureSwapRows(int n)
    {
        if (_swapHolders >= n) return;
        _swapHolders = n;
        var rows = new SwapResult?[n * n];
        for (int a = 0; a < n; a++)
            for (int b = a + 1; b < n; b++) rows[a * n + b] = new SwapResult();
        _swapRows = rows;
    }

    SwapResult? Mirror(int a, int b) => _swapRows[a * _swapHolders + b];

    sealed class SwapResult
    {
        public readonly PuzzleRow Row = new(MovePlanner.RowRoom);
        public bool Settled;
        public int Matched;
        public double Value;

        public void Keep(PuzzleRow row, bool settled, int matched, double value)
        {
            Row.CopyFrom(row);
            Settled = settled;
            Matched = matched;
            Value = value;
        }
    }

    static void Consider(ref BoosterPlan best, BoosterPlan candidate, double gain)
    {
        if (gain > best.Gain) best = candidate with { Gain = gain };
    }

    ReadOnlySpan<int> AllHolders(int n)
    {
        if (_all.Length < n) _all = new int[n];
        for (int i = 0; i < n; i++) _all[i] = i;
        return _all.AsSpan(0, n);
    }

    int[] _all = new int[8];

    // Gathers in holder order and deals one card at a time to a uniformly chosen holder, as the booster does.
    void Deal(PuzzleRow from, PuzzleRow into, Random random)
    {
        _cards.Clear();
        for (int h = 0; h < from.Count; h++)
            foreach (var c in from.Pile(h)) _cards.Add(c);
        into.Reset(from.Count, from.CardsBelowLine);
        foreach (var c in _cards) into.Add(random.Next(0, from.Count), c);
    }
}
