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

    Action<CardHolder?>? _onHolderSelected;

    /// <summary>Bodies for transfers and pop-ins, made while the level is built (the world keeps them).</summary>
    internal static void ReserveRoutines(World world)
    {
        TransferBody.Reserve(world, 2);
        CardStackAnimationHandler.ReserveRoutines(world);
    }

    /// <summary>Deals the stack and pops it in; a stack dealt again (see <see cref="IStackDealer"/>) is listened to once.</summary>
    public void Init()
    {
        CardStackCardSpawnerHandler.Init();
        StartPooledRoutine(CardStackAnimationHandler.OnSpawnAnimation(CardStackCardSpawnerHandler.CardsInStack));
        _onHolderSelected ??= StartCardTransferRoutine;
        CardStackInputHandler.OnCardHolderSelected -= _onHolderSelected;
        CardStackInputHandler.OnCardHolderSelected += _onHolderSelected;
    }

    public void StartCardTransferRoutine(CardHolder? cardHolder)
    {
        HapticManager.Haptic(HapticType.SoftImpact);
        StartPooledRoutine(TransferCardsToHolder(cardHolder));
    }

    /// <summary>Hands the cards over, bottom card first so the stack keeps its order on the pile, then starts the pass and goes away.</summary>
    public IEnumerator TransferCardsToHolder(CardHolder? cardHolder) => TransferBody.Rent(this, cardHolder);

    // One a move, so a pooled state machine: a card each interval, then the settle before the pass.
    sealed class TransferBody : ReusableRoutine<TransferBody>
    {
        CardStack _stack = null!;
        CardHolder? _holder;
        int _next;

        public static TransferBody Rent(CardStack stack, CardHolder? holder)
        {
            var body = Rent(stack.World);
            body._stack = stack;
            body._holder = holder;
            body._next = 0;
            return body;
        }

        public override bool MoveNext()
        {
            var stack = _stack;
            switch (Step)
            {
                case 0:
                    if (_holder == null) break;
                    stack.World.Services.Get<CardStackEvents>().TransferStart?.Invoke();
                    goto case 1;
                case 1:
                    var cards = stack.CardStackCardSpawnerHandler.CardsInStack;
                    if (_next < cards.Count)
                    {
                        _holder!.AddCard(cards[_next++]);
                        Step = 1;
                        Current = BetterWaitForSeconds.Wait(CardTransferInterval);
                        return true;
                    }
                    Step = 2;
                    Current = BetterWaitForSeconds.Wait(TransferSettleDelay);
                    return true;
                case 2:
                    stack.World.Services.Get<CardStackEvents>().TransferComplete?.Invoke();
                    _holder!.CardMatchHandler.AddSelfToMatchController();
                    // Its cards are in the holder now; the empty stack waits to be dealt again.
                    var spawner = SceneObject<IStackDealer>.In(stack.World);
                    if (spawner != null) spawner.TakeBack(stack);
                    else GameObject.Destroy(stack.GameObject);
                    break;
            }
            Step = 3;
            Current = null;
            return false;
        }

        protected override void Clear()
        {
            _stack = null!;
            _holder = null;
        }
    }
}

/// <summary>One world's listeners of stack transfers and pop-ins, behind the stack classes' static names.</summary>
public sealed class CardStackEvents
{
    public Action? TransferStart;
    public Action? TransferComplete;
    public Action? SpawnAnimComplete;
}
