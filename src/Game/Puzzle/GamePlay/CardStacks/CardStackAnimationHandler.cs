using System.Collections;
using Engine;
using Game.Puzzle.GamePlay.Cards;

namespace Game.Puzzle.GamePlay.CardStacks;

/// <summary>Pops a new stack's cards in from the bottom up, three frames a card, with a bounce of the stack for each.</summary>
public sealed class CardStackAnimationHandler : Component
{
    /// <summary>Raised when the last card of a stack has appeared (input opens on it).</summary>
    public static Action? OnSpawnAnimComplete
    {
        get => World.Current.Services.Get<CardStackEvents>().SpawnAnimComplete;
        set => World.Current.Services.Get<CardStackEvents>().SpawnAnimComplete = value;
    }

    static readonly Vector3 Punch = new(0.13f);

    public IEnumerator OnSpawnAnimation(IReadOnlyList<Card> cards) => PopInBody.Rent(this, cards);

    internal static void ReserveRoutines(World world) => PopInBody.Reserve(world, 2);

    // One a stack, so a pooled state machine: three frames a card.
    sealed class PopInBody : ReusableRoutine<PopInBody>
    {
        CardStackAnimationHandler _handler = null!;
        IReadOnlyList<Card> _cards = null!;
        int _card;

        public static PopInBody Rent(CardStackAnimationHandler handler, IReadOnlyList<Card> cards)
        {
            var body = Rent(handler.World);
            body._handler = handler;
            body._cards = cards;
            body._card = 0;
            return body;
        }

        // The stack's cards stay as dealt until it is dropped, which waits for this to end.
        public override bool MoveNext()
        {
            var cards = _cards;
            switch (Step)
            {
                case 0:
                    for (int i = 0; i < cards.Count; i++) cards[i].Transform.LocalScale = Vector3.Zero;
                    goto case 3;
                case 1:
                    cards[_card].CardAnimationHandler.LocalScale(Vector3.One, 0.15f, Ease.Linear);
                    Step = 2;
                    Current = null;
                    return true;
                case 2:
                    _handler.Transform.CompleteTweens();
                    _handler.Transform.PooledPunchScale(Punch, 0.15f, 3, 1f);
                    _card++;
                    Step = 3;
                    Current = null;
                    return true;
                case 3:
                    if (_card < cards.Count)
                    {
                        Step = 1;
                        Current = null;
                        return true;
                    }
                    _handler.World.Services.Get<CardStackEvents>().SpawnAnimComplete?.Invoke();
                    break;
            }
            Step = 4;
            Current = null;
            return false;
        }

        protected override void Clear()
        {
            _handler = null!;
            _cards = null!;
        }
    }
}
