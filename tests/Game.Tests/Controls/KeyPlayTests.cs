/*
 * Plays levels, boosters and settings by keyboard or gamepad and checks the outcome against what a
 * pointer would give. Most tests build a BoosterScene from strings of card letters, one string per
 * holder, send input through Tap, then step until the move has been worked through before reading
 * the holders. Input is only seen when the world steps, so the order is always input, frames,
 * assertion. The first test runs the whole game instead, from the start overlay to the next scene,
 * and the held-key test drives KeyRepeat on its own against the world's clock.
 */
using Ark.Roost.Economy;
using Ark.Roost.UI;
using Ark.Roost.Utilities;
using Engine;
using Game.Boosters;
using Game.Controls;
using Game.Puzzle.GamePlay.CardStacks;
using Game.Puzzle;
using Game.Tests.Autoplay;
using Game.Tests.Boosters;
using Game.Tests.Puzzle;

namespace Game.Tests.Controls;

/// <summary>A level played with keys alone, through the same rules and buttons the pointer uses.</summary>
public class KeyPlayTests
{
    // Two frames a press: down on one, up on the next, so the same key can go down again after it.
    static void Tap(World world, Key key, int frames = 2)
    {
        // The tap is registered before the first step, so that step is the one that sees it. A
        // larger frame count also gives a glide time to run: 20 frames are a third of a second.
        world.Input.TapKey(key);
        for (int i = 0; i < frames; i++) world.Step(PuzzleScene.Frame);
    }

    /// <summary>
    /// Returns null while no controller exists yet, despite the null-forgiving mark, so call it
    /// only once the scene is built.
    /// </summary>
    static KeyPlayController Keys(World world) => world.FindFirst<KeyPlayController>()!;

    [Fact]
    public void The_first_level_is_started_won_and_left_with_keys_alone()
    {
        var game = new GameRunWorld(autoplay: false);
        var world = game.World;
        // Both the key controller and the level's input controller must exist before Enter means
        // anything, and they appear only as the scenes load.
        game.StepUntil(() => world.FindFirst<KeyPlayController>() != null && ReferenceManager.Instance?.InputController != null, 600);
        Tap(world, Key.Enter); // the start overlay

        // The blue stack onto the blue pile on the left, then the red one onto the red pile on the right.
        foreach (var key in new[] { Key.Left, Key.Right })
        {
            // Keys are ignored while a move plays, so the second stack's arrow must wait until the
            // first move is over.
            game.StepUntil(() => ReferenceManager.Instance!.InputController!.AcceptsMove, 600);
            // Twenty frames rather than two, so the stack has time to glide over the pile before
            // Space drops it.
            Tap(world, key, 20);
            Tap(world, Key.Space);
            // Waits for a sign that the drop took effect, either no stack left or input switched
            // off. Without it the next round could pass its AcceptsMove wait on the state from
            // before the drop.
            game.StepUntil(() => world.FindFirst<CardStack>() == null || !ReferenceManager.Instance!.InputController!.isInputEnable, 120);
        }

        var ui = Ark.Roost.UI.UIManager.Instance!;
        game.StepUntil(() => ui.InGameUI!.successPanel!.ActiveInHierarchy, 600);
        game.Step(40); // the card pops in
        Tap(world, Key.Enter);
        // Enter on the success panel only begins the way out, so the end of the level is awaited
        // before the counters and the money are read.
        game.StepUntil(() => game.Counter.LevelsEnded == 1, 600);

        Assert.Equal(1, game.Counter.LevelsWon);
        Assert.Equal(2, PlayerPrefKeys.CurrentLevel);
        Assert.Equal(52f, GameEconomy.PlayerMoney); // 50 for the level, a coin for each of its two blasts
        Assert.Empty(game.Presses.All); // not one pointer press
        game.StepUntil(() => world.Scenes.ActiveScene.Name == "TutorialScene2", 600);
    }

    [Fact]
    public void Keys_glide_the_stack_with_the_drag_highlight_and_drop_it_as_a_mouse_drop()
    {
        // Five empty holders with the stack starting over the middle one, index 2. Two steps to
        // the right therefore aim at index 4, the end of the row.
        var s = new BoosterScene(PuzzleScene.Level(["", "", "", "", ""], ["BBB", "RR"]));
        var scene = s.Scene;
        var stack = scene.Stack!;
        // Taken before any key, so that only the sounds played from here on are counted.
        int taps = scene.Plays("OnTap");

        Tap(s.World, Key.Right);
        // D stands for the same direction as the right arrow, so the aim goes from 2 to 3 to 4
        // across the two different keys.
        Tap(s.World, Key.D, 2);
        float x = stack.Transform.Position.X;
        Assert.InRange(x, 0.01f, 2.9f); // on its way, not jumped
        Assert.True(scene.Holders[4].highlight.ActiveSelf, "the drag's highlight is over the aimed holder");
        Assert.Equal(1, scene.Plays("OnTap") - taps); // picked up once, as by a press

        Tap(s.World, Key.Enter);
        // The drop plays out over several frames, and the holder's cards are read only once a pass
        // has been counted.
        scene.StepUntil(() => scene.Passes > 0);
        Assert.Equal("BBB", PuzzleScene.Letters(scene.Holders[4].CardsInHolder));
        Assert.All(scene.Holders, h => Assert.False(h.highlight.ActiveSelf));
        scene.AssertNothingLogged();
    }

    [Fact]
    public void A_pointer_press_takes_the_stack_over_from_keys_and_drops_where_the_pointer_says()
    {
        var s = new BoosterScene(PuzzleScene.Level(["", "", "", "", ""], ["BBB", "RR"]));
        var scene = s.Scene;
        Tap(s.World, Key.Right);
        Tap(s.World, Key.Right);
        // Proves that the keys really hold the stack before the pointer comes in; otherwise the
        // take-over below would show nothing.
        Assert.True(scene.Puzzle.Input.IsSteering);

        // The keys aimed at holder 4 and the pointer drops on holder 0, so cards in holder 0 can
        // only come from the pointer's choice.
        scene.DropOn(0);
        Assert.Equal("BBB", PuzzleScene.Letters(scene.Holders[0].CardsInHolder));
        Assert.False(scene.Puzzle.Input.IsSteering);
        Assert.All(scene.Holders, h => Assert.False(h.highlight.ActiveSelf));
    }

    [Fact]
    public void Keys_are_ignored_while_a_move_plays_and_a_press_shorter_than_a_frame_still_counts()
    {
        var s = new BoosterScene(PuzzleScene.Level(["", "", "", "", ""], ["BBB", "RR", "GG"]));
        var scene = s.Scene;
        var input = scene.Puzzle.Input;

        Tap(s.World, Key.Down, 2); // dropped straight down, on the middle holder
        // Makes sure the move is still playing, so that the two taps below really fall inside it.
        Assert.False(input.AcceptsMove);
        Tap(s.World, Key.Left);
        Tap(s.World, Key.Enter);
        scene.StepUntil(() => input.AcceptsMove);
        Assert.Equal("BBB", PuzzleScene.Letters(scene.Holders[2].CardsInHolder));
        Assert.Equal(0f, scene.Stack!.Transform.Position.X); // the keys during the move did nothing
        // A second pass would mean that the Enter pressed during the move had dropped the next
        // stack too.
        Assert.Equal(1, scene.Passes);

        // Two presses of Left between two frames: two holders to the left.
        s.World.Input.TapKey(Key.Left);
        // No step separates the two taps, so a single frame must count both. The aim goes from
        // index 2 to 0; if they merged into one press, the stack would land on holder 1.
        s.World.Input.TapKey(Key.Left);
        scene.Step(30);
        Tap(s.World, Key.Space);
        scene.StepUntil(() => scene.Passes > 1);
        Assert.Equal("RR", PuzzleScene.Letters(scene.Holders[0].CardsInHolder));
    }

    [Fact]
    public void The_hammer_by_keys_strikes_the_marked_holder_and_escape_cancels_it_free_of_charge()
    {
        // The hammer's count starts at 1 and the money at 500. A cancelled hammer must leave both
        // as they are, while a used one takes 120 and raises the count to 2.
        var s = new BoosterScene(PuzzleScene.Level(["RRRRRBBB", "", "GGY"]), money: 500, hammerCount: 1);
        var keys = Keys(s.World);

        Tap(s.World, Key.Digit1);
        Assert.True(s.Hammer.IsWaitingForTarget);
        Assert.True(keys.MarkedHolder == s.Scene.Holders[1], keys.MarkedHolder?.Name + " marked"); // starts under the stack
        Assert.True(keys.targetMarker!.ActiveInHierarchy);
        Tap(s.World, Key.Escape);
        Assert.False(s.Hammer.IsWaitingForTarget);
        Assert.False(keys.targetMarker.ActiveInHierarchy);
        Assert.Equal((500f, 1), (s.Money, s.Count(HammerBooster.BuyCountPrefKey)));
        // Escape also opens the settings during play. While a booster waits it must only cancel,
        // so no enabled canvas may hold a SettingsUI.
        Assert.Null(s.World.Ui.Canvases.FirstOrDefault(c => c.Enabled && c.GameObject.GetComponent<SettingsUI>() != null));
        s.Scene.Step(30); // the popup has gone

        Tap(s.World, Key.Digit1);
        // The marker goes from holder 1 to 0, back to 1, then to 2, which tests both directions
        // before the strike.
        Tap(s.World, Key.Left);
        Tap(s.World, Key.Right);
        Tap(s.World, Key.Right);
        Assert.Same(s.Scene.Holders[2], keys.MarkedHolder);
        Tap(s.World, Key.Enter);
        // Waits for the hammer object to go and for input to return, because the holder and the
        // price are checked on the settled state.
        s.Scene.StepUntil(() => s.Hammer.SpawnedHammer == null && s.Scene.Puzzle.Input.isInputEnable, 300);
        Assert.Empty(s.Scene.Holders[2].CardsInHolder);
        // The neighbour keeps its eight cards, so the strike hit the marked holder alone.
        Assert.Equal(8, s.Scene.Holders[0].CardsInHolder.Count);
        Assert.Equal((380f, 2), (s.Money, s.Count(HammerBooster.BuyCountPrefKey))); // charged as a click's use
        Assert.Equal(InputType.Gameplay, s.Scene.Puzzle.Input.inputType);
        s.Scene.AssertNothingLogged();
    }

    [Fact]
    public void The_swap_by_keys_takes_two_marked_holders()
    {
        // With no money at all the swap still goes through, and its count ends at 1.
        var s = new BoosterScene(PuzzleScene.Level(["BB", "", "RRR"]), money: 0);
        // Both holders are kept from before the swap, so the later checks follow these two objects
        // and not their places in the list.
        var (left, right) = (s.Scene.Holders[0], s.Scene.Holders[2]);
        Tap(s.World, Key.Digit3);
        Tap(s.World, Key.A);
        Tap(s.World, Key.Enter);
        Assert.Same(left, s.Swap.FirstHolder);
        // The marker stays on the first chosen holder, so two steps are needed to go from index 0
        // to 2.
        Tap(s.World, Key.D);
        Tap(s.World, Key.D);
        Tap(s.World, Key.Enter);
        s.Scene.StepUntil(() => !s.Swap.IsChoosing, 120);
        s.Scene.Step(30);
        // The holders themselves change places: the one from the left end now stands at 1.5 and
        // the one from the right end at -1.5.
        Assert.Equal((1.5f, -1.5f), (left.Transform.Position.X, right.Transform.Position.X));
        Assert.Equal(1, s.Count(SwapHolderBooster.BuyCountPrefKey));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Escape_or_start_opens_the_settings_and_escape_or_b_closes_them(bool gamepad)
    {
        var s = new BoosterScene(PuzzleScene.Level(["", "", ""], ["BBB"]));
        var ui = s.Scene.UI;
        var world = s.World;
        if (gamepad) world.Input.SetGamepadConnected(true);
        // Sends one logical press through whichever device the case uses, so that the same
        // sequence covers keyboard and gamepad.
        void Press(Key key, PadButton button)
        {
            if (gamepad) world.Input.TapPadButton(button);
            else world.Input.TapKey(key);
            s.Scene.Step(2);
        }

        Press(Key.Escape, PadButton.Start);
        Assert.Equal(typeof(SettingsUI), ui.FocusingPanelType);
        Press(Key.Right, PadButton.DpadRight); // play keys wait while the settings are open
        Assert.Equal(0f, s.Scene.Stack!.Transform.Position.X);
        Press(Key.Escape, PadButton.B);
        Assert.False(ui.IsFocusingPanel);
        Press(Key.Right, PadButton.DpadRight);
        // The same press that did nothing with the panel open now steers, so it was the open panel
        // that held it back.
        Assert.True(s.Scene.Puzzle.Input.IsSteering);
    }

    [Fact]
    public void A_held_direction_repeats_after_a_delay_then_at_a_rate_until_let_go()
    {
        // A bare world is enough here, since KeyRepeat needs only the input state and the time.
        var world = new World(new WorldOptions { Headless = true });
        var repeat = new KeyRepeat();
        var pulses = new List<float>();
        void Frame()
        {
            world.Step(PuzzleScene.Frame);
            float now = world.Clock.RealTime;
            // PlayControls.Read gives the actions for this frame, and Step returns those that
            // should fire now. Only Right is recorded, with the time of its frame.
            if ((repeat.Step(PlayControls.Read(world.Input), world.Input, now) & PlayActions.Right) != 0) pulses.Add(now);
        }

        world.Input.SetKey(Key.Right, true);
        for (int i = 0; i < 60; i++) Frame(); // one second
        world.Input.SetKey(Key.Right, false);
        for (int i = 0; i < 30; i++) Frame();

        float pressed = pulses[0];
        // Differences between neighbouring pulses. The first is the delay before repeating begins,
        // and the rest are repeat intervals.
        var gaps = pulses.Zip(pulses.Skip(1), (a, b) => b - a).ToList();
        Assert.InRange(gaps[0], KeyRepeat.Delay, KeyRepeat.Delay + PuzzleScene.Frame);
        // Frames come every 1/60 s, so each repeat lands within a frame of its time, never drifting.
        Assert.All(gaps.Skip(1), g => Assert.InRange(g, KeyRepeat.Interval - PuzzleScene.Frame, KeyRepeat.Interval + PuzzleScene.Frame));
        // Sums up the whole run: however many repeats there are, the total may be off by one frame
        // at most, not by one frame per repeat.
        Assert.InRange(pulses[^1] - pulses[1], (gaps.Count - 1) * KeyRepeat.Interval - PuzzleScene.Frame, (gaps.Count - 1) * KeyRepeat.Interval + PuzzleScene.Frame);
        // One pulse for the press, one when the delay ends, then one for each full interval left
        // in the second. The press is seen on the first frame, hence the frame taken off. With a
        // delay of 0.3 and an interval of 0.1, say, 0.683 / 0.1 gives 6 more, so 8 in all. The
        // small addition stops rounding from losing a repeat that falls exactly on the end.
        Assert.Equal(1 + 1 + (int)((1f - PuzzleScene.Frame - KeyRepeat.Delay) / KeyRepeat.Interval + 1e-3f), pulses.Count);
        Assert.True(pulses[^1] < pressed + 1f, "nothing repeats once the key is let go");

        // A new direction restarts the wait; a short press never repeats.
        pulses.Clear();
        // Left is tapped in the same frame as Right goes down. Its own pulse is not recorded, so
        // the single pulse expected after 20 frames is Right's first press.
        world.Input.TapKey(Key.Left);
        world.Input.SetKey(Key.Right, true);
        for (int i = 0; i < 20; i++) Frame();
        Assert.Single(pulses);
    }

    [Theory]
    [InlineData(0.2f, 3)] // let go before the repeat: one holder
    [InlineData(KeyRepeat.Delay + 0.05f, 4)] // held past the delay: on to the end of the row
    public void Holding_right_repeats_the_stack_s_move(float seconds, int landsOn)
    {
        var s = new BoosterScene(PuzzleScene.Level(["", "", "", "", ""], ["BBB", "RR"]));
        var scene = s.Scene;
        s.World.Input.SetKey(Key.Right, true);
        // 0.2 seconds make 12 frames, which is one step from index 2 to 3. The longer hold repeats
        // at least once and stops at index 4, as the row ends there.
        scene.Step((int)(seconds * 60));
        s.World.Input.SetKey(Key.Right, false);
        // Lets the glide finish after the key is up, before Enter drops the stack.
        scene.Step(40);
        Tap(s.World, Key.Enter);
        scene.StepUntil(() => scene.Passes > 0);
        Assert.Equal("BBB", PuzzleScene.Letters(scene.Holders[landsOn].CardsInHolder));
    }

    [Theory]
    [InlineData(typeof(HammerBooster))]
    [InlineData(typeof(SwapHolderBooster))]
    public void A_booster_started_by_a_click_shows_its_marker_at_once_near_the_pointer_and_it_follows_the_pointer(Type kind)
    {
        var s = new BoosterScene(PuzzleScene.Level(["RRB", "", "GGY"]), money: 500);
        var keys = Keys(s.World);
        var booster = s.Bar.Single(b => b.GetType() == kind);
        s.Press(booster);
        // A single frame only, since the marker has to appear at once.
        s.Scene.Step();
        Assert.True(keys.targetMarker!.ActiveInHierarchy, "the marker shows as soon as the booster waits");
        // Works out the expected holder separately, by horizontal screen distance alone, because
        // the pointer is still on the booster's button and over no holder.
        var nearest = s.Scene.Holders.OrderBy(h => MathF.Abs(s.Scene.ScreenOf(h.Transform.Position).X - s.World.Input.PointerPosition.X)).First();
        Assert.Same(nearest, keys.MarkedHolder);

        s.World.Input.MovePointer(s.Scene.ScreenOf(s.Scene.Holders[2].Transform.Position + new Vector3(0, 1, 0)));
        s.Scene.Step(2);
        Assert.Same(s.Scene.Holders[2], keys.MarkedHolder);
        // The pointer has not moved and still points at holder 2, so this also shows that a
        // resting pointer does not pull the marker back.
        Tap(s.World, Key.Left); // keys take the marker over from there
        Assert.Same(s.Scene.Holders[1], keys.MarkedHolder);

        s.TapNothing(); // cancels, as ever
        s.Scene.Step(2);
        Assert.False(keys.targetMarker.ActiveInHierarchy);
    }

    [Fact]
    public void F11_asks_the_screen_for_fullscreen_and_again_for_the_window()
    {
        var w = new GameWorld();
        new GameObject(w.World, "Shortcuts").AddComponent<WindowShortcuts>();
        // One frame passes first, so the component is running before the key arrives.
        w.Step();
        Tap(w.World, Key.F11);
        Assert.True(w.World.Screen.TakeFullscreenRequest(out bool on) && on);
        // The test does the window's part here: F11 only asks, and the state changes when someone
        // applies it. The second F11 must see fullscreen on in order to ask for the window.
        w.World.Screen.SetFullscreen(true);
        Tap(w.World, Key.F11, 2);
        Assert.False(w.World.Screen.FullscreenRequest);
    }
}
