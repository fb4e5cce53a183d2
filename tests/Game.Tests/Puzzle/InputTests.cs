/*
 * Covers how presses, drags and releases become moves of the dealt stack, and what holds them
 * back. Tests build a small level, bring it to the point where it takes moves with Ready, and then
 * drive the pointer frame by frame through the scene's Press, Hold and Release. A drop is followed
 * until the pass count rises, and its result is read from the holders' piles. Blocked input is
 * checked by the opposite: the stack stays the same object at the same position. The second class
 * does this on a shipped level, with clicks on the interface's top row.
 */
using Ark.Roost.Utilities;
using Engine;
using Game.Puzzle.GamePlay.CardStacks;

namespace Game.Tests.Puzzle;

public class InputTests
{
    // Five holders 1.2 apart: x = -2.4, -1.2, 0, 1.2, 2.4.
    static PuzzleScene Row() => new PuzzleScene(PuzzleScene.Level(new[] { "", "", "", "", "" }, stacks: new[] { "BBB" }, spacing: 1.2f)).Ready();

    /// <summary>
    /// Gives the index of the lit holder, or null when none is lit, and fails the test if two are
    /// lit at once.
    /// </summary>
    static int? Highlighted(PuzzleScene s)
    {
        var lit = s.Holders.Select((h, i) => (h, i)).Where(p => p.h.highlight.ActiveSelf).Select(p => p.i).ToList();
        Assert.True(lit.Count <= 1, "more than one highlight");
        return lit.Count == 0 ? null : lit[0];
    }

    /// <summary>
    /// The highlight follows the pointer, the drop follows the stack. In the last case the pointer
    /// at 2.4 lights holder 4, but the stack stops at the bound of 1.0, which is 0.2 from holder 3
    /// (x = 1.2) and 1.4 from holder 4, so holder 3 gets the cards. In the first, the pointer at 6
    /// is cut to 2.5 and both agree on holder 4.
    /// </summary>
    [Theory]
    [InlineData(6f, 2.5f, 2.5f, 4, 4)]
    [InlineData(-6f, 2.5f, -2.5f, 0, 0)]
    [InlineData(0.3f, 2.5f, 0.3f, 2, 2)]
    // The pointer is over the last holder but the stack is held back nearer the one before it.
    [InlineData(2.4f, 1.0f, 1.0f, 4, 3)]
    public void The_stack_follows_the_pointer_within_the_bound_and_drops_on_the_holder_nearest_it(
        float pointerX, float bound, float stackX, int highlighted, int dropped)
    {
        var s = Row();
        s.Puzzle.Input.boundOnXValue = bound;
        var stack = s.Stack!;
        float y = stack.Transform.Position.Y, z = stack.Transform.Position.Z;

        s.Press(s.ScreenAt(0));
        s.Hold(s.ScreenAt(pointerX), 60);

        Assert.Equal(stackX, stack.Transform.Position.X, 2);
        // Compared exactly, unlike X: a drag must leave height and depth untouched.
        Assert.Equal(y, stack.Transform.Position.Y);
        Assert.Equal(z, stack.Transform.Position.Z);
        Assert.Equal(highlighted, Highlighted(s));

        s.Release(s.ScreenAt(pointerX));
        s.StepUntil(() => s.Passes > 0);
        Assert.Equal("BBB", PuzzleScene.Letters(s.Holders[dropped].CardsInHolder));
        Assert.Null(Highlighted(s));
    }

    [Fact]
    public void A_dropped_stack_hands_its_cards_over_bottom_first_a_twentieth_of_a_second_apart()
    {
        var s = new PuzzleScene(PuzzleScene.Level(new[] { "" }, stacks: new[] { "BBRRR" })).Ready();
        var stackCards = s.Stack!.CardStackCardSpawnerHandler.CardsInStack.ToList();
        var pile = s.Holders[0].CardsInHolder;
        var arrivals = new List<float>();

        s.Press(s.ScreenAt(0));
        // Lifts the pointer directly on the input, so the loop below is what steps the frames and
        // no arrival goes unseen.
        s.World.Input.SetPointer(false, s.ScreenAt(0));
        for (int i = 0; i < 60 && arrivals.Count < 5; i++)
        {
            int before = pile.Count;
            s.Step();
            if (pile.Count > before) arrivals.Add(s.Time);
        }

        Assert.False(s.Puzzle.Input.isInputEnable);
        // Same cards in the same order: the first in the stack is the first, and lowest, in the
        // pile.
        Assert.Equal(stackCards, pile);
        // An arrival is noticed only at the end of a frame, so a gap may read up to one frame
        // longer than 0.05 s; the lower limit allows for rounding alone.
        Assert.All(arrivals.Zip(arrivals.Skip(1)), p => Assert.InRange(p.Second - p.First, 0.05f - 1e-4f, 0.05f + PuzzleScene.Frame));
        s.Step(30);
        // Cards rest 0.1 apart from the holder up, so the five end at 0, 0.1, 0.2, 0.3 and 0.4.
        Assert.Equal(stackCards.Select((_, i) => 0.1f * i), pile.Select(c => c.Transform.LocalPosition.Y), (a, b) => MathF.Abs(a - b) < 1e-4f);
    }

    public enum Blocker { TwoFingers, OverInterface, BoosterMode, StillAppearing }

    [Theory]
    [InlineData(Blocker.TwoFingers)]
    [InlineData(Blocker.OverInterface)]
    [InlineData(Blocker.BoosterMode)]
    [InlineData(Blocker.StillAppearing)]
    public void A_blocked_press_neither_moves_nor_drops_the_stack(Blocker blocker)
    {
        var s = Row();
        var input = s.Puzzle.Input;
        int gameplayTaps = 0, boosterTaps = 0;
        // Counts both events, because a press that does not move the stack may still be announced.
        input.OnTappedOnGameplay += () => gameplayTaps++;
        input.OnTappedOnBooster += () => boosterTaps++;
        var press = s.ScreenAt(0);
        switch (blocker)
        {
            case Blocker.TwoFingers:
                s.World.Input.SetTouchCount(2);
                break;
            case Blocker.OverInterface:
                var canvas = UiObject.CreateCanvas("Test Canvas", 10);
                // The button is 40 by 40 with its corner 20 left of and below the press, which
                // puts the press at its centre.
                UiObject.CreateButton("Booster", canvas.Transform).GameObject.GetRectTransform().Place(AnchorPreset.BottomLeft, press - new Vector2(20, 20), new Vector2(40, 40));
                s.Step();
                break;
            case Blocker.BoosterMode:
                input.inputType = InputType.Booster;
                break;
            case Blocker.StillAppearing:
                input.DisableInput();
                break;
        }
        var stack = s.Stack!;
        var start = stack.Transform.Position;

        s.Press(press);
        s.Hold(s.ScreenAt(2.4f), 40);
        s.Release(s.ScreenAt(2.4f));
        s.Step(60);

        Assert.Same(stack, s.Stack);
        Assert.Equal(start, stack.Transform.Position);
        Assert.All(s.Holders, h => Assert.Empty(h.CardsInHolder));
        Assert.Null(Highlighted(s));
        // Booster mode turns the press into a booster tap. A press over the interface still raises
        // the gameplay event once, although the stack stays put; two fingers or disabled input
        // raise neither.
        Assert.Equal(blocker == Blocker.BoosterMode ? 1 : 0, boosterTaps);
        Assert.Equal(blocker == Blocker.OverInterface ? 1 : 0, gameplayTaps);
    }

    [Fact]
    public void A_second_finger_during_a_drag_does_not_stop_it()
    {
        var s = Row();
        s.Press(s.ScreenAt(0));
        // Set after the press, unlike the two-finger case above: the finger count matters when a
        // drag begins, not while it runs.
        s.World.Input.SetTouchCount(2);
        s.Hold(s.ScreenAt(-2.4f), 60);
        s.Release(s.ScreenAt(-2.4f));
        s.StepUntil(() => s.Passes > 0);

        Assert.Equal("BBB", PuzzleScene.Letters(s.Holders[0].CardsInHolder));
    }

    [Fact]
    public void A_quick_tap_drops_the_stack_where_it_is()
    {
        var s = Row();
        var tap = s.ScreenAt(-2.4f);
        s.Press(tap);
        s.Release(tap);
        s.StepUntil(() => s.Passes > 0);

        // The tap was over holder 0, but the stack had no time to travel there and drops from x =
        // 0 onto holder 2.
        Assert.Equal("BBB", PuzzleScene.Letters(s.Holders[2].CardsInHolder));
    }

    [Fact]
    public void The_level_banner_holds_input_back_for_its_whole_showing()
    {
        // Ready is left out, so the banner is still up when the test begins.
        var s = new PuzzleScene(PuzzleScene.Level(new[] { "", "" }, target: 42));
        var banner = s.Puzzle.Banner;
        Assert.Equal("LEVEL 1", banner.levelText.Text);
        Assert.Equal("LEVEL 1", banner.levelTextShadow.Text);
        Assert.Equal("42", banner.goalValueText.Text);
        var stack = s.Stack!;
        var start = stack.Transform.Position;

        s.Press(s.ScreenAt(1.5f));
        s.Hold(s.ScreenAt(1.5f), 70); // 1.18 s in
        s.Release(s.ScreenAt(1.5f));
        Assert.Equal(start, stack.Transform.Position);
        Assert.False(s.Puzzle.Input.Enabled);
        Assert.True(banner.GameObject.ActiveSelf);

        int frames = s.StepUntil(() => s.Puzzle.Input.Enabled);
        // The banner holds input for 1.4 s from the start of the level; two frames of slack cover
        // the stepping.
        Assert.InRange(s.Time, 1.4f - 1e-3f, 1.4f + 2 * PuzzleScene.Frame);
        Assert.False(banner.GameObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, banner.bgTransform.LocalScale);
        Assert.True(frames > 0);
    }
}

public class TopRowPressTests
{
    [Theory]
    [InlineData("Level_BG")]
    [InlineData("Coin_Rim")]
    [InlineData("Panel_BG")] // the row's free middle
    public void A_click_on_the_top_row_is_not_a_move(string piece)
    {
        var s = PuzzleScene.Shipped("GameScene2", w => w.Prefs.SetInt("CurrentLevel", 4)).Ready();
        s.Interface!.InGameUI.TapToStart();
        s.Step();
        var stack = s.Stack!;
        var start = stack.Transform.Position;
        // The centre of the piece's bounds serves as the press point.
        var at = ((RectTransform)s.World.FindObject(piece)!.Transform).GetWorldBounds().Center;

        s.Press(at);
        s.Release(at);
        s.Step(60);

        Assert.Same(stack, s.Stack);
        Assert.Equal(start, stack.Transform.Position);
        // A shipped level may start with cards in its holders, so the check is that none of this
        // stack's cards arrived, not that the piles are empty.
        Assert.All(s.Holders, h => Assert.DoesNotContain(h.CardsInHolder, c => stack.CardStackCardSpawnerHandler.CardsInStack.Contains(c)));
        Assert.True(s.Puzzle.Input.isInputEnable);
    }
}
