/*
 * Checks how the three booster buttons look and react: price and affordability, the lock, the
 * shake or punch on a press, and the selected look while a booster waits for its target. Each test
 * builds a BoosterScene from a stored level, balance and use counts, then drives it with pointer
 * presses and frame steps. The expected arrays follow the bar's order: hammer, shuffle, swap. The
 * second class measures what an idle level allocates per frame.
 */
using Ark.Roost.Economy;
using Ark.Roost.Haptic;
using Game.Boosters;
using Game.Puzzle.GamePlay.CardStacks;
using Game.Tests.Puzzle;

namespace Game.Tests.Boosters;

public class BoosterButtonTests
{
    /// <summary>
    /// The three boosters get the same stored use count: 0 makes the next use free, a higher one
    /// makes it cost its price.
    /// </summary>
    static BoosterScene Row(int currentLevel = 10, float money = 0, int counts = 0) =>
        new(PuzzleScene.Level(["RRB", "", "GG", ""]), currentLevel, money, counts, counts, counts);

    [Fact]
    public void Unused_boosters_show_free_and_used_ones_their_price_in_the_money_format()
    {
        var fresh = Row();
        Assert.All(fresh.Bar, b => Assert.Equal("Free", b.priceText!.Text));
        Assert.All(fresh.Bar, b => Assert.True(b.enableButton!.ActiveSelf)); // free is affordable with nothing

        // A balance equal to the price is enough: 100 buys the shuffle at 100, but not the hammer
        // at 120 or the swap at 150.
        var used = Row(money: 100, counts: 3);
        Assert.Equal(["120 ", "100 ", "150 "], used.Bar.Select(b => b.priceText!.Text));
        Assert.Equal([false, true, false], used.Bar.Select(b => b.enableButton!.ActiveSelf));
        Assert.Equal([true, false, true], used.Bar.Select(b => b.disableButton!.ActiveSelf));
    }

    [Fact]
    public void The_looks_follow_every_money_change_without_a_press()
    {
        var s = Row(money: 0, counts: 1);
        Assert.All(s.Bar, b => Assert.True(b.disableButton!.ActiveSelf));
        // No frame is stepped after the change, so the looks must follow within the call itself.
        // 130 covers 120 and 100 but not 150; the 30 left afterwards covers none.
        GameEconomy.AdjustPlayerMoney(130);
        Assert.Equal([true, true, false], s.Bar.Select(b => b.enableButton!.ActiveSelf));
        GameEconomy.AdjustPlayerMoney(-100);
        Assert.All(s.Bar, b => Assert.False(b.enableButton!.ActiveSelf));
    }

    [Theory]
    [InlineData(2, 1000f, "locked", null)]      // below every unlock level
    [InlineData(10, 100f, "poor", "Need 20")]   // the hammer costs 120
    [InlineData(10, 0f, "poor", "Need 120")]
    public void Locked_and_unaffordable_presses_shake_and_a_short_one_says_what_it_misses(int level, float money, string why, string? notice)
    {
        var s = Row(level, money, counts: 1);
        var messages = Game.Scenes.EffectsOverlay.Build().GetComponentInChildren<Ark.Roost.UI.Effects.MessageSender>()!;
        s.Scene.Step();
        var hammer = s.Hammer;
        if (why == "locked")
        {
            Assert.True(hammer.locked!.ActiveSelf);
            Assert.False(hammer.unlocked!.ActiveSelf);
            Assert.Equal("LV3", hammer.lockedText!.Text);
        }
        // Both counters run on from the start of the scene, so the press is judged against values
        // read just before it.
        int medium = s.Pulses(HapticType.MediumImpact);
        int clicks = s.Scene.Plays("Click");
        float turned = 0;
        s.Press(hammer);
        // The largest tilt over eight frames is kept, because a single frame could catch the
        // button near zero.
        for (int i = 0; i < 8; i++)
        {
            turned = MathF.Max(turned, MathF.Abs(hammer.button!.Transform.LocalRotation.Z));
            s.Scene.Step();
        }

        Assert.True(turned > 0, "the button shakes");
        Assert.Equal(clicks + 1, s.Scene.Plays("Click"));
        Assert.Equal(medium + 1, s.Pulses(HapticType.MediumImpact));
        // A refused press leaves input in its normal mode, sends no purchase event and takes no
        // money.
        Assert.Equal(InputType.Gameplay, s.Scene.Puzzle.Input.inputType);
        Assert.Equal(0, s.Events(HammerBooster.PurchasedEvent));
        Assert.Equal(money, s.Money);
        // A message counts as shown when its text is not empty and its holder is active; otherwise
        // this gives null, which the locked case expects.
        Assert.Equal(notice, messages.TextOf(0) is { Length: > 0 } t && messages.messageHolders[0].GameObject.ActiveSelf ? t : null);
        s.Scene.Step(20);
        Assert.Equal(System.Numerics.Quaternion.Identity, hammer.button!.Transform.LocalRotation);
    }

    [Fact]
    public void An_accepted_press_punches_the_button_with_the_soft_pulse()
    {
        var s = Row();
        int soft = s.Pulses(HapticType.SoftImpact);
        s.Press(s.Hammer);
        s.Scene.Step(15); // half way: scaled down
        Assert.True(s.Hammer.button!.Transform.LocalScale.X < 0.95f);
        Assert.Equal(soft + 1, s.Pulses(HapticType.SoftImpact));
        Assert.Equal(1, s.Scene.Plays("Click"));
        s.Scene.Step(30);
        Assert.Equal(1, s.Hammer.button!.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void While_a_booster_waits_for_a_target_it_looks_selected_and_the_other_buttons_are_unclickable()
    {
        var s = Row();
        Assert.All(s.Bar, b => Assert.False(b.selectedLook!.ActiveSelf));
        s.Press(s.Hammer);
        // The waiting hammer's own button is blocked along with the other two.
        Assert.All(s.Bar, b => Assert.False(b.button!.Interactable));
        Assert.Equal([true, false, false], s.Bar.Select(b => b.selectedLook!.ActiveSelf));
        s.Press(s.Shuffle); // over the interface: ignored, the hammer keeps waiting
        Assert.Equal(0, s.Count(ShuffleBooster.BuyCountPrefKey));
        Assert.True(s.Hammer.IsWaitingForTarget);
        s.TapNothing();
        Assert.All(s.Bar, b => Assert.True(b.button!.Interactable));
        s.Scene.Step();
        Assert.All(s.Bar, b => Assert.False(b.selectedLook!.ActiveSelf));

        // The swap looks selected from its press through both holders' choice.
        s.Press(s.Swap);
        s.Scene.Step();
        Assert.Equal([false, false, true], s.Bar.Select(b => b.selectedLook!.ActiveSelf));
        s.TapNothing();
        s.Scene.Step();
        Assert.False(s.Swap.selectedLook!.ActiveSelf);
    }
}

public class BoosterBarIdleFrameTests
{
    [Fact]
    public void A_level_waiting_for_a_move_with_the_whole_bar_priced_allocates_nothing_per_frame()
    {
        // 110 affords the shuffle but not the hammer or the swap, so both the enabled and the
        // disabled look are present while measuring.
        var s = new BoosterScene(PuzzleScene.Level(["RRB", "", "GG", "Y"]), currentLevel: 12, money: 110, hammerCount: 1, shuffleCount: 1, swapCount: 1);
        Assert.All(s.Bar, b => Assert.True(b.unlocked!.ActiveSelf));
        s.Scene.Step(120);
        long allocated = long.MaxValue;
        // The 120 frames before this let one-time work finish. One window of 300 frames at zero is
        // enough to pass, so a stray allocation is forgiven, while a per-frame one would show in
        // all three windows.
        for (int attempt = 0; attempt < 3 && allocated != 0; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            s.Scene.Step(300);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
    }
}
