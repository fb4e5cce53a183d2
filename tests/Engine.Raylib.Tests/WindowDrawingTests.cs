using Engine.Raylib.Tests.Support;

namespace Engine.Raylib.Tests;

/// <summary>
/// Draws small worlds in the real window and reads the pictures back, checking that what lands
/// on screen is where the engine's own camera maths says it is.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowDrawingTests
{
    static readonly Color Red = new(1, 0, 0), Green = new(0, 1, 0), Blue = new(0, 0, 1), Yellow = new(1, 1, 0);

    static World NewWorld()
    {
        var world = new World(new WorldOptions { Headless = false });
        var cam = new GameObject(world, "Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.BackgroundColor = Color.Black;
        cam.Transform.Position = new Vector3(0, 0, -10);
        return world;
    }

    static GameObject Flat(World world, PrimitiveShape shape, Color color, Vector3 position, float size = 1.5f)
    {
        var go = Primitive.Create(shape, shape + "", new Material("flat", color) { Lit = false }, withCollider: false);
        go.Transform.Position = position;
        go.Transform.LocalScale = new Vector3(size);
        return go;
    }

    /// <summary>Steps and draws a frame, returns the picture and the engine's view of where things are.</summary>
    static (int W, int H, byte[] Rgba) Shoot(World world, string file, Action? between = null)
    {
        using var window = new RaylibWindow();
        window.Open(world);
        try
        {
            world.Step(1f / 60f);
            window.Present(world, null);
            between?.Invoke();
            world.Step(1f / 60f);
            window.Present(world, file);
        }
        finally
        {
            window.Close(world);
        }
        return PngReader.Read(file);
    }

    static void AssertColour(Color expected, Color actual, string what)
    {
        float d = MathF.Abs(expected.R - actual.R) + MathF.Abs(expected.G - actual.G) + MathF.Abs(expected.B - actual.B);
        Assert.True(d < 0.1f, $"{what}: expected {expected}, got {actual}");
    }

    [SkippableFact]
    public void Shapes_land_where_the_camera_projects_them_and_nearer_ones_cover_farther_ones()
    {
        Skip.IfNoDisplay();
        using var dir = new TempDir();
        var world = NewWorld();
        var cam = world.Rendering.MainCamera!;
        // Left and right tell a mirrored x apart; up and down a flipped y; the pair in the middle
        // tells near from far (the farther one is bigger on purpose so it would show if drawn last).
        Flat(world, PrimitiveShape.Box, Red, new Vector3(-2.5f, 2f, 0));
        Flat(world, PrimitiveShape.Quad, Blue, new Vector3(2.5f, -2f, 0));
        Flat(world, PrimitiveShape.Sphere, Yellow, new Vector3(0, -5f, 4));
        Flat(world, PrimitiveShape.Box, Red, new Vector3(0, 0, 6), size: 4f);
        Flat(world, PrimitiveShape.Box, Green, new Vector3(0, 0, -2), size: 1f);

        var shot = Shoot(world, dir.File("shapes.png"));

        AssertColour(Red, PngReader.PixelAt(shot, Project(cam, new Vector3(-2.5f, 2f, 0))), "box up left");
        AssertColour(Blue, PngReader.PixelAt(shot, Project(cam, new Vector3(2.5f, -2f, 0))), "quad down right");
        AssertColour(Yellow, PngReader.PixelAt(shot, Project(cam, new Vector3(0, -5f, 4))), "sphere low and far");
        AssertColour(Green, PngReader.PixelAt(shot, Project(cam, Vector3.Zero)), "near box over the far one");
        AssertColour(Red, PngReader.PixelAt(shot, Project(cam, new Vector3(1.5f, 1.5f, 6))), "far box around the near one");
        AssertColour(Color.Black, PngReader.PixelAt(shot, new Vector2(5, 5)), "camera background");
    }

    [SkippableFact]
    public void Solid_shapes_get_smooth_outlines_that_stay_tight()
    {
        Skip.IfNoDisplay();
        using var dir = new TempDir();
        var world = NewWorld();
        // Turned about the line of sight, the front face's sides cross the pixel grid at a slant.
        Flat(world, PrimitiveShape.Box, Red, new Vector3(-2.2f, 0, 0), size: 3f).Transform.LocalEulerAngles = new Vector3(0, 0, 20);
        Flat(world, PrimitiveShape.Quad, Red, new Vector3(2.2f, 0, 0), size: 3f).Transform.LocalEulerAngles = new Vector3(0, 0, -35);

        var shot = Shoot(world, dir.File("edges.png"));

        int full = 0, partial = 0, other = 0;
        for (int i = 0; i < shot.Rgba.Length; i += 4)
        {
            byte r = shot.Rgba[i], g = shot.Rgba[i + 1], b = shot.Rgba[i + 2];
            if (g > 8 || b > 8) other++;
            else if (r >= 250) full++;
            else if (r > 8) partial++;
        }
        Assert.Equal(0, other);
        // Two squares: their outline is about four sides of each.
        float outline = 2 * 4 * MathF.Sqrt(full / 2f);
        Assert.True(partial > 0.5f * outline, $"{partial} partly covered pixels along an outline of about {outline:0} (edges are hard)");
        Assert.True(partial < 2f * outline, $"{partial} partly covered pixels along an outline of about {outline:0} (edges are blurred)");
    }

    static Vector2 Project(Camera cam, Vector3 world)
    {
        var p = cam.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    [SkippableFact]
    public void Interface_images_sit_at_their_anchors_above_the_scene_and_follow_texture_changes()
    {
        Skip.IfNoDisplay();
        using var dir = new TempDir();
        var world = NewWorld();
        Flat(world, PrimitiveShape.Quad, Red, Vector3.Zero, size: 40f);
        var canvas = UiObject.CreateCanvas("ui");
        var corner = UiObject.CreateImage("corner", canvas.Transform, Green);
        corner.RectTransform.Place(AnchorPreset.BottomLeft, new Vector2(10, 10), new Vector2(60, 40));

        var texture = new Engine.Texture("swatch", 2, 1) { Filtered = false };
        texture.SetPixel(0, 0, Blue);
        texture.SetPixel(1, 0, Yellow);
        var pictured = UiObject.CreateImage("pictured", canvas.Transform, Color.White, new Sprite(texture));
        pictured.RectTransform.Place(AnchorPreset.TopRight, new Vector2(-10, -10), new Vector2(100, 50));

        // A bar whose material carries corner colours is drawn as that gradient.
        var bar = UiObject.CreateImage("bar", canvas.Transform, Color.White);
        bar.RectTransform.Place(AnchorPreset.TopLeft, new Vector2(10, -10), new Vector2(200, 40));
        bar.Material = new Material("bar", Color.White) { Lit = false };
        foreach (var (name, colour) in new[] { ("_TopLeftColor", Red), ("_BottomLeftColor", Red), ("_TopRightColor", Blue), ("_BottomRightColor", Blue) })
            bar.Material.SetColor(name, colour);

        var shot = Shoot(world, dir.File("ui.png"), between: () =>
        {
            // Drawn once already: the change must reach the GPU copy.
            texture.SetPixel(0, 0, Green);
            texture.MarkChanged();
        });
        int w = world.Screen.Width, h = world.Screen.Height;

        AssertColour(Green, PngReader.PixelAt(shot, new Vector2(40, 30)), "image at the lower-left anchor");
        AssertColour(Red, PngReader.PixelAt(shot, new Vector2(80, 30)), "scene beside the image");
        AssertColour(Green, PngReader.PixelAt(shot, new Vector2(w - 85, h - 35)), "left texel after the change");
        AssertColour(Yellow, PngReader.PixelAt(shot, new Vector2(w - 35, h - 35)), "right texel");
        var left = PngReader.PixelAt(shot, new Vector2(12, h - 30));
        var right = PngReader.PixelAt(shot, new Vector2(208, h - 30));
        Assert.True(left.R > 0.9f && left.B < 0.1f, $"gradient's left end: {left}");
        Assert.True(right.B > 0.9f && right.R < 0.1f, $"gradient's right end: {right}");
    }

    [SkippableTheory]
    [InlineData(1f)]
    [InlineData(1.13f)] // a punch scales z too
    [InlineData(0.87f)]
    public void A_label_is_drawn_at_any_scale_also_as_the_first_thing_after_the_scene(float scale)
    {
        Skip.IfNoDisplay();
        using var dir = new TempDir();
        var world = NewWorld();
        var canvas = UiObject.CreateCanvas("ui");
        var label = UiObject.CreateLabel("counter", canvas.Transform, "8888", 80, Color.White);
        label.RectTransform.Place(AnchorPreset.Center, Vector2.Zero, new Vector2(400, 100));
        label.Transform.LocalScale = new Vector3(scale);

        var shot = Shoot(world, dir.File("label.png"));

        int lit = 0;
        for (int x = world.Screen.Width / 2 - 150; x < world.Screen.Width / 2 + 150; x += 2)
            for (int y = world.Screen.Height / 2 - 40; y < world.Screen.Height / 2 + 40; y += 2)
                if (PngReader.PixelAt(shot, new Vector2(x, y)).R > 0.8f) lit++;
        Assert.True(lit > 200, $"the label at scale {scale} lit {lit} samples");
    }

    [SkippableFact]
    public void A_missing_font_falls_back_to_the_built_in_one_after_one_warning()
    {
        Skip.IfNoDisplay();
        using var dir = new TempDir();
        var world = NewWorld();
        var warnings = new List<string>();
        world.Log.MessageLogged += m =>
        {
            if (m.Type == LogType.Warning && m.Text.Contains("font")) warnings.Add(m.Text);
        };
        var canvas = UiObject.CreateCanvas("ui");
        var label = UiObject.CreateLabel("label", canvas.Transform, "still readable", 40f, Color.White);
        label.RectTransform.Place(AnchorPreset.Center, Vector2.Zero, new Vector2(500, 60));
        label.Bold = true;

        using var window = new RaylibWindow(new WindowSettings { FontDirectory = dir.File("no-fonts-here") });
        window.Open(world);
        var file = dir.File("fallback.png");
        try
        {
            for (int i = 0; i < 3; i++)
            {
                world.Step(1f / 60f);
                window.Present(world, i == 2 ? file : null);
            }
        }
        finally
        {
            window.Close(world);
        }

        Assert.Single(warnings);
        var shot = PngReader.Read(file);
        Assert.True(PngReader.DistinctColours(shot.Rgba) > 1, "the label was drawn");
    }
}
