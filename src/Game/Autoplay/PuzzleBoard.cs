using Game.Puzzle.Level;

namespace Game.Autoplay;

/// <summary>What one drop did to the row.</summary>
/// <param name="Board">The row once the match pass has settled.</param>
/// <param name="Matched">Cards blasted by the pass.</param>
/// <param name="OverLine">A top card ends at or above the dashed line.</param>
/// <param name="Settled">False when the pass would never end (the model gave up).</param>
public readonly record struct DropResult(PuzzleBoard Board, int Matched, bool OverLine, bool Settled);

/// <summary>
/// The card row as plain data: one pile of colours per holder in row order, bottom card first.
/// <see cref="Drop"/> plays a stack into one holder and the match pass after it exactly as the
/// level scene does (merges to the right neighbour first, the middle holder's neighbour branch,
/// the touched holders visited twice, blasts of any run of ten or more, a restart after a
/// touched holder blasted), without frames, animation or a scene. Immutable.
/// </summary>
public sealed class PuzzleBoard
{
    // A pass that has not settled after this many sweeps or restarts is taken to run for ever.
    const int MaxSweeps = 64;
    const int MaxRestarts = 64;

    readonly ColorType[][] _piles;

    /// <param name="piles">The piles in row order (by order id), bottom card first.</param>
    /// <param name="cardsBelowLine">How many cards a pile holds before its top card touches the line.</param>
    public PuzzleBoard(IEnumerable<IEnumerable<ColorType>> piles, int cardsBelowLine)
    {
        ArgumentNullException.ThrowIfNull(piles);
        _piles = piles.Select(p => p.ToArray()).ToArray();
        if (cardsBelowLine < 1) throw new ArgumentOutOfRangeException(nameof(cardsBelowLine), cardsBelowLine, "at least one card must fit below the line");
        CardsBelowLine = cardsBelowLine;
    }

    PuzzleBoard(ColorType[][] piles, int cardsBelowLine)
    {
        _piles = piles;
        CardsBelowLine = cardsBelowLine;
    }

    public int Count => _piles.Length;
    public IReadOnlyList<ColorType> this[int holder] => _piles[holder];
    public int CardsBelowLine { get; }

    /// <summary>A pile of more cards than <see cref="CardsBelowLine"/> has its top card at or above the line.</summary>
    public bool IsOverLine(int holder) => _piles[holder].Length > CardsBelowLine;

    public bool AnyOverLine()
    {
        for (int i = 0; i < _piles.Length; i++)
            if (IsOverLine(i)) return true;
        return false;
    }

    /// <summary>Cards a pile can still take before its top card reaches the line.</summary>
    public int Room(int holder) => CardsBelowLine - _piles[holder].Length;

    /// <summary>Drops <paramref name="stack"/> (bottom card first) on a holder and settles the pass it starts.</summary>
    public DropResult Drop(int holder, IReadOnlyList<ColorType> stack)
    {
        if ((uint)holder >= (uint)_piles.Length) throw new ArgumentOutOfRangeException(nameof(holder), holder, $"the row has {_piles.Length} holders");
        ArgumentNullException.ThrowIfNull(stack);
        var pass = new Pass(_piles);
        // The stack's bottom card lands first, so its top card ends on top.
        pass.Piles[holder].AddRange(stack);
        bool settled = pass.Run(holder, out int matched);
        var after = new PuzzleBoard(pass.Piles.Select(p => p.ToArray()).ToArray(), CardsBelowLine);
        return new DropResult(after, matched, after.AnyOverLine(), settled);
    }

    public override string ToString() =>
        string.Join(" | ", _piles.Select(p => p.Length == 0 ? "-" : string.Concat(p.Select(Letter))));

    /// <summary>One letter per colour, for logs and test names: B R G Y P O K W.</summary>
    public static char Letter(ColorType c) => "BRGYPOKW"[(int)c];

    /// <summary>The mutable state of one pass over copies of the piles.</summary>
    sealed class Pass
    {
        public readonly List<ColorType>[] Piles;
        readonly int[][] _neighbours;
        readonly bool[] _complete;
        readonly bool[] _blasted;

        public Pass(ColorType[][] piles)
        {
            int n = piles.Length;
            Piles = piles.Select(p => new List<ColorType>(p)).ToArray();
            _neighbours = new int[n][];
            for (int i = 0; i < n; i++)
            {
                // The right-hand neighbour first, then the left-hand one; a lone holder has none.
                var list = new List<int>(2);
                if (n > 1 && i + 1 < n) list.Add(i + 1);
                if (n > 1 && i > 0) list.Add(i - 1);
                _neighbours[i] = list.ToArray();
            }
            _complete = new bool[n];
            _blasted = new bool[n];
        }

        public bool Run(int dropped, out int matched)
        {
            matched = 0;
            var touched = new List<int> { dropped };
            touched.AddRange(_neighbours[dropped]);
            // Touched holders first, then the whole row: touched holders are visited twice.
            var passList = new List<int>(touched);
            for (int i = 0; i < Piles.Length; i++) passList.Add(i);

            for (int restart = 0; restart < MaxRestarts; restart++)
            {
                Array.Clear(_complete);
                Array.Clear(_blasted);
                if (!Merge(passList, touched)) return false;
                bool anyBlasted = false;
                foreach (int g in passList)
                {
                    // Set only by a finished blast, so this is a touched holder's second visit.
                    if (_blasted[g])
                    {
                        anyBlasted = true;
                        break;
                    }
                    matched += Blast(g);
                }
                // Without a restart the second merge finds every touched holder complete and does nothing.
                if (!anyBlasted) return true;
            }
            return false;
        }

        bool Merge(List<int> passList, List<int> touched)
        {
            for (int sweep = 0; !AllComplete(touched); sweep++)
            {
                if (sweep == MaxSweeps) return false;
                foreach (int h in passList) OnMatch(h);
            }
            return true;
        }

        bool AllComplete(List<int> touched)
        {
            foreach (int t in touched)
                if (!_complete[t]) return false;
            return true;
        }

        void OnMatch(int h)
        {
            var nb = _neighbours[h];
            if (nb.Length > 1 && LeftMatchesTop(h))
            {
                // Both neighbours offer their own top runs first; this holder is not marked complete.
                foreach (int n in nb) GiveCard(n, _neighbours[n]);
                return;
            }
            GiveCard(h, nb);
        }

        // Only the neighbours after the first (the right-hand one) are compared: for a middle holder, the left one.
        bool LeftMatchesTop(int h)
        {
            var pile = Piles[h];
            if (pile.Count == 0) return false;
            var top = pile[^1];
            var nb = _neighbours[h];
            for (int i = 1; i < nb.Length; i++)
            {
                var other = Piles[nb[i]];
                if (other.Count == 0 || other[^1] != top) return false;
            }
            return true;
        }

        void GiveCard(int g, int[] neighbours)
        {
            var from = Piles[g];
            foreach (int n in neighbours)
            {
                var to = Piles[n];
                // Cards never move onto an empty holder.
                if (from.Count == 0 || to.Count == 0) continue;
                var color = from[^1];
                if (to[^1] != color) continue;
                while (from.Count > 0 && from[^1] == color)
                {
                    from.RemoveAt(from.Count - 1);
                    to.Add(color);
                }
            }
            _complete[g] = true;
        }

        int Blast(int g)
        {
            var pile = Piles[g];
            int matched = 0;
            while (true)
            {
                var (start, length) = LongestRun(pile);
                if (length < CoreGameValues.MinBlastValue) return matched;
                pile.RemoveRange(start, length);
                matched += length;
                _blasted[g] = true;
            }
        }
    }

    /// <summary>The longest run of one colour anywhere in the pile; the lowest one when two are as long.</summary>
    public static (int Start, int Length) LongestRun(IReadOnlyList<ColorType> pile)
    {
        int bestStart = 0, bestLength = 0;
        for (int i = 0; i < pile.Count;)
        {
            int j = i + 1;
            while (j < pile.Count && pile[j] == pile[i]) j++;
            if (j - i >= 2 && j - i > bestLength)
            {
                bestStart = i;
                bestLength = j - i;
            }
            i = j;
        }
        return (bestStart, bestLength);
    }
}
