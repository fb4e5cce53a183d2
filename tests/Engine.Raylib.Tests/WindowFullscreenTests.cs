using Engine.Raylib.Tests.Support;

namespace Engine.Raylib.Tests;

/// <summary>The window does what the game asks of the screen: full screen, and back to the size it had.</summary>
[Collection(WindowCollection.Name)]
public class WindowFullscreenTests
{
    // The window manager's answer and raylib's resize arrive over the next frames.
    static void Frames(World world, RaylibWindow window)
    {
        for (int i = 0; i < 5; i++)
        {
            Assert.True(window.PollEvents(world));
            world.Step(1 / 60f);
            window.Present(world, null);
        }
    }

    [SkippableFact]
    public void A_fullscreen_request_covers_the_monitor_and_the_window_comes_back_at_its_size()
    {
        Skip.IfNoDisplay();
        var world = new World(new WorldOptions { Headless = false });
        using var window = new RaylibWindow(new WindowSettings { Width = 400, Height = 300, Msaa = false });
        window.Open(world);
        try
        {
            world.Screen.RequestFullscreen(true);
            Frames(world, window);
            Assert.True(world.Screen.IsFullscreen);
            Assert.Null(world.Screen.FullscreenRequest);
            Assert.NotEqual((400, 300), (world.Screen.Width, world.Screen.Height));

            world.Screen.ToggleFullscreen();
            Frames(world, window);
            Assert.False(world.Screen.IsFullscreen);
            Assert.Equal((400, 300), (world.Screen.Width, world.Screen.Height));
        }
        finally
        {
            window.Close(world);
        }
    }
}
