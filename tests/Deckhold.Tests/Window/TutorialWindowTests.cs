/*
 * Plays TutorialScene1 for 150 frames of 1/60 second, taps start partway through and saves only
 * the last frame as a PNG. While the window is open it checks that the hand and its caption are
 * active, and keeps a point on the hand together with the main camera. Once the window is closed,
 * it projects that point to the screen and expects a near-white pixel there.
 */
using Ark.Roost.UI;
using Deckhold.Tests.Support;
using Engine.Raylib;
using Engine;
using Game.Scenes;
using Game.Tutorials;

namespace Deckhold.Tests.Window;

/// <summary>The first level's hand hint, drawn in the real window.</summary>
[Collection(WindowCollection.Name)]
public class TutorialWindowTests
{
    [SkippableFact]
    public void After_the_start_tap_the_first_level_shows_the_white_hand_over_the_stack_with_its_words()
    {
        Skip.IfNoDisplay();
        using var dir = new TempDir();
        var world = new World(new WorldOptions { Headless = false, Seed = 1 });
        GameScenes.Register(world.Scenes.Register);
        world.Scenes.LoadScene("TutorialScene1");

        string file = dir.File("tutorial-hand.png");
        Vector3 palm;
        Camera camera;
        using (var window = new RaylibWindow())
        {
            window.Open(world);
            try
            {
                for (int i = 0; i < 150; i++)
                {
                    // The tap comes after 100 steps, so 50 more (about 0.83 s) run before frame
                    // 149 is captured.
                    if (i == 100) world.FindFirst<InGameUI>()!.TapToStart();
                    world.Step(1f / 60f);
                    window.Present(world, i == 149 ? file : null);
                }
                var ftue = world.FindFirst<HandFtue>()!;
                var hand = ftue.ftueObjTransform!;
                Assert.True(hand.GameObject.ActiveSelf);
                Assert.True(ftue.caption!.ActiveSelf, "the hint's words show with the hand");
                // A point on the back of the hand, below the fingertip.
                palm = hand.Position + new Vector3(0.28f, -1.25f, 0) * hand.LocalScale.X;
                // Read after the last frame with no step in between, so palm and camera match the
                // saved picture.
                camera = world.Rendering.MainCamera!;
            }
            finally
            {
                window.Close(world);
            }
        }
        var shot = PngReader.Read(file);
        // An unset or empty variable skips the copy.
        if (Environment.GetEnvironmentVariable("DECKHOLD_SHOTS") is { Length: > 0 } keep)
            File.Copy(file, Path.Combine(keep, "tutorial-hand.png"), overwrite: true);

        var at = camera.WorldToScreenPoint(palm);
        var pixel = PngReader.PixelAt(shot, new Vector2(at.X, at.Y));
        Assert.True(pixel.R > 0.7f && pixel.G > 0.7f && pixel.B > 0.7f, $"the glove is white at {at}, got {pixel}");
    }
}
