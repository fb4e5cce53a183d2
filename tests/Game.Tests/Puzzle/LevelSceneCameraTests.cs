/*
 * Checks that the level camera frames the play field on portrait, narrow and landscape screens.
 * One test builds a six-holder level, resizes the screen, lets the layout settle, then projects
 * world points through the camera and compares them with the band the camera fit reports. The band
 * is in viewport fractions, so pixel bounds are divided by the screen size first. The other test
 * calls the field-of-view function alone, without a scene.
 */
using Engine;
using Game.Scenes;

namespace Game.Tests.Puzzle;

public class LevelSceneCameraTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(400, 960)] // narrower than the phone shape
    [InlineData(960, 720)] // a landscape window
    public void The_row_the_line_and_the_stack_fit_the_band_the_layout_leaves_them(int width, int height)
    {
        // Six piles 1 apart put the holders at x = -2.5 to 2.5, and the stack spawns 0.8 above the
        // line, at y = 3.0.
        var level = PuzzleScene.Level(new[] { "", "", "", "", "", "" }, line: 2.2f, spacing: 1f);
        var s = new PuzzleScene(level);
        s.World.Screen.SetSize(width, height);
        s.Step(2); // the layout has laid the screen out for the new shape
        var fit = s.Puzzle.Camera;
        var camera = fit.GetComponent<Camera>()!;
        var band = fit.band;
        var bar = s.World.FindObject(LevelSceneBoosterBar.BarName)!.GetRectTransform().GetWorldBounds();
        // Either placement passes: the bar's top under the band, or its left edge beyond the
        // band's right.
        Assert.True(bar.YMax / height <= band.Y + 1e-3f || bar.X / width >= band.XMax - 1e-3f, "the booster bar stays off the play field");

        // The outer holders' bases, the line's ends, and a full stack dragged to either bound.
        var points = new[]
        {
            new Vector3(-3f, -0.2f, 0), new Vector3(3f, -0.2f, 0),
            new Vector3(-3.2f, 2.2f, -0.45f), new Vector3(3.2f, 2.2f, -0.45f),
            new Vector3(-2.9f, 3.0f + 0.9f, -1.3f), new Vector3(2.9f, 3.0f + 0.9f, -1.3f),
        };
        foreach (var p in points)
        {
            var v = camera.WorldToViewportPoint(p);
            Assert.InRange(v.X, band.X - 1e-3f, band.XMax + 1e-3f);
            Assert.InRange(v.Y, band.Y - 1e-3f, band.YMax + 1e-3f);
        }
        Assert.Equal(LevelSceneCamera.FieldOfViewFor((float)width / height), camera.FieldOfView);

        // Not merely inside: as large as the free space allows along one axis.
        var corners = Enumerable.Range(0, 8).Select(i => camera.WorldToViewportPoint(new Vector3(
            (i & 1) == 0 ? fit.contentMin.X : fit.contentMax.X,
            (i & 2) == 0 ? fit.contentMin.Y : fit.contentMax.Y,
            (i & 4) == 0 ? fit.contentMin.Z : fit.contentMax.Z))).ToList();
        // The bits of i choose min or max per axis (i = 5 is max X, min Y, max Z); depth changes
        // the projected size, so the span needs all eight corners.
        float spanX = corners.Max(c => c.X) - corners.Min(c => c.X);
        float spanY = corners.Max(c => c.Y) - corners.Min(c => c.Y);
        Assert.True(spanX > band.Width - 0.01f || spanY > band.Height - 0.01f, $"spans {spanX}, {spanY} in a band of {band}");
    }

    [Fact]
    public void A_narrower_screen_gets_a_wider_view()
    {
        Assert.Equal(LevelSceneCamera.ReferenceFieldOfView, LevelSceneCamera.FieldOfViewFor(LevelSceneCamera.ReferenceAspect));
        // A wide screen keeps the reference angle; only narrower shapes widen it.
        Assert.Equal(LevelSceneCamera.ReferenceFieldOfView, LevelSceneCamera.FieldOfViewFor(1.5f));
        Assert.True(LevelSceneCamera.FieldOfViewFor(0.4f) > LevelSceneCamera.ReferenceFieldOfView);
    }
}
