/*
 * Loads a level with the debug flag on and drives it frame by frame, each world step followed by a
 * present, because input acts in the step and pictures are taken in the present. The warning is
 * captured first, then taps on two buttons clear it and open the panel, and a second picture is
 * taken with the pointer over a button. The pixel checks run after the window has closed, using
 * the saved pictures and the rectangles that the world's objects still report.
 */
using Ark.Roost.DebugSystems;
using Ark.Roost.Settings;
using Deckhold.Tests.Support;
using Engine.Raylib;
using Engine;
using Game.Scenes;

namespace Deckhold.Tests.Window;

/// <summary>A debug build's warning and its options panel over a real level scene, drawn in the real window.</summary>
[Collection(WindowCollection.Name)]
public class DebugPanelWindowTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// Holds the pointer down for one stepped frame and up for the next, so the game sees the press
    /// and the release as separate states.
    /// </summary>
    static void Tap(World world, RaylibWindow window, Vector2 at)
    {
        world.Input.SetPointer(true, at);
        world.Step(Frame);
        window.Present(world, null);
        world.Input.SetPointer(false, at);
        world.Step(Frame);
        window.Present(world, null);
    }

    [SkippableFact]
    public void The_warning_shows_over_the_level_then_ok_clears_it_and_the_panel_draws_its_window_and_button()
    {
        Skip.IfNoDisplay();
        using var dir = new TempDir();
        var world = new World(new WorldOptions { Headless = false, Seed = 1 });
        GameSettings.GameSettingsSo!.isDebugBuild = true;
        GameScenes.Register(world.Scenes.Register);
        world.Scenes.LoadScene("GameScene1");

        string warningShot = dir.File("debug-warning.png"), panelShot = dir.File("debug-panel.png");
        TestDebugMode mode;
        DebugPanel panel;
        using (var window = new RaylibWindow())
        {
            window.Open(world);
            try
            {
                mode = DebugOverlay.Build()!;
                // Ten frames run before the checks, and only the last (i == 9) is saved.
                for (int i = 0; i < 10; i++)
                {
                    world.Step(Frame);
                    window.Present(world, i == 9 ? warningShot : null);
                }
                panel = DebugPanel.Find(world)!;
                Assert.True(panel.IsStarted, panel.Problem);

                // The button's rectangle measures y from the opposite edge to the pointer, so y is
                // flipped: on a screen 900 high, a centre at 100 is tapped at 800.
                Tap(world, window, new Vector2(mode.buttonRect.Center.X, world.Screen.Height - mode.buttonRect.Center.Y));
                Tap(world, window, mode.Marker!.GetWorldBounds().Center);
                // Hover the button, as a player would before pressing it.
                for (int i = 0; i < 10; i++)
                {
                    // The rectangle is looked up again each frame, so the pointer follows the
                    // button if the layout moves it.
                    var button = panel.Items.Single(o => o.Name == nameof(DebugOptions.ClearStoredPreferences)).ScreenRect;
                    world.Input.SetPointer(false, button.Center);
                    world.Step(Frame);
                    window.Present(world, i == 9 ? panelShot : null);
                }
            }
            finally
            {
                window.Close(world);
            }
        }
        // The pictures are copied out before the pixel checks, so a failed check still leaves them
        // to look at.
        if (Environment.GetEnvironmentVariable("DECKHOLD_SHOTS") is { Length: > 0 } keep)
            foreach (var shot in new[] { warningShot, panelShot })
                File.Copy(shot, Path.Combine(keep, Path.GetFileName(shot)), overwrite: true);

        var warning = PngReader.Read(warningShot);
        var box = mode.Box!.GetWorldBounds();
        // Takes one sample per whole pixel of width along the box's middle row; a width of 300.5
        // gives 300 samples.
        var redText = Enumerable.Range(0, (int)box.Width).Select(x => PngReader.PixelAt(warning, new Vector2(box.X + x, box.Center.Y)))
            .Count(c => c.R > 0.8f && c.G < 0.2f && c.B < 0.2f);
        Assert.True(redText > 20, $"red letters across the box's middle: {redText} pixels");

        var picture = PngReader.Read(panelShot);
        Assert.False(mode.IsWarningShown);
        Assert.True(panel.IsOpen);
        var title = panel.TitleBarRect;
        // Sampled 4 pixels in from the left end of the bar, at half its height.
        var titleBar = PngReader.PixelAt(picture, new Vector2(title.X + 4, title.Center.Y));
        Assert.True(titleBar.B > titleBar.R + 0.15f, $"the focused title bar is blue, got {titleBar}");
        var rect = panel.Items.Single(o => o.Name == nameof(DebugOptions.ClearStoredPreferences)).ScreenRect;
        var face = PngReader.PixelAt(picture, new Vector2(rect.X + 3, rect.Center.Y));
        Assert.True(face.B > face.R + 0.2f, $"the hovered button's face is blue, got {face}");
        // The glyphs come from the uploaded atlas: the button's text row holds light pixels among the blue.
        var light = Enumerable.Range(0, (int)rect.Width).Select(x => PngReader.PixelAt(picture, new Vector2(rect.X + x, rect.Center.Y)))
            .Count(c => c.R > 0.7f && c.G > 0.7f && c.B > 0.7f);
        Assert.True(light > 10, $"light text on the button: {light} pixels");
        panel.Dispose();
    }
}
