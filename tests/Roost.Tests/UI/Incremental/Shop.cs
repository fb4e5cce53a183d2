/*
 * Builds the scene that the card tests share and offers them short calls for making cards,
 * pressing them and reading results. The constructor makes the world, sets the balance and then
 * lays out the interface; Card adds one card at a time and steps a frame so that it is ready to
 * use. References are wired inside a construction scope, before the components start. The balance
 * is static and belongs to the current world, so a test should work with one Shop at a time.
 */
using Ark.Roost.Economy;
using Ark.Roost.Haptic;
using Ark.Roost.Incremental;
using Ark.Roost.UI;
using Ark.Roost.UI.Incremental;
using Engine;

namespace Roost.Tests.UI.Incremental;

/// <summary>
/// A small scene with the money counter, the interface manager and upgrade cards on one canvas,
/// pressed through the pointer like a player's.
/// </summary>
sealed class Shop
{
    readonly Canvas _canvas;
    /// <summary>
    /// Number of cards placed so far. Cards are 100 high and set 120 apart, so they do not overlap
    /// and a press reaches just the one intended.
    /// </summary>
    int _cards;

    public Shop(float money, bool withCounter = true)
    {
        W = new GameWorld();
        // The world must exist before the balance is set, and the balance is set before the
        // interface is built, so counter and cards start from the right amount.
        GameEconomy.AdjustPlayerMoney(money);
        using (World.BeginConstruction())
        {
            _canvas = UiObject.CreateCanvas("ui");
            new GameObject("HapticManager").AddComponent<HapticManager>();
            var manager = new GameObject("UIManager").AddComponent<UIManager>();
            // Without a counter, Money and the manager's currencyUI stay null, which is the case
            // where a purchase is refused.
            if (withCounter)
            {
                var panel = UiObject.Create("CurrencyUI", _canvas.Transform);
                Money = panel.AddComponent<CurrencyUI>();
                var chip = UiObject.CreateImage(CurrencyUI.CoinBackgroundName, panel.Transform);
                chip.RaycastTarget = false;
                UiObject.CreateLabel("MoneyText", chip.Transform, "0").RaycastTarget = false;
                manager.currencyUI = Money;
            }
        }
        W.Step();
    }

    public GameWorld W { get; }
    public World World => W.World;
    public CurrencyUI? Money { get; }
    /// <summary>
    /// The haptics log stores a pulse's preset as a number, equal to the numeric value of its
    /// HapticType.
    /// </summary>
    public int Pulses(HapticType type) => World.Haptics.Pulses.Count(p => p.Preset == (int)type);

    public static IncrementalData Data(UpgradeType type = UpgradeType.Add, int priceIncrease = 4, int valueStep = 3) =>
        new() { upgradeType = type, priceIncreaseValue = priceIncrease, valueMultiplier = valueStep };

    /// <summary>A card of kind <typeparamref name="T"/> selling <paramref name="data"/>, with <paramref name="bars"/> level bars.</summary>
    public T Card<T>(IncrementalData data, int bars = 0) where T : IncrementalCard, new()
    {
        T card;
        using (World.BeginConstruction())
        {
            // The position is worked out before the counter goes up, so the first card sits at
            // height 0 and the second at 120.
            var root = UiObject.Create(typeof(T).Name, _canvas.Transform).GetRectTransform()
                .Place(AnchorPreset.Center, new Vector2(0, 120 * _cards++), new Vector2(300, 100));
            card = root.GameObject.AddComponent<T>();
            card.incrementalData = data;
            var button = UiObject.CreateButton("Buy", root);
            button.GameObject.GetRectTransform().Place(AnchorPreset.Center, Vector2.Zero, new Vector2(120, 60));
            card.currencyButton = button;
            card.priceTMP = Label("Price", button.Transform);
            card.levelTMP = Label("Level", root);
            card.valueTMP = Label("Value", root);
            var grey = UiObject.CreateImage("Disabled", button.Transform);
            // The overlay lies on the button, so it must not catch the pointer, or a press on a
            // greyed card would never reach the button.
            grey.RaycastTarget = false;
            grey.GameObject.SetActive(false);
            card.disabledCard = grey.GameObject;
            // This and the next check are separate on purpose of the types: a level bar card needs
            // the maximum text set here as well as its bars.
            if (card is IncrementalFiniteCard finite)
            {
                finite.maxText = UiObject.Create("Max", root);
                finite.maxText.SetActive(false);
                // The button disappears at the maximum, so tests that press beyond it invoke the
                // click directly.
                finite.closeOnMax.Add(button.GameObject);
            }
            if (card is IncrementalLevelBarCard barred)
                for (int i = 0; i < bars; i++)
                {
                    var bar = UiObject.Create($"Bar{i + 1}", root);
                    bar.SetActive(false);
                    barred.levelBarObjects.Add(bar);
                }
        }
        W.Step();
        return card;
    }

    static Label Label(string name, Transform parent)
    {
        // Labels start empty, so any text a test finds was written by the card.
        var label = UiObject.CreateLabel(name, parent, "");
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>Presses and releases over the card's buy button (where it is, even when hidden).</summary>
    public void Tap(IncrementalCard card)
    {
        var at = card.currencyButton!.GameObject.GetRectTransform().GetWorldBounds().Center;
        // Press and release each get their own frame; set within one frame, the press would be
        // overwritten before the world saw it.
        World.Input.SetPointer(true, at);
        W.Step();
        World.Input.SetPointer(false, at);
        W.Step();
    }

    public static int LitBars(IncrementalLevelBarCard card) => card.levelBarObjects.Count(b => b.ActiveSelf);
}
