using Engine;

namespace Game.Tests.Puzzle;

/// <summary>A move made while the last one still plays (its cards going in, the pass, the next stack popping in) is kept, not lost.</summary>
public class EarlyMoveTests
{
    // Three holders 1.5 apart (x = -1.5, 0, 1.5), the stack dealt over the middle one.
    static PuzzleScene Row() => new PuzzleScene(PuzzleScene.Level(["", "", ""], stacks: ["BBB", "RRR"])).Ready();

    /// <summary>Drops the first stack on the left holder and steps until its cards have started going in.</summary>
    static void FirstMove(PuzzleScene s)
    {
        s.Press(s.ScreenAt(0));
        s.Hold(s.ScreenAt(-1.5f), 30);
        s.Release(s.ScreenAt(-1.5f));
        s.StepUntil(() => !s.Puzzle.Input.isInputEnable, 10);
    }

    static string Piles(PuzzleScene s) => string.Join("|", s.Holders.Select(h => PuzzleScene.Letters(h.CardsInHolder)));

    [Fact]
    public void A_drag_let_go_during_the_pass_is_made_as_soon_as_the_next_stack_takes_moves()
    {
        var s = Row();
        var input = s.Puzzle.Input;
        FirstMove(s);

        // While the blue cards go in: a press, a short drag to the right-hand holder and a release.
        s.Press(s.ScreenAt(1.5f));
        s.Hold(s.ScreenAt(1.6f), 3);
        s.Release(s.ScreenAt(1.6f));
        Assert.False(input.isInputEnable);
        Assert.True(input.HasEarlyMove);
        Assert.Empty(s.Holders[2].CardsInHolder);

        // Nothing happens until the red stack is up and takes moves; from that frame on it is on its way.
        s.StepUntil(() => input.isInputEnable);
        var red = s.Stack!;
        Assert.Equal(0, red.Transform.Position.X, 3);
        s.Step();
        Assert.False(input.HasEarlyMove);
        Assert.True(input.IsSteering);
        s.StepUntil(() => s.Passes == 2);
        Assert.Equal("BBB||RRR", Piles(s));
    }

    [Fact]
    public void A_press_held_through_the_pass_picks_the_next_stack_up_and_drags_it_on()
    {
        var s = Row();
        var input = s.Puzzle.Input;
        FirstMove(s);

        s.Press(s.ScreenAt(1.5f));
        int held = s.StepUntil(() => input.isInputEnable && s.Stack != null, 300);
        Assert.True(held > 10, "the press was made well before the stack took moves");
        // The pointer is still down: the stack follows it to the right as a drag begun now would.
        s.Hold(s.ScreenAt(1.5f), 40);
        Assert.Equal(1.5f, s.Stack!.Transform.Position.X, 1);
        Assert.True(s.Holders[2].highlight.ActiveSelf);
        s.Release(s.ScreenAt(1.5f));
        s.StepUntil(() => s.Passes == 2);
        Assert.Equal("BBB||RRR", Piles(s));
    }

    [Fact]
    public void Keys_pressed_during_the_pass_move_and_drop_the_next_stack_once_it_takes_moves()
    {
        var s = Row();
        var input = s.Puzzle.Input;
        FirstMove(s);

        // Right, then Space, while the blue cards still go in.
        s.World.Input.TapKey(Key.Right);
        s.Step(2);
        s.World.Input.TapKey(Key.Space);
        s.Step(2);
        Assert.False(input.isInputEnable);
        Assert.Empty(s.Holders[2].CardsInHolder);

        s.StepUntil(() => input.isInputEnable);
        s.Step();
        Assert.True(input.IsSteering);
        s.StepUntil(() => s.Passes == 2);
        Assert.Equal("BBB||RRR", Piles(s));
    }

    [Fact]
    public void A_press_on_the_interface_during_the_pass_is_not_kept()
    {
        var s = Row();
        var input = s.Puzzle.Input;
        FirstMove(s);
        var canvas = UiObject.CreateCanvas("Test Canvas", 10);
        var press = s.ScreenAt(1.5f);
        UiObject.CreateButton("Button", canvas.Transform).GameObject.GetRectTransform().Place(AnchorPreset.BottomLeft, press - new Vector2(20, 20), new Vector2(40, 40));
        s.Step();

        s.Press(press);
        s.Release(press);
        Assert.False(input.HasEarlyMove);
        s.StepUntil(() => input.isInputEnable);
        s.Step(30);
        Assert.Equal(0, s.Stack!.Transform.Position.X, 3);
        Assert.Equal("BBB||", Piles(s));
    }
}
