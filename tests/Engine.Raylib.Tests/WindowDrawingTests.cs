/*
 * Renders scenes built in code to PNG files and judges them by single pixels, by pixel counts or
 * by comparing whole pictures. A test usually starts from NewWorld, adds unlit shapes with Flat or
 * interface elements on a canvas, and passes the world to Shoot, which opens a window, draws two
 * frames and returns the second. Scene positions go through Project to find the pixel to read,
 * while interface positions are worked out from anchors and the screen size. The font test runs
 * its own window loop because it counts warnings over several frames.
 */
using Engine.Raylib.Tests.Support;

namespace Engine.Raylib.Tests;

/// <summary>
/// Draws small worlds in the real window and reads the pictures back, checking that what lands
/// on screen is where the engine's own camera maths says it is.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowDrawingTests
{
    /// <summary>
    /// Channels are only 0 or 1, so any two of these differ by at least 1 in AssertColour's sum,
    /// far beyond its 0.1 tolerance.
    /// </summary>
    static readonly Color Red = new(1, 0, 0), Green = new(0, 1, 0), Blue = new(0, 0, 1), Yellow = new(1, 1, 0);

    /// <summary>
    /// The camera sits at z = -10 and shapes with a larger z are farther away. The black background
    /// adds nothing to any channel, so whatever is lit in a picture was drawn by the test.
    /// </summary>
    static World NewWorld()
    {
        var world = new World(new WorldOptions { Headless = false });
        var cam = new GameObject(world, "Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.BackgroundColor = Color.Black;
        cam.Transform.Position = new Vector3(0, 0, -10);
        return world;
    }

    /// <summary>
    /// The material is unlit, so a covered pixel shows the exact colour given and can be compared
    /// without allowing for shading.
    /// </summary>
    static GameObject Flat(World world, PrimitiveShape shape, Color color, Vector3 position, float size = 1.5f)
    {
        var go = Primitive.Create(shape, shape + "", new Material("flat", color) { Lit = false }, withCollider: false);
        go.Transform.Position = position;
        go.Transform.LocalScale = new Vector3(size);
        return go;
    }

    /// <summary>Steps and draws a frame, returns the picture and the engine's view of where things are.</summary>
    static (int W, int H, byte[] Rgba) Shoot(World world, string file, Action? between = null, WindowSettings? settings = null)
    {
        using var window = new RaylibWindow(settings);
        window.Open(world);
        try
        {
            // The first frame is drawn but not saved, so what "between" changes has already been
            // through a draw, and the saved frame shows whether the change got through.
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

    /// <summary>
    /// Sums the differences of red, green and blue and ignores alpha. For example, (0.96, 0.02,
    /// 0.02) against red gives 0.04 + 0.02 + 0.02 = 0.08 and passes.
    /// </summary>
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
        // The two boxes share the view axis. This one reaches 2 units from it and the green one
        // 0.5, so the probe at (1.5, 1.5, 6) hits red beside the green box, while the probe at the
        // origin must hit green.
        Flat(world, PrimitiveShape.Box, Red, new Vector3(0, 0, 6), size: 4f);
        Flat(world, PrimitiveShape.Box, Green, new Vector3(0, 0, -2), size: 1f);

        var shot = Shoot(world, dir.File("shapes.png"));

        // The expected pixels come from the camera's own projection rather than fixed numbers, so
        // the checks hold at whatever size the window has.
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
        // Unlit red on black leaves brightness as the only variable: a pixel between the two is
        // one that an edge partly covers.
        Flat(world, PrimitiveShape.Quad, Red, new Vector3(2.2f, 0, 0), size: 3f).Transform.LocalEulerAngles = new Vector3(0, 0, -35);

        var shot = Shoot(world, dir.File("edges.png"));

        int full = 0, partial = 0, other = 0;
        // Sorts pixels by their bytes: green or blue above 8 is a foreign colour, red from 250 is
        // fully covered, and red from 9 to 249 is partly covered. Darker pixels are background and
        // go uncounted.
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
        // Worked example: with 20,000 full pixels each square has 10,000, a side of 100, and the
        // outline is 800, so between 400 and 1600 partial pixels pass. An empty picture fails
        // here, since 0 is not greater than 0.
        Assert.True(partial > 0.5f * outline, $"{partial} partly covered pixels along an outline of about {outline:0} (edges are hard)");
        Assert.True(partial < 2f * outline, $"{partial} partly covered pixels along an outline of about {outline:0} (edges are blurred)");
    }

    /// <summary>
    /// Drops the depth and keeps the pixel position, whose y counts up from the bottom as PixelAt
    /// expects.
    /// </summary>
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
        // Large enough to lie behind the whole interface, so a pixel that no element covers reads
        // red.
        Flat(world, PrimitiveShape.Quad, Red, Vector3.Zero, size: 40f);
        var canvas = UiObject.CreateCanvas("ui");
        var corner = UiObject.CreateImage("corner", canvas.Transform, Green);
        // Covers x 10 to 70 and y 10 to 50. The probe at (40, 30) is its centre, and (80, 30) is
        // 10 pixels past its right edge.
        corner.RectTransform.Place(AnchorPreset.BottomLeft, new Vector2(10, 10), new Vector2(60, 40));

        // Without filtering, the two texels stay as two flat halves instead of blending into each
        // other, so each half can be checked for a pure colour.
        var texture = new Engine.Texture("swatch", 2, 1) { Filtered = false };
        texture.SetPixel(0, 0, Blue);
        texture.SetPixel(1, 0, Yellow);
        var pictured = UiObject.CreateImage("pictured", canvas.Transform, Color.White, new Sprite(texture));
        // Covers w - 110 to w - 10 across, so the texel halves are centred at w - 85 and w - 35,
        // at height h - 35.
        pictured.RectTransform.Place(AnchorPreset.TopRight, new Vector2(-10, -10), new Vector2(100, 50));

        // A bar whose material carries corner colours is drawn as that gradient.
        var bar = UiObject.CreateImage("bar", canvas.Transform, Color.White);
        // Covers x 10 to 210. The probes at 12 and 208 sit 2 pixels inside the ends, where the
        // gradient has moved only about 1% towards the other colour.
        bar.RectTransform.Place(AnchorPreset.TopLeft, new Vector2(10, -10), new Vector2(200, 40));
        bar.Material = new Material("bar", Color.White) { Lit = false };
        foreach (var (name, colour) in new[] { ("_TopLeftColor", Red), ("_BottomLeftColor", Red), ("_TopRightColor", Blue), ("_BottomRightColor", Blue) })
            bar.Material.SetColor(name, colour);

        var shot = Shoot(world, dir.File("ui.png"), between: () =>
        {
            // Drawn once already: the change must reach the GPU copy.
            texture.SetPixel(0, 0, Green);
            // SetPixel alone edits the texture's pixels; this call announces the edit. If it were
            // not picked up, the left half would still read blue.
            texture.MarkChanged();
        });
        // Read after Shoot, when the screen has the size the picture was drawn at.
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
        // The label is the only element on the canvas, so no image is drawn between the scene and
        // its text.
        var canvas = UiObject.CreateCanvas("ui");
        var label = UiObject.CreateLabel("counter", canvas.Transform, "8888", 80, Color.White);
        label.RectTransform.Place(AnchorPreset.Center, Vector2.Zero, new Vector2(400, 100));
        label.Transform.LocalScale = new Vector3(scale);

        var shot = Shoot(world, dir.File("label.png"));

        int lit = 0;
        // Samples every second pixel of a 300 by 80 area around the centre, 150 * 40 = 6000
        // points. More than 200 bright ones shows that glyphs were drawn, without tying the test
        // to their exact shape.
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
        // Subscribed before the window opens, so a warning raised while opening counts too.
        world.Log.MessageLogged += m =>
        {
            if (m.Type == LogType.Warning && m.Text.Contains("font")) warnings.Add(m.Text);
        };
        var canvas = UiObject.CreateCanvas("ui");
        var label = UiObject.CreateLabel("label", canvas.Transform, "still readable", 40f, Color.White);
        label.RectTransform.Place(AnchorPreset.Center, Vector2.Zero, new Vector2(500, 60));
        label.Bold = true;

        // The folder is only named, not created, so no font can be found in it.
        using var window = new RaylibWindow(new WindowSettings { FontDirectory = dir.File("no-fonts-here") });
        window.Open(world);
        var file = dir.File("fallback.png");
        try
        {
            // Three frames, so a warning repeated on each draw would break the single-warning
            // check.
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
        // A picture with nothing in it has one colour, the background.
        Assert.True(PngReader.DistinctColours(shot.Rgba) > 1, "the label was drawn");
    }

    // The screen interface is drawn in batches (a label's glyphs as one run, elements of one
    // texture together where nothing overlaps between them); the picture must be the one drawn
    // element by element and glyph by glyph through raylib, to the last bit.
    [SkippableFact]
    public void The_batched_interface_draws_the_same_picture_as_drawing_element_by_element()
    {
        Skip.IfNoDisplay();
        using var dir = new TempDir();
        // Builds the scene afresh on each call, from constants alone, so the two windows draw
        // separate but identical worlds.
        World Scene()
        {
            var world = NewWorld();
            Flat(world, PrimitiveShape.Quad, Blue, new Vector3(0, 0, 0), 3f);
            var rounded = Painted("rounded", 24, 24, (x, y) => (x - 11.5f) * (x - 11.5f) + (y - 11.5f) * (y - 11.5f) < 140 ? Color.White : Color.Clear);
            // Borders of 10 on a 24-texel sprite leave a 4-texel middle to stretch when the panel
            // is sliced.
            var panelSprite = new Sprite("panel", rounded, new Rect(0, 0, 24, 24)) { Border = new Vector4(10) };
            // Squares of 4 texels alternate between opaque and 40% white. The translucent ones let
            // what lies beneath show through, so a wrong drawing order changes the picture.
            var dots = new Sprite(Painted("dots", 16, 16, (x, y) => ((x / 4 + y / 4) & 1) == 0 ? Color.White : new Color(1, 1, 1, 0.4f)));
            var canvas = UiObject.CreateCanvas("ui");
            var panel = UiObject.CreateImage("panel", canvas.Transform, new Color(0.2f, 0.3f, 0.4f, 0.9f), panelSprite);
            panel.Type = ImageType.Sliced;
            panel.RectTransform.Place(AnchorPreset.Center, Vector2.Zero, new Vector2(420, 520));
            for (int i = 0; i < 6; i++)
            {
                // Icons and labels taking turns, some of them over their neighbours.
                var icon = UiObject.CreateImage("icon" + i, canvas.Transform, new Color(1, 0.8f, 0.2f * i, 1), i % 2 == 0 ? dots : panelSprite);
                // Icons are 55 apart and 48 wide, which leaves gaps, except for icon 3: at 90 wide
                // it spans -30 to 60 and overlaps both icon 2 (up to -16) and icon 4 (from 46).
                icon.RectTransform.Place(AnchorPreset.Center, new Vector2(-150 + i * 55, 180), new Vector2(i == 3 ? 90 : 48, 48));
                var label = UiObject.CreateLabel("label" + i, canvas.Transform, i == 4 ? "two\nlines" : "Lv " + (i * 7), 22 + 3 * i, Color.White);
                label.RectTransform.Place(AnchorPreset.Center, new Vector2(-150 + i * 55, 130 - (i % 2) * 18), new Vector2(70, 40));
                // The three remainders mix the styles: label 0 has outline and shadow, 3 is bold
                // with an outline, 1 and 5 are bold only, and 2 and 4 have a shadow only.
                label.Bold = i % 2 == 1;
                if (i % 3 == 0) label.OutlineColor = new Color(0.1f, 0.1f, 0.1f, 1);
                if (i % 2 == 0) label.ShadowColor = new Color(0, 0, 0, 0.5f);
            }
            var title = UiObject.CreateLabel("title", canvas.Transform, "DECKHOLD", 64, new Color(1, 1, 1, 0.8f));
            title.OutlineColor = Red;
            title.ShadowColor = Green;
            title.RectTransform.Place(AnchorPreset.Center, new Vector2(0, 0), new Vector2(400, 90));
            // Turned about x, as the tutorial hand is: its vertices' depth moves it on screen.
            var turned = UiObject.CreateImage("turned", canvas.Transform, Yellow, dots);
            turned.RectTransform.Place(AnchorPreset.Center, new Vector2(60, -40), new Vector2(120, 120));
            turned.Transform.LocalRotation = Quat.Euler(30, 20, 15);
            var dial = UiObject.CreateImage("dial", canvas.Transform, Green, dots);
            dial.Type = ImageType.Filled;
            dial.FillAmount = 0.62f;
            dial.RectTransform.Place(AnchorPreset.Center, new Vector2(-120, -160), new Vector2(100, 100));
            var over = UiObject.CreateLabel("over", canvas.Transform, "over the dial", 30, Color.White);
            over.RectTransform.Place(AnchorPreset.Center, new Vector2(-110, -160), new Vector2(240, 40));
            return world;
        }

        var batched = Shoot(Scene(), dir.File("batched.png"));
        var byElement = Shoot(Scene(), dir.File("by-element.png"), settings: new WindowSettings { InterfaceElementByElement = true });

        Assert.Equal(byElement.W, batched.W);
        int differing = 0;
        // Steps one pixel of four bytes at a time; a difference in any byte, alpha included,
        // counts the pixel, with no tolerance.
        for (int i = 0; i < batched.Rgba.Length; i += 4)
            if (batched.Rgba.AsSpan(i, 4).SequenceCompareTo(byElement.Rgba.AsSpan(i, 4)) != 0) differing++;
        Assert.Equal(0, differing);
        // Two equally blank pictures would also match, so this rules them out.
        Assert.True(PngReader.DistinctColours(batched.Rgba) > 50, "the scene was drawn");
    }

    // The boot hands the window its warm-up world to draw once before a picture of its own: that
    // picture must be the one drawn without it, and the warm-up world must be let go after.
    [SkippableFact]
    public void A_world_offered_for_an_unseen_draw_is_drawn_once_and_leaves_no_trace_in_the_picture()
    {
        Skip.IfNoDisplay();
        using var dir = new TempDir();
        World Scene()
        {
            var world = NewWorld();
            Flat(world, PrimitiveShape.Quad, Green, new Vector3(-1, 0, 0));
            var label = UiObject.CreateLabel("text", UiObject.CreateCanvas("ui").Transform, "boot", 40, Color.White);
            label.RectTransform.Place(AnchorPreset.Center, new Vector2(0, -200), new Vector2(300, 60));
            return world;
        }
        // The warm-up world is built in a function of its own and handed back only as a weak
        // reference, so no local variable of the test keeps it alive when collection is checked.
        WeakReference<World> Offer(World to)
        {
            var other = NewWorld();
            Flat(other, PrimitiveShape.Box, Red, new Vector3(1, 1, 0), 4f);
            var big = UiObject.CreateImage("big", UiObject.CreateCanvas("ui").Transform, Yellow);
            // Large, and in a colour the expected picture lacks, so any remains of the unseen draw
            // would show in the comparison.
            big.RectTransform.Place(AnchorPreset.Center, Vector2.Zero, new Vector2(500, 500));
            to.Rendering.OfferWarmUpDraw(other);
            // The other world was built last, so the one about to be drawn is made current again.
            to.MakeCurrent();
            return new WeakReference<World>(other);
        }

        var plain = Shoot(Scene(), dir.File("plain.png"));
        var world = Scene();
        var offered = Offer(world);
        var shot = Shoot(world, dir.File("after-warm-up.png"));

        // Null means the offer has been used up and would not be drawn a second time.
        Assert.Null(world.Rendering.TakeWarmUpDraw());
        Assert.Equal(plain.Rgba, shot.Rgba);
        // The second collection frees objects that became unreachable only once finalizers had
        // run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(offered.TryGetTarget(out _), "the warm-up world is still held");
    }

    /// <summary>
    /// Asks shade for each texel's colour by x and y, and marks the texture changed once, after the
    /// last texel is written.
    /// </summary>
    static Texture Painted(string name, int w, int h, Func<int, int, Color> shade)
    {
        var tex = new Texture(name, w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) tex.SetPixel(x, y, shade(x, y));
        tex.MarkChanged();
        return tex;
    }
}
