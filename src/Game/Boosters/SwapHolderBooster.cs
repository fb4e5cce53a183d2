using System.Collections;
using Ark.Roost.Analytics;
using Ark.Roost.Utilities;
using Engine;
using Game.Puzzle.GamePlay.CardHolders;
using Game.Puzzle.GamePlay.CardStacks;
using Game.Puzzle.Managers;

namespace Game.Boosters;

/// <summary>
/// Exchanges two holders with all their cards: the first tapped rises, the second rises, and they
/// jump into each other's places; the order ids are exchanged, the neighbours rebuilt and a match
/// pass runs. A tap on empty space cancels (a raised first holder goes back down). Once both are
/// chosen further taps change nothing, so the exchange runs once per swap.
/// </summary>
public sealed class SwapHolderBooster : BoosterButtonBase, ITargetedBooster
{
    public const string BuyCountPrefKey = "SwapBuyCount";
    public const string PurchasedEvent = "swap_booster_purchased";
    public const float RaiseHeight = 0.5f, RaiseSeconds = 0.25f, LowerSeconds = 0.15f;
    public const float JumpHeight = 1.5f, JumpSeconds = 0.3f;

    CardHolder? _firstHolder;
    CardHolder? _secondHolder;
    Vector3 _firstHolderBasePosition;
    Vector3 _secondHolderBasePosition;
    Action? _onTap;
    bool _swapping;

    public static int BuyCount
    {
        get => BoosterCharge.UseCount(BuyCountPrefKey);
        set => PlayerPrefs.SetInt(BuyCountPrefKey, value);
    }

    protected override string BuyCountKey => BuyCountPrefKey;
    protected override string SpendSource => "booster_swap";

    public CardHolder? FirstHolder => _firstHolder;
    public CardHolder? SecondHolder => _secondHolder;
    public bool IsChoosing { get; private set; }
    /// <summary>Choosing, and not both holders chosen yet.</summary>
    public bool IsWaitingForTarget => IsChoosing && !_swapping;
    /// <summary>How many exchanges have started in this scene.</summary>
    public int ExchangesStarted { get; private set; }

    protected override void StartUse() => OnSwapUpgradeBought();

    public void OnSwapUpgradeBought()
    {
        AnalyticsManager.CustomEvent(PurchasedEvent, PlayerPrefKeys.CurrentLevel);
        var input = Input;
        if (input == null) return;
        input.inputType = InputType.Booster;
        _onTap ??= SelectHolders;
        input.OnTappedOnBooster -= _onTap;
        input.OnTappedOnBooster += _onTap;
        Manager?.BoosterPopupController?.EnablePopup(BoosterPopupType.Move);
        Manager?.ChangeClickableOfBoosters(false);
        IsChoosing = true;
    }

    public void SelectHolders()
    {
        if (_swapping) return;
        var tap = BoosterTargeting.Read(out var h);
        TakeTap(tap, h);
    }

    public void TakeTap(BoosterTap tap, CardHolder? h)
    {
        if (!IsWaitingForTarget) return;
        if (tap == BoosterTap.Cancel)
        {
            if (_firstHolder != null) _firstHolder.Transform.LocalMoveTo(_firstHolderBasePosition, LowerSeconds).SetEase(Ease.Linear);
            if (Input != null) Input.DraggableObject = null;
            OnSwapSeqEnd();
            return;
        }
        if (tap == BoosterTap.Holder)
        {
            if (_firstHolder == null)
            {
                _firstHolder = h;
                _firstHolderBasePosition = Raise(h!);
                return;
            }
            if (_secondHolder == null && h != _firstHolder)
            {
                _secondHolder = h;
                _secondHolderBasePosition = Raise(h!);
            }
        }
        if (_firstHolder != null && _secondHolder != null) StartSwapUpgradeRoutine();
    }

    static Vector3 Raise(CardHolder holder)
    {
        var t = holder.Transform;
        var start = t.LocalPosition;
        t.LocalMoveTo(start + new Vector3(0, RaiseHeight, 0), RaiseSeconds).SetEase(Ease.Linear);
        return start;
    }

    public void StartSwapUpgradeRoutine()
    {
        if (_swapping) return;
        _swapping = true;
        ExchangesStarted++;
        StartRoutine(HolderSwapRoutine());
    }

    public IEnumerator HolderSwapRoutine()
    {
        var first = _firstHolder!;
        var second = _secondHolder!;
        (first.holderOrderID, second.holderOrderID) = (second.holderOrderID, first.holderOrderID);
        first.AudioPlayHelper?.PlayAudio("Swap");
        // Whatever raise is still running ends where it is going, so the jumps start from it.
        first.Transform.CompleteTweens();
        second.Transform.CompleteTweens();
        first.Transform.LocalJumpTo(_secondHolderBasePosition, JumpHeight, 1, JumpSeconds).SetEase(Ease.Linear);
        yield return second.Transform.LocalJumpTo(_firstHolderBasePosition, JumpHeight, 1, JumpSeconds).SetEase(Ease.Linear);
        first.Transform.LocalPosition = _secondHolderBasePosition;
        second.Transform.LocalPosition = _firstHolderBasePosition;
        SpendMoneyToBooster();
        OnSwapSeqEnd();
    }

    static List<CardHolder> Touched(CardHolder a, CardHolder b)
    {
        var list = new List<CardHolder>(6);
        foreach (var h in (ReadOnlySpan<CardHolder>)[a, b])
        {
            if (!list.Contains(h)) list.Add(h);
            foreach (var n in h.CardMatchHandler.neighbourHolders)
                if (!list.Contains(n)) list.Add(n);
        }
        return list;
    }

    public void OnSwapSeqEnd()
    {
        var swapped = _swapping ? (_firstHolder, _secondHolder) : (null, null);
        _firstHolder = null;
        _secondHolder = null;
        _swapping = false;
        IsChoosing = false;
        var input = Input;
        if (input != null) input.inputType = InputType.Gameplay;
        Manager?.BoosterPopupController?.DisablePopup(BoosterPopupType.Move);
        Puzzle?.SetHolderNeighbours();
        Manager?.ChangeClickableOfBoosters(true);
        var match = MatchController.Instance;
        // The pass starts from the two holders that moved and their new neighbours: otherwise it
        // would only look around the last drop and miss the colours the swap brought together.
        if (match != null && swapped.Item1 != null && swapped.Item2 != null) match.cardHolders = Touched(swapped.Item1, swapped.Item2);
        match?.StartMatchRoutine();
        if (input != null && _onTap != null) input.OnTappedOnBooster -= _onTap;
    }
}
