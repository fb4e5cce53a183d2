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

    public IEnumerator OnSpawnAnimation(IReadOnlyList<Card> cards)
    {
        // The stack's cards stay as dealt until it is dropped, which waits for this to end.
        for (int i = 0; i < cards.Count; i++) cards[i].Transform.LocalScale = Vector3.Zero;
        for (int i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            yield return null;
            card.CardAnimationHandler.LocalScale(Vector3.One, 0.15f, Ease.Linear);
            yield return null;
            Transform.CompleteTweens();
            Transform.PooledPunchScale(Punch, 0.15f, 3, 1f);
            yield return null;
        }
        World.Services.Get<CardStackEvents>().SpawnAnimComplete?.Invoke();
    }
}
