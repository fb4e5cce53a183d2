using System.Collections;
using Ark.Roost.Haptic;
using Ark.Roost.Singletons;
using Engine;
using Game.Puzzle.GamePlay.CardHolders;
namespace Game.Puzzle.GamePlay.CardStack;

/// <summary>
/// The player's hand: generates its cards, pops them in, and when dropped on a holder hands them
/// over one by one and goes away.
/// </summary>
public sealed class CardStack : Component
{
    public const float CardTransferInterval = 0.05f;
    public const float TransferSettleDelay = 0.25f;

    /// <summary>Raised when a transfer into a holder begins (input closes on it).</summary>
    public static Action? OnCardTransferToHolderStart;
    /// <summary>Raised when every card is in the holder.</summary>
    public static Action? OnCardTransferToHolderComplete;

    public CardStackInputHandler CardStackInputHandler = null!;
    public CardStackCardSpawnerHandler CardStackCardSpawnerHandler = null!;
    public CardStackAnimationHandler CardStackAnimationHandler = null!;

    /// <summary>Forgets every listener; for tests and a fresh start.</summary>
    public static void ResetStatics()
    {
        OnCardTransferToHolderStart = null;
        OnCardTransferToHolderComplete = null;
    }

    protected override void Awake()
    {
        CardStackInputHandler ??= GetComponent<CardStackInputHandler>()!;
        CardStackCardSpawnerHandler ??= GetComponent<CardStackCardSpawnerHandler>()!;
        CardStackAnimationHandler ??= GetComponent<CardStackAnimationHandler>()!;
    }

    public void Init()
    {
        CardStackCardSpawnerHandler.Init();
        StartRoutine(CardStackAnimationHandler.OnSpawnAnimation(CardStackCardSpawnerHandler.CardsInStack));
        CardStackInputHandler.OnCardHolderSelected += StartCardTransferRoutine;
    }

    public void StartCardTransferRoutine(CardHolder? cardHolder)
    {
        HapticManager.Haptic(HapticType.SoftImpact);
        StartRoutine(TransferCardsToHolder(cardHolder));
    }

    public IEnumerator TransferCardsToHolder(CardHolder? cardHolder)
    {
        if (cardHolder == null) yield break;
        OnCardTransferToHolderStart?.Invoke();
        // Bottom card first, so the stack keeps its order on the pile.
        foreach (var card in CardStackCardSpawnerHandler.CardsInStack)
        {
            cardHolder.AddCard(card);
            yield return BetterWaitForSeconds.Wait(CardTransferInterval);
        }
        yield return BetterWaitForSeconds.Wait(TransferSettleDelay);
        OnCardTransferToHolderComplete?.Invoke();
        cardHolder.CardMatchHandler.AddSelfToMatchController();
        GameObject.Destroy(GameObject);
    }
}
