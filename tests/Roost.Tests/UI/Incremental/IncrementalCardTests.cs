/*
 * Tests the upgrade cards from the player's side: what a card shows, when it sells, when it greys
 * out and when it reaches its maximum. Shop builds the scene and presses the buy button; the
 * results are read from the card's labels and objects, the static GameEconomy balance, the stored
 * upgrade index, the haptic pulses and the log. A saved level must be put in PlayerPrefs before
 * the card is built. The last test covers IncrementalManager, which finds cards by upgrade type.
 */
using Ark.Roost.Economy;
using Ark.Roost.Haptic;
using Ark.Roost.Incremental;
using Ark.Roost.UI.Incremental;
using Engine;

namespace Roost.Tests.UI.Incremental;

public class IncrementalCardTests
{
    [Fact]
    public void A_new_card_shows_the_first_level_and_its_price_and_buying_climbs_the_table()
    {
        var shop = new Shop(money: 1000);
        var card = shop.Card<IncrementalCard>(Shop.Data(priceIncrease: 4));
        Assert.Equal("Lv.1", card.levelTMP!.Text);
        Assert.Equal("10 ", card.priceTMP!.Text);
        Assert.Equal("1", card.valueTMP!.Text);

        // From 25 on the price grows by 4, 8, 12 and 16, multiples of the price increase of 4: 29,
        // 37, 49, 65. After 5 the value grows by the value step of 3: 8, 11, 14.
        var seen = new List<string>();
        for (int i = 0; i < 8; i++)
        {
            shop.Tap(card);
            seen.Add($"{card.levelTMP.Text} {card.priceTMP.Text.Trim()} {card.valueTMP.Text}");
        }
        // A plain card sells on past both tables by their growth steps.
        Assert.Equal(new[]
        {
            "Lv.2 12 2", "Lv.3 15 3", "Lv.4 20 3.5", "Lv.5 25 4.5", "Lv.6 29 5",
            "Lv.7 37 8", "Lv.8 49 11", "Lv.9 65 14",
        }, seen);
        // Eight purchases pay the prices from 10 to 49, 197 in total. The 65 is only on show as
        // the next price.
        Assert.Equal(1000 - (10 + 12 + 15 + 20 + 25 + 29 + 37 + 49), GameEconomy.PlayerMoney);
        // The stored index counts purchases from 0 and the label shows one more, so index 8 is
        // Lv.9.
        Assert.Equal(8, PlayerPrefs.GetInt("UpgradeIndex_Add"));
    }

    [Fact]
    public void Buying_with_exactly_the_price_leaves_nothing_and_greys_the_card()
    {
        // The balance equals the first price, which must count as enough.
        var shop = new Shop(money: 10);
        var card = shop.Card<IncrementalCard>(Shop.Data());
        int purchases = 0;
        card.OnCurrency(() => purchases++);
        Assert.False(card.disabledCard!.ActiveSelf);

        shop.Tap(card);

        Assert.Equal(0f, GameEconomy.PlayerMoney);
        Assert.Contains(shop.W.Logged, m => m.Text.EndsWith("Transaction : spend -10 -> 0 (upgrade_add)", StringComparison.Ordinal));
        Assert.Equal(1, card.incrementalData!.CurrentIndex);
        Assert.Equal(1, purchases);
        // Nothing is left for the next price of 12, so the purchase itself greys the card.
        Assert.True(card.disabledCard.ActiveSelf);
        Assert.Equal(1, shop.Pulses(HapticType.MediumImpact));
        // The counter and the bounce are animated, so both are given time to finish before their
        // end states are checked.
        shop.W.Step(120);
        Assert.Equal("0 ", shop.Money!.moneyText!.Text);
        Assert.Equal(Vector3.One, card.Transform.LocalScale); // the bounce settles back
    }

    [Theory]
    [InlineData(9.99f, 0)]  // one short of the first price
    [InlineData(1000f, 6)]  // a finite card at its maximum
    public void A_greyed_card_only_shakes_no_money_moves_and_the_level_stays(float money, int index)
    {
        var shop = new Shop(money);
        var data = Shop.Data();
        // Stored before the card exists, so that the card starts at this level.
        PlayerPrefs.SetInt(data.StoredKey, index);
        var card = shop.Card<IncrementalFiniteCard>(data);
        int purchases = 0, updates = 0;
        card.OnCurrencyPurchase += () => purchases++;
        GameEconomy.OnPlayerMoneyUpdate += () => updates++;
        Assert.True(card.IsDisabled);

        // At the maximum the button is hidden; its own click is what a stale press would reach.
        if (index > 0) card.currencyButton!.OnClick.Invoke();
        else shop.Tap(card);

        Assert.Equal(money, GameEconomy.PlayerMoney);
        Assert.Equal(index, card.incrementalData!.CurrentIndex);
        // Neither count can be negative, so a sum of 0 means that neither event was raised.
        Assert.Equal(0, purchases + updates);
        // A heavy pulse marks a refusal and a medium one a purchase, so this shows which way the
        // press went.
        Assert.Equal(1, shop.Pulses(HapticType.HeavyImpact));
        Assert.Equal(0, shop.Pulses(HapticType.MediumImpact));
    }

    [Fact]
    public void A_money_change_refreshes_the_grey_state_without_a_press_while_the_card_is_enabled()
    {
        var shop = new Shop(money: 0);
        var card = shop.Card<IncrementalCard>(Shop.Data());
        Assert.True(card.disabledCard!.ActiveSelf);

        shop.Money!.AddMoney(10, false);
        shop.W.Step();
        Assert.False(card.disabledCard.ActiveSelf);
        // The balance drops from 10 to 5, below the price of 10. No frame runs before the check,
        // so the card must react within the call itself.
        shop.Money.SpendMoney(5, false);
        Assert.True(card.disabledCard.ActiveSelf);

        // A hidden card does not listen; shown again it catches up.
        card.GameObject.SetActive(false);
        // The balance is now 55, enough to buy, yet the hidden card keeps its old grey state until
        // it is enabled again.
        GameEconomy.AdjustPlayerMoney(50);
        Assert.True(card.disabledCard.ActiveSelf);
        card.GameObject.SetActive(true);
        Assert.False(card.disabledCard.ActiveSelf);
    }

    [Fact]
    public void A_finite_card_stops_selling_after_its_last_value()
    {
        var shop = new Shop(money: 10_000);
        var card = shop.Card<IncrementalFiniteCard>(Shop.Data());
        // Clicks are invoked directly, so this does not depend on the pointer or on frames being
        // stepped between purchases.
        for (int i = 0; i < 6; i++) card.currencyButton!.OnClick.Invoke();

        Assert.True(card.IsMaxedOut);
        Assert.Equal(6, card.incrementalData!.CurrentIndex);
        Assert.False(card.currencyButton!.GameObject.ActiveSelf);
        Assert.True(card.maxText!.ActiveSelf);
        Assert.True(card.disabledCard!.ActiveSelf);
        Assert.Equal("Lv.7", card.levelTMP!.Text);
        // Taken after the last sale, to show that a click on the hidden button costs nothing more.
        float left = GameEconomy.PlayerMoney;
        card.currencyButton.OnClick.Invoke();
        Assert.Equal(left, GameEconomy.PlayerMoney);
        Assert.Equal(6, card.incrementalData.CurrentIndex);
    }

    [Fact]
    public void A_level_bar_card_with_six_bars_is_at_its_maximum_after_five_with_five_lit()
    {
        var shop = new Shop(money: 10_000);
        // The maximum comes one purchase before the bars run out, so the sixth bar stays dark. A
        // finite card without bars goes on to index 6 with the same data.
        var card = shop.Card<IncrementalLevelBarCard>(Shop.Data(), bars: 6);
        Assert.Equal(0, Shop.LitBars(card));
        Assert.Equal("", card.levelTMP!.Text); // the bars are its level read-out

        for (int i = 1; i <= 4; i++)
        {
            shop.Tap(card);
            Assert.Equal(i, Shop.LitBars(card));
            Assert.False(card.IsMaxedOut);
        }
        // The fifth purchase stands outside the loop because it is the one that turns the maximum
        // on.
        shop.Tap(card);
        Assert.Equal(5, card.incrementalData!.CurrentIndex);
        Assert.Equal(5, Shop.LitBars(card));
        Assert.True(card.IsMaxedOut);
        Assert.True(card.maxText!.ActiveSelf);
        Assert.Equal(10_000 - (10 + 12 + 15 + 20 + 25), GameEconomy.PlayerMoney);
    }

    [Fact]
    public void A_level_bar_card_with_too_few_bars_logs_and_leaves_its_bars_and_maximum_alone()
    {
        var shop = new Shop(money: 100);
        var data = Shop.Data();
        // Index 5 is the maximum with six bars. With four, the card reports the error and must
        // neither light a bar nor call itself maxed out.
        PlayerPrefs.SetInt(data.StoredKey, 5);
        var card = shop.Card<IncrementalLevelBarCard>(data, bars: 4);
        Assert.Contains(shop.W.Logged, m => m.Type == LogType.Error && m.Text == IncrementalLevelBarCard.TooFewBarsError);
        Assert.Equal(0, Shop.LitBars(card));
        Assert.False(card.IsMaxedOut);
    }

    [Fact]
    public void Without_a_money_counter_nothing_is_bought()
    {
        // The balance of 100 covers the price of 10, so the missing counter is the only reason to
        // refuse.
        var shop = new Shop(money: 100, withCounter: false);
        var card = shop.Card<IncrementalCard>(Shop.Data());
        shop.Tap(card);
        Assert.Equal(100f, GameEconomy.PlayerMoney);
        Assert.Equal(0, card.incrementalData!.CurrentIndex);
        Assert.Contains(shop.W.Logged, m => m.Type == LogType.Error && m.Text.Contains("not bought"));
    }

    [Fact]
    public void The_manager_answers_per_type_and_keeps_the_first_of_two_cards_of_one_type()
    {
        var shop = new Shop(money: 0);
        var add = shop.Card<IncrementalCard>(Shop.Data(UpgradeType.Add));
        var income = shop.Card<IncrementalLevelBarCard>(Shop.Data(UpgradeType.Income), bars: 6);
        var second = shop.Card<IncrementalCard>(Shop.Data(UpgradeType.Add));
        IncrementalManager manager;
        using (shop.World.BeginConstruction())
        {
            manager = new GameObject("IncrementalManager").AddComponent<IncrementalManager>();
            // Order matters: the first card listed for a type is the one returned, and a later
            // card of that type is reported as an error without replacing it.
            manager.incrementalList.AddRange([add, income, second]);
        }

        Assert.Same(manager, IncrementalManager.Instance);
        Assert.Same(add, manager.GetUpgradeCard(UpgradeType.Add));
        Assert.Same(add.incrementalData, manager.GetUpgradeData(UpgradeType.Add));
        Assert.Same(income, manager.GetUpgradeCard(UpgradeType.Income));
        Assert.Equal(1f, manager.GetUpgradeData(UpgradeType.Income)!.CurrentValue);
        Assert.Contains(shop.W.Logged, m => m.Type == LogType.Error && m.Text.StartsWith("Two upgrade cards sell Add"));
    }
}
