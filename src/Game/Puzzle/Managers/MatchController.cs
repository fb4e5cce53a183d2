using System.Collections;
using Ark.Roost.Singletons;
using Ark.Roost.Utilities;
using Engine;
using Game.Puzzle.GamePlay.CardHolders;
using Game.Puzzle.GamePlay;
using Game.Puzzle.Rules;

namespace Game.Puzzle.Managers;

/// <summary>
/// Runs the match pass over the row: holders with equal top colours hand their top runs over,
/// long runs blast, and at the end the next stack spawns and the loss and win checks run. What
/// moves where is decided by the rules (<see cref="PuzzleRow"/>), which write the pass down; this
/// controller and the holders' handlers play it back card by card with their timings.
/// </summary>
public sealed class MatchController : Singleton<MatchController>, IMatchPass
{
    /// <summary>The touched set: the holder that last received a stack, then its neighbours.</summary>
    public List<CardHolder> cardHolders = new();
    List<CardHolder> IMatchPass.TouchedHolders => cardHolders;
    /// <summary>Raised at the end of a completed pass; the stack spawner listens.</summary>
    public Action? OnMatchComplete;

    RoutineHandle _matchRoutine;
    readonly PuzzleRow _row = new();
    readonly PassScript _script = new();
    int[] _touched = new int[8];

    /// <summary>Whether a pass is running.</summary>
    public bool IsMatching => _matchRoutine.IsRunning;

    /// <summary>The pass being played (until the next one is written).</summary>
    public PassScript Script => _script;

    protected override void Start()
    {
        cardHolders = new List<CardHolder>(8);
        // The rules' row takes its piles while the level starts, not at its first pass.
        if (SceneObject<PuzzleManager>.In(World) is { } puzzle) _row.Reset(puzzle.holdersOnScene.Count, int.MaxValue / 2);
    }

    /// <summary>Bodies for passes and merges, made while the level is built (the world keeps them).</summary>
    internal static void ReserveRoutines(World world)
    {
        PassBody.Reserve(world, 4);
        MergeBody.Reserve(world, 4);
    }

    /// <summary>(Re)starts a pass with the current touched set; a running pass is stopped first.</summary>
    public void StartMatchRoutine()
    {
        _matchRoutine.Stop();
        _matchRoutine = default;
        // The body reads the touched set in its first step, which runs here and now.
        _matchRoutine = StartPooledRoutine(MatchRoutine(cardHolders));
    }

    /// <summary>The pass over the row from the touched set <paramref name="tempHolder"/> (read when it starts).</summary>
    public IEnumerator MatchRoutine(List<CardHolder> tempHolder) => PassBody.Rent(this, tempHolder);

    // Runs once a move, so a pooled state machine rather than an iterator. Its yields are the pass's
    // frames, which the game's timing depends on: the merge (run nested), each blast, a frame to settle.
    sealed class PassBody : ReusableRoutine<PassBody>
    {
        MatchController _controller = null!;
        List<CardHolder>? _touched;
        List<CardHolder> _row = null!;
        PuzzleManager _puzzle = null!;

        public static PassBody Rent(MatchController controller, List<CardHolder> touched)
        {
            var body = Rent(controller.World);
            body._controller = controller;
            body._touched = touched;
            return body;
        }

        public override bool MoveNext()
        {
            var c = _controller;
            var script = c._script;
            switch (Step)
            {
                case 0:
                    _puzzle = SceneObject<PuzzleManager>.In(c.World)!;
                    _row = _puzzle.holdersOnScene;
                    c.Write(_row, _touched!);
                    _touched = null;
                    ClearFlags(_row);
                    Step = 1;
                    Current = MergeBody.Rent(c, _row);
                    return true;
                case 1:
                    goto blasts;
                case 2:
                    _controller._matchRoutine = default;
                    c.OnMatchComplete?.Invoke();
                    c.CheckAnyCardPassedLine(_row);
                    _puzzle.CheckLevelSuccess();
                    break;
            }
            Step = 3;
            Current = null;
            return false;

        blasts:
            if (script.Peek().Kind == PassStepKind.BlastVisit)
            {
                var visit = script.Next();
                var holder = _row[visit.Holder];
                int first = script.Cursor;
                while (script.Peek().Kind == PassStepKind.Blast) script.Next();
                var blast = holder.CardMatchHandler.StartBlastRoutine(script, first, script.Cursor - first);
                // A holder that already blasted in this pass: the pass starts afresh from the touched set.
                if (visit.Branch)
                {
                    c.StartMatchRoutine();
                    Step = 3;
                    Current = null;
                    return false;
                }
                Current = blast.Wait;
                return true; // Step stays 1: the next visit
            }
            ClearFlags(_row);
            Step = 2;
            Current = null;
            return true;
        }

        protected override void Clear()
        {
            _controller = null!;
            _touched = null;
            _row = null!;
            _puzzle = null!;
        }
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

    sealed class MergeBody : ReusableRoutine<MergeBody>
    {
        MatchController _controller = null!;
        List<CardHolder> _row = null!;

        public static MergeBody Rent(MatchController controller, List<CardHolder> row)
        {
            var body = Rent(controller.World);
            body._controller = controller;
            body._row = row;
            return body;
        }

        public override bool MoveNext()
        {
            var script = _controller._script;
            if (Step == 0 && script.Peek().Kind == PassStepKind.OnMatch)
            {
                var turn = script.Peek();
                Current = _controller.StartPooledRoutine(_row[turn.Holder].CardMatchHandler.OnMatch(script, _row)).Wait;
                return true;
            }
            if (Step == 0 && script.Peek().Kind == PassStepKind.MergeEnd) script.Next();
            Step = 1;
            Current = null;
            return false;
        }

        protected override void Clear()
        {
            _controller = null!;
            _row = null!;
        }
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
    [KeptForApi("The pass's end is decided by the rules model (PuzzleRow's merge); the holders' flags follow its script.")]
    public bool IsAllMatchComplete()
    {
        foreach (var holder in cardHolders)
            if (!holder.CardMatchHandler.isMatchComplete) return false;
        return true;
    }

    /// <summary>Loses the level when a top card stands at or above the dashed line, read where it is now.</summary>
    public void CheckAnyCardPassedLine(List<CardHolder> holders)
    {
        var line = SceneObject<DashedLine>.In(World);
        if (line == null) return;
        float lineY = line.Transform.Position.Y;
        foreach (var holder in holders)
        {
            var cards = holder.CardsInHolder;
            if (cards.Count == 0) continue;
            if (cards[^1].Transform.Position.Y >= lineY)
            {
                SceneObject<PuzzleManager>.In(World)!.FailGame();
                return;
            }
        }
    }
}
