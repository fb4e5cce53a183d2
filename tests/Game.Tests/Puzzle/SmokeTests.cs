/*
 * Plays one drop from start to end: three blues land on the B holder, making four, without a
 * logged exception.
 */
namespace Game.Tests.Puzzle;

public class SmokeTests
{
    [Fact]
    public void A_level_starts_and_a_drop_runs_a_pass()
    {
        var s = new PuzzleScene(PuzzleScene.Level(new[] { "R", "", "B" }, new[] { "BBB" })).Ready();
        s.DropOn(2);
        Assert.Equal("BBBB", PuzzleScene.Letters(s.Holders[2].CardsInHolder));
        Assert.DoesNotContain(s.Game.Logged, m => m.Type == Engine.LogType.Exception);
    }
}
