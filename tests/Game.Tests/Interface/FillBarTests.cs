/*
 * Puts a FillBar on a horizontally filled image in a fresh world, gives it a maximum with
 * SetupFillBar, then starts fills and steps frames until the image shows the result. The fill is
 * the value's share of the maximum, or what is left of it on a reversed bar. OnComplete is counted
 * to see when a bar reports its end.
 */
using Ark.Roost.UI;
using Engine;

namespace Game.Tests.Interface;

public class FillBarTests
{
    static (GameWorld w, FillBar bar, Image image) Bar()
    {
        var w = new GameWorld();
        var canvas = UiObject.CreateCanvas("Canvas");
        var image = UiObject.CreateImage("Fill", canvas.Transform);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        FillBar bar;
        // The image and colours are assigned before the construction scope closes, so the bar has
        // them when it is handed to a test; the colour test depends on that.
        using (w.World.BeginConstruction())
        {
            bar = image.GameObject.AddComponent<FillBar>();
            bar.fillImage = image;
            bar.startColor = Color.Blue;
            bar.endColor = Color.Yellow;
        }
        return (w, bar, image);
    }

    [Theory]
    [InlineData(false, 5f, 0.5f, false)]
    [InlineData(false, 15f, 1f, true)]
    [InlineData(false, 10f, 1f, true)]
    [InlineData(false, -3f, 0f, false)]
    [InlineData(true, 0f, 1f, false)]
    [InlineData(true, 2.5f, 0.75f, false)]
    [InlineData(true, 12f, 0f, true)]
    public void A_value_fills_its_share_of_the_maximum_clamped_and_a_full_fill_reports(bool reverse, float value, float fill, bool reported)
    {
        var (w, bar, image) = Bar();
        int completes = 0;
        bar.OnComplete += () => completes++;
        bar.SetupFillBar(10, reverse);
        // Setup alone sets the starting picture: empty for a normal bar, full for a reversed one.
        Assert.Equal(reverse ? 1f : 0f, image.FillAmount);

        bar.SetFillBar(value, 0.5f);
        // Forty frames are about 0.67 s, enough for the 0.5 s fill to finish.
        w.Step(40);

        // Reversed, 2.5 of 10 leaves 1 - 0.25 = 0.75. Out of range, 15 of 10 stays at 1 and -3 at
        // 0.
        Assert.Equal(fill, image.FillAmount, 4);
        // The report follows the value reaching the maximum, so a reversed bar reports when it is
        // empty, not when it is full.
        Assert.Equal(reported ? 1 : 0, completes);
    }

    [Fact]
    public void Changes_add_up_and_a_new_fill_first_finishes_the_running_one()
    {
        var (w, bar, image) = Bar();
        int completes = 0;
        bar.OnComplete += () => completes++;
        bar.SetupFillBar(4, false);

        bar.ChangeFillBar(4, 1f);
        w.Step(10);
        bar.ChangeFillBar(-2, 1f); // the first fill jumps to full (and reports) before this one starts
        Assert.Equal(1, completes);
        w.Step(70);

        // The amounts add up to 4 - 2 = 2, half of the maximum of 4, and ending at half does not
        // report again.
        Assert.Equal(2f, bar.currentAmount);
        Assert.Equal(0.5f, image.FillAmount, 4);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void A_zero_maximum_or_a_missing_image_does_nothing()
    {
        var (w, bar, image) = Bar();
        // Dividing by this maximum would give no usable fill, so the image has to stay at 0.
        bar.SetupFillBar(0, false);
        bar.SetFillBar(3, 0.1f);
        w.Step(20);
        Assert.Equal(0f, image.FillAmount);

        // This bar has no image, and both ways of starting a fill must cope with that without
        // logging an error.
        var loose = new GameObject("Loose").AddComponent<FillBar>();
        loose.SetFillBar(1, 0.1f);
        loose.Fill();
        w.Step(80);
        Assert.DoesNotContain(w.Logged, m => m.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void The_material_carries_the_start_colour_on_the_left_corners_and_the_end_colour_on_the_right()
    {
        var (_, _, image) = Bar();
        var m = image.Material!;
        // The colours pair up with the property names in order: both left corners first, then both
        // right ones.
        Assert.Equal(
            [Color.Blue, Color.Blue, Color.Yellow, Color.Yellow],
            new[] { "_TopLeftColor", "_BottomLeftColor", "_TopRightColor", "_BottomRightColor" }.Select(m.GetColor));
    }
}
