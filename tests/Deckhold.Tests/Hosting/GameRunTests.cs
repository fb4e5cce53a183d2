/*
 * Runs the game for 300 frames with the debug-build switch off and then on, and follows the switch
 * through GameHost to the game settings and the scene.
 */
using Ark.Roost.DebugSystems;
using Ark.Roost.DebugSystems.QA;
using Ark.Roost.Settings;
using Deckhold.Hosting;

namespace Deckhold.Tests.Hosting;

public class GameRunTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_debug_build_switch_reaches_the_game_settings_and_brings_the_testers_tools(bool debugBuild)
    {
        using var dir = new TempDir();
        var host = new GameHost(
            new RunOptions { Headless = true, Frames = 300, DataDirectory = dir.Path, DebugBuild = debugBuild },
            new HostSetup { Stdout = TextWriter.Null, Stderr = TextWriter.Null });

        Assert.Equal(ExitCodes.Ok, host.Run());

        var world = host.World!;
        world.MakeCurrent();
        Assert.Equal(debugBuild, GameSettings.GameSettingsSo!.isDebugBuild);
        // Comparing the flag with the search result tests both directions: the component must
        // exist with the switch on and be absent with it off.
        Assert.Equal(debugBuild, world.FindFirst<FPSCounter>() != null);
        Assert.Equal(debugBuild, world.FindFirst<QAPanel>() != null);
    }
}
