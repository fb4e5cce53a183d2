/*
 * Checks that UI components refuse bad input where it is given. Setters with an invalid value must
 * throw an argument exception that names the property, while a canvas without a RectTransform is
 * logged during stepping and left out of drawing.
 */
namespace Engine.Tests.UI;

public class BadSettingsTests
{
    [Theory]
    [InlineData("ReferenceResolution")]
    [InlineData("ConstantScaleFactor")]
    [InlineData("FontSize")]
    [InlineData("FillOrigin")]
    [InlineData("SizeDelta")]
    public void Out_of_range_settings_are_refused_with_the_setting_named(string setting)
    {
        // The UiObject factories take no world, so one has to be created first even though the
        // result is not used.
        _ = new UiTestWorld();
        var canvas = UiObject.CreateCanvas("C", 0, new Vector2(1080, 1920));
        var label = UiObject.CreateLabel("L", canvas.Transform, "x");
        var image = UiObject.CreateImage("I", canvas.Transform);
        var rt = image.GameObject.GetRectTransform();
        // Wrapped in a delegate so that the assignment happens inside the assert. SizeDelta, the
        // default arm, gets NaN, which slips through plain less-than or greater-than checks.
        Action set = setting switch
        {
            "ReferenceResolution" => () => canvas.ReferenceResolution = new Vector2(0, 1920),
            "ConstantScaleFactor" => () => canvas.ConstantScaleFactor = -1,
            "FontSize" => () => label.FontSize = 0,
            "FillOrigin" => () => image.FillOrigin = 4,
            _ => () => rt.SizeDelta = new Vector2(float.NaN, 10)
        };

        // Accepts subclasses such as ArgumentOutOfRangeException.
        var e = Assert.ThrowsAny<ArgumentException>(set);
        Assert.Equal(setting, e.ParamName);
        // Nothing was changed by the refused value.
        Assert.Equal(new Vector2(1080, 1920), canvas.ReferenceResolution);
        Assert.Equal(new Vector2(100, 100), rt.SizeDelta);
        Assert.Equal(36f, label.FontSize);
    }

    /// <summary>
    /// The error shows up as a logged exception and does not escape Step.
    /// </summary>
    [Fact]
    public void A_canvas_on_a_plain_object_is_reported_and_ignored()
    {
        var t = new UiTestWorld();
        var go = new GameObject(t.World, "NotUi");
        go.AddComponent<Canvas>();
        t.Step();

        Assert.Contains(t.Logged, m => m.Type == LogType.Exception && m.Text.Contains("needs a RectTransform"));
        Assert.Empty(t.Ui.BuildDrawList());
    }
}
