using Game.Puzzle.Level;

namespace Game.Puzzle.Rules;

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
/// touched holder blasted), without frames, animation or a scene. Immutable; the drops
/// themselves are played on a <see cref="PuzzleRow"/>.
/// </summary>
public sealed class PuzzleBoard
{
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

    internal static PuzzleBoard FromOwned(ColorType[][] piles, int cardsBelowLine) => new(piles, cardsBelowLine);

    public int Count => _piles.Length;
    public IReadOnlyList<ColorType> this[int holder] => _piles[holder];
    internal ReadOnlySpan<ColorType> PileSpan(int holder) => _piles[holder];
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
        var row = new PuzzleRow();
        row.CopyFrom(this);
        var outcome = row.Drop(holder, stack);
        return new DropResult(row.ToBoard(), outcome.Matched, outcome.OverLine, outcome.Settled);
    }

    public override string ToString() => string.Join(" | ", _piles.Select(p => Describe(p)));

    internal static string Describe(ReadOnlySpan<ColorType> pile)
    {
        if (pile.Length == 0) return "-";
        Span<char> letters = pile.Length <= 256 ? stackalloc char[pile.Length] : new char[pile.Length];
        for (int i = 0; i < pile.Length; i++) letters[i] = Letter(pile[i]);
        return new string(letters);
    }

    /// <summary>One letter per colour, for logs and test names: B R G Y P O K W.</summary>
    public static char Letter(ColorType c) => "BRGYPOKW"[(int)c];

    /// <summary>The longest run of one colour anywhere in the pile; the lowest one when two are as long.</summary>
    public static (int Start, int Length) LongestRun(IReadOnlyList<ColorType> pile) =>
        LongestRun(pile as ColorType[] ?? pile.ToArray());

    internal static (int Start, int Length) LongestRun(ReadOnlySpan<ColorType> pile)
    {
        int bestStart = 0, bestLength = 0;
        for (int i = 0; i < pile.Length;)
        {
            int j = i + 1;
            while (j < pile.Length && pile[j] == pile[i]) j++;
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
