/*
 * Drives the money counter through spends and gains and checks the stored balance, the label, the
 * update event and the flying coins. The balance lives in the static GameEconomy and changes as
 * soon as money is spent or added, while the label and coins catch up over the following frames.
 * Tests therefore assert the balance straight after a call and step the fixture before they look
 * at the label. Counter prepares nearly every case, and a last class checks that clearing the
 * stored preferences reaches the label.
 */
using System.Globalization;
using Ark.Roost.Economy;
using Ark.Roost.Pools;
using Ark.Roost.UI;
using Engine;

namespace Game.Tests.Interface;

public class CurrencyTests
{
    /// <summary>
    /// The order matters: the fixture makes the world first, the balance is stored next, and the
    /// level opens last so that its counter starts from that balance.
    /// </summary>
    static (InterfaceFixture f, CurrencyUI money) Counter(float balance)
    {
        var f = new InterfaceFixture();
        GameEconomy.AdjustPlayerMoney(balance);
        var ui = f.OpenLevel();
        return (f, ui.CurrencyUI);
    }

    /// <summary>
    /// Looks at direct children only, so the parent passed in matters: coins of a gain fly under
    /// the counter itself, coins of a spend under its target.
    /// </summary>
    static int ActiveCoins(Transform under) =>
        under.Children.Count(c => c.GameObject.ActiveSelf && c.GameObject.Name == CurrencyUI.MoneyIconPoolTag);

    /// <summary>
    /// Trims because amounts below a thousand end in a space, as in "30 ". A label with a suffix,
    /// such as "1.23K", would not parse, so use this with balances below 1000 only.
    /// </summary>
    static float LabelValue(CurrencyUI money) => float.Parse(money.moneyText!.Text.Trim(), CultureInfo.InvariantCulture);

    [Fact]
    public void The_counter_shows_the_stored_balance_keeps_a_pool_of_100_coins_and_draws_above_its_siblings()
    {
        var (_, money) = Counter(1234);
        Assert.Equal("1.23K", money.moneyText!.Text);
        Assert.Equal(100, ObjectPooler.Instance!.PoolDictionary[CurrencyUI.MoneyIconPoolTag].Count);
        // The last sibling is drawn on top, so the counter must hold the highest index.
        Assert.Equal(money.Transform.Parent!.ChildCount - 1, money.Transform.GetSiblingIndex());
    }

    /// <summary>
    /// Spending exactly the balance is allowed; 30.01 out of 30 is already too much.
    /// </summary>
    [Theory]
    [InlineData(30f, 30f, true, 0f)]
    [InlineData(30f, 30.01f, false, 30f)]
    [InlineData(0f, 0f, true, 0f)]
    [InlineData(500f, 120f, true, 380f)]
    public void A_spend_above_the_balance_is_refused_with_a_warning_and_changes_nothing(float balance, float spend, bool accepted, float after)
    {
        var (f, money) = Counter(balance);
        string before = money.moneyText!.Text;
        int updates = 0;
        GameEconomy.OnPlayerMoneyUpdate += () => updates++;

        money.SpendMoney(spend, false);
        Assert.Equal(after, GameEconomy.PlayerMoney);
        // Two seconds let a count-down finish, so the label below is the settled one.
        f.Seconds(2);

        Assert.Equal(accepted ? 1 : 0, updates);
        Assert.Equal(!accepted, f.W.Logged.Any(m => m.Type == LogType.Warning && m.Text == "Not enough money"));
        Assert.Equal(accepted ? MoneyFormatter.FormatMoney(after) : before, money.moneyText.Text);
        Assert.False(money.isMoneyCounting);
    }

    /// <summary>
    /// NaN compares false with everything, so a plain "more than the balance" check would not stop
    /// it.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_spend_of_no_real_amount_says_it_took_nothing(float spend)
    {
        var (f, money) = Counter(50);
        Assert.False(money.SpendMoney(spend, true));
        // An ordinary spend afterwards shows that the balance is still a usable number: 50 - 20 =
        // 30.
        Assert.True(money.SpendMoney(20, false));
        f.Seconds(2);
        Assert.Equal(30f, GameEconomy.PlayerMoney);
        Assert.Equal("30 ", money.moneyText!.Text);
    }

    [Fact]
    public void A_spend_during_a_count_down_finishes_the_old_one_first_so_the_label_never_climbs()
    {
        var (f, money) = Counter(900);
        var seen = new List<float>();

        money.SpendMoney(300, false);
        // 20 frames are a third of a second, which leaves the label somewhere between 900 and its
        // goal of 600.
        for (int i = 0; i < 20; i++)
        {
            f.Step();
            seen.Add(LabelValue(money));
        }
        Assert.True(seen[^1] > 600 && seen[^1] < 900); // mid count-down
        money.SpendMoney(100, true);
        // Read before the next frame as well, so a jump made by the second spend itself is part of
        // the checked sequence.
        seen.Add(LabelValue(money));
        for (int i = 0; i < 120; i++)
        {
            f.Step();
            seen.Add(LabelValue(money));
        }

        Assert.Equal(500f, GameEconomy.PlayerMoney);
        Assert.Equal(500f, seen[^1]);
        // The final balance alone would not reveal a label that rose on the way, so each reading
        // is compared with the one before it.
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] <= seen[i - 1], $"label rose from {seen[i - 1]} to {seen[i]}");
    }

    [Fact]
    public void A_count_down_allocates_nothing_after_its_first_frame_and_shows_each_step()
    {
        var (f, money) = Counter(5000);
        // A first spend runs the whole count-down once, so one-time costs such as compiling the
        // methods fall outside the measurement. It leaves 4900, and the measured spend of 1300
        // ends at 3600, shown as "3.6K".
        money.SpendMoney(100, false);
        f.Seconds(2);

        money.SpendMoney(1300, false);
        var texts = new HashSet<string>();
        long allocated = 0;
        for (int i = 0; i < 100; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            f.Step();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            // Read outside the bracket: the string is made when the text is read.
            texts.Add(money.moneyText!.Text);
        }

        Assert.Equal(0, allocated);
        Assert.Contains("3.6K", texts);
        // A label that jumped straight to the end would also allocate nothing, so many different
        // texts must have been seen.
        Assert.True(texts.Count > 20, $"the label showed only {texts.Count} texts");
        Assert.Equal("3.6K", money.moneyText!.Text);
    }

    [Theory]
    [InlineData(100f, 10f, "90 ")]
    [InlineData(100f, 12.5f, "87.5 ")]
    public void A_count_down_shows_whole_coins_on_its_way_and_the_balance_at_its_end(float balance, float spend, string last)
    {
        var (f, money) = Counter(balance);
        money.SpendMoney(spend, true);
        for (int i = 0; i < 90; i++)
        {
            f.Step();
            // Leaves before the whole-number check, because the final balance may have a fraction,
            // as 100 - 12.5 = 87.5 does.
            if (money.moneyText!.Text == last) break;
            Assert.True(LabelValue(money) % 1 == 0, $"frame {i}: the counter shows {money.moneyText.Text}");
        }
        Assert.Equal(last, money.moneyText!.Text);
    }

    [Fact]
    public void Adding_nothing_from_the_world_does_nothing_but_adding_nothing_plainly_still_punches()
    {
        var (f, money) = Counter(10);
        int updates = 0;
        GameEconomy.OnPlayerMoneyUpdate += () => updates++;

        // With a world position, a zero amount returns without an event, a tween or a coin.
        money.AddMoney(0, Vector3.Zero, true);
        f.Step();
        Assert.Equal(0, updates);
        Assert.False(f.World.Tweens.IsTweening(money.target!));
        Assert.Equal(0, ActiveCoins(money.Transform));

        // Without a position, a zero amount still raises the event and punches both the icon and
        // the label, though the balance stays at 10.
        money.AddMoney(0, false);
        Assert.Equal(1, updates);
        Assert.True(f.World.Tweens.IsTweening(money.target!));
        Assert.True(f.World.Tweens.IsTweening(money.moneyText!.Transform));
        Assert.Equal(10f, GameEconomy.PlayerMoney);
    }

    /// <summary>
    /// The coin count is the amount held between 1 and 10, so 0.5 still sends one coin and 250
    /// sends ten; with multiple off, one coin carries it all. The last column is the first text
    /// that replaces "0 ".
    /// </summary>
    [Theory]
    [InlineData(3f, true, 3, "2 ")]
    [InlineData(250f, true, 10, "137.5 ")]
    [InlineData(0.5f, true, 1, "0.5 ")]
    [InlineData(250f, false, 1, "250 ")]
    public void Coins_fly_in_one_per_unit_up_to_ten_each_worth_its_share(float amount, bool multiple, int coins, string labelAfterFirstCoin)
    {
        var (f, money) = Counter(0);

        money.AddMoney(amount, new Vector3(1, -2, 0), multiple);
        Assert.Equal(amount, GameEconomy.PlayerMoney); // stored before any coin moves
        // At 0.6 seconds the coins are all out and none has arrived, so the label still shows
        // nothing gained.
        f.Seconds(0.6f);
        Assert.Equal(coins, ActiveCoins(money.Transform));
        Assert.Equal("0 ", money.moneyText!.Text);
        // The limit makes a counter that never moves fail at the assertion below instead of
        // looping forever.
        int frames = 0;
        while (money.moneyText.Text == "0 " && frames++ < 120) f.Step();
        Assert.Equal(labelAfterFirstCoin, money.moneyText.Text);
        f.Seconds(2);

        Assert.Equal(0, ActiveCoins(money.Transform));
        Assert.Equal(MoneyFormatter.FormatMoney(amount), money.moneyText.Text);
    }

    /// <summary>
    /// Spending has a lower cap than gaining: 100 drops six coins, not ten, and half a unit still
    /// drops one.
    /// </summary>
    [Theory]
    [InlineData(2f, 2)]
    [InlineData(100f, 6)]
    [InlineData(0.5f, 1)]
    public void An_animated_spend_drops_one_coin_per_unit_up_to_six(float amount, int coins)
    {
        var (f, money) = Counter(1000);

        money.SpendMoney(amount, true);
        f.Seconds(0.8f);
        Assert.Equal(coins, ActiveCoins(money.target!));
        f.Seconds(1.5f);

        Assert.Equal(0, ActiveCoins(money.target!));
        // The rotation has an id of its own, so it is checked apart from the coins: it must not go
        // on turning after they are gone.
        Assert.False(f.World.Tweens.IsTweening(CurrencyUI.MoneyRotateIdPrefix + "0"));
        Assert.Equal(1000f - amount, GameEconomy.PlayerMoney);
    }

    [Fact]
    public void An_animated_add_sends_the_coin_group_and_settles_on_real_time_even_when_the_game_is_paused()
    {
        var (f, money) = Counter(0);
        // A time scale of zero stops game time, so the animation can only finish if it runs on
        // real time.
        f.World.Clock.TimeScale = 0;
        var group = money.moneyIconGroup!;
        Assert.Equal(8, group.Anims.Count);

        money.AddMoney(100, true);
        Assert.Equal(100f, GameEconomy.PlayerMoney);
        Assert.True(money.isMoneyCounting);
        Assert.All(group.Anims, a => Assert.True(a.GameObject.ActiveSelf));
        // The arrival is bracketed: nothing at 1.2 seconds, the full 100 at 1.6.
        f.Seconds(1.2f);
        Assert.Equal("0 ", money.moneyText!.Text);
        f.Seconds(0.4f);

        Assert.Equal("100 ", money.moneyText.Text);
        Assert.False(money.isMoneyCounting);
        Assert.All(group.Anims, a => Assert.False(a.GameObject.ActiveSelf));
        // Each coin must be back at its start position, or the next gain would begin where this
        // one ended.
        Assert.All(group.Anims, a => Assert.Equal(a.startPos, a.Transform.Position));
    }

    [Fact]
    public void Built_outside_a_scene_load_the_interface_is_wired_the_same()
    {
        var w = new GameWorld();
        // Builds straight into the active scene, without the load that the fixture's levels go
        // through; the step after it lets the components start.
        var ui = Game.Scenes.InterfaceBuilder.Build(w.World.Scenes.ActiveScene);
        w.Step();

        Assert.Equal(8, ui.CurrencyUI.moneyIconGroup!.Anims.Count);
        Assert.Equal(ui.CurrencyUI.target, ui.CurrencyUI.moneyIconGroup.Anims[0].target);
        Assert.Equal(100, ObjectPooler.Instance!.PoolDictionary[CurrencyUI.MoneyIconPoolTag].Count);
        Assert.Equal([true, true, false], ui.UIManager.focusablePanels.Select(p => p.IsCanvasEnable));
    }
}

/// <summary>
/// A reset that bypasses the counter's own methods must still reach its label.
/// </summary>
public class ClearedStoreTests
{
    [Fact]
    public void A_debug_reset_of_the_stored_preferences_shows_at_once_on_the_counter()
    {
        var f = new InterfaceFixture();
        Ark.Roost.Economy.GameEconomy.AdjustPlayerMoney(5000);
        var ui = f.OpenLevel();
        Assert.Equal("5K", ui.CurrencyUI.moneyText!.Text);
        int refreshed = 0;
        Ark.Roost.Economy.GameEconomy.OnPlayerMoneyUpdate += () => refreshed++;

        // No frame is stepped after this call, so the label has to change within the call itself.
        Ark.Roost.DebugSystems.DebugOptions.Create(f.World).ClearStoredPreferences();

        Assert.Equal(Ark.Roost.Economy.MoneyFormatter.FormatMoney(0f), ui.CurrencyUI.moneyText.Text);
        Assert.Equal(1, refreshed); // the booster buttons and the upgrade cards look again too
    }
}
