/*
 * Checks how canvases and anchored elements are laid out, and what ends up in the draw list. The
 * tests create a world with a given screen size, build elements through UiObject, then change the
 * screen, a parent or a setting and compare world positions with hand-computed pixels. World
 * coordinates are screen pixels with the origin at the bottom left, while anchored positions and
 * sizes are in canvas units, which the scale factor converts. Several tests read the result
 * without stepping, so layout has to be up to date as soon as it is asked for.
 */
namespace Engine.Tests.UI;

public class CanvasLayoutTests
{
    const float Tol = 0.01f;

    static void Near(float expected, float actual) => Assert.InRange(actual, expected - Tol, expected + Tol);

    /// <summary>
    /// Compares x and y only; z is ignored.
    /// </summary>
    static void Near(Vector2 expected, Vector3 actual)
    {
        Near(expected.X, actual.X);
        Near(expected.Y, actual.Y);
    }

    /// <summary>
    /// The blend is done on logarithms, so the middle of 1 and 0.5625 is their geometric mean,
    /// √0.5625 = 0.75, where a linear mix would give 0.78125. The canvas then measures 1080 / 0.75
    /// = 1440 units a side, which scales back to the 1080 pixels of the screen.
    /// </summary>
    [Theory]
    // Same aspect as the reference: every match gives the plain ratio.
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(540, 960, 1f, 0.5f)]
    // Square screen: width says 1, height says 0.5625, the middle blends logarithmically.
    [InlineData(1080, 1080, 0f, 1f)]
    [InlineData(1080, 1080, 1f, 0.5625f)]
    [InlineData(1080, 1080, 0.5f, 0.75f)]
    public void Scaler_blends_width_and_height_logarithmically(int w, int h, float match, float expectedScale)
    {
        var t = new UiTestWorld(w, h);
        var canvas = UiObject.CreateCanvas("Canvas", 0, new Vector2(1080, 1920), match);

        Near(expectedScale, canvas.ScaleFactor);
        var size = canvas.RectTransform.Rect.Size;
        Near(w / expectedScale, size.X);
        Near(h / expectedScale, size.Y);
        // The canvas covers the screen exactly.
        var bounds = canvas.RectTransform.GetWorldBounds();
        Near(0, bounds.X);
        Near(0, bounds.Y);
        Near(w, bounds.Width);
        Near(h, bounds.Height);
        _ = t;
    }

    /// <summary>
    /// The layout is built at the reference size and the screen resized afterwards. At 720 × 1600
    /// the scale is 720 / 1080 = 2/3, so the badge's 50 units become 33.3 pixels and it sits near
    /// (686.7, 1566.7), while its anchored position is unchanged.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(720, 1600)]
    public void Anchored_elements_follow_the_screen_in_pixels(int w, int h)
    {
        var t = new UiTestWorld(1080, 1920);
        var canvas = UiObject.CreateCanvas("Canvas", 0, new Vector2(1080, 1920), 0f);
        var topRight = UiObject.Create("Badge", canvas.Transform).GetRectTransform()
            .Place(AnchorPreset.TopRight, new Vector2(-50, -50), new Vector2(100, 100));
        // The insets are left, bottom, right and top, as the bounds below confirm.
        var panel = UiObject.Create("Panel", canvas.Transform).GetRectTransform().Stretch(10, 20, 30, 40);
        // A width of 0 on a stretched axis means no difference from the parent's width, so the bar
        // spans the screen.
        var bottom = UiObject.Create("Bar", canvas.Transform).GetRectTransform()
            .Place(AnchorPreset.BottomStretch, new Vector2(0, 0), new Vector2(0, 200));
        t.Step();

        t.World.Screen.SetSize(w, h);
        t.Step();

        float s = w / 1080f; // matched on width
        Near(s, canvas.ScaleFactor);
        Assert.Equal(new Vector2(-50, -50), topRight.AnchoredPosition);
        Near(new Vector2(w - 50 * s, h - 50 * s), topRight.Position);
        Near(100 * s, topRight.GetWorldBounds().Width);

        var pb = panel.GetWorldBounds();
        Near(10 * s, pb.X);
        Near(20 * s, pb.Y);
        Near(w - 30 * s, pb.XMax);
        Near(h - 40 * s, pb.YMax);

        var bb = bottom.GetWorldBounds();
        Near(0, bb.X);
        Near(w, bb.Width);
        Near(200 * s, bb.Height);
    }

    /// <summary>
    /// The top anchor is at (500, 2000), so moving to (300, 1500) must be stored as an offset of
    /// (-200, -500). After the resize the anchor is at (600, 2400) and the same offset gives (400,
    /// 1900). The scale stays 1 because the canvas has no reference resolution.
    /// </summary>
    [Fact]
    public void Moving_an_element_by_position_moves_its_anchored_position_and_survives_a_resize()
    {
        var t = new UiTestWorld(1000, 2000);
        var canvas = UiObject.CreateCanvas("Canvas");
        var hand = UiObject.Create("Hand", canvas.Transform).GetRectTransform().Place(AnchorPreset.Top, Vector2.Zero, new Vector2(50, 50));

        // What a tween of the world position does, frame by frame.
        hand.Position = new Vector3(300, 1500, 0);
        Assert.Equal(new Vector2(-200, -500), hand.AnchoredPosition);

        t.World.Screen.SetSize(1200, 2400);
        Near(new Vector2(400, 1900), hand.Position);
        Assert.Equal(new Vector2(-200, -500), hand.AnchoredPosition);
    }

    [Fact]
    public void Reparenting_without_keeping_world_position_keeps_the_anchored_layout()
    {
        var t = new UiTestWorld(1080, 1920);
        var canvas = UiObject.CreateCanvas("Canvas");
        // Built detached, as an object template would, then placed under the canvas.
        var button = UiObject.Create("Debug").GetRectTransform().Place(AnchorPreset.TopLeft, new Vector2(60, -120), new Vector2(225, 80));
        // Passing false keeps the anchored values as they are; keeping the world position would
        // recompute them against the new parent.
        button.SetParent(canvas.Transform, false);

        Assert.Equal(new Vector2(60, -120), button.AnchoredPosition);
        var b = button.GetWorldBounds();
        Near(60, b.X);
        Near(1920 - 120, b.YMax);
        Near(225, b.Width);
        _ = t;
    }

    /// <summary>
    /// The change must pass through two levels. The frame grows to 600, the fill to 600 - 5 - 5 =
    /// 590, and its right edge lies 295 from the screen's centre at 540, so the pin lands at 540 +
    /// 295 - 10 = 825.
    /// </summary>
    [Fact]
    public void A_parent_size_change_resizes_stretched_children()
    {
        var t = new UiTestWorld();
        var canvas = UiObject.CreateCanvas("Canvas");
        var frame = UiObject.Create("Frame", canvas.Transform).GetRectTransform().Center(new Vector2(400, 300));
        var fill = UiObject.Create("Fill", frame).GetRectTransform().Stretch(5, 5, 5, 5);
        var pin = UiObject.Create("Pin", fill).GetRectTransform().Place(AnchorPreset.Right, new Vector2(-10, 0), new Vector2(20, 20));

        frame.SizeDelta = new Vector2(600, 300);

        Assert.Equal(new Vector2(590, 290), fill.Size);
        // The grandchild stays 10 units in from the grown right edge.
        Near(new Vector2(1080 / 2f + 295 - 10, 1920 / 2f), pin.Position);
        _ = t;
    }

    [Fact]
    public void Disabled_canvas_is_left_out_of_the_draw_list()
    {
        var t = new UiTestWorld();
        var back = UiObject.CreateCanvas("Back", 5);
        var front = UiObject.CreateCanvas("Front", 1);
        var a = UiObject.CreateImage("A", back.Transform);
        var b = UiObject.CreateImage("B", front.Transform);
        t.Step();

        // The sort order decides, not the names or the order of creation: the canvas with 1 comes
        // before the one with 5.
        Assert.Equal(new Graphic[] { b, a }, t.Ui.BuildDrawList().Select(i => i.Graphic));
        front.Enabled = false;
        Assert.Equal(new Graphic[] { a }, t.Ui.BuildDrawList().Select(i => i.Graphic));
    }

    /// <summary>
    /// Both groups count at first: 0.5 × 0.5 × 0.8 = 0.2. Once the inner group ignores its parents,
    /// only its own alpha remains: 0.5 × 0.8 = 0.4. The second list is built without another step,
    /// so the change must take effect at once.
    /// </summary>
    [Fact]
    public void Group_alpha_multiplies_down_unless_a_group_ignores_its_parents()
    {
        var t = new UiTestWorld();
        var canvas = UiObject.CreateCanvas("Canvas");
        var outer = UiObject.Create("Outer", canvas.Transform);
        outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = UiObject.Create("Inner", outer.Transform);
        var innerGroup = inner.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.5f;
        var img = UiObject.CreateImage("Img", inner.Transform, new Color(1, 1, 1, 0.8f));
        t.Step();

        Assert.Equal(0.2f, t.Ui.BuildDrawList().Single().Color.A, 4);
        innerGroup.IgnoreParentGroups = true;
        Assert.Equal(0.4f, t.Ui.BuildDrawList().Single().Color.A, 4);
        _ = img;
    }
}
