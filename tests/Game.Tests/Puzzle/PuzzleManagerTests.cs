
/*
 * Checks how the puzzle manager links holders, counts matches and ends a won level. The tests call
 * its methods directly instead of playing moves: matches are added first, then a success check
 * starts a 0.25 s wait, after which the interface reports the end. Stepping the scene is what lets
 * that wait run out.
 */
namespace Game.Tests.Puzzle;

public class PuzzleManagerTests
{
    [Theory]
    [InlineData(new[] { 2, 0, 1 }, "0>1|1>2,0|2>1")]
    [InlineData(new[] { 0, 1 }, "0>1|1>0")]
    [InlineData(new[] { 5 }, "5>")]
    public void Holders_are_linked_by_order_id_right_neighbour_first(int[] ids, string expected)
    {
        // Ids 2, 0, 1 from left to right are sorted to 0, 1, 2, so holder 1 lists 2 before 0, and
        // the end holders have one neighbour each.
        var s = new PuzzleScene(PuzzleScene.Level(ids.Select(_ => "").ToArray(), ids: ids));

        var row = s.Puzzle.Puzzle.holdersOnScene;
        Assert.Equal(ids.OrderBy(i => i), row.Select(h => h.holderOrderID));
        var links = string.Join("|", row.Select(h =>
            h.holderOrderID + ">" + string.Join(",", h.CardMatchHandler.neighbourHolders.Select(n => n.holderOrderID))));
        Assert.Equal(expected, links);
    }

    [Fact]
    public void The_counter_never_shows_more_than_the_target_and_reaching_it_wins()
    {
        var s = new PuzzleScene(PuzzleScene.Level(new[] { "" }, target: 30)).Ready();
        var puzzle = s.Puzzle.Puzzle;
        var shown = new List<string> { s.Puzzle.Counter.levelScoreText.Text };

        // The sum goes 12, 23, 33: the text stops at 30 while the stored value keeps the surplus.
        foreach (int blast in new[] { 12, 11, 10 })
        {
            puzzle.AdjustMatchValue(blast);
            shown.Add(s.Puzzle.Counter.levelScoreText.Text);
        }
        puzzle.CheckLevelSuccess();
        s.Step(20);

        Assert.Equal(new[] { "0/30", "12/30", "23/30", "30/30" }, shown);
        Assert.Equal(33, puzzle.CurrentMatchValue);
        Assert.Equal(new[] { "Success" }, s.Ends);
    }

    [Fact]
    public void A_second_success_check_within_the_wait_restarts_it_and_the_level_ends_once()
    {
        var s = new PuzzleScene(PuzzleScene.Level(new[] { "" }, target: 10)).Ready();
        var puzzle = s.Puzzle.Puzzle;
        puzzle.AdjustMatchValue(10);

        puzzle.CheckLevelSuccess();
        s.Step(6); // 0.1 s
        puzzle.CheckLevelSuccess();
        float secondCheck = s.World.Clock.RealTime;
        // Sixteen frames exceed 0.25 s, so an ending here would mean that the first wait had
        // survived the second check.
        s.Step(10); // 0.27 s after the first check, 0.17 s after the second
        Assert.Empty(s.Ends);

        s.StepUntil(() => s.Ends.Count > 0, 30);
        Assert.InRange(s.World.Clock.RealTime - secondCheck, 0.25f - 1e-4f, 0.25f + PuzzleScene.Frame + 1e-4f);
        // Another second gives a leftover wait time to show up as a second ending or sound.
        s.Step(60);
        Assert.Equal(new[] { "Success" }, s.Ends);
        Assert.Equal(1, s.Plays("Success"));
        Assert.False(s.Puzzle.Input.Enabled);
    }

    [Fact]
    public void The_success_wait_runs_on_real_time()
    {
        var s = new PuzzleScene(PuzzleScene.Level(new[] { "" }, target: 10)).Ready();
        // With scaled time stopped, only a wait on real time can finish within the 20 frames (0.33
        // s) below.
        s.World.Clock.TimeScale = 0;
        s.Puzzle.Puzzle.AdjustMatchValue(10);
        s.Puzzle.Puzzle.CheckLevelSuccess();

        s.Step(20);

        Assert.Equal(new[] { "Success" }, s.Ends);
    }
}
