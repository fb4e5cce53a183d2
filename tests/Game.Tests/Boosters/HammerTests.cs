/*
 * Plays the hammer booster from button press to cleared pile and checks its charge, use count,
 * analytics event, timing and cancelling. A use has two steps: the press sends the event and
 * switches input to booster mode, then a tap on a holder spawns the hammer, and the use is charged
 * and counted. Strike runs both steps and waits for the end; tests that look at a moment in
 * between press and tap themselves. The second class covers a press during a running match pass
 * and a tap high on a pile.
 */
using Ark.Roost.CameraControl;
using Ark.Roost.Haptic;
using Engine;
using Game.Boosters;
using Game.Puzzle.GamePlay.CardStacks;
using Game.Puzzle.Level;
using Game.Tests.Puzzle;

namespace Game.Tests.Boosters;

public class HammerTests
{
    static BoosterScene Row(float money = 0, int count = 0) =>
        new(PuzzleScene.Level(["RRRRRBBB", "", "GGY"]), money: money, hammerCount: count);

    /// <summary>
    /// Returns the frames stepped after the tap. It waits for the hammer to be gone and for input
    /// to be back on, so that a following strike starts from a settled scene.
    /// </summary>
    static int Strike(BoosterScene s, int holder)
    {
        s.Press(s.Hammer);
        s.TapHolder(s.Scene.Holders[holder]);
        return s.Scene.StepUntil(() => !s.Hammer.IsWaitingForTarget && s.Hammer.SpawnedHammer == null && s.Scene.Puzzle.Input.isInputEnable, 300);
    }

    [Fact]
    public void The_first_hammer_is_free_and_a_later_one_costs_its_price_once()
    {
        var s = Row(money: 500);
        int before = s.MatchValue;
        Strike(s, 0);
        Assert.Empty(s.Scene.Holders[0].CardsInHolder);
        Assert.Equal(500, s.Money);
        Assert.Equal(1, s.Count(HammerBooster.BuyCountPrefKey));
        Assert.Equal("120 ", s.Hammer.priceText!.Text);
        Assert.Equal(before, s.MatchValue); // cleared cards are not matched

        // This is the paid use: 500 - 120 = 380. The single transaction below shows that the free
        // use reported none.
        Strike(s, 2);
        Assert.Equal(380, s.Money);
        Assert.Equal(["spend -120 -> 380 (booster_hammer)"], s.Transactions());
        Assert.Equal(2, s.Count(HammerBooster.BuyCountPrefKey));
        Assert.Equal(2, s.Events(HammerBooster.PurchasedEvent));
        Assert.Equal(InputType.Gameplay, s.Scene.Puzzle.Input.inputType);
        s.Scene.AssertNothingLogged();
    }

    [Fact]
    public void A_strike_takes_its_timeline_with_sound_particle_shake_and_pulse()
    {
        var s = Row();
        var holder = s.Scene.Holders[2];
        // Read before the strike, which empties the pile.
        var top = holder.CardsInHolder[^1].Transform.Position;
        s.Press(s.Hammer);
        Assert.True(s.Scene.Interface != null);
        Assert.True(s.Scene.Puzzle.References.BoosterManager!.BoosterPopupController!.hammerPopup!.ActiveSelf);
        s.TapHolder(holder);
        // The hammer exists as soon as the tap is handled, with no frame stepped. This reference
        // is kept to see later when the object is destroyed.
        var hammer = s.Hammer.SpawnedHammer!;
        Assert.Equal(top + new Vector3(0.75f, 0.65f, -1f), hammer.Transform.Position);
        var shake = CameraManager.Instance!.GetCamera(LevelCamera.VirtualCameraTag)!.GetComponent<CameraShake>()!;
        var noise = shake.perlin!;
        // Read after the press and the tap, so that a pulse of theirs is not taken for the
        // impact's.
        int medium = s.Pulses(HapticType.MediumImpact);

        // Scale-in 0.15 s, wind-up 0.25 s, strike 0.1 s: the impact lands at 0.5 s.
        Assert.Equal(0, noise.AmplitudeGain);
        // At 60 frames a second, 0.5 s is frame 30; the range below leaves room for a few frames
        // of rounding.
        int impact = s.Scene.StepUntil(() => s.Scene.Plays("Hammer") > 0, 60);
        Assert.InRange(impact, 29, 33);
        Assert.True(noise.AmplitudeGain > 0, "the camera shakes");
        Assert.True(s.Pulses(HapticType.MediumImpact) > medium);
        Assert.Single(s.World.FindAll<ParticleSystem>(), p => p.Name == HammerBooster.HitParticleTag && p.IsPlaying);

        // Then 0.2 s + 0.25 s back and 0.15 s out: gone at 1.1 s.
        int gone = impact + s.Scene.StepUntil(() => hammer.IsDestroyed, 60);
        Assert.InRange(gone, 65, 70);
        Assert.Empty(holder.CardsInHolder);
        Assert.Equal(0, noise.AmplitudeGain);
    }

    [Fact]
    public void A_hammer_on_an_empty_holder_plays_at_the_holder_and_still_counts_and_charges()
    {
        var s = Row(money: 200, count: 1);
        var empty = s.Scene.Holders[1];
        s.Press(s.Hammer);
        s.TapHolder(empty);
        // With no top card to aim at, the same offset is taken from the holder's own position.
        Assert.Equal(empty.Transform.Position + new Vector3(0.75f, 0.65f, -1f), s.Hammer.SpawnedHammer!.Transform.Position);
        s.Scene.StepUntil(() => s.Hammer.SpawnedHammer == null, 120);
        Assert.Empty(empty.CardsInHolder);
        // One earlier use makes this one paid: 200 - 120 = 80, although there was nothing to
        // clear.
        Assert.Equal(80, s.Money);
        Assert.Equal(2, s.Count(HammerBooster.BuyCountPrefKey));
    }

    [Fact]
    public void A_tap_on_nothing_cancels_with_no_charge_or_count_but_the_event_was_sent()
    {
        var s = Row(money: 500, count: 2);
        s.Press(s.Hammer);
        Assert.Equal(InputType.Booster, s.Scene.Puzzle.Input.inputType);
        s.TapNothing();
        s.Scene.Step(20);
        Assert.False(s.Hammer.IsWaitingForTarget);
        Assert.Equal(InputType.Gameplay, s.Scene.Puzzle.Input.inputType);
        Assert.Equal(500, s.Money);
        Assert.Equal(2, s.Count(HammerBooster.BuyCountPrefKey));
        // The event goes out at the press, before a target is chosen, so a cancelled use still
        // leaves one.
        Assert.Equal(1, s.Events(HammerBooster.PurchasedEvent));
        // The piles start with 8 and 3 cards, so 11 - 8 = 3 holds while no card is lost.
        Assert.Equal(3, s.Scene.Holders[0].CardsInHolder.Count + s.Scene.Holders[2].CardsInHolder.Count - 8);
        Assert.False(s.Scene.Puzzle.References.BoosterManager!.BoosterPopupController!.hammerPopup!.ActiveSelf);
        // The stack is draggable again.
        s.Scene.DropOn(1);
        // A total of one pass means that the drop ran its pass and the cancel ran none.
        Assert.Equal(1, s.Scene.Passes);
    }

    [Fact]
    public void Taps_over_the_interface_or_on_the_stack_are_ignored_while_waiting()
    {
        var s = Row();
        s.Press(s.Hammer);
        s.Press(s.Swap);                                       // a booster button: interface
        s.Tap(s.Scene.ScreenAt(s.Scene.Stack!.Transform.Position.X)); // the stack: hit, not a holder
        var gear = s.Scene.Interface!.InGameUI.Transform.Find("UI_Top/SettingsButton")!;
        s.Tap(((RectTransform)gear).GetWorldBounds().Center);
        s.Scene.Step(10);
        Assert.True(s.Hammer.IsWaitingForTarget);
        Assert.Null(s.Hammer.SpawnedHammer);
        // The hammer is still waiting, so the press inside Strike lands on the interface and is
        // ignored; its tap on the holder completes the first press. That is why the count ends at
        // 1, not 2.
        Strike(s, 0);
        Assert.Equal(1, s.Count(HammerBooster.BuyCountPrefKey));
    }
}

public class BoosterTimingTests
{
    [Fact]
    public void A_press_while_a_pass_runs_only_shakes_and_a_tap_high_on_a_starting_pile_finds_its_holder()
    {
        var s = new BoosterScene(PuzzleScene.Level(["RRRRRBBB", "B", "GGY"], stacks: ["BB"]));
        // Drop on the middle: its blue run goes over to the left pile while the pass runs.
        var stackAt = s.Scene.ScreenAt(s.Scene.Stack!.Transform.Position.X);
        s.Scene.Press(stackAt);
        s.Scene.Hold(s.Scene.ScreenAt(s.Scene.Holders[1].Transform.Position.X), 40);
        s.Scene.Release(s.Scene.ScreenAt(s.Scene.Holders[1].Transform.Position.X));
        s.Scene.StepUntil(() => s.Scene.Puzzle.Match.IsMatching, 120);
        // The hammer has never been used here and would be free, so it is the running pass that
        // refuses the press, not the price.
        s.Press(s.Hammer);
        Assert.False(s.Hammer.IsWaitingForTarget);
        Assert.Equal(InputType.Gameplay, s.Scene.Puzzle.Input.inputType);
        // The next press must come after the pass has ended and input is on again, or it could be
        // refused like the first.
        s.Scene.StepUntil(() => s.Scene.Passes > 0 && s.Scene.Puzzle.Input.isInputEnable, 600);

        // The pile that started the level was never resized; its top card still takes the tap.
        var pile = s.Scene.Holders[2];
        s.Press(s.Hammer);
        s.Tap(s.Scene.ScreenOf(pile.CardsInHolder[^1].Transform.Position));
        Assert.NotNull(s.Hammer.SpawnedHammer);
        s.Scene.StepUntil(() => s.Hammer.SpawnedHammer == null, 120);
        Assert.Empty(pile.CardsInHolder);
    }
}
