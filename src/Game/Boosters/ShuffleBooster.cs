using System.Collections;
using Ark.Roost.Analytics;
using Ark.Roost.Singletons;
using Ark.Roost.Utilities;
using Engine;
using Game.Puzzle.GamePlay.CardHolders;
using Game.Puzzle.GamePlay.Cards;
using Game.Puzzle.GamePlay.CardStacks;
using Game.Puzzle.Managers;

namespace Game.Boosters;

/// <summary>
/// Deals every held card anew: gathered in holder order, then one card a frame to a holder drawn
/// uniformly from the world's seeded random source, a 0.35 s settle and a match pass. It needs no
/// target and cannot be cancelled; it is counted and charged when the press is accepted.
/// </summary>
public sealed class ShuffleBooster : BoosterButtonBase
{
    public const string BuyCountPrefKey = "ShuffleBuyCount";
    public const string PurchasedEvent = "shuffle_booster_purchased";
    public const float SettleSeconds = 0.35f;

    readonly List<Card> _gathered = new();

    public static int BuyCount
    {
        get => BoosterCharge.UseCount(BuyCountPrefKey);
        set => PlayerPrefs.SetInt(BuyCountPrefKey, value);
    }

    protected override string BuyCountKey => BuyCountPrefKey;
    protected override string SpendSource => "booster_shuffle";

    /// <summary>From the accepted press until the match pass after the deal has started.</summary>
    public bool IsRunning { get; private set; }

    protected override void StartUse() => StartShuffleUpgradeRoutine();

    public void StartShuffleUpgradeRoutine()
    {
        SpendMoneyToBooster();
        AnalyticsManager.CustomEvent(PurchasedEvent, PlayerPrefKeys.CurrentLevel);
        Manager?.ChangeClickableOfBoosters(false);
        IsRunning = true;
        StartRoutine(ShuffleUpgradeRoutine());
    }

    public IEnumerator ShuffleUpgradeRoutine()
    {
        var input = Input;
        var puzzle = Puzzle;
        if (input != null)
        {
            input.inputType = InputType.Booster;
            input.DisableInput();
        }
        audioPlayHelper?.PlayAudio("Shuffle");

        _gathered.Clear();
        var holders = puzzle?.holdersOnScene ?? [];
        foreach (var holder in holders)
        {
            _gathered.AddRange(holder.CardsInHolder);
            holder.CardsInHolder.Clear();
        }
        var random = World.RulesRandom;
        foreach (var card in _gathered)
        {
            holders[random.Range(0, holders.Count)].AddCardWithJump(card, playAudioEffect: false);
            yield return null;
        }
        _gathered.Clear();

        if (input != null)
        {
            input.EnableInput();
            input.inputType = InputType.Gameplay;
        }
        Manager?.ChangeClickableOfBoosters(true);
        yield return BetterWaitForSeconds.Wait(SettleSeconds);
        IsRunning = false;
        var match = MatchController.Instance;
        // Every pile has a new top: the pass starts from the whole row, not just around the last drop.
        if (match != null && puzzle != null) match.cardHolders = new List<CardHolder>(puzzle.holdersOnScene);
        match?.StartMatchRoutine();
    }
}
