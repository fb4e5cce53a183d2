using System.Collections;
using Ark.Roost.Haptic;
using Ark.Roost.Singletons;
using Engine;
using Game.Puzzle.GamePlay.CardHolders;

namespace Game.Puzzle.GamePlay.CardStacks;

/// <summary>
/// The player's hand: generates its cards, pops them in, and when dropped on a holder hands them
/// over one by one and goes away.
/// </summary>
public sealed class CardStack : Component
{
    public const float CardTransferInterval = 0.05f;
    public const float TransferSettleDelay = 0.25f;

    /// <summary>Raised when a transfer into a holder begins (input closes on it).</summary>
    public static Action? OnCardTransferToHolderStart
    {
        get => World.Current.Services.Get<CardStackEvents>().TransferStart;
        set => World.Current.Services.Get<CardStackEvents>().TransferStart = value;
    }

    /// <summary>Raised when every card is in the holder.</summary>
    public static Action? OnCardTransferToHolderComplete
    {
        get => World.Current.Services.Get<CardStackEvents>().TransferComplete;
        set => World.Current.Services.Get<CardStackEvents>().TransferComplete = value;
    }

    public CardStackInputHandler CardStackInputHandler = null!;
    public CardStackCardSpawnerHandler CardStackCardSpawnerHandler = null!;
    public CardStackAnimationHandler CardStackAnimationHandler = null!;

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
        World.Services.Get<CardStackEvents>().TransferStart?.Invoke();
        // Bottom card first, so the stack keeps its order on the pile.
        foreach (var card in CardStackCardSpawnerHandler.CardsInStack)
        {
            cardHolder.AddCard(card);
            yield return BetterWaitForSeconds.Wait(CardTransferInterval);
        }
        yield return BetterWaitForSeconds.Wait(TransferSettleDelay);
        World.Services.Get<CardStackEvents>().TransferComplete?.Invoke();
        cardHolder.CardMatchHandler.AddSelfToMatchController();
        GameObject.Destroy(GameObject);
    }
}

/// <summary>One world's listeners of stack transfers and pop-ins, behind the stack classes' static names.</summary>
public sealed class CardStackEvents
{
    public Action? TransferStart;
    public Action? TransferComplete;
    public Action? SpawnAnimComplete;
}
