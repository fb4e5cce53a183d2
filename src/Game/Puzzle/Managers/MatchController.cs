using System.Collections;
using Ark.Roost.Singletons;
using Engine;
using Game.Puzzle.GamePlay.CardHolders;
using Game.Puzzle.Rules;

namespace Game.Puzzle.Managers;

/// <summary>
/// Runs the match pass over the row: holders with equal top colours hand their top runs over,
/// long runs blast, and at the end the next stack spawns and the loss and win checks run. What
/// moves where is decided by the rules (<see cref="PuzzleRow"/>), which write the pass down; this
/// controller and the holders' handlers play it back card by card with their timings.
/// </summary>
public sealed class MatchController : Singleton<MatchController>
{
    /// <summary>The touched set: the holder that last received a stack, then its neighbours.</summary>
    public List<CardHolder> cardHolders = new();
    /// <summary>Raised at the end of a completed pass; the stack spawner listens.</summary>
    public Action? OnMatchComplete;

    Routine? _matchRoutine;
    readonly PuzzleRow _row = new();
    readonly PassScript _script = new();
    int[] _touched = new int[8];

    /// <summary>Whether a pass is running.</summary>
    public bool IsMatching => _matchRoutine is { IsRunning: true };

    /// <summary>The pass being played (until the next one is written).</summary>
    public PassScript Script => _script;

    protected override void Start() => cardHolders = new List<CardHolder>();

    /// <summary>(Re)starts a pass with the current touched set; a running pass is stopped first.</summary>
    public void StartMatchRoutine()
    {
        if (_matchRoutine != null) StopRoutine(_matchRoutine);
        _matchRoutine = null;
        _matchRoutine = StartRoutine(MatchRoutine(new List<CardHolder>(cardHolders)));
    }

    public IEnumerator MatchRoutine(List<CardHolder> tempHolder)
    {
        var puzzle = ReferenceManager.Instance!.PuzzleManager!;
        var row = puzzle.holdersOnScene;
        Write(row, tempHolder);
        ClearFlags(row);

        yield return Merge(row);

        while (_script.Peek().Kind == PassStepKind.BlastVisit)
        {
            var visit = _script.Next();
            var holder = row[visit.Holder];
            int first = _script.Cursor;
            while (_script.Peek().Kind == PassStepKind.Blast) _script.Next();
            var blast = holder.CardMatchHandler.StartBlastRoutine(_script, first, _script.Cursor - first);
            // A holder that already blasted in this pass: the pass starts afresh from the touched set.
            if (visit.Branch)
            {
                StartMatchRoutine();
                yield break;
            }
            yield return blast;
        }

        ClearFlags(row);
        yield return null;

        _matchRoutine = null;
        OnMatchComplete?.Invoke();
        CheckAnyCardPassedLine(row);
        puzzle.CheckLevelSuccess();
    }

    // Reads the row as it stands and lets the rules write the pass from the touched set.
    void Write(List<CardHolder> row, List<CardHolder> touched)
    {
        _row.Reset(row.Count, int.MaxValue / 2);
        for (int h = 0; h < row.Count; h++)
            foreach (var card in row[h].CardsInHolder) _row.Add(h, card.cardColorType);
        if (_touched.Length < touched.Count) _touched = new int[touched.Count];
        int n = 0;
        foreach (var holder in touched)
        {
            int index = row.IndexOf(holder);
            if (index >= 0) _touched[n++] = index;
        }
        _script.Clear();
        _row.RunPass(_touched.AsSpan(0, n), _script, out _);
        _script.Cursor = 0;
    }

    IEnumerator Merge(List<CardHolder> row)
    {
        while (_script.Peek().Kind == PassStepKind.OnMatch)
        {
            var turn = _script.Peek();
            yield return StartRoutine(row[turn.Holder].CardMatchHandler.OnMatch(_script, row));
        }
        if (_script.Peek().Kind == PassStepKind.MergeEnd) _script.Next();
    }

    static void ClearFlags(List<CardHolder> holders)
    {
        foreach (var holder in holders)
        {
            holder.CardMatchHandler.isMatchComplete = false;
            holder.CardMatchHandler.isBlasted = false;
        }
    }

    /// <summary>True when every touched holder has finished giving cards (true for none).</summary>
    public bool IsAllMatchComplete()
    {
        foreach (var holder in cardHolders)
            if (!holder.CardMatchHandler.isMatchComplete) return false;
        return true;
    }

    /// <summary>Loses the level when a top card stands at or above the dashed line, read where it is now.</summary>
    public void CheckAnyCardPassedLine(List<CardHolder> holders)
    {
        var refs = ReferenceManager.Instance!;
        var line = refs.DashedLine;
        if (line == null) return;
        float lineY = line.Transform.Position.Y;
        foreach (var holder in holders)
        {
            var cards = holder.CardsInHolder;
            if (cards.Count == 0) continue;
            if (cards[^1].Transform.Position.Y >= lineY)
            {
                refs.PuzzleManager!.FailGame();
                return;
            }
        }
    }
}
