/*
 * Checks when the bot turns to boosters. Two tests play the same cornered level through the
 * pointer, once with boosters allowed and once without, so the difference in outcome comes from
 * the booster. The third asks the planner directly, on rows built from letters, and also checks
 * that planning leaves the row unchanged.
 */
using Engine;
using Game.Autoplay;
using Game.Boosters;
using Game.Puzzle.Level;
using Game.Puzzle.Rules;
using Game.Tests.Puzzle;

namespace Game.Tests.Boosters;

public class BotBoosterTests
{
    // Every pile one card short of the line and a stack of two: any drop loses unless a pile is emptied first.
    static LevelDataSO Cornered() => PuzzleScene.Level(["RBRBRBRBR", "GBGBGBGBG", "YPYPYPYPY"], stacks: ["OO"], line: 1.0f,
        colors: [new(ColorType.Blue, 0), new(ColorType.Red, 0), new(ColorType.Orange, 0)]);

    [Fact]
    public void A_cornered_bot_hammers_a_pile_through_the_button_and_the_holder_then_drops_there()
    {
        // The balance and counts default to zero, so the bot can only afford a first, free use.
        var s = new BoosterScene(Cornered(), currentLevel: 10);
        var bot = new GameObject(s.World, "Bot").AddComponent<AutoplayDriver>();
        // The move is counted before its matching pass has finished, so a second wait lets the
        // board settle before it is read.
        s.Scene.StepUntil(() => bot.Moves >= 1, 1200);
        s.Scene.StepUntil(() => s.Scene.Passes >= 1, 600);

        Assert.Equal(1, s.Count(HammerBooster.BuyCountPrefKey));
        Assert.Equal(1, BoosterCharge.Stats.Uses);
        Assert.Equal(0, BoosterCharge.Stats.Spent); // the first use is free
        // A holder with exactly the two dropped cards proves that its nine were cleared first and
        // that the stack then went there.
        Assert.Single(s.Scene.Holders, h => PuzzleScene.Letters(h.CardsInHolder) == "OO");
        Assert.Empty(s.Scene.Ends); // not lost
        Assert.Equal(0, bot.Mismatches);
    }

    [Fact]
    public void Without_boosters_the_same_bot_loses_the_level()
    {
        var s = new BoosterScene(Cornered(), currentLevel: 10);
        var bot = new GameObject(s.World, "Bot").AddComponent<AutoplayDriver>();
        // The only change from the test above, which makes this loss the proof that the level
        // cannot be survived by drops alone.
        bot.UseBoosters = false;
        s.Scene.StepUntil(() => s.Scene.Ends.Count > 0, 1200);
        Assert.Equal(["Fail"], s.Scene.Ends);
        Assert.Equal(0, BoosterCharge.Stats.Uses);
    }

    [Fact]
    public void The_planner_leaves_the_boosters_alone_unless_a_loss_is_near_or_none_can_be_used()
    {
        var planner = new BoosterPlanner(new MovePlanner());
        // Nine cards plus the stack of two make 11, past the line of 10, on each pile.
        var cornered = Row(10, "RBRBRBRBR", "GBGBGBGBG", "YPYPYPYPY");
        var calm = Row(10, "RR", "", "B");
        var all = new BoosterOptions(true, true, true);
        ColorType[] stack = [ColorType.Orange, ColorType.Orange];
        var goal = new PlanGoal(0, 100, 1, null);

        var plan = planner.Plan(cornered, stack, goal, all, new RandomSource(1));
        Assert.Equal(BoosterChoice.Hammer, plan.Choice);
        // Any of the three piles is acceptable, since emptying one makes room for the stack.
        Assert.InRange(plan.First, 0, 2);
        Assert.Equal(BoosterChoice.None, planner.Plan(calm, stack, goal, all, new RandomSource(1)).Choice);
        // The default options allow no booster, so the planner must answer None even on the
        // cornered row.
        Assert.Equal(BoosterChoice.None, planner.Plan(cornered, stack, goal, default, new RandomSource(1)).Choice);
        // The row the planner was given is left as it was.
        Assert.Equal("RBRBRBRBR | GBGBGBGBG | YPYPYPYPY", cornered.ToString());
    }

    /// <summary>
    /// Reset sizes the row and sets the line, so it has to come before the cards are added pile by
    /// pile.
    /// </summary>
    static PuzzleRow Row(int cardsBelowLine, params string[] piles)
    {
        var row = new PuzzleRow();
        row.Reset(piles.Length, cardsBelowLine);
        for (int h = 0; h < piles.Length; h++)
            foreach (var c in PuzzleScene.Colors(piles[h])) row.Add(h, c);
        return row;
    }
}
