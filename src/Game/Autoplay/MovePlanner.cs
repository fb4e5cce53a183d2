using Engine;
using Game.Puzzle.Level;
using Game.Puzzle.Rules;

namespace Game.Autoplay;

/// <summary>Where the level stands when a stack is to be placed.</summary>
/// <param name="MatchValue">Cards blasted so far this level.</param>
/// <param name="Target">Match value that wins the level.</param>
/// <param name="NextStackIndex">How many stacks the level has dealt, this one included: the index of the next one.</param>
/// <param name="Forecast">The level's stack rules, for looking one stack ahead; none plays one move deep.</param>
public readonly record struct PlanGoal(int MatchValue, int Target, int NextStackIndex, StackForecast? Forecast);

/// <summary>How the planner weighs a row; the defaults are what the shipped levels were measured with.</summary>
public sealed record PlannerSettings
{
    /// <summary>Next stacks sampled to judge each drop; 0 looks no further than the drop itself.</summary>
    public int Samples { get; init; } = 10;
    /// <summary>Worth of one blasted card.</summary>
    public double MatchWeight { get; init; } = 1.0;
    /// <summary>Worth of a long run, per card squared, on top of a pile (where it can still grow).</summary>
    public double TopRunWeight { get; init; } = 0.08;
    /// <summary>The same for a run buried under other colours.</summary>
    public double BuriedRunWeight { get; init; } = 0.03;
    /// <summary>Cost of each change of colour inside a pile.</summary>
    public double BreakCost { get; init; } = 1.5;
    /// <summary>Cost of a pile's height, times its share of the room below the line, squared.</summary>
    public double HeightCost { get; init; } = 6.0;
    /// <summary>Cost per missing card of room, squared, once a pile has less room than a full stack.</summary>
    public double DangerCost { get; init; } = 0.6;
    /// <summary>Share of a blast's worth kept when it only comes with a sampled next stack: a blast now is sure.</summary>
    public double FutureMatchShare { get; init; } = 0.5;
}

/// <summary>
/// Chooses the holder for the current stack: every drop is played out in the board model, a
/// win is taken at once, a loss only when nothing else is left, and the rest are judged by
/// sampled next stacks and their best replies, then by the row they leave (long single-colour
/// runs, few colour changes, low piles). Equal choices are settled by the world's random source,
/// so another seed plays another game.
/// </summary>
public sealed class MovePlanner
{
    const double WinNow = 2e6;
    internal const double LoseNow = -2e6;
    const double WinNext = 1e6;
    const double LoseNext = -1e6;
    const double TieTolerance = 1e-9;
    const int FullStack = 9;

    // Working state kept between moves, so a warm planner allocates nothing.
    readonly PuzzleRow _start = new(RowRoom);
    readonly PuzzleRow _afterDrop = new(RowRoom);
    readonly PuzzleRow _afterNext = new(RowRoom);

    /// <summary>Holders the working rows are made for at once (wider rows grow them once).</summary>
    internal const int RowRoom = 8;
    readonly ReseedableRandom _samples = new(0);
    readonly ReseedableRandom _future = new(0);
    double[] _scores = new double[8];
    int[] _futures = new int[16];
    int _futureCount;
    // The futures' next stacks, drawn once per colour pool: a drop that blasts nothing, or not
    // enough to open another colour, meets the same stacks as the drops beside it. Kept while the
    // futures stay the same (the booster check judges many rows against one seed).
    readonly List<FutureStacks> _stacks = new();
    int _stackSets;
    double[] _bests = new double[16];
    // A pile with a reply's cards on it, for judging the reply without playing it.
    const int JoinRoom = 128;
    readonly ColorType[] _joined = new ColorType[JoinRoom];

    // Stack sets made ahead: one per colour pool a move meets (a level opens a few colours as it goes).
    const int StackSetsAhead = 6;

    public MovePlanner(PlannerSettings? settings = null)
    {
        Settings = settings ?? new PlannerSettings();
        for (int i = 0; i < StackSetsAhead; i++) _stacks.Add(new FutureStacks(Settings.Samples));
    }

    public PlannerSettings Settings { get; }

    /// <summary>The holder (row index) to drop <paramref name="stack"/> on.</summary>
    public int Choose(PuzzleBoard board, IReadOnlyList<ColorType> stack, PlanGoal goal, RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(board);
        _start.CopyFrom(board);
        return Choose(_start, stack, goal, random);
    }

    /// <summary>As <see cref="Choose(PuzzleBoard, IReadOnlyList{ColorType}, PlanGoal, RandomSource)"/>, for a row read into a reused <see cref="PuzzleRow"/>; the row is left as it was.</summary>
    public int Choose(PuzzleRow row, IReadOnlyList<ColorType> stack, PlanGoal goal, RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(row);
        ArgumentNullException.ThrowIfNull(random);
        if (row.Count == 0) throw new ArgumentException("The row has no holders.", nameof(row));
        // One draw seeds the look-ahead, so the same seed samples the same futures.
        _samples.Reseed(random.Range(0, int.MaxValue));
        var scores = ScoreInto(row, stack, goal, _samples);
        double best = double.NegativeInfinity;
        foreach (double v in scores) best = Math.Max(best, v);
        double floor = best - TieTolerance * Math.Max(1, Math.Abs(best));
        int ties = 0;
        foreach (double v in scores)
            if (v >= floor) ties++;
        int pick = random.Range(0, ties);
        for (int i = 0; i < scores.Length; i++)
            if (scores[i] >= floor && pick-- == 0) return i;
        throw new InvalidOperationException("No holder scored."); // unreachable: the best score is a tie of itself
    }

    /// <summary>The worth of the best drop of <paramref name="stack"/> on <paramref name="row"/>, with futures sampled from <paramref name="seed"/>; the row is left as it was.</summary>
    public double BestScore(PuzzleRow row, IReadOnlyList<ColorType> stack, PlanGoal goal, int seed) =>
        BestScore(row, stack, goal, seed, WinNow);

    /// <summary>
    /// As <see cref="BestScore(PuzzleRow, IReadOnlyList{ColorType}, PlanGoal, int)"/>, but stops at the first
    /// drop worth at least <paramref name="enough"/> and returns its worth: whether the best reaches
    /// a bar is then known without judging the other drops. Below the bar the result is the best.
    /// </summary>
    public double BestScore(PuzzleRow row, IReadOnlyList<ColorType> stack, PlanGoal goal, int seed, double enough)
    {
        ArgumentNullException.ThrowIfNull(row);
        _samples.Reseed(seed);
        // Each drop is judged on its own against the same futures, so the later ones can be left out.
        SampleFutures(goal, _samples);
        double best = double.NegativeInfinity;
        for (int h = 0; h < row.Count; h++)
        {
            double v = ScoreDrop(row, h, stack, goal);
            if (v >= enough) return v;
            best = Math.Max(best, v);
        }
        return best;
    }

    /// <summary>The most a drop can be worth: a win at once.</summary>
    public const double BestPossible = WinNow;

    /// <summary>The worth of dropping the stack on each holder, in row order; higher is better.</summary>
    public IReadOnlyList<double> Score(PuzzleBoard board, IReadOnlyList<ColorType> stack, PlanGoal goal, Random samples)
    {
        ArgumentNullException.ThrowIfNull(board);
        _start.CopyFrom(board);
        return ScoreInto(_start, stack, goal, samples).ToArray();
    }

    ReadOnlySpan<double> ScoreInto(PuzzleRow row, IReadOnlyList<ColorType> stack, PlanGoal goal, Random samples)
    {
        if (_scores.Length < row.Count) _scores = new double[row.Count];
        // Every holder is judged against the same futures.
        SampleFutures(goal, samples);
        for (int h = 0; h < row.Count; h++) _scores[h] = ScoreDrop(row, h, stack, goal);
        return _scores.AsSpan(0, row.Count);
    }

    double ScoreDrop(PuzzleRow row, int h, IReadOnlyList<ColorType> stack, PlanGoal goal)
    {
        _afterDrop.CopyFrom(row);
        var drop = _afterDrop.Drop(h, stack);
        int matched = goal.MatchValue + drop.Matched;
        return Terminal(drop, matched, goal.Target, WinNow, LoseNow) ?? LookAhead(_afterDrop, matched, goal);
    }

    // Futures are kept as seeds: the next stack's colours depend on the match value each drop
    // reaches, so every holder draws its own from the same seeds.
    void SampleFutures(PlanGoal goal, Random samples)
    {
        int previous = _futureCount;
        _futureCount = 0;
        if (goal.Forecast == null) return;
        int n = goal.Forecast.Scripted(goal.NextStackIndex) != null ? 1 : Settings.Samples;
        if (_futures.Length < n)
        {
            Array.Resize(ref _futures, n);
            _bests = new double[n];
        }
        // A stack depends only on its seed and its pool (a scripted stack, or the colours open), which
        // the sets are looked up by.
        bool same = previous == n;
        for (int i = 0; i < n; i++)
        {
            int seed = samples.Next();
            same &= _futures[i] == seed;
            _futures[_futureCount++] = seed;
        }
        if (!same) _stackSets = 0;
    }

    // Each future's next stack at this match value, and for each the first earlier future with the
    // same stack (whose best reply is then the same), or -1.
    FutureStacks StacksAt(PlanGoal goal, int matched)
    {
        var forecast = goal.Forecast!;
        // A scripted stack, or the colours open at the match value, is all a drawn stack depends on besides its seed.
        object pool = (object?)forecast.Scripted(goal.NextStackIndex) ?? forecast.Candidates(matched);
        for (int i = 0; i < _stackSets; i++)
            if (ReferenceEquals(_stacks[i].Pool, pool)) return _stacks[i];
        if (_stackSets == _stacks.Count) _stacks.Add(new FutureStacks(_futureCount));
        var set = _stacks[_stackSets++];
        set.Fill(pool, _futures.AsSpan(0, _futureCount), forecast, goal.NextStackIndex, matched, _future);
        return set;
    }

    sealed class FutureStacks
    {
        public object? Pool;
        List<ColorType>[] _drawn = [];
        public IReadOnlyList<ColorType>[] Stacks = [];
        public int[] SameAs = [];

        public FutureStacks(int futures) => Grow(futures);

        void Grow(int n)
        {
            int had = _drawn.Length;
            Array.Resize(ref _drawn, n);
            for (int i = had; i < n; i++) _drawn[i] = new List<ColorType>(16);
            Stacks = new IReadOnlyList<ColorType>[n];
            SameAs = new int[n];
        }

        public void Fill(object pool, ReadOnlySpan<int> seeds, StackForecast forecast, int index, int matched, ReseedableRandom random)
        {
            Pool = pool;
            int n = seeds.Length;
            if (_drawn.Length < n) Grow(n);
            for (int f = 0; f < n; f++)
            {
                random.Reseed(seeds[f]);
                var stack = Stacks[f] = forecast.Sample(index, matched, random, _drawn[f]);
                SameAs[f] = -1;
                for (int e = 0; e < f; e++)
                {
                    if (!Same(Stacks[e], stack)) continue;
                    SameAs[f] = e;
                    break;
                }
            }
        }

        static bool Same(IReadOnlyList<ColorType> a, IReadOnlyList<ColorType> b)
        {
            if (a.Count != b.Count) return false;
            for (int i = 0; i < a.Count; i++)
                if (a[i] != b[i]) return false;
            return true;
        }
    }

    double LookAhead(PuzzleRow after, int matched, PlanGoal goal)
    {
        if (goal.Forecast == null || _futureCount == 0) return Leaf(after, matched);
        var stacks = StacksAt(goal, matched);
        // The replies below are judged on this row and match value only.
        _beforeKnown = false;
        double sum = 0;
        for (int f = 0; f < _futureCount; f++)
        {
            if (stacks.SameAs[f] >= 0)
            {
                sum += _bests[f] = _bests[stacks.SameAs[f]];
                continue;
            }
            var next = stacks.Stacks[f];
            double best = double.NegativeInfinity;
            for (int h = 0; h < after.Count; h++)
            {
                double v;
                // Most replies change nothing but the pile they land on: judged on the row as it is.
                if (after.DropIsQuiet(h, next))
                {
                    var quiet = new DropOutcome(0, after.OverLineWith(h, next.Count), true);
                    v = Terminal(quiet, matched, goal.Target, WinNext, LoseNext)
                        ?? LeafWithReply(after, matched, h, next) + Settings.MatchWeight * Settings.FutureMatchShare * quiet.Matched;
                }
                else
                {
                    _afterNext.CopyFrom(after);
                    var drop = _afterNext.Drop(h, next);
                    int m = matched + drop.Matched;
                    v = Terminal(drop, m, goal.Target, WinNext, LoseNext)
                        ?? Leaf(_afterNext, matched) + Settings.MatchWeight * Settings.FutureMatchShare * drop.Matched;
                }
                if (v > best) best = v;
            }
            sum += _bests[f] = best;
        }
        return sum / _futureCount;
    }

    // A win beats the line: the win's reaction reaches the interface first.
    static double? Terminal(DropOutcome drop, int matched, int target, double win, double lose)
    {
        if (!drop.Settled) return lose;
        if (matched >= target) return win;
        if (drop.OverLine) return lose;
        return null;
    }

    /// <summary>The worth of a row that has not ended the level.</summary>
    public double Leaf(PuzzleBoard board, int matched)
    {
        ArgumentNullException.ThrowIfNull(board);
        var row = new PuzzleRow();
        row.CopyFrom(board);
        return Leaf(row, matched);
    }

    /// <summary>The worth of a row that has not ended the level.</summary>
    public double Leaf(PuzzleRow row, int matched)
    {
        double value = Settings.MatchWeight * matched;
        for (int h = 0; h < row.Count; h++) value = AddHolder(value, row.Pile(h), row.CardsBelowLine);
        return value;
    }

    // As the row would be with extra cards on top of one holder's pile; the same sums in the same order.
    // A row's worth is summed holder by holder from the left, so the sum before each holder is the
    // same for every reply that lands on or right of it: kept per look-ahead, a quiet reply sums only
    // its own holder and those right of it, each step as the whole sum makes it. Valid for one
    // look-ahead's row and match value.
    double[] _before = new double[8];
    bool _beforeKnown;

    double LeafWithReply(PuzzleRow row, int matched, int on, IReadOnlyList<ColorType> extra)
    {
        if (_before.Length < row.Count) _before = new double[row.Count];
        if (!_beforeKnown)
        {
            double sum = Settings.MatchWeight * matched;
            for (int h = 0; h < row.Count; h++)
            {
                _before[h] = sum;
                sum = AddHolder(sum, row.Pile(h), row.CardsBelowLine);
            }
            _beforeKnown = true;
        }
        double value = AddHolder(_before[on], Joined(row.Pile(on), extra), row.CardsBelowLine);
        for (int h = on + 1; h < row.Count; h++) value = AddHolder(value, row.Pile(h), row.CardsBelowLine);
        return value;
    }

    ReadOnlySpan<ColorType> Joined(ReadOnlySpan<ColorType> pile, IReadOnlyList<ColorType> extra)
    {
        Span<ColorType> joined = pile.Length + extra.Count <= JoinRoom ? _joined.AsSpan(0, pile.Length + extra.Count) : new ColorType[pile.Length + extra.Count];
        pile.CopyTo(joined);
        for (int i = 0; i < extra.Count; i++) joined[pile.Length + i] = extra[i];
        return joined;
    }

    // One holder's part of a row's worth, added to the sum so far.
    double AddHolder(double value, ReadOnlySpan<ColorType> pile, int fit)
    {
        var s = Settings;
        int count = pile.Length;
        double share = (double)count / fit;
        value -= s.HeightCost * share * share;
        int room = fit - count;
        if (room < FullStack) value -= s.DangerCost * (FullStack - room) * (FullStack - room);

        for (int i = 0; i < count;)
        {
            int j = i + 1;
            while (j < count && pile[j] == pile[i]) j++;
            int length = j - i;
            bool top = j == count;
            value += (top ? s.TopRunWeight : s.BuriedRunWeight) * length * length;
            if (!top) value -= s.BreakCost;
            i = j;
        }
        return value;
    }
}
