/*
 * Pins how RunSummary writes and reads its one line of text. Fields are given as callbacks, Format
 * calls them and writes "summary: " followed by key=value tokens, and Parse turns such a line back
 * into ordered fields. Each test builds what it needs, so no state is shared between them.
 */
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
        // The callback is replaced but the position is kept, and the variable is captured, so the
        // 60 set below gives 60 * 10 = 600.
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
    public void A_field_that_cannot_be_read_gives_no_line_rather_than_one_that_looks_fine()
    {
        var s = new RunSummary();
        s.Add("money", () => throw new InvalidOperationException("the store is gone"));
        s.Add("frames", () => 5);
        // Adding the broken field raises nothing; the failure appears when Format calls the
        // callback, and the message must carry both the key and the cause.
        var e = Assert.Throws<SummaryException>(() => s.Format());
        Assert.Contains("'money'", e.Message);
        Assert.Contains("the store is gone", e.Message);
    }

    [Fact]
    public void A_printed_line_reads_back_into_its_fields()
    {
        var s = new RunSummary();
        s.Add("levels", () => 3);
        s.Add("ratio", () => 1.5f);
        s.Add("mode", () => null);

        var fields = RunSummary.Parse(s.Format());

        // Compared in order, and as text: the null written as "none" comes back as that word.
        Assert.Equal(["levels", "ratio", "mode"], fields.Keys);
        Assert.Equal(["3", "1.5", "none"], fields.Values);
        // A null line means no fields, while an empty one is refused in the test below.
        Assert.Empty(RunSummary.Parse(null));
    }

    [Theory]
    [InlineData("")]
    [InlineData("stopped: after 60 frames")]
    [InlineData("summary: levels")]
    [InlineData("summary: =3")]
    [InlineData("summary: won=1 won=2")]
    public void A_line_that_is_no_summary_is_refused(string line)
    {
        Assert.Throws<FormatException>(() => RunSummary.Parse(line));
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
