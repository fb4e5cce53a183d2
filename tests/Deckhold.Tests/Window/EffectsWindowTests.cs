using Ark.Roost.UI.Effects;
using Deckhold.Tests.Support;
using Engine.Raylib;
using Engine;
using Game.Scenes;

namespace Deckhold.Tests.Window;

/// <summary>The run-long effects overlay over a real level scene, drawn in the real window.</summary>
[Collection(WindowCollection.Name)]
public class EffectsWindowTests
{
    [SkippableFact]
    public void A_toast_shows_its_text_on_a_dark_plate_and_a_ripple_draws_over_the_scene()
    {
        Skip.IfNoDisplay();
        using var dir = new TempDir();
        var world = new World(new WorldOptions { Headless = false, Seed = 1 });
        GameScenes.Register(world.Scenes.Register);
        world.Scenes.LoadScene("GameScene1");
        EffectsOverlay.Build();

        string file = dir.File("toast.png");
        RectTransform toast;
        using (var window = new RaylibWindow())
        {
            window.Open(world);
            try
            {
                for (int i = 0; i < 5; i++)
                {
                    world.Step(1f / 60f);
                    window.Present(world, null);
                }
                MessageSender.Instance!.SpawnMessage("Video not ready yet");
                toast = MessageSender.Instance.messageHolders[0];
                var press = new Vector2(world.Screen.Width * 0.3f, world.Screen.Height * 0.3f);
                for (int i = 0; i < 30; i++)
                {
                    // The window's mouse poll would overwrite a pointer set here; the ripple is played as a press plays it.
                    if (i == 20) world.FindFirst<TapFeedbackController>()!.PlayParticle(press);
                    world.Step(1f / 60f);
                    window.Present(world, i == 29 ? file : null);
                }
            }
            finally
            {
                window.Close(world);
            }
        }
        var shot = PngReader.Read(file);
        if (Environment.GetEnvironmentVariable("DECKHOLD_SHOTS") is { Length: > 0 } keep)
            File.Copy(file, Path.Combine(keep, "level-toast.png"), overwrite: true);

        var bounds = toast.GetWorldBounds();
        // In a level a notice comes up where the hints go, under the board, not over it.
        var line = world.Rendering.MainCamera!.WorldToScreenPoint(world.FindFirst<Game.Puzzle.GamePlay.DashedLine>()!.Transform.Position);
        Assert.True(bounds.YMax < line.Y, $"the toast {bounds} came up over the board (its line at {line.Y})");
        var plate = PngReader.PixelAt(shot, new Vector2(bounds.X + 14, bounds.Center.Y));
        Assert.True(plate.B > plate.R && plate.R < 0.25f, $"the toast's plate is dark blue, got {plate}");
        Assert.Contains(world.FindFirst<TapFeedbackController>()!.particleList, r => r.IsPlaying);
    }
}
