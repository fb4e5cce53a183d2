namespace Engine.Tests.UI;

public class LabelTextTests
{
    [Fact]
    public void Text_set_from_characters_reads_back_as_set_and_mixes_with_strings()
    {
        _ = new UiTestWorld();
        var label = UiObject.CreateLabel("L", UiObject.CreateCanvas("C").Transform, "1,250");

        label.SetText("980 ");
        Assert.Equal("980 ", label.Text);
        var shown = label.Text;
        // The same characters again keep the string already made.
        label.SetText("980 ".AsSpan());
        Assert.Same(shown, label.Text);

        // A shorter text after a longer one keeps none of the longer one's tail.
        label.SetText("1.25K");
        label.SetText("7 ");
        Assert.Equal("7 ", label.Text);
        Assert.Equal(Label.EstimateSize("7 ", label.FontSize, false), label.PreferredSize);

        label.Text = "LEVEL 3";
        Assert.Equal("LEVEL 3", label.TextSpan.ToString());
        label.SetText("");
        Assert.Equal("", label.Text);
    }
}
