/*
 * Checks three calculations of Image: limiting the fill amount, the polygon of a filled image, and
 * the rectangle of a sprite that keeps its aspect. Each test first makes a UiTestWorld and
 * discards the reference, because creating a canvas relies on a world without being handed one.
 */
namespace Engine.Tests.UI;

public class ImageTests
{
    /// <summary>
    /// NaN needs a row of its own: an ordinary clamp passes it through, while here it must become
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_is_clamped(float set, float expected)
    {
        _ = new UiTestWorld();
        var image = UiObject.CreateImage("Bar", UiObject.CreateCanvas("C").Transform);
        image.FillAmount = set;
        Assert.Equal(expected, image.FillAmount);
    }

    /// <summary>
    /// The centroid tells fills of equal area apart. A quarter clockwise from the bottom covers the
    /// lower left square, centred at (0.25, 0.25). An eighth clockwise from the left is the
    /// triangle (0, 0.5), (0.5, 0.5), (0, 1), whose centre is (1/6, 2/3).
    /// </summary>
    [Theory]
    // method, origin, clockwise, amount → covered fraction and centroid (0..1 across the square)
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, true, 0.25f, 0.25f, 0.125f, 0.5f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, true, 0.25f, 0.25f, 0.875f, 0.5f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, true, 0.5f, 0.5f, 0.5f, 0.75f)]
    [InlineData(FillMethod.Radial360, FillOrigin.RadialBottom, true, 0.25f, 0.25f, 0.25f, 0.25f)]
    [InlineData(FillMethod.Radial360, FillOrigin.RadialBottom, false, 0.25f, 0.25f, 0.75f, 0.25f)]
    [InlineData(FillMethod.Radial360, FillOrigin.RadialTop, true, 0.5f, 0.5f, 0.75f, 0.5f)]
    [InlineData(FillMethod.Radial360, FillOrigin.RadialLeft, true, 0.125f, 0.125f, 1 / 6f, 2 / 3f)]
    [InlineData(FillMethod.Radial360, FillOrigin.RadialRight, false, 1f, 1f, 0.5f, 0.5f)]
    [InlineData(FillMethod.Radial360, FillOrigin.RadialBottom, true, 0f, 0f, 0f, 0f)]
    public void Filled_geometry_covers_the_fill(FillMethod method, int origin, bool clockwise, float amount,
        float expectedArea, float expectedCx, float expectedCy)
    {
        _ = new UiTestWorld();
        var image = UiObject.CreateImage("Fill", UiObject.CreateCanvas("C").Transform);
        var rt = image.GameObject.GetRectTransform().Center(new Vector2(200, 200));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;

        Span<Vector2> p = stackalloc Vector2[Image.MaxFillVertices];
        Span<Vector2> uv = stackalloc Vector2[Image.MaxFillVertices];
        // Fills both buffers and returns how many vertices are in use; entries from n on are not
        // part of the shape.
        int n = image.GetFillGeometry(p, uv);

        // Fan area and centroid, in fractions of the 200 × 200 square.
        float area = 0, cx = 0, cy = 0;
        // The triangles share vertex 0. With fewer than three vertices the loop does not run and
        // the area stays 0.
        for (int i = 1; i + 1 < n; i++)
        {
            var a = uv[0];
            var b = uv[i];
            var c = uv[i + 1];
            // Half the cross product of two edges. The absolute value makes the winding direction
            // irrelevant.
            float tri = MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
            area += tri;
            // Each triangle's centre, the mean of its corners, is weighted by its area; dividing
            // by the total below gives the centroid.
            cx += tri * (a.X + b.X + c.X) / 3;
            cy += tri * (a.Y + b.Y + c.Y) / 3;
        }
        Assert.Equal(expectedArea, area, 3);
        // An empty fill has no centroid, and dividing by its area would give NaN.
        if (area > 0)
        {
            Assert.Equal(expectedCx, cx / area, 3);
            Assert.Equal(expectedCy, cy / area, 3);
        }
        // Positions are the same shape in the element's units.
        for (int i = 0; i < n; i++) Assert.Equal(rt.Rect.X + uv[i].X * 200, p[i].X, 3);
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_the_rect()
    {
        _ = new UiTestWorld();
        var sprite = new Sprite(new Texture("wide", 200, 100));
        var image = UiObject.CreateImage("Icon", UiObject.CreateCanvas("C").Transform, sprite: sprite);
        image.GameObject.GetRectTransform().Center(new Vector2(100, 100));
        image.PreserveAspect = true;
        // The 200 × 100 sprite is halved to fit the width of 100, giving 100 × 50. Centred on the
        // pivot, it starts at (-50, -25).
        Assert.Equal(new Rect(-50, -25, 100, 50), image.GetDrawRect());
    }
}
