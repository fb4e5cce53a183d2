/*
 * Runs one use of the hammer, from the accepted press to the charge. StartUse arms the input
 * controller and sets IsWaitingForTarget; a tap then arrives through the input's event, which
 * reads it with a ray, or through TakeTap, which is handed the result. Both lead to the same
 * private routine, which ignores the tap, cancels or strikes. Cancel and a finished strike both
 * close with OnBoosterSeqEnd, which undoes what the arming changed.
 */
using System.Collections;
using Ark.Roost.Analytics;
using Ark.Roost.CameraControl;
using Ark.Roost.Haptic;
using Ark.Roost.Pools;
using Ark.Roost.Utilities;
using Engine;
using Game.Puzzle.GamePlay.CardHolders;
using Game.Puzzle.GamePlay.CardStacks;
using Game.Puzzle.Level;

namespace Game.Boosters;

/// <summary>
/// Empties one holder: after an accepted press the next tap on a holder brings a hammer down on its
/// top card (1.1 s in all) and clears it; the cleared cards add nothing to the match value. A tap
/// on empty space cancels, with no charge and no count.
/// </summary>
public sealed class HammerBooster : BoosterButtonBase, ITargetedBooster
{
    public const string BuyCountPrefKey = "HammerBuyCount";
    public const string HitParticleTag = "HammerHitParticle";
    public const string PurchasedEvent = "hammer_booster_purchased";
    /// <summary>
    /// The six times run one after another: 0.15 + 0.25 + 0.1 = 0.5 s up to the hit, then 0.2 +
    /// 0.25 + 0.15 = 0.6 s after it.
    /// </summary>
    public const float ScaleInSeconds = 0.15f, WindUpSeconds = 0.25f, StrikeSeconds = 0.1f;
    public const float BackDelaySeconds = 0.2f, BackSeconds = 0.25f, ScaleOutSeconds = 0.15f;
    static readonly Vector3 Offset = new(0.75f, 0.65f, -1f);
    static readonly Vector3 Raised = new(90, -40, 0), WoundUp = new(-50, -40, 0), Rest = new(0, -40, 0);

    /// <summary>The hammer model.</summary>
    public ObjectTemplate? hammer;

    CardHolder? _selectedCardHolder;
    /// <summary>
    /// Created at the first use and then reused, so it is null until the booster has been armed
    /// once.
    /// </summary>
    Action? _onTap;

    public static int BuyCount
    {
        get => BoosterCharge.UseCount(BuyCountPrefKey);
        set => PlayerPrefs.SetInt(BuyCountPrefKey, value);
    }

    protected override string BuyCountKey => BuyCountPrefKey;
    protected override string SpendSource => "booster_hammer";

    /// <summary>The hammer of the running use, if any.</summary>
    public GameObject? SpawnedHammer { get; private set; }
    public bool IsWaitingForTarget { get; private set; }

    protected override void StartUse() => OnHammerUpgradeBought();

    public void OnHammerUpgradeBought()
    {
        AnalyticsManager.CustomEvent(PurchasedEvent, PlayerPrefKeys.CurrentLevel);
        var input = Input;
        if (input == null) return;
        input.inputType = InputType.Booster;
        Manager?.ChangeClickableOfBoosters(false);
        Manager?.BoosterPopupController?.EnablePopup(BoosterPopupType.Hammer);
        _onTap ??= StartHammerUpgradeRoutine;
        // Removing first keeps a single subscription if the booster is armed again; removing a
        // handler that is not there does nothing.
        input.OnTappedOnBooster -= _onTap;
        input.OnTappedOnBooster += _onTap;
        IsWaitingForTarget = true;
    }

    public void StartHammerUpgradeRoutine() => StartRoutine(HammerUpgradeRoutine());

    /// <summary>
    /// Outside the waiting time the call has no effect, so a second choice during the strike cannot
    /// start another one.
    /// </summary>
    public void TakeTap(BoosterTap tap, CardHolder? holder)
    {
        if (IsWaitingForTarget) StartRoutine(HammerUpgradeRoutine(tap, holder));
    }

    /// <summary>
    /// Not an iterator itself: the ray is cast during this call, at the pointer's present place,
    /// and only the returned routine runs over frames.
    /// </summary>
    public IEnumerator HammerUpgradeRoutine()
    {
        var tap = BoosterTargeting.Read(out var holder);
        return HammerUpgradeRoutine(tap, holder);
    }

    IEnumerator HammerUpgradeRoutine(BoosterTap tap, CardHolder? holder)
    {
        switch (tap)
        {
            case BoosterTap.Ignored:
                yield break;
            case BoosterTap.Cancel:
                OnBoosterSeqEnd();
                if (Input != null) Input.DraggableObject = null;
                yield break;
        }
        _selectedCardHolder = holder!;
        // Cleared before the first yield, so TakeTap refuses further choices for the whole
        // animation.
        IsWaitingForTarget = false;
        Input?.DisableInput();

        var cards = holder!.CardsInHolder;
        // The last card in the list is the top one; an empty holder is struck at its own position.
        // The point is kept because the hit particle uses it later.
        var p = cards.Count > 0 ? cards[^1].Transform.Position : holder.Transform.Position;
        var model = hammer != null ? World.Instantiate(hammer) : new GameObject(World, "Hammer");
        SpawnedHammer = model;
        var t = model.Transform;
        t.Position = p + Offset;
        t.Rotation = Quat.Euler(Raised);
        t.LocalScale = Vector3.Zero;
        yield return t.ScaleTo(0.85f, ScaleInSeconds).SetEase(Ease.OutBack);
        yield return t.RotateTo(WoundUp, WindUpSeconds);
        yield return t.RotateTo(Raised, StrikeSeconds);

        audioPlayHelper?.PlayAudio("Hammer");
        MyParticlePooler.Instance?.GetPooledParticle(HitParticleTag, p + new Vector3(0, 0.25f, 0), Quat.Euler(-90, 0, 0), true, true, Color.White);
        CameraManager.Instance?.GetCamera(LevelCamera.VirtualCameraTag)?.GetComponent<CameraShake>()?.Shake(3f, 0.15f, true);
        HapticManager.Haptic(HapticType.MediumImpact);
        // Started on the holder and not waited for, so the cards clear while the hammer swings
        // back.
        holder.StartRoutine(holder.ClearStack());
        yield return t.RotateTo(Rest, BackSeconds).SetDelay(BackDelaySeconds);
        yield return t.ScaleTo(0f, ScaleOutSeconds).SetEase(Ease.InSine);

        GameObject.Destroy(model);
        SpawnedHammer = null;
        // The charge comes only after the full animation and before the booster buttons become
        // clickable again.
        SpendMoneyToBooster();
        OnBoosterSeqEnd();
    }

    public void OnBoosterSeqEnd()
    {
        IsWaitingForTarget = false;
        _selectedCardHolder = null;
        Manager?.BoosterPopupController?.DisablePopup(BoosterPopupType.Hammer);
        var input = Input;
        if (input != null)
        {
            input.inputType = InputType.Gameplay;
            if (_onTap != null) input.OnTappedOnBooster -= _onTap;
            input.EnableInput();
        }
        Manager?.ChangeClickableOfBoosters(true);
    }
}
