namespace Game.Puzzle.Rules;

/// <summary>One step of a match pass, as the rules played it.</summary>
public enum PassStepKind
{
    /// <summary>A holder's turn in a merge sweep; <see cref="PassStep.Branch"/> when its neighbours give first.</summary>
    OnMatch,
    /// <summary><see cref="PassStep.Holder"/> starts offering its top run to its neighbours.</summary>
    Give,
    /// <summary>The offer to <see cref="PassStep.Other"/> was not made: a pile was empty.</summary>
    OfferSkipped,
    /// <summary>The offer to <see cref="PassStep.Other"/> was made and refused: the tops differ.</summary>
    OfferDeclined,
    /// <summary><see cref="PassStep.Count"/> cards moved, top card first, to <see cref="PassStep.Other"/>.</summary>
    OfferTaken,
    /// <summary><see cref="PassStep.Holder"/> has finished giving.</summary>
    GiveEnd,
    /// <summary>Every touched holder has finished giving: the merge is over.</summary>
    MergeEnd,
    /// <summary>A holder's blast check; <see cref="PassStep.Branch"/> marks a holder that already blasted in this pass: the pass starts again.</summary>
    BlastVisit,
    /// <summary>The run of <see cref="PassStep.Count"/> cards from <see cref="PassStep.Start"/> (bottom = 0) blasted.</summary>
    Blast,
    /// <summary>The pass settled.</summary>
    Settled,
    /// <summary>The pass would never settle; the rules stopped it here.</summary>
    GaveUp,
}

/// <summary>A step of a recorded pass; the holders are row indices.</summary>
public readonly record struct PassStep(PassStepKind Kind, int Holder, int Other = -1, int Start = 0, int Count = 0, bool Branch = false);

/// <summary>
/// A match pass written down by <see cref="PuzzleRow.RunPass"/>, for the level scene to play back
/// with its animations and timings. Reused pass after pass; read with a cursor.
/// </summary>
public sealed class PassScript
{
    readonly List<PassStep> _steps = new(256); // long passes (chains of blasts) without regrowing

    public int Count => _steps.Count;
    public PassStep this[int index] => _steps[index];
    public int Cursor { get; set; }

    /// <summary>The step under the cursor; past the end, a step that ends the pass.</summary>
    public PassStep Peek() => Cursor < _steps.Count ? _steps[Cursor] : new PassStep(PassStepKind.GaveUp, -1);

    public PassStep Next()
    {
        var step = Peek();
        if (Cursor < _steps.Count) Cursor++;
        return step;
    }

    public void Clear()
    {
        _steps.Clear();
        Cursor = 0;
    }

    internal void Add(in PassStep step) => _steps.Add(step);

    public override string ToString() => string.Join(" ", _steps.Select(s => s.Kind switch
    {
        PassStepKind.OfferTaken => $"{s.Holder}>{s.Other}x{s.Count}",
        PassStepKind.Blast => $"blast{s.Holder}:{s.Start}+{s.Count}",
        PassStepKind.OnMatch => s.Branch ? $"[{s.Holder}*]" : $"[{s.Holder}]",
        _ => "",
    }).Where(t => t.Length > 0));
}
