using System.Globalization;
using Ark.Roost.Economy;
using Ark.Roost.Incremental;
using Ark.Roost.UI;
using Ark.Roost.UI.Incremental;
using Engine;

namespace TestHelper;

/// <summary>
/// Buys level after level of one upgrade through a real card and money counter on the SQLite
/// store, one press a frame, so a test can kill this process in the middle of a purchase.
/// <code>upgrade-buyer &lt;file&gt; &lt;money&gt;</code>
/// The balance starts at &lt;money&gt; when the store has none. After each press it prints "ack N" once
/// level N is bought, or "refused" when the money has run out.
/// </summary>
static class UpgradeBuyer
{
    public const string Usage = "upgrade-buyer <file> <money>";

    public static int Run(string[] args)
    {
        if (args.Length < 2 || !float.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float money))
            return Program.UsageError(Usage);

        try
        {
            using var store = new SqlitePreferenceStore(args[0]);
            var world = new World(new WorldOptions { Prefs = store, Seed = 1 });
            if (!store.HasKey("PlayerMoney")) GameEconomy.AdjustPlayerMoney(money);
            var card = Build(world);
            world.Step(1f / 60f);
            var data = card.incrementalData!;
            Console.WriteLine("ready");
            while (true)
            {
                int before = data.CurrentIndex;
                card.currencyButton!.OnClick.Invoke();
                world.Step(1f / 60f);
                int after = data.CurrentIndex;
                Console.WriteLine(after > before ? "ack " + after.ToString(CultureInfo.InvariantCulture) : "refused");
            }
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return 1;
        }
    }

    static IncrementalCard Build(World world)
    {
        using var construction = world.BeginConstruction();
        var canvas = UiObject.CreateCanvas("ui");
        var panel = UiObject.Create("CurrencyUI", canvas.Transform);
        var counter = panel.AddComponent<CurrencyUI>();
        UiObject.CreateLabel("MoneyText", UiObject.CreateImage(CurrencyUI.CoinBackgroundName, panel.Transform).Transform, "0");
        new GameObject("UIManager").AddComponent<UIManager>().currencyUI = counter;

        var card = UiObject.Create("Card", canvas.Transform).AddComponent<IncrementalCard>();
        card.incrementalData = KillTestUpgrade.Data();
        card.currencyButton = UiObject.CreateButton("Buy", card.Transform);
        card.priceTMP = UiObject.CreateLabel("Price", card.Transform, "");
        card.levelTMP = UiObject.CreateLabel("Level", card.Transform, "");
        card.disabledCard = UiObject.Create("Disabled", card.Transform);
        return card;
    }
}

/// <summary>The upgrade the child buys: prices 1, 2, 3, then growing by 1, 3, 6, …</summary>
static class KillTestUpgrade
{
    public static IncrementalData Data() => new() { priceValues = [1, 2, 3], priceIncreaseValue = 1 };
}
