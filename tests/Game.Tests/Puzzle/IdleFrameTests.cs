namespace Game.Tests.Puzzle;

public class IdleFrameTests
{
    [Theory]
    [InlineData("GameScene6")]
    [InlineData("TutorialScene1")]
    public void A_level_waiting_for_a_move_allocates_nothing_per_frame(string sceneName)
    {
        var s = PuzzleScene.Shipped(sceneName).Ready();
        s.Press(s.ScreenAt(2));
        s.Release(s.ScreenAt(2));
        s.Step(120);

        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Step(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
