using System.Collections;
using Ark.Roost.Audio;
using Ark.Roost.Haptic;
using Ark.Roost.Singletons;
using Engine;
using Game.Puzzle.GamePlay.Cards;
using Game.Puzzle.Level;
using Game.Puzzle.Managers;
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

    Routine? _blastCheckRoutine;

    public void Init(CardHolder cardHolder) => _base = cardHolder;

    public void SetNeighbour(CardHolder? holderOnLeft, CardHolder? holderOnRight)
    {
        neighbourHolders = new List<CardHolder>();
        if (holderOnRight != null) neighbourHolders.Add(holderOnRight);
        if (holderOnLeft != null) neighbourHolders.Add(holderOnLeft);
    }

    /// <summary>This holder received a stack: it and its neighbours become the touched set, and a pass starts.</summary>
    public void AddSelfToMatchController()
    {
        var controller = MatchController.Instance!;
        controller.cardHolders = new List<CardHolder> { _base };
        controller.cardHolders.AddRange(neighbourHolders);
        controller.StartMatchRoutine();
    }

    /// <summary>This holder's turn in a merge sweep, as the pass's script has it.</summary>
    public IEnumerator OnMatch(PassScript script, List<CardHolder> row)
    {
        var turn = script.Next();
        if (turn.Branch)
        {
            // Its neighbours offer their runs first (the right-hand one first); it is not done yet.
            while (script.Peek().Kind == PassStepKind.Give)
            {
                var handler = row[script.Peek().Holder].CardMatchHandler;
                yield return StartRoutine(handler.GiveCard(script, row));
            }
            yield break;
        }
        yield return StartRoutine(GiveCard(script, row));
    }

    /// <summary>Hands this holder's top run, top card first and an eighth of a second apart, to each neighbour that takes it.</summary>
    public IEnumerator GiveCard(PassScript script, List<CardHolder> row)
    {
        script.Next(); // this holder's turn to give
        while (script.Peek().Kind is PassStepKind.OfferSkipped or PassStepKind.OfferDeclined or PassStepKind.OfferTaken)
        {
            var offer = script.Next();
            // An offer not made (a pile was empty) takes no frame.
            if (offer.Kind == PassStepKind.OfferSkipped) continue;
            if (offer.Kind == PassStepKind.OfferTaken)
            {
                var neighbour = row[offer.Other];
                for (int i = 0; i < offer.Count && _base.CardsInHolder.Count > 0; i++)
                {
                    var card = _base.CardsInHolder[^1];
                    _base.CardsInHolder.RemoveAt(_base.CardsInHolder.Count - 1);
                    neighbour.AddCardWithJump(card);
                    yield return BetterWaitForSeconds.Wait(CardMoveInterval);
                }
            }
            yield return null;
        }
        if (script.Peek().Kind == PassStepKind.GiveEnd) script.Next();
        yield return null;
        isMatchComplete = true;
    }

    /// <summary>
    /// Whether the neighbours' top cards share <paramref name="card"/>'s colour. The first entry is
    /// skipped, so for a middle holder only the left-hand neighbour is compared.
    /// </summary>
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
    public List<Card>? GetSameColorCardOnTop()
    {
        var cards = _base.CardsInHolder;
        if (cards.Count == 0) return null;
        var color = cards[^1].cardColorType;
        var run = new List<Card>();
        for (int i = cards.Count - 1; i >= 0 && cards[i].cardColorType == color; i--) run.Add(cards[i]);
        return run;
    }

    public Card? GetCardOnTop()
    {
        var cards = _base.CardsInHolder;
        return cards.Count == 0 ? null : cards[^1];
    }

    readonly List<PassStep> _blasts = new(2);
    readonly List<Card> _run = new(16);

    /// <summary>Starts this holder's blasts as the script has them (<paramref name="count"/> steps from <paramref name="first"/>), stopping a blast still running.</summary>
    public Routine StartBlastRoutine(PassScript script, int first, int count)
    {
        if (_blastCheckRoutine != null) StopRoutine(_blastCheckRoutine);
        // Copied: a later pass may write the script over while these cards still shrink.
        _blasts.Clear();
        for (int i = 0; i < count; i++) _blasts.Add(script[first + i]);
        _blastCheckRoutine = StartRoutine(CheckBlast());
        return _blastCheckRoutine;
    }

    /// <summary>Blasts each run the script names, top card first; several runs may go in a row.</summary>
    public IEnumerator CheckBlast()
    {
        for (int b = 0; b < _blasts.Count; b++)
        {
            var step = _blasts[b];
            var cards = _base.CardsInHolder;
            if (step.Start < 0 || step.Start + step.Count > cards.Count) yield break; // the row changed under the pass
            _run.Clear();
            for (int i = step.Start + step.Count - 1; i >= step.Start; i--) _run.Add(cards[i]);
            int matched = _run.Count;
            for (int i = 0; i < _run.Count; i++)
            {
                var card = _run[i];
                if (i == _run.Count - 1) card.PlayCardBlastParticle(null);
                _base.CardsInHolder.Remove(card);
                yield return card.CardAnimationHandler.LocalScale(Vector3.Zero, BlastShrinkDuration, Ease.InCirc).Wait;
                // Shrunk away: the card waits for a later stack.
                ReferenceManager.Instance?.PuzzleManager?.CardPool.Give(card);
                _base.AudioPlayHelper?.PlayAudio("Collect");
            }
            ReferenceManager.Instance!.PuzzleManager!.AdjustMatchValue(matched);
            HapticManager.Haptic(HapticType.MediumImpact);
            _base.RePosCards();
            _base.ReSizeCollider();
            Transform.CompleteTweens();
            Transform.PooledPunchScale(new Vector3(0.05f), 0.15f, 10, 1f);
            isBlasted = true;
            yield return null;
            yield return null;
        }
    }
}
