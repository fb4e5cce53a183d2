using Engine;
using Game.Boosters;
using Game.Tests.Boosters;
using Game.Puzzle.Managers;

namespace Game.Tests.Puzzle;

public class LossWarningTests
{
    [Fact]
    public void The_line_and_the_pile_pulse_once_one_more_stack_of_the_largest_size_would_reach_the_line_and_not_before()
    {
        // A pile of 20 with the line at 3: its top card rests at 1.9. Stacks of one card, then the largest, nine.
        var pile = string.Concat(Enumerable.Repeat("BR", 10));
        var s = new PuzzleScene(PuzzleScene.Level([pile, "", ""], stacks: ["B", "R", "BBBBBBBBB"])).Ready();
        var warning = s.World.FindFirst<LossWarning>()!;
        var line = s.Puzzle.Line;
        var white = line.baseMat.Color;
        Assert.Equal(9, warning.LargestStack);
        Assert.False(warning.IsWarning);

        // 21 cards: nine more would rest their top at 2.9, under the line; no warning yet.
        s.DropOn(0);
        Assert.Equal(21, s.Holders[0].CardsInHolder.Count);
        Assert.False(warning.IsWarning);
        Assert.False(s.Holders[0].danger!.ActiveSelf);

        // 22: nine more would reach 3.0, the line. The warning comes once the row is still, not during the move.
        s.Press(s.ScreenAt(s.Stack!.Transform.Position.X));
        s.Hold(s.ScreenAt(s.Holders[0].Transform.Position.X), 30);
        s.Release(s.ScreenAt(s.Holders[0].Transform.Position.X));
        while (!s.Puzzle.Input.isInputEnable)
        {
            Assert.False(warning.IsWarning, $"the warning came during the move, at {s.Holders[0].CardsInHolder.Count} cards");
            s.Step();
        }
        s.Step();
        Assert.Equal(22, s.Holders[0].CardsInHolder.Count);
        Assert.True(warning.IsWarning);
        Assert.Equal([s.Holders[0]], warning.InDanger);
        Assert.True(s.Holders[0].danger!.ActiveSelf);
        Assert.False(s.Holders[1].danger!.ActiveSelf);
        var colors = new HashSet<Color>();
        for (int i = 0; i < 40; i++)
        {
            s.Step();
            colors.Add(line.baseMat.Color);
        }
        Assert.True(colors.Count > 10, "the line pulses");
        Assert.Contains(colors, c => c.B < white.B - 0.3f);

        // And it was right: the stack of nine on that pile loses the level.
        s.DropOn(0);
        s.StepUntil(() => s.Ends.Count > 0, 120);
        Assert.Equal(["Fail"], s.Ends);
        Assert.False(warning.IsWarning);
    }

    [Fact]
    public void A_holder_lifted_and_flown_by_a_swap_is_judged_where_it_lands()
    {
        // 21 cards: one short of the warning where it stands, past it while the swap lifts it or while it jumps.
        var pile = string.Concat(Enumerable.Repeat("BR", 10)) + "B";
        var s = new BoosterScene(PuzzleScene.Level([pile, "", "G"], stacks: ["Y"]), swapCount: 0);
        var warning = s.World.FindFirst<LossWarning>()!;
        var h = s.Scene.Holders;
        s.Press(s.Swap);
        s.TapHolder(h[0]);
        s.Scene.Step(20);
        Assert.True(LossWarning.OneStackFromLine(h[0], warning.LargestStack, s.Scene.Puzzle.Line.Transform.Position.Y), "lifted, it would count");
        Assert.False(warning.IsWarning);
        s.TapHolder(h[2]);
        s.Scene.StepUntil(() => !s.Swap.IsChoosing, 300);
        Assert.False(warning.IsWarning);
        Assert.False(h[0].danger!.ActiveSelf);
        s.Scene.Step(30);
        Assert.False(warning.IsWarning);
    }
}
