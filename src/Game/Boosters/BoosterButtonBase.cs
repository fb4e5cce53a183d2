using System.Runtime.CompilerServices;
using Ark.Roost.Audio;
using Ark.Roost.Economy;
using Ark.Roost.Haptic;
using Ark.Roost.Singletons;
using Ark.Roost.UI;
using Ark.Roost.UI.Effects;
using Ark.Roost.Utilities;
using Engine;
using Game.Puzzle.GamePlay.CardStacks;
using Game.Puzzle.Managers;

namespace Game.Boosters;

/// <summary>
/// Base of the booster buttons: the level lock, the price label ("Free" until the first use,
/// then the price), the affordable and unaffordable looks that follow every money change, the
/// press feedback, and the charge of a completed use. The first use ever is free; every later one
/// costs <see cref="CurrentPrice"/>, taken once, in the same store step as the use's count.
/// </summary>
public abstract class BoosterButtonBase : Component
{
    const float PressScale = 0.8f;
    const float PressHalf = 0.3f;
    const float ShakeSeconds = 0.3f;
    const float ShakeDegrees = 35f;
    const float ClickVolume = 35f;

    /// <summary>The price of the next use as shown (0 while it is free).</summary>
    public int basePrice;
    public int minEnableLevelCount = 1;
    public GameObject? locked;
    public GameObject? unlocked;
    public Label? lockedText;
    public GameObject? enableButton;
    public GameObject? disableButton;
    public Label? priceText;

    /// <summary>Invoked when a press is accepted; each booster starts its own use on it.</summary>
    public Action? OnBuy;

    Button? _button;
    Action? _onMoneyChanged;
    protected int _tweenID;

    /// <summary>The booster's configured price, taken from <see cref="basePrice"/> when the button becomes active.</summary>
    public int CurrentPrice { get; private set; }

    /// <summary>The first button under the booster object.</summary>
    public Button? button => _button.IsAlive() ? _button : _button = GetComponentInChildren<Button>(includeInactive: true);

    public AudioPlayHelper? audioPlayHelper { get; private set; }

    /// <summary>The stored key of this booster's count of completed uses.</summary>
    protected abstract string BuyCountKey { get; }

    /// <summary>What the booster's charges are reported as ("booster_hammer"), so spending is told apart per booster.</summary>
    protected abstract string SpendSource { get; }

    /// <summary>Completed uses of this booster, ever.</summary>
    public int StoredBuyCount => BoosterCharge.UseCount(BuyCountKey);

    // The parts of the level a booster works on, each the scene's first live one.
    protected static InputController? Input => SceneObject<InputController>.Current;
    protected static BoosterManager? Manager => SceneObject<BoosterManager>.Current;
    protected static PuzzleManager? Puzzle => SceneObject<PuzzleManager>.Current;

    protected override void OnEnable() => OnButtonEnabled();
    protected override void OnDisable() => OnButtonDisabled();

    public virtual void OnButtonEnabled()
    {
        audioPlayHelper = GetComponent<AudioPlayHelper>();
        _tweenID = RuntimeHelpers.GetHashCode(this) + StableHash("_buttonBuyAnim");
        if (lockedText != null) lockedText.Text = "LV" + minEnableLevelCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        SetPriceToText();
        if (CheckUnlocked()) CheckEnable();
        var b = button;
        if (b != null)
        {
            b.OnClick.RemoveListener(Buy);
            b.OnClick.AddListener(Buy);
        }
        CurrentPrice = basePrice;
        _onMoneyChanged ??= EnableCheckHandle;
        GameEconomy.OnPlayerMoneyUpdate -= _onMoneyChanged;
        GameEconomy.OnPlayerMoneyUpdate += _onMoneyChanged;
        OnBuy -= StartUse;
        OnBuy += StartUse;
        SetPrice(StoredBuyCount <= 0 ? 0 : CurrentPrice);
    }

    public virtual void OnButtonDisabled()
    {
        if (_onMoneyChanged != null && World.CurrentOrNull != null) GameEconomy.OnPlayerMoneyUpdate -= _onMoneyChanged;
        button?.OnClick.RemoveListener(Buy);
    }

    /// <summary>The booster's own first step after an accepted press.</summary>
    protected abstract void StartUse();

    public bool CheckUnlocked()
    {
        bool isUnlocked = PlayerPrefKeys.CurrentLevel >= minEnableLevelCount;
        unlocked?.SetActive(isUnlocked);
        locked?.SetActive(!isUnlocked);
        return isUnlocked;
    }

    /// <summary>Shows the affordable or the unaffordable look; a free use is always affordable.</summary>
    public virtual bool CheckEnable()
    {
        bool affordable = GameEconomy.HasPlayerEnoughMoney(basePrice);
        enableButton?.SetActive(affordable);
        disableButton?.SetActive(!affordable);
        return affordable;
    }

    public void SetPrice(int value)
    {
        basePrice = value;
        if (priceText != null) priceText.Text = value <= 0 ? "Free" : MoneyFormatter.FormatMoney(value, null, 3);
        CheckEnable();
    }

    public void SetPriceToText()
    {
        if (priceText != null) priceText.Text = MoneyFormatter.FormatMoney(basePrice, null, 3);
    }

    public void EnableCheckHandle()
    {
        if (CheckUnlocked()) CheckEnable();
    }

    /// <summary>The button's click.</summary>
    public void Buy()
    {
        audioPlayHelper?.PlayAudio("Click", ClickVolume);
        bool unlocked = CheckUnlocked(), affordable = unlocked && CheckEnable();
        bool accepted = affordable && PuzzleIsWaiting();
        ButtonAnimation(accepted);
        if (accepted) OnBuy?.Invoke();
        // An unaffordable press says what is missing, besides the shake.
        else if (unlocked && !affordable) MessageSender.Instance?.SpawnMessage(NeedText(basePrice, GameEconomy.PlayerMoney));
    }

    /// <summary>What a press short of money says: the coins still missing ("Need 120" with nothing in hand).</summary>
    public static string NeedText(float price, float balance) =>
        "Need " + MoneyFormatter.FormatMoney(MathF.Ceiling(MathF.Max(0, price - balance)), null, 3).Trim();

    /// <summary>Shown while this booster waits for its holder: the button is the one in use.</summary>
    public GameObject? selectedLook;

    // The selected look follows the booster's own waiting state, however the use was started or ended.
    protected override void LateUpdate()
    {
        if (selectedLook == null) return;
        bool waiting = this is ITargetedBooster { IsWaitingForTarget: true } || this is SwapHolderBooster { IsChoosing: true };
        if (selectedLook.ActiveSelf != waiting) selectedLook.SetActive(waiting);
    }

    public void ButtonAnimation() => ButtonAnimation(CheckUnlocked() && CheckEnable());

    void ButtonAnimation(bool accepted)
    {
        var target = button?.Transform ?? Transform;
        World.Tweens.Complete(_tweenID);
        if (accepted)
        {
            HapticManager.Haptic(HapticType.SoftImpact);
            var sequence = World.Tweens.Sequence().SetId(_tweenID).SetTarget(target);
            sequence.Append(target.ScaleTo(PressScale, PressHalf));
            sequence.Append(target.ScaleTo(1f, PressHalf));
            return;
        }
        HapticManager.Haptic(HapticType.MediumImpact);
        float r = World.LooksRandom.Range(-ShakeDegrees, ShakeDegrees);
        target.ShakeRotation(ShakeSeconds, new Vector3(0, 0, r), 10, 90f, true).SetId(_tweenID);
    }

    // A use may only begin while the row is still and the stack waits for the player: a shuffle or
    // a swap in the middle of a match pass would move cards the pass is moving.
    static bool PuzzleIsWaiting()
    {
        var input = Input;
        if (input == null) return true;
        if (!input.Enabled || !input.isInputEnable || input.inputType != InputType.Gameplay) return false;
        var match = MatchController.Instance;
        return match == null || !match.IsMatching;
    }

    /// <summary>
    /// Counts the use just completed and takes its price — nothing for the first use ever — as one
    /// store step, so a killed process keeps both or neither; then shows the next use's price.
    /// </summary>
    public void SpendMoneyToBooster()
    {
        BoosterCharge.Charge(BuyCountKey, CurrentPrice, UIManager.Instance?.CurrencyUI, SpendSource);
        SetPrice(CurrentPrice);
    }

    static int StableHash(string text)
    {
        unchecked
        {
            int h = 23;
            foreach (char c in text) h = h * 31 + c;
            return h;
        }
    }
}
