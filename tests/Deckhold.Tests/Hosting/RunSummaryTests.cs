using Deckhold.Hosting;

namespace Deckhold.Tests.Hosting;

public class RunSummaryTests
{
    [Fact]
    public void Writes_fields_in_the_order_added_and_a_replaced_field_keeps_its_place()
    {
        var s = new RunSummary();
        int frames = 1;
        s.Add("frames", () => frames);
        s.Add("level", () => 3);
        s.Add("frames", () => frames * 10);
        frames = 60;

        Assert.Equal("summary: frames=600 level=3", s.Format());
    }

    [Theory]
    [InlineData(null, "none")]
    [InlineData(true, "true")]
    [InlineData(1.5f, "1.5")]
    [InlineData(0.33333, "0.333")]
    [InlineData("two words", "two_words")]
    [InlineData("", "none")]
    public void Each_value_is_one_token(object? value, string expected)
    {
        var s = new RunSummary();
        s.Add("v", () => value);
        Assert.Equal("summary: v=" + expected, s.Format());
    }

    [Fact]
    public void A_failing_field_does_not_cost_the_line()
    {
        var s = new RunSummary();
        s.Add("money", () => throw new InvalidOperationException());
        s.Add("frames", () => 5);
        Assert.Equal("summary: money=error:InvalidOperationException frames=5", s.Format());
    }

    [Theory]
    [InlineData("")]
    [InlineData("two words")]
    [InlineData("a=b")]
    public void Keys_must_be_single_words(string key)
    {
        Assert.Throws<ArgumentException>(() => new RunSummary().Add(key, () => 1));
    }
}
