using Game.Autoplay;
using Game.Puzzle.Level;
using Game.Puzzle.Rules;
using static Game.Tests.Puzzle.Rules.PuzzleBoardTests;

namespace Game.Tests.Puzzle.Rules;

public class PuzzleRowTests
{
    [Fact]
    public void A_reused_row_plays_every_drop_as_a_fresh_board_does_whatever_it_held_before()
    {
        // Rows of different lengths one after another: the neighbours must follow the length.
        var random = new Random(3);
        var row = new PuzzleRow();
        for (int i = 0; i < 400; i++)
        {
            int holders = random.Next(1, 6);
            var board = new PuzzleBoard(Enumerable.Range(0, holders).Select(_ => Pile(random, random.Next(0, 14))), 18);
            var stack = Pile(random, random.Next(3, 10));
            int holder = random.Next(holders);

            // The copy replaces whatever the previous round left in the row, so both drops start
            // from the same piles.
            row.CopyFrom(board);
            var outcome = row.Drop(holder, stack);
            var fresh = board.Drop(holder, stack);

            Assert.Equal(fresh.Board.ToString(), row.ToString());
            Assert.Equal((fresh.Matched, fresh.OverLine, fresh.Settled), (outcome.Matched, outcome.OverLine, outcome.Settled));
        }
    }

    // A row keeps, between drops, which piles cannot blast, and skips a pass that would change
    // nothing; every drop of a long game on one row (with hammers, swaps and copies between) must
    // settle as the whole pass on the same cards read afresh, and a drop judged quiet beforehand
    // (the planner's replies) must be one whose pass changes nothing.
    [Fact]
    public void A_row_played_for_a_long_game_settles_each_drop_as_the_whole_pass_on_a_fresh_row()
    {
        var random = new Random(11);
        var row = new PuzzleRow();
        var copy = new PuzzleRow();
        var fresh = new PuzzleRow();
        var touched = new int[3];
        // Drops whose pass changed nothing, and those whose pass moved or blasted cards: both kinds must be met.
        int quiet = 0, moved = 0;
        for (int game = 0; game < 60; game++)
        {
            int holders = random.Next(2, 7);
            row.Reset(holders, 30);
            for (int move = 0; move < 80; move++)
            {
                switch (random.Next(12))
                {
                    case 0: row.Clear(random.Next(holders)); continue;
                    case 1: row.Exchange(random.Next(holders), random.Next(holders)); continue;
                    case 2:
                        copy.CopyFrom(row);
                        row.CopyFrom(copy);
                        continue;
                    case 3:
                        // Cards put on without a pass, as a row read from the scene: a run long enough to blast may stand.
                        int to = random.Next(holders);
                        var color = (ColorType)random.Next(3);
                        for (int k = random.Next(1, 12); k > 0; k--) row.Add(to, color);
                        continue;
                }
                var stack = Pile(random, random.Next(3, 10)).Order().ToArray();
                int holder = random.Next(holders);
                fresh.Reset(holders, 30);
                for (int h = 0; h < holders; h++)
                    foreach (var card in row.Pile(h)) fresh.Add(h, card);
                foreach (var card in stack) fresh.Add(holder, card);
                string dropped = fresh.ToString();
                bool settled = fresh.RunPass(touched.AsSpan(0, fresh.TouchedByDrop(holder, touched)), null, out int matched);

                bool judgedQuiet = row.DropIsQuiet(holder, stack);
                bool overLine = row.OverLineWith(holder, stack.Length);
                var outcome = row.Drop(holder, stack);

                Assert.Equal(fresh.ToString(), row.ToString());
                Assert.Equal((matched, fresh.AnyOverLine(), settled), (outcome.Matched, outcome.OverLine, outcome.Settled));
                if (judgedQuiet)
                {
                    Assert.Equal((0, true, dropped), (matched, settled, fresh.ToString()));
                    Assert.Equal(fresh.AnyOverLine(), overLine);
                }
                if (!settled) break;
                if (fresh.ToString() == dropped)
                {
                    Assert.True(judgedQuiet, $"a drop on {holder} that changed nothing was not judged quiet: {dropped}");
                    quiet++;
                }
                else moved++;
                // Keep piles low enough to go on playing.
                for (int h = 0; h < holders; h++)
                    if (row.Pile(h).Length > 24) row.Clear(h);
            }
        }
        Assert.True(quiet > 100 && moved > 100, $"{quiet} quiet drops, {moved} that moved cards");
    }

    /// <summary>
    /// Three colours alone make equal neighbours and long runs frequent, so merges and blasts come
    /// up often.
    /// </summary>
    static ColorType[] Pile(Random random, int n) => Enumerable.Range(0, n).Select(_ => (ColorType)random.Next(3)).ToArray();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-7)]
    [InlineData(123456789)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void A_reseeded_generator_draws_what_a_new_seeded_random_draws(int seed)
    {
        var mine = new ReseedableRandom(99);
        mine.Next();
        // Fresh, then a seed that shares its kept table's place, then the first again from where it was kept.
        foreach (int again in new[] { seed, unchecked(seed + 32), seed })
        {
            mine.Reseed(again);
            var reference = new Random(again);
            for (int i = 0; i < 200; i++)
            {
                Assert.Equal(reference.Next(), mine.Next());
                Assert.Equal(reference.Next(7), mine.Next(7));
                Assert.Equal(reference.Next(3, 10), mine.Next(3, 10));
                Assert.Equal(reference.Next(int.MinValue, int.MaxValue), mine.Next(int.MinValue, int.MaxValue));
                Assert.Equal(reference.NextDouble(), mine.NextDouble());
            }
        }
    }

    [Fact]
    public void A_warm_planner_chooses_without_allocating()
    {
        var forecast = new StackForecast([new LevelColorsData(ColorType.Blue, 0), new LevelColorsData(ColorType.Red, 0), new LevelColorsData(ColorType.Green, 30)]);
        var row = new PuzzleRow();
        row.CopyFrom(Board("BBRG | RRGGB | - | GRB | BBBBB"));
        IReadOnlyList<ColorType> stack = Cards("RRRGG");
        var planner = new MovePlanner();
        var random = new Engine.RandomSource(5);
        var goal = new PlanGoal(20, 100, 5, forecast);
        // This unmeasured call lets first-use allocations happen before counting starts.
        planner.Choose(row, stack, goal, random);

        // The runtime may still be recompiling hot code on this thread during the first window; a real
        // allocation per choice shows in every window.
        long allocated = long.MaxValue;
        // One window of twenty choices with zero bytes ends the loop and passes; only three
        // allocating windows in a row fail.
        for (int attempt = 0; attempt < 3 && allocated != 0; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // MatchValue runs from 0 to 57, so the choices fall on both sides of green's 30.
            for (int i = 0; i < 20; i++) planner.Choose(row, stack, goal with { MatchValue = i * 3 }, random);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
        Assert.Equal("BBRG | RRGGB | - | GRB | BBBBB", row.ToString());
    }
}
