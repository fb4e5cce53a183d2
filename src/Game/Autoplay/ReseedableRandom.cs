
namespace Game.Autoplay;

/// <summary>
/// The numbers of <c>new Random(seed)</c> (the seeded generator, a subtractive one after Knuth),
/// from one instance that can be seeded again: the planner samples a future per seed, hundreds
/// a move, and a fresh <see cref="Random"/> each time would allocate its table each time.
/// </summary>
public sealed class ReseedableRandom : Random
{
    readonly int[] _table = new int[56];
    int _next;
    int _nextP;

    public ReseedableRandom(int seed) => Reseed(seed);

    // The planner seeds again and again with the few seeds of a move's futures: the tables those
    // seeds make are kept, and copying one is a fraction of making it.
    const int Kept = 32;
    readonly int[] _keptTables = new int[Kept * 56];
    readonly int[] _keptSeeds = new int[Kept];
    readonly bool[] _kept = new bool[Kept];

    /// <summary>Starts the sequence <c>new Random(seed)</c> gives.</summary>
    public void Reseed(int seed)
    {
        int slot = seed & (Kept - 1);
        var keptTable = _keptTables.AsSpan(slot * 56, 56);
        if (_kept[slot] && _keptSeeds[slot] == seed)
        {
            keptTable.CopyTo(_table);
        }
        else
        {
            Fill(seed);
            _table.CopyTo(keptTable);
            _keptSeeds[slot] = seed;
            _kept[slot] = true;
        }
        _next = 0;
        _nextP = 21;
    }

    void Fill(int seed)
    {
        var t = _table;
        int subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        int mj = 161803398 - subtraction;
        t[55] = mj;
        int mk = 1;
        int ii = 0;
        for (int i = 1; i < 55; i++)
        {
            if ((ii += 21) >= 55) ii -= 55;
            t[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += int.MaxValue;
            mj = t[ii];
        }
        // Four passes of t[i] -= t[1 + (i + 30) % 55] for i = 1..55, in order. Entry i reads i + 31
        // (not yet changed in the pass) up to i = 24 and i - 24 (already changed) after it, so the
        // pass splits into three runs whose reads are all settled when the run starts: 1..24 against
        // 32..55, 25..48 against 1..24, and 49..55 against 25..31.
        var span = t.AsSpan();
        for (int k = 1; k < 5; k++)
        {
            SubtractWrapped(span.Slice(1, 24), span.Slice(32, 24));
            SubtractWrapped(span.Slice(25, 24), span.Slice(1, 24));
            SubtractWrapped(span.Slice(49, 7), span.Slice(25, 7));
        }
    }

    // into[i] -= from[i], kept in 0..int.MaxValue - 1 as the generator's table is; the two never overlap.
    static void SubtractWrapped(Span<int> into, ReadOnlySpan<int> from)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var max = new Vector<int>(int.MaxValue);
            for (; i + Vector<int>.Count <= into.Length; i += Vector<int>.Count)
            {
                var d = new Vector<int>(into[i..]) - new Vector<int>(from[i..]);
                (d + (Vector.LessThan(d, Vector<int>.Zero) & max)).CopyTo(into[i..]);
            }
        }
        for (; i < into.Length; i++)
        {
            int d = into[i] - from[i];
            into[i] = d < 0 ? d + int.MaxValue : d;
        }
    }

    int InternalSample()
    {
        int next = _next;
        if (++next >= 56) next = 1;
        int nextP = _nextP;
        if (++nextP >= 56) nextP = 1;
        int value = _table[next] - _table[nextP];
        if (value == int.MaxValue) value--;
        if (value < 0) value += int.MaxValue;
        _table[next] = value;
        _next = next;
        _nextP = nextP;
        return value;
    }

    protected override double Sample() => InternalSample() * (1.0 / int.MaxValue);

    public override int Next() => InternalSample();

    public override int Next(int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxValue);
        return (int)(Sample() * maxValue);
    }

    public override int Next(int minValue, int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(minValue, maxValue);
        long range = (long)maxValue - minValue;
        return range <= int.MaxValue ? (int)(Sample() * range) + minValue : (int)((long)(LargeRangeSample() * range) + minValue);
    }

    public override double NextDouble() => Sample();

    // Two draws make a sample fine enough for a range wider than int.MaxValue.
    double LargeRangeSample()
    {
        int result = InternalSample();
        if (InternalSample() % 2 == 0) result = -result;
        double d = result;
        d += int.MaxValue - 1;
        d /= 2.0 * int.MaxValue - 1;
        return d;
    }

    public override long NextInt64() => throw new NotSupportedException("The planner draws only ints and doubles.");
    public override long NextInt64(long maxValue) => throw new NotSupportedException("The planner draws only ints and doubles.");
    public override long NextInt64(long minValue, long maxValue) => throw new NotSupportedException("The planner draws only ints and doubles.");
    public override float NextSingle() => throw new NotSupportedException("The planner draws only ints and doubles.");
    public override void NextBytes(byte[] buffer) => throw new NotSupportedException("The planner draws only ints and doubles.");
    public override void NextBytes(Span<byte> buffer) => throw new NotSupportedException("The planner draws only ints and doubles.");
}
