using System.Collections;
using Ark.Roost.Audio;
using Ark.Roost.Haptic;
using Ark.Roost.Singletons;
using Engine;
using Game.Puzzle.GamePlay.Cards;
using Game.Puzzle.Level;
using Game.Puzzle.Managers;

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

    public IEnumerator OnMatch()
    {
        // A middle holder whose top matches its left neighbour lets both neighbours offer their runs first.
        if (neighbourHolders.Count > 1 && IsAllNeighbourHasSameColor(GetCardOnTop(), neighbourHolders))
        {
            foreach (var neighbour in neighbourHolders.ToList())
            {
                var handler = neighbour.CardMatchHandler;
                yield return StartRoutine(handler.GiveCard(handler.neighbourHolders));
            }
            yield break;
        }
        yield return StartRoutine(GiveCard(neighbourHolders));
    }

    /// <summary>Offers this holder's top run to each neighbour in turn; a neighbour takes it when its top matches.</summary>
    public IEnumerator GiveCard(List<CardHolder> neighbours)
    {
        foreach (var neighbour in neighbours.ToList())
        {
            var run = GetSameColorCardOnTop();
            var snapshot = neighbour.CardsInHolder.ToList();
            // Cards never move onto an empty holder.
            if (snapshot.Count == 0 || run == null) continue;
            if (snapshot[^1].cardColorType == run[0].cardColorType)
            {
                foreach (var card in run)
                {
                    _base.CardsInHolder.Remove(card);
                    neighbour.AddCardWithJump(card);
                    yield return BetterWaitForSeconds.Wait(CardMoveInterval);
                }
            }
            yield return null;
        }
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

    /// <summary>Starts this holder's blast check, stopping one still running.</summary>
    public Routine StartBlastRoutine()
    {
        if (_blastCheckRoutine != null) StopRoutine(_blastCheckRoutine);
        _blastCheckRoutine = StartRoutine(CheckBlast());
        return _blastCheckRoutine;
    }

    /// <summary>Blasts the longest run while it has at least ten cards; several runs may go in a row.</summary>
    public IEnumerator CheckBlast()
    {
        while (true)
        {
            var run = _base.FindConsecutiveCards();
            run.Reverse();
            if (run.Count < CoreGameValues.MinBlastValue) yield break;
            int matched = run.Count;
            for (int i = 0; i < run.Count; i++)
            {
                var card = run[i];
                if (i == run.Count - 1) card.PlayCardBlastParticle(null);
                _base.CardsInHolder.Remove(card);
                yield return card.CardAnimationHandler.LocalScale(Vector3.Zero, BlastShrinkDuration, Ease.InCirc);
                _base.AudioPlayHelper?.PlayAudio("Collect");
            }
            ReferenceManager.Instance!.PuzzleManager!.AdjustMatchValue(matched);
            HapticManager.Haptic(HapticType.MediumImpact);
            _base.RePosCards();
            _base.ReSizeCollider();
            Transform.CompleteTweens();
            Transform.PunchScale(new Vector3(0.05f), 0.15f, 10, 1f);
            isBlasted = true;
            yield return null;
            yield return null;
        }
    }
}
