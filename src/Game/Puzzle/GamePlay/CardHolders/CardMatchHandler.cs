using System.Collections;
using Ark.Roost.Haptic;
using Ark.Roost.Singletons;
using Ark.Roost.Utilities;
using Engine;
using Game.Puzzle.GamePlay.Cards;
using Game.Puzzle.Rules;

namespace Game.Puzzle.GamePlay.CardHolders;

/// <summary>One holder's part of a match pass: handing its top run to matching neighbours, and blasting long runs.</summary>
public sealed class CardMatchHandler : Component
{
    public const float CardMoveInterval = 0.125f;
    const float BlastShrinkDuration = 0.05f;

    /// <summary>The holders beside this one: the right-hand one first, then the left-hand one.</summary>
    public List<CardHolder> neighbourHolders = new();
    /// <summary>This handler's holder (set by the holder when it starts).</summary>
    public CardHolder _base = null!;
    /// <summary>This holder has finished giving cards in the current pass.</summary>
    public bool isMatchComplete;
    /// <summary>This holder has blasted at least once in the current pass.</summary>
    public bool isBlasted;

    public void Init(CardHolder cardHolder) => _base = cardHolder;

    /// <summary>Bodies for a pass's turns, gives and blasts, made while the level is built (the world keeps them).</summary>
    internal static void ReserveRoutines(World world)
    {
        OnMatchBody.Reserve(world, 8);
        GiveCardBody.Reserve(world, 8);
        BlastBody.Reserve(world, 8);
    }

    public void SetNeighbour(CardHolder? holderOnLeft, CardHolder? holderOnRight)
    {
        neighbourHolders = new List<CardHolder>();
        if (holderOnRight != null) neighbourHolders.Add(holderOnRight);
        if (holderOnLeft != null) neighbourHolders.Add(holderOnLeft);
    }

    /// <summary>This holder received a stack: it and its neighbours become the touched set, and a pass starts.</summary>
    public void AddSelfToMatchController()
    {
        var controller = SceneObject<IMatchPass>.In(World)!;
        // The set is read when the pass starts, so one list serves every pass.
        var touched = controller.TouchedHolders;
        touched.Clear();
        touched.Add(_base);
        touched.AddRange(neighbourHolders);
        controller.StartMatchRoutine();
    }

    /// <summary>This holder's turn in a merge sweep, as the pass's script has it.</summary>
    public IEnumerator OnMatch(PassScript script, List<CardHolder> row) => OnMatchBody.Rent(this, script, row);

    /// <summary>Hands this holder's top run, top card first and an eighth of a second apart, to each neighbour that takes it.</summary>
    public IEnumerator GiveCard(PassScript script, List<CardHolder> row) => GiveCardBody.Rent(this, script, row);

    // The pass's routines run for every move, so they are pooled state machines rather than
    // iterators; each yields once per step of the pass's timing (a card moved, a card shrunk, a frame).

    /// <summary>A step of the pass: the holder it runs on, the pass's script and the row it plays on.</summary>
    abstract class PassBody<TSelf> : ReusableRoutine<TSelf> where TSelf : PassBody<TSelf>, new()
    {
        protected CardMatchHandler _handler = null!;
        protected PassScript _script = null!;
        protected List<CardHolder> _row = null!;

        public static TSelf Rent(CardMatchHandler handler, PassScript script, List<CardHolder> row)
        {
            var body = Rent(handler.World);
            body._handler = handler;
            body._script = script;
            body._row = row;
            return body;
        }

        protected override void Clear()
        {
            _handler = null!;
            _script = null!;
            _row = null!;
        }
    }

    sealed class OnMatchBody : PassBody<OnMatchBody>
    {

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    var turn = _script.Next();
                    if (!turn.Branch)
                    {
                        // Its own turn to give.
                        Step = 2;
                        Current = _handler.StartPooledRoutine(_handler.GiveCard(_script, _row)).Wait;
                        return true;
                    }
                    Step = 1;
                    goto case 1;
                case 1:
                    // Its neighbours offer their runs first (the right-hand one first); it is not done yet.
                    if (_script.Peek().Kind == PassStepKind.Give)
                    {
                        var giver = _row[_script.Peek().Holder].CardMatchHandler;
                        Current = _handler.StartPooledRoutine(giver.GiveCard(_script, _row)).Wait;
                        return true;
                    }
                    break;
            }
            Step = 3;
            Current = null;
            return false;
        }
    }

    sealed class GiveCardBody : PassBody<GiveCardBody>
    {
        PassStep _offer;
        CardHolder? _neighbour;
        int _given;

        public override bool MoveNext()
        {
            var cards = _handler._base.CardsInHolder;
            switch (Step)
            {
                case 0:
                    _script.Next(); // this holder's turn to give
                    goto offers;
                case 1:
                    _given++;
                    goto cardsOfOffer;
                case 2:
                    goto offers;
                case 3:
                    _handler.isMatchComplete = true;
                    break;
            }
            Step = 4;
            Current = null;
            return false;

        offers:
            while (_script.Peek().Kind is PassStepKind.OfferSkipped or PassStepKind.OfferDeclined or PassStepKind.OfferTaken)
            {
                _offer = _script.Next();
                // An offer not made (a pile was empty) takes no frame.
                if (_offer.Kind == PassStepKind.OfferSkipped) continue;
                if (_offer.Kind == PassStepKind.OfferTaken)
                {
                    _neighbour = _row[_offer.Other];
                    _given = 0;
                    goto cardsOfOffer;
                }
                goto endOfOffer;
            }
            if (_script.Peek().Kind == PassStepKind.GiveEnd) _script.Next();
            Step = 3;
            Current = null;
            return true;

        cardsOfOffer:
            if (_given < _offer.Count && cards.Count > 0)
            {
                var card = cards[^1];
                cards.RemoveAt(cards.Count - 1);
                _neighbour!.AddCardWithJump(card);
                Step = 1;
                Current = BetterWaitForSeconds.Wait(CardMoveInterval);
                return true;
            }

        endOfOffer:
            Step = 2;
            Current = null;
            return true;
        }

        protected override void Clear()
        {
            base.Clear();
            _neighbour = null;
        }
    }

    /// <summary>
    /// Whether the neighbours' top cards share <paramref name="card"/>'s colour. The first entry is
    /// skipped, so for a middle holder only the left-hand neighbour is compared.
    /// </summary>
    [KeptForApi("The merge decides this in the rules model (PuzzleRow's OnMatch); the holders play back its script.")]
    public bool IsAllNeighbourHasSameColor(Card? card, IReadOnlyList<CardHolder>? neighbours)
    {
        if (neighbours == null || neighbours.Count == 0 || _base.CardsInHolder.Count == 0 || card == null) return false;
        for (int i = 1; i < neighbours.Count; i++)
        {
            var top = neighbours[i].CardMatchHandler.GetCardOnTop();
            if (top == null || top.cardColorType != card.cardColorType) return false;
        }
        return true;
    }

    /// <summary>The top run, top card first; none for an empty pile.</summary>
    [KeptForApi("The run a holder gives is moved by the rules model (PuzzleRow's GiveCard); the holders play back its script.")]
    public List<Card>? GetSameColorCardOnTop()
    {
        var cards = _base.CardsInHolder;
        if (cards.Count == 0) return null;
        var color = cards[^1].cardColorType;
        var run = new List<Card>();
        for (int i = cards.Count - 1; i >= 0 && cards[i].cardColorType == color; i--) run.Add(cards[i]);
        return run;
    }

    [KeptForApi("The game reads the piles from the rules model; only the other kept members ask this.")]
    public Card? GetCardOnTop()
    {
        var cards = _base.CardsInHolder;
        return cards.Count == 0 ? null : cards[^1];
    }

    readonly List<PassStep> _blasts = new(8);
    readonly List<Card> _run = new(64); // the longest run a pile can hold, so a big blast never regrows it
    RoutineHandle _blastCheck;

    /// <summary>Starts this holder's blasts as the script has them (<paramref name="count"/> steps from <paramref name="first"/>), stopping a blast still running.</summary>
    public RoutineHandle StartBlastRoutine(PassScript script, int first, int count)
    {
        _blastCheck.Stop();
        // Copied: a later pass may write the script over while these cards still shrink.
        _blasts.Clear();
        for (int i = 0; i < count; i++) _blasts.Add(script[first + i]);
        _blastCheck = StartPooledRoutine(CheckBlast());
        return _blastCheck;
    }

    /// <summary>Blasts each run the script names, top card first; several runs may go in a row.</summary>
    public IEnumerator CheckBlast() => BlastBody.Rent(this);

    sealed class BlastBody : ReusableRoutine<BlastBody>
    {
        CardMatchHandler _handler = null!;
        int _blast, _card, _matched;

        public static BlastBody Rent(CardMatchHandler handler)
        {
            var body = Rent(handler.World);
            body._handler = handler;
            body._blast = 0;
            return body;
        }

        public override bool MoveNext()
        {
            var h = _handler;
            var holder = h._base;
            switch (Step)
            {
                case 0:
                    goto blast;
                case 1:
                    // Shrunk away: the card waits for a later stack.
                    SceneObject<IPuzzleLevel>.In(h.World)?.CardPool.Give(h._run[_card]);
                    holder.AudioPlayHelper?.PlayAudio("Collect");
                    _card++;
                    goto shrink;
                case 2:
                    Step = 3;
                    Current = null;
                    return true;
                case 3:
                    _blast++;
                    goto blast;
            }
            return End();

        blast:
            if (_blast >= h._blasts.Count) return End();
            var step = h._blasts[_blast];
            var cards = holder.CardsInHolder;
            if (step.Start < 0 || step.Start + step.Count > cards.Count) return End(); // the row changed under the pass
            h._run.Clear();
            for (int i = step.Start + step.Count - 1; i >= step.Start; i--) h._run.Add(cards[i]);
            _matched = h._run.Count;
            _card = 0;

        shrink:
            if (_card < h._run.Count)
            {
                var card = h._run[_card];
                if (_card == h._run.Count - 1) card.PlayCardBlastParticle(null);
                holder.CardsInHolder.Remove(card);
                Step = 1;
                Current = card.CardAnimationHandler.LocalScale(Vector3.Zero, BlastShrinkDuration, Ease.InCirc).Wait;
                return true;
            }
            SceneObject<IPuzzleLevel>.In(h.World)!.AdjustMatchValue(_matched);
            HapticManager.Haptic(HapticType.MediumImpact);
            holder.RePosCards();
            holder.ReSizeCollider();
            h.Transform.CompleteTweens();
            h.Transform.PooledPunchScale(new Vector3(0.05f), 0.15f, 10, 1f);
            h.isBlasted = true;
            Step = 2;
            Current = null;
            return true;
        }

        bool End()
        {
            Step = 4;
            Current = null;
            return false;
        }

        protected override void Clear() => _handler = null!;
    }
}
