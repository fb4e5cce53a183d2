/*
 * Checks the shuffle booster, which needs no target: the press itself charges, counts and starts
 * the deal. Cards are dealt one a frame with input off, then a short settle follows and a match
 * pass runs. The tests cover a filled row, an empty one and the repeatability of the deal.
 */
using Game.Boosters;
using Game.Puzzle.GamePlay.CardStacks;
using Game.Tests.Puzzle;

namespace Game.Tests.Boosters;

public class ShuffleTests
{
    [Fact]
    public void A_shuffle_deals_every_card_again_a_card_a_frame_with_input_off_and_counts_at_the_press()
    {
        var s = new BoosterScene(PuzzleScene.Level(["RRBBG", "YY", "", "GBRY"]), money: 300, shuffleCount: 1);
        int cards = s.CardsInPlay;
        // Sorted, so that the later comparison ignores where each card lies. No colour has more
        // than three cards, so the pass after the deal has no run of ten to clear.
        var colours = s.Scene.Holders.SelectMany(h => h.CardsInHolder).Select(c => c.cardColorType).OrderBy(c => c).ToList();
        s.Press(s.Shuffle);
        // Charged and counted as soon as the press is taken.
        Assert.Equal(200, s.Money);
        Assert.Equal(2, s.Count(ShuffleBooster.BuyCountPrefKey));
        Assert.Equal(1, s.Events(ShuffleBooster.PurchasedEvent));
        Assert.Equal(1, s.Scene.Plays("Shuffle"));

        int frames = 0;
        // Input leaves booster mode when the deal ends, which can be before the shuffle stops
        // running, so this counts the dealing frames alone: about 11 for 11 cards.
        while (s.Shuffle.IsRunning && s.Scene.Puzzle.Input.inputType == InputType.Booster)
        {
            Assert.False(s.Scene.Puzzle.Input.isInputEnable);
            s.Scene.Step();
            frames++;
        }
        Assert.InRange(frames, cards - 1, cards + 1);
        Assert.True(s.Scene.Puzzle.Input.isInputEnable); // the stack can be dragged again
        s.Scene.StepUntil(() => !s.Shuffle.IsRunning && !s.Scene.Puzzle.Match.IsMatching, 600);
        Assert.Equal(cards, s.CardsInPlay);
        Assert.Equal(colours, s.Scene.Holders.SelectMany(h => h.CardsInHolder).Select(c => c.cardColorType).OrderBy(c => c));
        s.Scene.AssertNothingLogged();
    }

    [Fact]
    public void A_shuffle_of_an_empty_row_still_sounds_counts_charges_and_runs_its_pass_after_the_settle()
    {
        var s = new BoosterScene(PuzzleScene.Level(["", "", ""]), money: 150, shuffleCount: 4);
        int passes = s.Scene.Passes;
        s.Press(s.Shuffle);
        Assert.Equal(50, s.Money);
        Assert.Equal(["spend -100 -> 50 (booster_shuffle)"], s.Transactions());
        Assert.Equal(5, s.Count(ShuffleBooster.BuyCountPrefKey));
        Assert.Equal(1, s.Scene.Plays("Shuffle"));
        // With no cards to deal, the settle is what remains: 0.35 s is 21 frames.
        int settle = s.Scene.StepUntil(() => !s.Shuffle.IsRunning, 60);
        Assert.InRange(settle, 20, 23); // 0.35 s
        s.Scene.StepUntil(() => s.Scene.Passes > passes, 60);
        Assert.Equal(0, s.CardsInPlay);
    }

    [Fact]
    public void The_same_seed_deals_the_same_way()
    {
        string Deal()
        {
            var s = new BoosterScene(PuzzleScene.Level(["RRBBGYPO", "YYK", "GBRY"]));
            s.Press(s.Shuffle);
            // The pass has to finish as well, because the piles are compared as they stand after
            // matching.
            s.Scene.StepUntil(() => !s.Shuffle.IsRunning && !s.Scene.Puzzle.Match.IsMatching, 600);
            return string.Join("|", s.Scene.Holders.Select(h => PuzzleScene.Letters(h.CardsInHolder)));
        }
        Assert.Equal(Deal(), Deal());
    }
}
