/*
 * Plays the upgrades panel as a player meets it: a level is won, the panel is opened from the
 * success panel, a card is bought and the money counter follows. The stored balance in GameEconomy
 * changes at once, while the counter label catches up over later frames, so tests step the fixture
 * before they read the label. Cards hear of balance changes through the static OnPlayerMoneyUpdate
 * event, which outlives a level; several tests therefore watch who is subscribed and when. The
 * last test leaves the interface aside and runs the content check on a malformed upgrades file.
 */
using Ark.Roost.Economy;
using Ark.Roost.Incremental;
using Ark.Roost.UI;
using Ark.Roost.UI.Incremental;
using Engine;
using Game.GameFlow;
using Game.Scenes;

namespace Game.Tests.Interface;

public class UpgradesPanelTests
{
    /// <summary>
    /// Adds the money before the level opens, then wins it. The half second leaves the success
    /// panel usable but the win's coins still in flight, so a test that reads the counter has to
    /// wait longer.
    /// </summary>
    static (InterfaceFixture f, LevelInterface ui, IncrementalUI panel) WonLevel(float money)
    {
        var f = new InterfaceFixture();
        GameEconomy.AdjustPlayerMoney(money);
        var ui = f.OpenLevel();
        ui.UIManager.SuccessGame();
        f.Seconds(0.5f);
        return (f, ui, ui.Upgrades!);
    }

    static Button UpgradesButton(LevelInterface ui) =>
        ui.InGameUI.successPanel!.Transform.FindDeep(InterfaceEndPanels.UpgradesButtonName)!.GameObject.GetComponent<Button>()!;

    /// <summary>
    /// Asks the manager's current instance on every call, since a level load replaces the cards and
    /// a reference kept from before would point at an old one.
    /// </summary>
    static IncrementalCard Card(UpgradeType type) => IncrementalManager.Instance!.GetUpgradeCard(type)!;

    // The card's words as one line (they wrap onto two on the card).
    static string Words(Label label) => label.Text.Replace('\n', ' ');

    [Fact]
    public void The_success_panel_opens_the_upgrades_over_the_level_under_the_money_and_Continue_stays_its_button()
    {
        var (f, ui, panel) = WonLevel(0);
        Assert.Equal("ContinueButton", ui.InGameUI.tapToContinueBtn!.GameObject.Name);
        Assert.False(panel.IsOpen);

        f.Tap(UpgradesButton(ui));
        Assert.True(panel.IsOpen);
        // The money counter draws above the panel; the panel above the level's own.
        var siblings = panel.Transform.Parent!;
        Assert.True(ui.CurrencyUI.Transform.GetSiblingIndex() > panel.Transform.GetSiblingIndex());
        Assert.True(panel.Transform.GetSiblingIndex() > ui.InGameUI.Transform.GetSiblingIndex());
        // Sibling indices only say who draws on top among children of one parent, so the
        // comparisons above depend on this.
        Assert.Same(siblings, ui.InGameUI.Transform.Parent);
        // Its backdrop takes presses meant for what is under it: Continue does nothing while it shows.
        f.Tap(ui.InGameUI.tapToContinueBtn);
        Assert.False(ui.InGameUI.isTyringLoadScene);

        // Both ways out are covered: the close button here, then a press on the backdrop.
        f.Tap(panel.closeButton!);
        Assert.False(panel.IsOpen);
        f.Tap(UpgradesButton(ui));
        f.Tap(new Vector2(4, 4)); // beside the card
        Assert.False(panel.IsOpen);
    }

    [Fact]
    public void A_wins_coins_reach_the_counter_as_its_panel_opens_and_a_purchase_in_the_shop_only_counts_down()
    {
        var (f, ui, _) = WonLevel(0);
        var label = ui.CurrencyUI.moneyText!;
        Assert.Equal(50f, GameEconomy.PlayerMoney); // stored with the success
        Assert.Equal(MoneyFormatter.FormatMoney(0f), label.Text); // half a second in, the coins are still flying
        f.Seconds(1f);
        Assert.Equal(MoneyFormatter.FormatMoney(50f), label.Text); // landed: the counter reads the stored balance
        f.Tap(UpgradesButton(ui));
        f.Seconds(0.2f);
        Assert.Equal(MoneyFormatter.FormatMoney(50f), label.Text);

        f.Tap(Card(UpgradeType.Add).currencyButton!);
        // Samples the label after every frame, because a counter that rose and fell back again
        // would look right if read only at the end.
        var seen = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            f.Step();
            // The label ends in a space, as in "25 ", hence the trim; the invariant culture keeps
            // the parse independent of the machine's locale.
            seen.Add(float.Parse(label.Text.Trim(), System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.All(seen, v => Assert.True(v <= 50f, $"the counter rose to {v} on a purchase"));
        // Sixty frames are enough for the countdown to finish, so the last sample has to equal the
        // stored balance exactly.
        Assert.Equal(GameEconomy.PlayerMoney, seen[^1]);

        // Continue still shows the balance once, and loads the next level.
        f.Tap(ui.Upgrades!.closeButton!);
        f.Tap(ui.InGameUI.tapToContinueBtn!);
        Assert.True(ui.InGameUI.isTyringLoadScene);
    }

    [Fact]
    public void The_cards_show_the_stored_levels_and_a_purchase_takes_the_money_through_the_counter()
    {
        var f = new InterfaceFixture();
        // Stored values count from zero: Add at 2 lights two bars, and Income at 1 reads as Lv.2.
        PlayerPrefs.SetInt("UpgradeIndex_Add", 2);
        PlayerPrefs.SetInt("UpgradeIndex_Income", 1);
        GameEconomy.AdjustPlayerMoney(40);
        var ui = f.OpenLevel();
        ui.Upgrades!.Open();
        f.Step(20);
        var add = (IncrementalLevelBarCard)Card(UpgradeType.Add);
        var income = Card(UpgradeType.Income);
        Assert.IsNotType<IncrementalFiniteCard>(income);
        Assert.Equal("+3 coins per blast", Words(add.valueTMP!));
        Assert.Equal("15 ", add.priceTMP!.Text);
        Assert.Equal(2, add.levelBarObjects.Count(b => b.ActiveSelf));
        Assert.Equal("×1.25 level reward", Words(income.valueTMP!));
        Assert.Equal("Lv.2", income.levelTMP!.Text);
        Assert.Equal("30 ", income.priceTMP!.Text);

        f.Tap(add.currencyButton!);

        // 40 - 15 = 25. The purchase also moves the stored index from 2 to 3, which lights the
        // third bar and raises the value from 3 to 3.5.
        Assert.Equal(25f, GameEconomy.PlayerMoney);
        Assert.Equal(3, PlayerPrefs.GetInt("UpgradeIndex_Add"));
        Assert.Equal("+3.5 coins per blast", Words(add.valueTMP!));
        Assert.Equal(3, add.levelBarObjects.Count(b => b.ActiveSelf));
        // Coins fall out of the counter and it counts down to the new balance.
        Assert.Contains(ui.CurrencyUI.target!.Children, c => c.GameObject.ActiveSelf && c.GameObject.Name == CurrencyUI.MoneyIconPoolTag);
        // 25 left: Income's 30 is now out of reach, without a press on it.
        Assert.True(income.IsDisabled);
        f.Seconds(2);
        Assert.Equal("25 ", ui.CurrencyUI.moneyText!.Text);
    }

    [Fact]
    public void Each_level_load_replaces_the_cards_and_their_money_listeners()
    {
        var f = new InterfaceFixture();
        f.OpenLevel("GameScene1").Upgrades!.Open();
        f.Step();
        // The baseline is taken with one panel open, because a closed one does not listen. Each
        // later load has to drop the old handlers, or the count would grow with every level.
        int listeners = GameEconomy.OnPlayerMoneyUpdate!.GetInvocationList().Length;
        f.OpenLevel("GameScene2").Upgrades!.Open();
        f.OpenLevel("GameScene3").Upgrades!.Open();
        f.Step();
        Assert.Equal(listeners, GameEconomy.OnPlayerMoneyUpdate!.GetInvocationList().Length);
        // Add and Income of the last level only; cards left over from the first two would raise
        // the count.
        Assert.Equal(2, f.World.FindAll<IncrementalCard>().Count);
        GameEconomy.AdjustPlayerMoney(100); // reaches only live cards
        Assert.False(Card(UpgradeType.Add).IsDisabled);
    }

    [Fact]
    public void A_closed_panel_does_not_listen_and_catches_up_with_the_balance_when_opened()
    {
        var f = new InterfaceFixture();
        var ui = f.OpenLevel();
        ui.Upgrades!.Open();
        f.Step();
        var add = Card(UpgradeType.Add);
        Assert.True(add.IsDisabled);
        ui.Upgrades.Close();
        GameEconomy.AdjustPlayerMoney(10);
        // Stale on purpose: 10 is enough for Add, as the reopened panel shows, but a closed panel
        // has not heard of it.
        Assert.True(add.IsDisabled);
        ui.Upgrades.Open();
        Assert.False(add.IsDisabled);
    }

    [Fact]
    public void A_broken_upgrades_file_is_named_by_the_content_check()
    {
        // One upgrade with an empty list of values: the report has to lead to that field by file,
        // index and name.
        using var assets = new TempAssets().Write(UpgradeSettingsSO.SETTINGSFILEPATH, "{ \"upgrades\": [ { \"values\": [] } ] }");
        var problems = ContentCheck.Run(new ResourceStore(assets.Root));
        Assert.Contains(problems, p => p.StartsWith("assets/UpgradeSettings.json: upgrades[0].values", StringComparison.Ordinal));
    }
}
