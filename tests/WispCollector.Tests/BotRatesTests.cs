/*
 * Checks how a markdown level report becomes bot win rates per level. One test reads the report
 * found from the test binaries' folder, the others parse inline tables or a path that does not
 * exist. Parsing does not throw on bad input: Problem tells why there are no rates at all, Note
 * lists cells or rows left out while the rest stays usable.
 */
namespace WispCollector.Tests;

public class BotRatesTests
{
    [Fact]
    public void The_level_report_in_docs_gives_both_rates_for_every_level_it_lists()
    {
        var file = BotRates.DefaultFile(AppContext.BaseDirectory);
        Assert.NotNull(file);
        var rates = BotRates.Read(file);
        Assert.Null(rates.Problem);
        Assert.Null(rates.Note);
        Assert.True(rates.Levels.Count >= 18, $"{rates.Levels.Count} levels");
        // Sorted keys must equal 1 to the count, so a gap in the numbering fails even when enough
        // levels are listed.
        Assert.Equal(Enumerable.Range(1, rates.Levels.Count), rates.Levels.Keys.Order());
        Assert.All(rates.Levels.Values, r =>
        {
            Assert.InRange(r.Bot!.Value, 0, 1);
            Assert.InRange(r.WithBoosters!.Value, 0, 1);
        });
    }

    // Another table first, columns in another order, cells padded or not, a pipe inside a cell.
    const string Shuffled = """
        | Levels | 1–5 | 6 |
        |---|---|---|
        | Bot wins, 200 seeds | 100 % | 97 % |

        | Scene | With boosters | Notes | Bot wins | Level |
        |---|---:|---|---:|---:|
        | A | 100 % | a \| b | 92 % | 1 |
        | B |98%| |  48 %  | 2 |
        | C | — | | 7.5 % | 3 |
        """;

    [Fact]
    public void Columns_are_found_by_their_headers_wherever_they_stand()
    {
        var rates = BotRates.Parse(Shuffled, "levels.md");
        Assert.Null(rates.Problem);
        Assert.Null(rates.Note);
        Assert.Equal(new BotRate(0.92, 1.0), rates.Of("1"));
        Assert.Equal(new BotRate(0.48, 0.98), rates.Of("2"));
        // A dash reads as no rate, not as zero, and the fraction in 7.5 % is kept as 0.075.
        Assert.Equal(new BotRate(0.075, null), rates.Of("3"));
        Assert.Null(rates.Of("4"));
        Assert.Null(rates.Of("x"));
    }

    [Theory]
    [InlineData("| Level | Bot wins |\n|---|---|\n| 1 | 50 % |", null, null)]
    [InlineData("| Level | Bot wins | With boosters |\n|---|---|---|\n| 1 | fifty | 60 % |\n| 2 | 40 % | 140 % |\n| x | 1 % | 1 % |\n| 1 | 10 % | 10 % |",
        null, "level 1: Bot wins 'fifty'; level 2: With boosters '140 %'; line 5: level 'x'; level 1: listed twice")]
    [InlineData("| Level | Target |\n|---|---|\n| 1 | 20 |", "levels.md has no table with the columns Level and Bot wins", null)]
    [InlineData("| Level | Bot wins |\n|---|---|\n", "levels.md: the table with the columns Level and Bot wins has no level rows", null)]
    [InlineData("no table at all", "levels.md has no table with the columns Level and Bot wins", null)]
    public void What_cannot_be_read_is_said_and_the_rest_is_kept(string markdown, string? problem, string? note)
    {
        var rates = BotRates.Parse(markdown, "levels.md");
        Assert.Equal(problem, rates.Problem);
        if (note == null) Assert.Null(rates.Note);
        else Assert.Contains(note, rates.Note);
        if (problem == null) Assert.NotEmpty(rates.Levels);
    }

    [Fact]
    public void A_missing_file_gives_no_rates_and_names_the_file()
    {
        var rates = BotRates.Read("/nonexistent/levels.md");
        Assert.Empty(rates.Levels);
        Assert.StartsWith("/nonexistent/levels.md cannot be read", rates.Problem);
    }
}
