using Game.Puzzle.Rules;
using Engine;
using Game.Autoplay;
using Game.Puzzle.Level;
using static Game.Tests.Puzzle.Rules.PuzzleBoardTests;

namespace Game.Tests.Autoplay;

public class MovePlannerTests
{
    static readonly StackForecast TwoColours = new([new LevelColorsData(ColorType.Blue, 0), new LevelColorsData(ColorType.Red, 0)]);

    /// <summary>
    /// A fresh planner and a random source made from the seed keep calls independent, so equal
    /// arguments should give equal choices.
    /// </summary>
    static int Choose(string row, string stack, int matchValue = 0, int target = 100, StackForecast? forecast = null, int seed = 1, int cardsBelowLine = 18) =>
        new MovePlanner().Choose(Board(row, cardsBelowLine), Cards(stack), new PlanGoal(matchValue, target, 5, forecast ?? TwoColours), new RandomSource(seed));

    [Theory]
    // The reds complete a run of ten on the left holder, dropped there or beside it.
    [InlineData("RRRRRRR | BB | -", "RRR", "0,1")]
    [InlineData("BB | - | RRRRRRR", "RRR", "1,2")]
    // Blues join the blue pile rather than burying the reds.
    [InlineData("BBBB | RRRRR | -", "BBB", "0")]
    // Five blues on the left pile would look fine, but it would pass the line.
    [InlineData("GRGRGRGRGRGRGRBB | G | RGRGRGR", "BBB", "1,2")]
    public void Chooses_a_holder_the_rules_favour(string row, string stack, string allowed)
    {
        var holders = allowed.Split(',').Select(int.Parse).ToList();
        // The choice may depend on the seed, so each of five seeds has to land on one of the
        // allowed holders.
        for (int seed = 1; seed <= 5; seed++)
            Assert.Contains(Choose(row, stack, seed: seed), holders);
    }

    [Fact]
    public void A_blast_that_wins_is_taken_even_when_a_pile_passes_the_line()
    {
        // Dropping on the left blasts ten reds and hands the yellows over, which puts the next pile over the line.
        var row = "RRRRRRRR | " + Striped(16) + "Y | G | G";
        // Confirms the setup: this drop really does pass the line, or the choice below would prove
        // nothing.
        Assert.True(Board(row).Drop(0, Cards("RRYY")).OverLine);

        // The eight reds and the two dropped make ten, which lifts 90 to the target of 100. From 0
        // the same blast leaves the level unwon, so passing the line counts as a loss and the
        // holder must be avoided.
        Assert.Equal(0, Choose(row, "RRYY", matchValue: 90, target: 100));
        Assert.DoesNotContain(Choose(row, "RRYY", matchValue: 0, target: 100), new[] { 0, 1 });
    }

    [Fact]
    public void Never_drops_where_the_level_is_lost_while_another_drop_survives()
    {
        // The fixed seed produces the same boards on each run, so a failure can be repeated.
        var random = new Random(7);
        var planner = new MovePlanner(new PlannerSettings { Samples = 2 });
        int checkedBoards = 0;
        for (int i = 0; i < 300; i++)
        {
            int holders = random.Next(2, 6);
            // Next excludes its upper bound, so piles hold 8 to 17 cards and stacks 3 to 9.
            // Against a line of 18, the sums run from 11 to 26, which gives both surviving and
            // losing drops.
            var piles = Enumerable.Range(0, holders).Select(_ => RandomPile(random, random.Next(8, 18))).ToList();
            var board = new PuzzleBoard(piles, 18);
            // Sorting puts equal colours next to each other in the stack.
            var stack = RandomPile(random, random.Next(3, 10)).Order().ToArray();
            var survivors = Enumerable.Range(0, holders).Where(h => !board.Drop(h, stack).OverLine).ToList();
            // A board where all drops survive, or none does, cannot show a wrong choice, so it is
            // skipped.
            if (survivors.Count == 0 || survivors.Count == holders) continue;
            checkedBoards++;

            // At most 5 x 17 + 9 = 94 cards are on the board, far below the target of 1000, so no
            // win can excuse crossing the line.
            int chosen = planner.Choose(board, stack, new PlanGoal(0, 1000, 5, TwoColours), new RandomSource(i));

            Assert.True(survivors.Contains(chosen), $"{board} with {string.Concat(stack.Select(PuzzleBoard.Letter))}: chose {chosen}");
        }
        // Guards against an empty pass in which nearly all boards were skipped.
        Assert.True(checkedBoards > 20);
    }

    // Four colours at random: mostly short runs, as a row looks in play.
    static ColorType[] RandomPile(Random random, int n) =>
        Enumerable.Range(0, n).Select(_ => (ColorType)random.Next(4)).ToArray();

    [Fact]
    public void When_every_drop_loses_it_still_names_a_holder()
    {
        // Either pile would reach 9 + 3 = 12 cards against a line of 10, and green matches
        // neither, so there is no surviving drop to prefer.
        var holder = Choose("BBBBBBBBB | RRRRRRRRR", "GGG", cardsBelowLine: 10);

        Assert.InRange(holder, 0, 1);
    }

    [Fact]
    public void Equal_choices_are_settled_by_the_seed_and_the_same_seed_repeats_its_choice()
    {
        // Two empty holders are equal in value, so only the seed can separate them. Over twenty
        // seeds both must turn up.
        var choices = Enumerable.Range(1, 20).Select(seed => Choose("- | -", "BBR", seed: seed)).ToList();

        Assert.Equal(choices, Enumerable.Range(1, 20).Select(seed => Choose("- | -", "BBR", seed: seed)));
        Assert.Contains(0, choices);
        Assert.Contains(1, choices);
    }

    [Theory]
    [InlineData("TutorialScene1")]
    [InlineData("TutorialScene2")]
    [InlineData("GameScene1")]
    public void The_first_levels_are_won_in_the_model(string scene)
    {
        var level = new ResourceStore(ResourceStore.DefaultAssetsDirectory()).LoadRequired<LevelDataSO>("Levels/" + scene);

        for (int seed = 1; seed <= 5; seed++)
            Assert.True(ModelRun.Play(level, seed).Won, $"seed {seed}");
    }

    [Theory]
    // Calm, crowded and nearly lost rows; bars below, inside and above what their drops are worth.
    [InlineData("RRB | BB | G", 10)]
    [InlineData("GRGRGRGRGRGR | BRBRBRBRB | RGRGRGRGRG", 14)]
    [InlineData("BRBRBRBRB | GRGRGRGRG | BGBGBGBGB", 10)]
    public void A_best_score_cut_at_a_bar_tells_whether_the_best_drop_reaches_it_and_is_the_best_below_it(string row, int cardsBelowLine)
    {
        var planner = new MovePlanner();
        var goal = new PlanGoal(3, 100, 5, TwoColours);
        var stack = Cards("BRR");
        var board = Board(row, cardsBelowLine);
        // One working row serves all the BestScore calls, so a call that left its trial drops
        // behind would disturb the comparisons after it.
        var work = new PuzzleRow();
        work.CopyFrom(board);
        for (int seed = 1; seed <= 4; seed++)
        {
            // The full scoring takes a generator and the bounded one the bare seed. They can only
            // match exactly if both draw the same samples.
            double best = planner.Score(board, stack, goal, new Random(seed)).Max();
            Assert.Equal(best, planner.BestScore(work, stack, goal, seed));
            foreach (double bar in new[] { -3e6, -2e5, best - 1, best, best + 1, 3e6 })
            {
                double cut = planner.BestScore(work, stack, goal, seed, bar);
                // A search that has reached the bar may stop early, so its result only has to be
                // at or above it. Below the bar it must be exact: with a best of 40, a bar of 39
                // accepts 39 or more, while a bar of 41 must return 40.
                if (best >= bar) Assert.True(cut >= bar, $"seed {seed}, bar {bar}: {cut} for a best of {best}");
                else Assert.Equal(best, cut);
            }
        }
    }

    // The planner keeps the futures' stacks between calls while their seeds stay the same; a
    // planner used for a whole game must score every row as a fresh one does, whatever changed
    // between two calls (the seed, the match value across an unlock, the stack count into and out
    // of the scripted stacks, the level).
    [Fact]
    public void A_planner_kept_between_moves_scores_every_row_as_a_fresh_planner_does()
    {
        var unlocking = new StackForecast(
            [new LevelColorsData(ColorType.Blue, 0), new LevelColorsData(ColorType.Red, 0), new LevelColorsData(ColorType.Green, 4), new LevelColorsData(ColorType.Yellow, 9)],
            [new StackData(ColorType.Green, ColorType.Green), new StackData(ColorType.Blue, ColorType.Red, ColorType.Red)]);
        StackForecast[] forecasts = [unlocking, TwoColours];
        var kept = new MovePlanner();
        var random = new Random(5);
        var row = new PuzzleRow();
        for (int i = 0; i < 300; i++)
        {
            var board = new PuzzleBoard(Enumerable.Range(0, random.Next(2, 6)).Select(_ =>
                Enumerable.Range(0, random.Next(0, 12)).Select(_ => (ColorType)random.Next(4)).ToArray()), 16);
            var stack = Enumerable.Range(0, random.Next(3, 9)).Select(_ => (ColorType)random.Next(4)).Order().ToArray();
            var goal = new PlanGoal(random.Next(0, 12), 40, random.Next(0, 4), forecasts[random.Next(2)]);
            // Runs of the same seed, as the booster check asks for many rows against one seed.
            int seed = random.Next(3);
            row.CopyFrom(board);

            Assert.Equal(new MovePlanner().Score(board, stack, goal, new Random(seed)), kept.Score(board, stack, goal, new Random(seed)));
            Assert.Equal(new MovePlanner().BestScore(row, stack, goal, seed), kept.BestScore(row, stack, goal, seed));
        }
    }
}
