using System.Globalization;
using Ark.Roost.Economy;
using Ark.Roost.Haptic;
using Ark.Roost.Incremental;
using Engine;

namespace Ark.Roost.UI.Incremental;

/// <summary>
/// A card that sells the next level of one upgrade: it shows the level and the price, greys out
/// while the player cannot afford it, and on a tap takes the money through the scene's money
/// counter and raises the stored level. The charge and the new level are stored in one step, so
/// a process killed mid-purchase keeps both or neither.
/// </summary>
public class IncrementalCard : Component
{
    public Button? currencyButton;
    public Label? priceTMP;
    public Label? levelTMP;
    /// <summary>The grey overlay shown while the card cannot be bought.</summary>
    public GameObject? disabledCard;
    public IncrementalData? incrementalData;
    /// <summary>Optional: shows the upgrade's current value, formatted by <see cref="valueFormat"/> (or said by <see cref="valueText"/>).</summary>
    public Label? valueTMP;
    public string valueFormat = "{0:0.##}";
    /// <summary>Optional: says what the current value does, in words, in place of <see cref="valueFormat"/>.</summary>
    public Func<float, string>? valueText;

    /// <summary>Invoked after each purchase.</summary>
    public Action? OnCurrencyPurchase;

    Action? _checkForMoney;
    bool _disabled;

    /// <summary>True while the grey overlay is meant to show.</summary>
    public bool IsDisabled => _disabled;

    protected override void Awake()
    {
        currencyButton?.OnClick.AddListener(CurrencyPurchase);
        UpdateCardData();
    }

    protected override void OnEnable()
    {
        CheckForMoney();
        _checkForMoney ??= CheckForMoney;
        GameEconomy.OnPlayerMoneyUpdate += _checkForMoney;
    }

    protected override void OnDisable() => GameEconomy.OnPlayerMoneyUpdate -= _checkForMoney;

    /// <summary>Refreshes the grey state, the price, the level and the value.</summary>
    public IncrementalCard UpdateCardData()
    {
        CheckForMoney();
        if (priceTMP != null && incrementalData != null) priceTMP.Text = MoneyFormatter.FormatMoney(incrementalData.CalculatePrice(), null, 3);
        SetLevel();
        if (valueTMP != null && incrementalData != null)
        {
            float value = incrementalData.CalculateValue();
            valueTMP.Text = valueText != null ? valueText(value) : string.Format(CultureInfo.InvariantCulture, valueFormat, value);
        }
        return this;
    }

    /// <summary>Greys the card out exactly while the next level's price is more than the player has.</summary>
    public virtual void CheckForMoney() => ShowDisabled(!CanAfford());

    /// <summary>Replaces the purchase callback.</summary>
    public virtual IncrementalCard OnCurrency(Action action)
    {
        OnCurrencyPurchase = action;
        return this;
    }

    public virtual void OnDisabledCardClicked() => FailClickAnim();

    /// <summary>The buy button's click.</summary>
    public virtual void CurrencyPurchase()
    {
        var data = incrementalData;
        if (data == null)
        {
            Log.Warning("The upgrade card has no upgrade to sell", this);
            return;
        }
        // The overlay may be stale when money moved while the card was not listening.
        CheckForMoney();
        if (_disabled || data.CurrentIndex == int.MaxValue)
        {
            OnDisabledCardClicked();
            return;
        }
        var currency = UIManager.Instance?.CurrencyUI;
        if (currency == null)
        {
            Log.Error("No money counter in the scene; the upgrade was not bought", this);
            return;
        }
        int price = data.CalculatePrice();
        bool bought = false;
        // One store transaction: never a charge without its level, nor a level without its charge.
        PlayerPrefs.Batch(() =>
        {
            if (!currency.SpendMoney(price, true, data.SpendSource)) return;
            data.CurrentIndex += 1;
            bought = true;
        });
        if (!bought)
        {
            OnDisabledCardClicked();
            return;
        }
        UpdateCardData();
        SuccessClickAnim();
        OnCurrencyPurchase?.Invoke();
    }

    /// <summary>Writes "Lv." and the level shown to the player (the index + 1).</summary>
    public virtual void SetLevel()
    {
        if (levelTMP != null && incrementalData != null)
            levelTMP.Text = "Lv." + (incrementalData.CurrentIndex + 1L).ToString(CultureInfo.InvariantCulture);
    }

    public void FailClickAnim()
    {
        Transform.CompleteTweens();
        Transform.ShakeRotation(0.2f, new Vector3(20f), 6, 10f, true);
        HapticManager.Haptic(HapticType.HeavyImpact);
    }

    public void SuccessClickAnim()
    {
        Transform.CompleteTweens();
        Transform.ShakeRotation(0.25f, new Vector3(10f), 3, 90f, true);
        Transform.ScaleTo(0.8f, 0.2f).SetLoops(2, LoopType.Yoyo).SetEase(Ease.Linear);
        HapticManager.Haptic(HapticType.MediumImpact);
    }

    /// <summary>Whether the player has the next level's price.</summary>
    protected bool CanAfford() => incrementalData != null && GameEconomy.HasPlayerEnoughMoney(incrementalData.CalculatePrice());

    protected void ShowDisabled(bool value)
    {
        _disabled = value;
        disabledCard?.SetActive(value);
    }
}
