/*
 * Builds the first shipped level scene with the debug setting on or off, and expects a debug panel
 * linked to the level's virtual camera only when it is on.
 */
using Ark.Roost.DebugSystems;
using Ark.Roost.Settings;

namespace Game.Tests.Puzzle;

public class LevelSceneDebugLinkTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_a_debug_builds_level_scene_links_the_debug_panel_to_its_virtual_camera(bool debugBuild)
    {
        var s = PuzzleScene.Shipped("GameScene1", _ => GameSettings.GameSettingsSo!.isDebugBuild = debugBuild);
        var link = DebugPanelController.Instance;
        if (!debugBuild)
        {
            Assert.Null(link);
            return;
        }
        Assert.NotNull(link);
        Assert.Same(s.Puzzle.Camera.virtualCamera, link.virtualCamera);
    }
}
