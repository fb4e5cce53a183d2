/*
 * Runs a debug-build level with the QA tools added and saves one picture late in the run. During
 * the loop a magenta line is added at a chosen moment, so that the picture falls within its
 * one-second life. Afterwards the buttons are found in the world by type and their colours are
 * read from the picture at their own bounds, and the line is looked for where the camera projects
 * its middle. The frame-rate counter is checked only for being present.
 */
using Ark.Roost.DebugSystems;
using Ark.Roost.DebugSystems.QA;
using Ark.Roost.Settings;
using Deckhold.Tests.Support;
using Engine.Raylib;
using Engine;
using Game.Scenes;

namespace Deckhold.Tests.Window;

/// <summary>A debug build's level scene in the real window: the QA panel, the frame-rate counter and debug lines.</summary>
[Collection(WindowCollection.Name)]
public class QaToolsWindowTests
{
    [SkippableFact]
    public void The_qa_panel_and_counter_show_and_a_debug_line_stays_for_its_duration()
    {
        Skip.IfNoDisplay();
        using var dir = new TempDir();
        var world = new World(new WorldOptions { Headless = false, Seed = 1 });
        GameSettings.GameSettingsSo!.isDebugBuild = true;
        GameScenes.Register(world.Scenes.Register);
        // The tools are added before the scene loads, as the name of the call asks.
        QaTools.AddToBoot();
        world.Scenes.LoadScene("GameScene1");

        string file = dir.File("qa.png");
        // Kept outside the loop because the line's middle is projected again once the window has
        // closed.
        Vector3 lineFrom = default, lineTo = default;
        var magenta = new Color(1, 0, 1, 1);
        using (var window = new RaylibWindow())
        {
            window.Open(world);
            try
            {
                // At a sixtieth of a second each, 130 steps make about 2.2 s; step 90 comes 1.5 s
                // in.
                for (int i = 0; i < 130; i++)
                {
                    if (i == 90)
                    {
                        // Across the empty band between the counter and the stack, for a second, once the
                        // level's banner (which fills that band while it shows) has gone.
                        var camera = Camera.Main!;
                        // Screen points become world points 10 units along the camera's rays,
                        // because the line is given in world space. The ends lie at a tenth and
                        // nine tenths of the width, both at 0.7 of the height.
                        var left = camera.ScreenPointToRay(new Vector2(world.Screen.Width * 0.1f, world.Screen.Height * 0.7f)).GetPoint(10);
                        var right = camera.ScreenPointToRay(new Vector2(world.Screen.Width * 0.9f, world.Screen.Height * 0.7f)).GetPoint(10);
                        (lineFrom, lineTo) = (left, right);
                        world.Debug.Line(lineFrom, lineTo, magenta, duration: 1f);
                    }
                    world.Step(1f / 60f);
                    window.Present(world, i == 129 ? file : null);
                }
            }
            finally
            {
                window.Close(world);
            }
        }
        var shot = PngReader.Read(file);
        if (Environment.GetEnvironmentVariable("DECKHOLD_SHOTS") is { Length: > 0 } keep)
            File.Copy(file, Path.Combine(keep, "qa-panel.png"), overwrite: true);

        var money = world.FindFirst<QAMoneyButton>()!.GameObject.GetRectTransform().GetWorldBounds();
        // Sampled 6 pixels in from the left edge and 6 off the middle row, near the button's edge
        // and away from its centre.
        var face = PngReader.PixelAt(shot, new Vector2(money.X + 6, money.Center.Y + 6));
        Assert.True(face.G > 0.6f && face.R < 0.5f, $"the money button is green, got {face}");
        var speed = world.FindFirst<QATimeScaleButton>()!.GameObject.GetRectTransform().GetWorldBounds();
        var blue = PngReader.PixelAt(shot, new Vector2(speed.X + 6, speed.Center.Y + 6));
        Assert.True(blue.B > 0.8f && blue.R < 0.4f, $"the time-scale button is blue, got {blue}");
        Assert.NotNull(world.FindFirst<FPSCounter>());

        // The line was drawn 0.65 s ago with a second to live: it is still on screen.
        var mid = Camera.Main!.WorldToScreenPoint((lineFrom + lineTo) / 2);
        // The line is thin and its projected middle is fractional, so five rows are tried, from 2
        // below to 2 above, and one match is enough.
        bool lineSeen = false;
        for (int dy = -2; dy <= 2 && !lineSeen; dy++)
        {
            var c = PngReader.PixelAt(shot, new Vector2(mid.X, mid.Y + dy));
            lineSeen = c.R > 0.8f && c.B > 0.8f && c.G < 0.3f;
        }
        Assert.True(lineSeen, $"the magenta debug line shows around {mid}");
    }
}
