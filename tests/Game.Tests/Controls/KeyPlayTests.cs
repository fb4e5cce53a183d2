using Ark.Roost.Economy;
using Ark.Roost.UI.Settings;
using Ark.Roost.Utilities;
using Engine;
using Game.Boosters;
using Game.Controls;
using Game.Puzzle.GamePlay.CardStacks;
using Game.Puzzle.Managers;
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
        world.Input.TapKey(key);
        for (int i = 0; i < frames; i++) world.Step(PuzzleScene.Frame);
    }

    static KeyPlayController Keys(World world) => world.FindFirst<KeyPlayController>()!;

    [Fact]
    public void The_first_level_is_started_won_and_left_with_keys_alone()
    {
        var game = new GameRunWorld(autoplay: false);
        var world = game.World;
        game.StepUntil(() => world.FindFirst<KeyPlayController>() != null && ReferenceManager.Instance?.InputController != null, 600);
        Tap(world, Key.Enter); // the start overlay

        // The blue stack onto the blue pile on the left, then the red one onto the red pile on the right.
        foreach (var key in new[] { Key.Left, Key.Right })
        {
            game.StepUntil(() => ReferenceManager.Instance!.InputController!.AcceptsMove, 600);
            Tap(world, key, 20);
            Tap(world, Key.Space);
            game.StepUntil(() => world.FindFirst<CardStack>() == null || !ReferenceManager.Instance!.InputController!.isInputEnable, 120);
        }

        var ui = Ark.Roost.UI.UIManager.Instance!;
        game.StepUntil(() => ui.InGameUI!.successPanel!.ActiveInHierarchy, 600);
        game.Step(40); // the card pops in
        Tap(world, Key.Enter);
        game.StepUntil(() => game.Counter.LevelsEnded == 1, 600);

        Assert.Equal(1, game.Counter.LevelsWon);
        Assert.Equal(2, PlayerPrefKeys.CurrentLevel);
        Assert.Equal(50f, GameEconomy.PlayerMoney);
        Assert.Empty(game.Presses.All); // not one pointer press
        game.StepUntil(() => world.Scenes.ActiveScene.Name == "TutorialScene2", 600);
    }

    [Fact]
    public void Keys_glide_the_stack_with_the_drag_highlight_and_drop_it_as_a_mouse_drop()
    {
        var s = new BoosterScene(PuzzleScene.Level(["", "", "", "", ""], ["BBB", "RR"]));
        var scene = s.Scene;
        var stack = scene.Stack!;
        int taps = scene.Plays("OnTap");

        Tap(s.World, Key.Right);
        Tap(s.World, Key.D, 2);
        float x = stack.Transform.Position.X;
        Assert.InRange(x, 0.01f, 2.9f); // on its way, not jumped
        Assert.True(scene.Holders[4].highlight.ActiveSelf, "the drag's highlight is over the aimed holder");
        Assert.Equal(1, scene.Plays("OnTap") - taps); // picked up once, as by a press

        Tap(s.World, Key.Enter);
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
        Assert.True(scene.Puzzle.Input.IsSteering);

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
        Assert.False(input.AcceptsMove);
        Tap(s.World, Key.Left);
        Tap(s.World, Key.Enter);
        scene.StepUntil(() => input.AcceptsMove);
        Assert.Equal("BBB", PuzzleScene.Letters(scene.Holders[2].CardsInHolder));
        Assert.Equal(0f, scene.Stack!.Transform.Position.X); // the keys during the move did nothing
        Assert.Equal(1, scene.Passes);

        // Two presses of Left between two frames: two holders to the left.
        s.World.Input.TapKey(Key.Left);
        s.World.Input.TapKey(Key.Left);
        scene.Step(30);
        Tap(s.World, Key.Space);
        scene.StepUntil(() => scene.Passes > 1);
        Assert.Equal("RR", PuzzleScene.Letters(scene.Holders[0].CardsInHolder));
    }

    [Fact]
    public void The_hammer_by_keys_strikes_the_marked_holder_and_escape_cancels_it_free_of_charge()
    {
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
        Assert.Null(s.World.Ui.Canvases.FirstOrDefault(c => c.Enabled && c.GameObject.GetComponent<SettingsUI>() != null));
        s.Scene.Step(30); // the popup has gone

        Tap(s.World, Key.Digit1);
        Tap(s.World, Key.Left);
        Tap(s.World, Key.Right);
        Tap(s.World, Key.Right);
        Assert.Same(s.Scene.Holders[2], keys.MarkedHolder);
        Tap(s.World, Key.Enter);
        s.Scene.StepUntil(() => s.Hammer.SpawnedHammer == null && s.Scene.Puzzle.Input.isInputEnable, 300);
        Assert.Empty(s.Scene.Holders[2].CardsInHolder);
        Assert.Equal(8, s.Scene.Holders[0].CardsInHolder.Count);
        Assert.Equal((380f, 2), (s.Money, s.Count(HammerBooster.BuyCountPrefKey))); // charged as a click's use
        Assert.Equal(InputType.Gameplay, s.Scene.Puzzle.Input.inputType);
        s.Scene.AssertNothingLogged();
    }

    [Fact]
    public void The_swap_by_keys_takes_two_marked_holders()
    {
        var s = new BoosterScene(PuzzleScene.Level(["BB", "", "RRR"]), money: 0);
        var (left, right) = (s.Scene.Holders[0], s.Scene.Holders[2]);
        Tap(s.World, Key.Digit3);
        Tap(s.World, Key.A);
        Tap(s.World, Key.Enter);
        Assert.Same(left, s.Swap.FirstHolder);
        Tap(s.World, Key.D);
        Tap(s.World, Key.D);
        Tap(s.World, Key.Enter);
        s.Scene.StepUntil(() => !s.Swap.IsChoosing, 120);
        s.Scene.Step(30);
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
        Assert.True(s.Scene.Puzzle.Input.IsSteering);
    }

    [Fact]
    public void F11_asks_the_screen_for_fullscreen_and_again_for_the_window()
    {
        var w = new GameWorld();
        new GameObject(w.World, "Shortcuts").AddComponent<WindowShortcuts>();
        w.Step();
        Tap(w.World, Key.F11);
        Assert.True(w.World.Screen.TakeFullscreenRequest(out bool on) && on);
        w.World.Screen.SetFullscreen(true);
        Tap(w.World, Key.F11, 2);
        Assert.False(w.World.Screen.FullscreenRequest);
    }
}
