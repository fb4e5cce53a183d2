using Game.Boosters;
using Game.Puzzle.GamePlay.CardHolders;
using Game.Puzzle.GamePlay.CardStacks;
using Game.Tests.Puzzle;

namespace Game.Tests.Boosters;

public class SwapTests
{
    static string Neighbours(CardHolder h) => string.Join(",", h.CardMatchHandler.neighbourHolders.Select(n => n.holderOrderID));

    [Fact]
    public void Swapping_ids_1_and_3_exchanges_places_and_neighbours_and_the_pass_works_on_the_new_row()
    {
        // Ids 0..3 left to right; holder 3's red top would join holder 0's red once they are side by side.
        var s = new BoosterScene(PuzzleScene.Level(["BR", "G", "Y", "GR"]), money: 0, swapCount: 0);
        var h = s.Scene.Holders;
        var (one, three) = (h[1], h[3]);
        var (x1, x3) = (one.Transform.LocalPosition, three.Transform.LocalPosition);
        s.Press(s.Swap);
        s.TapHolder(one);
        s.Scene.Step(20);
        Assert.Equal(x1.Y + 0.5f, one.Transform.LocalPosition.Y, 3); // raised
        s.TapHolder(three);
        int passes = s.Scene.Passes;
        s.Scene.StepUntil(() => s.Scene.Passes > passes, 300);

        Assert.Equal((3, 1), (one.holderOrderID, three.holderOrderID));
        Assert.Equal(x3, one.Transform.LocalPosition);
        Assert.Equal(x1, three.Transform.LocalPosition);
        var row = s.Scene.Puzzle.Puzzle.holdersOnScene;
        Assert.Equal([0, 1, 2, 3], row.Select(x => x.holderOrderID));
        Assert.Same(three, row[1]);
        Assert.Equal("1", Neighbours(row[0]));
        Assert.Equal("2,0", Neighbours(three)); // right first, then left
        Assert.Equal("3,1", Neighbours(row[2]));
        // The pass after the swap starts from the moved holders: the red tops now side by side meet
        // (the middle holder's branch has its left neighbour give first).
        Assert.Equal(["B", "GRR", "Y", "G"], row.Select(x => PuzzleScene.Letters(x.CardsInHolder)));
        Assert.Equal(1, s.Count(SwapHolderBooster.BuyCountPrefKey));
        Assert.Equal(0, s.Money); // the first swap is free
        Assert.Equal(InputType.Gameplay, s.Scene.Puzzle.Input.inputType);
    }

    [Fact]
    public void Taps_during_the_exchange_never_run_it_twice()
    {
        var s = new BoosterScene(PuzzleScene.Level(["B", "G", "Y"]), money: 400, swapCount: 2);
        var h = s.Scene.Holders;
        s.Press(s.Swap);
        s.TapHolder(h[0]);
        s.TapHolder(h[2]);
        for (int i = 0; i < 6; i++) s.TapHolder(h[i % 2 == 0 ? 1 : 0]); // hammering away while they jump
        s.Scene.StepUntil(() => !s.Swap.IsChoosing && !s.Scene.Puzzle.Match.IsMatching, 300);

        Assert.Equal(1, s.Swap.ExchangesStarted);
        Assert.Equal((2, 1, 0), (h[0].holderOrderID, h[1].holderOrderID, h[2].holderOrderID));
        Assert.Equal(250, s.Money);
        Assert.Equal(["spend -150 -> 250 (booster_swap)"], s.Transactions());
        Assert.Equal(3, s.Count(SwapHolderBooster.BuyCountPrefKey));
    }

    [Fact]
    public void The_same_holder_twice_keeps_waiting_and_a_cancel_lowers_it_with_no_count_charge_or_change()
    {
        var s = new BoosterScene(PuzzleScene.Level(["B", "G", "Y"]), money: 400, swapCount: 2);
        var first = s.Scene.Holders[1];
        var start = first.Transform.LocalPosition;
        s.Press(s.Swap);
        s.TapHolder(first);
        s.Scene.Step(20);
        s.TapHolder(first);
        Assert.Same(first, s.Swap.FirstHolder);
        Assert.Null(s.Swap.SecondHolder);
        int passes = s.Scene.Passes;
        s.TapNothing();
        s.Scene.Step(12); // 0.15 s down
        Assert.Equal(start, first.Transform.LocalPosition);
        s.Scene.StepUntil(() => s.Scene.Passes > passes, 120); // the cancel runs a pass that finds nothing
        Assert.Equal(400, s.Money);
        Assert.Equal(2, s.Count(SwapHolderBooster.BuyCountPrefKey));
        Assert.Equal([0, 1, 2], s.Scene.Holders.Select(x => x.holderOrderID));
        Assert.Equal(1, s.Events(SwapHolderBooster.PurchasedEvent));
    }
}
