using System.Runtime.InteropServices;
using Game.Puzzle.Level;

namespace Game.Puzzle.Rules;

/// <summary>What one drop did, with the row itself left in the <see cref="PuzzleRow"/> it was played on.</summary>
/// <param name="Matched">Cards blasted by the pass.</param>
/// <param name="OverLine">A top card ends at or above the dashed line.</param>
/// <param name="Settled">False when the pass would never end (the model gave up).</param>
public readonly record struct DropOutcome(int Matched, bool OverLine, bool Settled);

/// <summary>
/// The card row and the rules of the puzzle: one pile of colours per holder in row order (by order
/// id), bottom card first, and the match pass that a drop or a booster starts — merges to the
/// right-hand neighbour first, the middle holder's neighbour branch, the touched holders visited
/// before the whole row, blasts of any run of ten or more, a fresh pass after a touched holder
/// blasted. The level scene plays every pass from a <see cref="PassScript"/> written here, and the
/// bot plans on copies; the buffers are kept and reused, so a planner trying hundreds of drops a
/// move allocates nothing once warm.
/// </summary>
public sealed class PuzzleRow
{
    // A pass that has not settled after this many sweeps or restarts is taken to run for ever.
    const int MaxSweeps = 64;
    const int MaxRestarts = 64;

    List<ColorType>[] _piles = [];
    int _count;
    // Piles known to hold no run long enough to blast: set where a blast check found none, or for an
    // empty pile; cleared when a pile grows. A pile that only loses cards from its top keeps it.
    bool[] _noBlast = [];
    // Pass state, sized for the row.
    int[] _neighbourCount = [];
    int[] _neighbours = []; // two slots a holder: the right-hand one first, then the left-hand one
    bool[] _complete = [];
    bool[] _blasted = [];
    int[] _touched = new int[3];
    int _touchedCount;
    int[] _passList = [];
    int _passCount;

    /// <summary>An empty row; its piles are made at its first use.</summary>
    public PuzzleRow() { }

    /// <summary>An empty row with its piles made now for up to <paramref name="holders"/> holders, so its first use allocates nothing.</summary>
    public PuzzleRow(int holders)
    {
        Resize(holders);
        _count = 0;
    }

    public int Count => _count;
    public int CardsBelowLine { get; private set; } = 1;

    /// <summary>A holder's pile, bottom card first; valid until the row changes.</summary>
    public ReadOnlySpan<ColorType> Pile(int holder) => CollectionsMarshal.AsSpan(_piles[Index(holder)]);

    public bool IsOverLine(int holder) => _piles[Index(holder)].Count > CardsBelowLine;

    public bool AnyOverLine()
    {
        for (int i = 0; i < _count; i++)
            if (_piles[i].Count > CardsBelowLine) return true;
        return false;
    }

    /// <summary>Empties the row and gives it <paramref name="holders"/> empty piles.</summary>
    public void Reset(int holders, int cardsBelowLine)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(holders);
        if (cardsBelowLine < 1) throw new ArgumentOutOfRangeException(nameof(cardsBelowLine), cardsBelowLine, "at least one card must fit below the line");
        CardsBelowLine = cardsBelowLine;
        if (holders != _count || _piles.Length < holders) Resize(holders);
        for (int i = 0; i < _count; i++)
        {
            _piles[i].Clear();
            _noBlast[i] = true;
        }
    }

    /// <summary>Puts a card on top of a holder's pile.</summary>
    public void Add(int holder, ColorType card)
    {
        _piles[Index(holder)].Add(card);
        _noBlast[holder] = false;
    }

    public void CopyFrom(PuzzleRow other)
    {
        Reset(other._count, other.CardsBelowLine);
        for (int i = 0; i < _count; i++) Set(_piles[i], CollectionsMarshal.AsSpan(other._piles[i]));
        Array.Copy(other._noBlast, _noBlast, _count);
    }

    public void CopyFrom(PuzzleBoard board)
    {
        Reset(board.Count, board.CardsBelowLine);
        for (int i = 0; i < _count; i++)
        {
            Set(_piles[i], board.PileSpan(i));
            _noBlast[i] = _piles[i].Count == 0;
        }
    }

    /// <summary>Empties a holder's pile (the hammer): the cards leave play and match nothing.</summary>
    public void Clear(int holder)
    {
        _piles[Index(holder)].Clear();
        _noBlast[holder] = true;
    }

    /// <summary>Exchanges two holders' places with their piles (the swap).</summary>
    public void Exchange(int a, int b)
    {
        (_piles[Index(a)], _piles[Index(b)]) = (_piles[Index(b)], _piles[Index(a)]);
        (_noBlast[a], _noBlast[b]) = (_noBlast[b], _noBlast[a]);
    }

    /// <summary>The holder and its neighbours for each of two holders, once each: where a swap's pass starts.</summary>
    public int TouchedBySwap(int a, int b, Span<int> into)
    {
        int k = 0;
        foreach (int h in (ReadOnlySpan<int>)[Index(a), Index(b)])
        {
            if (!into[..k].Contains(h)) into[k++] = h;
            foreach (int n in Neighbours(h))
                if (!into[..k].Contains(n)) into[k++] = n;
        }
        return k;
    }

    /// <summary>Whether both rows hold the same piles (the line is not compared).</summary>
    public bool SamePiles(PuzzleRow other)
    {
        if (other._count != _count) return false;
        for (int i = 0; i < _count; i++)
            if (!CollectionsMarshal.AsSpan(_piles[i]).SequenceEqual(CollectionsMarshal.AsSpan(other._piles[i]))) return false;
        return true;
    }

    public PuzzleBoard ToBoard()
    {
        var piles = new ColorType[_count][];
        for (int i = 0; i < _count; i++) piles[i] = _piles[i].ToArray();
        return PuzzleBoard.FromOwned(piles, CardsBelowLine);
    }

    public override string ToString()
    {
        var parts = new string[_count];
        for (int i = 0; i < _count; i++) parts[i] = PuzzleBoard.Describe(CollectionsMarshal.AsSpan(_piles[i]));
        return string.Join(" | ", parts);
    }

    static void Set(List<ColorType> pile, ReadOnlySpan<ColorType> cards)
    {
        CollectionsMarshal.SetCount(pile, cards.Length);
        cards.CopyTo(CollectionsMarshal.AsSpan(pile));
    }

    int Index(int holder)
    {
        if ((uint)holder >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(holder), holder, $"the row has {_count} holders");
        return holder;
    }

    // Rows are sized for this many holders at least, so a reused row meets a wider level without regrowing.
    const int MinRoom = 8;

    void Resize(int n)
    {
        if (_piles.Length < n)
        {
            int room = Math.Max(n, MinRoom);
            var piles = new List<ColorType>[room];
            Array.Copy(_piles, piles, _piles.Length);
            for (int i = _piles.Length; i < room; i++) piles[i] = new List<ColorType>(64); // a pile up to the line and a stack over it
            _piles = piles;
            var noBlast = new bool[room];
            Array.Copy(_noBlast, noBlast, _noBlast.Length);
            _noBlast = noBlast;
            _complete = new bool[room];
            _blasted = new bool[room];
            _neighbourCount = new int[room];
            _neighbours = new int[2 * room];
            _passList = new int[room + 3];
        }
        _count = n;
        for (int i = 0; i < n; i++)
        {
            // The right-hand neighbour first, then the left-hand one; a lone holder has none.
            int k = 0;
            if (n > 1 && i + 1 < n) _neighbours[2 * i + k++] = i + 1;
            if (n > 1 && i > 0) _neighbours[2 * i + k++] = i - 1;
            _neighbourCount[i] = k;
        }
    }

    ReadOnlySpan<int> Neighbours(int h) => new(_neighbours, 2 * h, _neighbourCount[h]);

    /// <summary>Drops <paramref name="stack"/> (bottom card first) on a holder and settles the pass it starts, in place.</summary>
    public DropOutcome Drop(int holder, IReadOnlyList<ColorType> stack)
    {
        ArgumentNullException.ThrowIfNull(stack);
        var pile = _piles[Index(holder)];
        // The stack's bottom card lands first, so its top card ends on top.
        for (int i = 0; i < stack.Count; i++) pile.Add(stack[i]);
        _noBlast[holder] = false;
        if (Quiet()) return new DropOutcome(0, AnyOverLine(), true);
        bool settled = Run(holder, out int matched);
        return new DropOutcome(matched, AnyOverLine(), settled);
    }

    // Whether a pass would change nothing: no two neighbouring piles show the same top colour, so
    // no holder gives a card and none takes the middle holder's branch, and no pile holds a run to
    // blast. The pass would then merge nothing, blast nothing and settle, as most of a planner's
    // trial drops do; it is skipped, its outcome the same.
    bool Quiet()
    {
        for (int i = 0; i + 1 < _count; i++)
        {
            var a = _piles[i];
            var b = _piles[i + 1];
            if (a.Count > 0 && b.Count > 0 && a[^1] == b[^1]) return false;
        }
        for (int i = 0; i < _count; i++)
        {
            if (_noBlast[i]) continue;
            if (PuzzleBoard.LongestRun(CollectionsMarshal.AsSpan(_piles[i])).Length >= CoreGameValues.MinBlastValue) return false;
            _noBlast[i] = true;
        }
        return true;
    }

    /// <summary>
    /// Whether dropping <paramref name="stack"/> on <paramref name="holder"/> would settle at once with
    /// nothing merged or blasted (as <see cref="Drop"/> finds before skipping the pass), judged
    /// without playing the drop: the row is left as it is. The row with the stack on it is then
    /// <see cref="Pile"/> of every holder, the stack on top of the holder's.
    /// </summary>
    public bool DropIsQuiet(int holder, IReadOnlyList<ColorType> stack)
    {
        ArgumentNullException.ThrowIfNull(stack);
        Index(holder);
        if (stack.Count == 0) return Quiet();
        for (int i = 0; i + 1 < _count; i++)
        {
            var a = _piles[i];
            var b = _piles[i + 1];
            bool hasA = a.Count > 0 || i == holder, hasB = b.Count > 0 || i + 1 == holder;
            if (!hasA || !hasB) continue;
            var topA = i == holder ? stack[^1] : a[^1];
            var topB = i + 1 == holder ? stack[^1] : b[^1];
            if (topA == topB) return false;
        }
        for (int i = 0; i < _count; i++)
        {
            if (_noBlast[i] || i == holder) continue;
            if (PuzzleBoard.LongestRun(CollectionsMarshal.AsSpan(_piles[i])).Length >= CoreGameValues.MinBlastValue) return false;
            _noBlast[i] = true;
        }
        var pile = _piles[holder];
        if (!_noBlast[holder])
        {
            if (PuzzleBoard.LongestRun(CollectionsMarshal.AsSpan(pile)).Length >= CoreGameValues.MinBlastValue) return false;
            _noBlast[holder] = true;
        }
        // The stack's own runs, the first one joined to the pile's top run of its colour.
        var first = stack[0];
        int run = 0;
        for (int k = pile.Count - 1; k >= 0 && pile[k] == first; k--) run++;
        for (int i = 0; i < stack.Count; i++)
        {
            run = i > 0 && stack[i] == stack[i - 1] ? run + 1 : i == 0 ? run + 1 : 1;
            if (run >= CoreGameValues.MinBlastValue) return false;
        }
        return true;
    }

    /// <summary>Whether a top card would end at or above the line with <paramref name="extra"/> cards more on <paramref name="holder"/>.</summary>
    public bool OverLineWith(int holder, int extra)
    {
        for (int i = 0; i < _count; i++)
            if (_piles[i].Count + (i == holder ? extra : 0) > CardsBelowLine) return true;
        return false;
    }

    /// <summary>The touched set of a drop: the holder that took the stack, then its neighbours.</summary>
    public int TouchedByDrop(int holder, Span<int> into)
    {
        int k = 0;
        into[k++] = Index(holder);
        foreach (int n in Neighbours(holder)) into[k++] = n;
        return k;
    }

    bool Run(int dropped, out int matched)
    {
        Span<int> touched = stackalloc int[3];
        int n = TouchedByDrop(dropped, touched);
        return RunPass(touched[..n], null, out matched);
    }

    /// <summary>
    /// Plays a match pass in place from a touched set (row indices; may be empty) and returns
    /// whether it settled. With a <paramref name="script"/>, every step is written down and the
    /// recording stops at a fresh start (the level scene starts the pass anew there); without one
    /// the pass runs through its fresh starts to the end.
    /// </summary>
    public bool RunPass(ReadOnlySpan<int> touched, PassScript? script, out int matched)
    {
        matched = 0;
        _script = script;
        try
        {
            if (_touched.Length < touched.Length) _touched = new int[touched.Length];
            if (_passList.Length < touched.Length + _count) _passList = new int[touched.Length + _count];
            _touchedCount = 0;
            foreach (int t in touched) _touched[_touchedCount++] = Index(t);
            // Touched holders first, then the whole row: touched holders are visited twice.
            _passCount = 0;
            for (int i = 0; i < _touchedCount; i++) _passList[_passCount++] = _touched[i];
            for (int i = 0; i < _count; i++) _passList[_passCount++] = i;

            for (int restart = 0; restart < MaxRestarts; restart++)
            {
                Array.Clear(_complete, 0, _count);
                Array.Clear(_blasted, 0, _count);
                if (!Merge())
                {
                    if (_script != null) Record(new PassStep(PassStepKind.GaveUp, -1));
                    return false;
                }
                bool anyBlasted = false;
                for (int i = 0; i < _passCount; i++)
                {
                    int g = _passList[i];
                    // Set only by a finished blast, so this is a touched holder's second visit.
                    if (_script != null) Record(new PassStep(PassStepKind.BlastVisit, g, Branch: _blasted[g]));
                    if (_blasted[g])
                    {
                        anyBlasted = true;
                        break;
                    }
                    matched += Blast(g);
                }
                // Without a fresh start a second merge would find every touched holder complete: there is none.
                if (!anyBlasted)
                {
                    if (_script != null) Record(new PassStep(PassStepKind.Settled, -1));
                    return true;
                }
                if (script != null) return true;
            }
            if (_script != null) Record(new PassStep(PassStepKind.GaveUp, -1));
            return false;
        }
        finally
        {
            _script = null;
        }
    }

    PassScript? _script;

    // Callers look for a script first: a planner's trial pass, which has none, does not even make the step.
    void Record(in PassStep step) => _script!.Add(step);

    bool Merge()
    {
        for (int sweep = 0; !AllTouchedComplete(); sweep++)
        {
            if (sweep == MaxSweeps) return false;
            for (int i = 0; i < _passCount; i++) OnMatch(_passList[i]);
        }
        if (_script != null) Record(new PassStep(PassStepKind.MergeEnd, -1));
        return true;
    }

    bool AllTouchedComplete()
    {
        for (int i = 0; i < _touchedCount; i++)
            if (!_complete[_touched[i]]) return false;
        return true;
    }

    void OnMatch(int h)
    {
        var nb = Neighbours(h);
        if (nb.Length > 1 && LeftMatchesTop(h))
        {
            if (_script != null) Record(new PassStep(PassStepKind.OnMatch, h, Branch: true));
            // Both neighbours offer their own top runs first; this holder is not marked complete.
            foreach (int n in nb) GiveCard(n);
            return;
        }
        if (_script != null) Record(new PassStep(PassStepKind.OnMatch, h));
        GiveCard(h);
    }

    // Only the neighbours after the first (the right-hand one) are compared: for a middle holder, the left one.
    bool LeftMatchesTop(int h)
    {
        var pile = _piles[h];
        if (pile.Count == 0) return false;
        var top = pile[^1];
        var nb = Neighbours(h);
        for (int i = 1; i < nb.Length; i++)
        {
            var other = _piles[nb[i]];
            if (other.Count == 0 || other[^1] != top) return false;
        }
        return true;
    }

    void GiveCard(int g)
    {
        var from = _piles[g];
        if (_script != null) Record(new PassStep(PassStepKind.Give, g));
        foreach (int n in Neighbours(g))
        {
            var to = _piles[n];
            // Cards never move onto an empty holder.
            if (from.Count == 0 || to.Count == 0)
            {
                if (_script != null) Record(new PassStep(PassStepKind.OfferSkipped, g, n));
                continue;
            }
            var color = from[^1];
            if (to[^1] != color)
            {
                if (_script != null) Record(new PassStep(PassStepKind.OfferDeclined, g, n));
                continue;
            }
            int moved = 0;
            while (from.Count > 0 && from[^1] == color)
            {
                from.RemoveAt(from.Count - 1);
                to.Add(color);
                moved++;
            }
            _noBlast[n] = false;
            if (_script != null) Record(new PassStep(PassStepKind.OfferTaken, g, n, Count: moved));
        }
        if (_script != null) Record(new PassStep(PassStepKind.GiveEnd, g));
        _complete[g] = true;
    }

    int Blast(int g)
    {
        var pile = _piles[g];
        int matched = 0;
        if (_noBlast[g]) return 0;
        while (true)
        {
            var (start, length) = PuzzleBoard.LongestRun(CollectionsMarshal.AsSpan(pile));
            if (length < CoreGameValues.MinBlastValue)
            {
                _noBlast[g] = true;
                return matched;
            }
            if (_script != null) Record(new PassStep(PassStepKind.Blast, g, Start: start, Count: length));
            pile.RemoveRange(start, length);
            matched += length;
            _blasted[g] = true;
        }
    }
}
