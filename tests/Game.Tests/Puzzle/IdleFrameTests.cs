namespace Game.Tests.Puzzle;

public class IdleFrameTests
{
    [Theory]
    [InlineData("GameScene6", false)]
    [InlineData("TutorialScene1", false)]
    [InlineData("GameScene6", true)] // a key was used: the panels' focus is looked for every frame
    public void A_level_waiting_for_a_move_allocates_nothing_per_frame(string sceneName, bool keys)
    {
        var s = PuzzleScene.Shipped(sceneName).Ready();
        s.Press(s.ScreenAt(2));
        s.Release(s.ScreenAt(2));
        s.Step(120);
        if (keys)
        {
            s.World.Input.TapKey(Engine.Key.Tab);
            s.Step(2);
            Assert.True(s.World.Ui.Focus.KeysInUse);
        }

        // The runtime may still be recompiling hot code on this thread during the first window; a real
        // per-frame allocation shows in every window.
        long allocated = long.MaxValue;
        for (int attempt = 0; attempt < 3 && allocated != 0; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            s.Step(300);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
    }
}
