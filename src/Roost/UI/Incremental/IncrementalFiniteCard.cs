using Engine;

namespace Ark.Roost.UI.Incremental;

/// <summary>A card that stops selling once its upgrade reaches the end of its value table.</summary>
public class IncrementalFiniteCard : IncrementalCard
{
    /// <summary>Hidden at the maximum (the price and the button's art).</summary>
    public List<GameObject> closeOnMax = new();
    /// <summary>Shown at the maximum.</summary>
    public GameObject? maxText;
    protected bool _maxedOut;

    public bool IsMaxedOut => _maxedOut;

    public override void SetLevel()
    {
        base.SetLevel();
        if (incrementalData != null) ToggleMax(incrementalData.CurrentIndex >= incrementalData.MaxLevel);
    }

    public override void CheckForMoney() => ShowDisabled(!CanAfford() || _maxedOut);

    public virtual void ToggleMax(bool value)
    {
        foreach (var go in closeOnMax) go?.SetActive(!value);
        _maxedOut = value;
        CheckForMoney();
        maxText?.SetActive(value);
    }
}
