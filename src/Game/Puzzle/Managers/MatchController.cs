using System.Collections;
using Ark.Roost.Singletons;
using Engine;
using Game.Puzzle.GamePlay.CardHolders;
using Game.Puzzle.GamePlay;

namespace Game.Puzzle.Managers;

/// <summary>
/// Runs the match pass over the row: holders with equal top colours hand their top runs over,
/// long runs blast, and at the end the next stack spawns and the loss and win checks run.
/// </summary>
public sealed class MatchController : Singleton<MatchController>
{
    /// <summary>The touched set: the holder that last received a stack, then its neighbours.</summary>
    public List<CardHolder> cardHolders = new();
    /// <summary>Raised at the end of a completed pass; the stack spawner listens.</summary>
    public Action? OnMatchComplete;

    Routine? _matchRoutine;

    /// <summary>Whether a pass is running.</summary>
    public bool IsMatching => _matchRoutine is { IsRunning: true };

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
        // The touched set first, then the whole row: touched holders are visited twice.
        tempHolder.AddRange(puzzle.holdersOnScene);
        ClearFlags(tempHolder);

        yield return Merge(tempHolder);

        bool anyHolderBlasted = false;
        foreach (var holder in tempHolder)
        {
            var blast = holder.CardMatchHandler.StartBlastRoutine();
            // Set only by a finished blast: this is a touched holder's second visit after it blasted.
            if (holder.CardMatchHandler.isBlasted)
            {
                anyHolderBlasted = true;
                break;
            }
            yield return blast;
        }
        if (anyHolderBlasted)
        {
            StartMatchRoutine();
            yield break;
        }

        yield return Merge(tempHolder);
        ClearFlags(tempHolder);
        yield return null;

        _matchRoutine = null;
        OnMatchComplete?.Invoke();
        CheckAnyCardPassedLine(tempHolder);
        puzzle.CheckLevelSuccess();
    }

    IEnumerator Merge(List<CardHolder> passList)
    {
        while (!IsAllMatchComplete())
            foreach (var holder in passList)
                yield return StartRoutine(holder.CardMatchHandler.OnMatch());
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
