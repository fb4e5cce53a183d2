/*
 * Checks how OptionParser turns command-line arguments into RunOptions, and how it refuses bad
 * ones with a UsageException. Most cases are written as one string, which Split cuts at blanks
 * into the argument array. Cases whose value holds blanks or line breaks, or is very long, pass
 * the array directly. No game is started; only the parser's result or its message is examined.
 */
using Deckhold.Cli;
using Deckhold.Hosting;

namespace Deckhold.Tests.Cli;

public class OptionParserTests
{
    /// <summary>
    /// Each row pairs a command line with the full options expected from it. Fields a row does not
    /// name keep their defaults, so it also fails if an option changes a field that is not its own.
    /// The rows cover both "--name value" and "--name=value", a negative seed, and capitals in the
    /// picture's ending and in the window size.
    /// </summary>
    public static TheoryData<string, RunOptions> GoodCommandLines => new()
    {
        { "", new RunOptions() },
        { "--headless --frames 600 --data-dir /tmp/d", new RunOptions { Headless = true, Frames = 600, DataDirectory = "/tmp/d" } },
        { "--frames=120 --seed=-3", new RunOptions { Frames = 120, Seed = -3 } },
        { "--autoplay --levels 20 --level 4 --debug-build", new RunOptions { Autoplay = true, Levels = 20, Level = 4, DebugBuild = true } },
        { "--screenshot out/shot.PNG", new RunOptions { Screenshot = "out/shot.PNG" } },
        { "--analytics-url http://127.0.0.1:5080/", new RunOptions { AnalyticsUrl = new Uri("http://127.0.0.1:5080/") } },
        { "--window-size 960x540", new RunOptions { WindowSize = (960, 540) } },
        { "--window-size=1280X720", new RunOptions { WindowSize = (1280, 720) } },
        { "--frames 5 --help", new RunOptions { Frames = 5, Help = true } },
        { "--record bug.rec --level 3", new RunOptions { Record = "bug.rec", Level = 3 } },
        { "--replay bug.rec --headless", new RunOptions { Replay = "bug.rec", Headless = true } },
        { "-h", new RunOptions { Help = true } },
    };

    [Theory]
    [MemberData(nameof(GoodCommandLines))]
    public void Parses_every_option_into_its_field(string commandLine, RunOptions expected)
    {
        // Compares the two by value, over the whole object and not just the fields the row sets.
        Assert.Equal(expected, OptionParser.Parse(Split(commandLine)));
    }

    /// <summary>
    /// The second column is only a part of the message. Some rows differ by little: "--frames
    /// --headless" must not take the next option as its value, whereas "--levels -2" must read -2
    /// as a value and refuse it for its range. A number too large for an int, such as 99999999999,
    /// has to be reported as out of range and not as something other than a whole number.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames --headless", "--frames needs a value")]
    [InlineData("--frames=", "--frames needs a value")]
    [InlineData("--frames abc", "expects a whole number, got 'abc'")]
    [InlineData("--frames 0", "at least 1, got '0'")]
    [InlineData("--levels -2", "at least 1")]
    [InlineData("--seed 1.5", "expects a whole number")]
    [InlineData("--seed 99999999999", "--seed expects a number from -2147483648 to 2147483647, got '99999999999'")]
    [InlineData("--frames 99999999999", "--frames expects a number from 1 to 2147483647")]
    [InlineData("--level 2147483647", "--level expects a number from 1 to 1000000, got '2147483647'")]
    [InlineData("--level -5", "--level expects a number of at least 1, got '-5'")]
    [InlineData("--headless --screenshot x.png", "--screenshot needs a window")]
    [InlineData("--headless --levels 3", "--levels needs --autoplay in a --headless run")]
    [InlineData("--headless --levels 3 --frames 600", "--levels needs --autoplay")]
    [InlineData("--window-size 960", "such as 960x540, got '960'")]
    [InlineData("--window-size 960x-540", "such as 960x540")]
    [InlineData("--window-size 10x540", "from 200 to 8192 pixels, got '10x540'")]
    [InlineData("--window-size 99999999999x540", "from 200 to 8192 pixels")]
    [InlineData("--headless --window-size 960x540", "--window-size needs a window")]
    [InlineData("--level 3 --level 4", "--level is given more than once")]
    [InlineData("--screenshot shot.jpg", "ending in .png")]
    [InlineData("--analytics-url ftp://x/", "http:// or https://")]
    [InlineData("--analytics-url notaurl", "http:// or https://")]
    [InlineData("--analytics-url http://example.com", "plain http to a host that is not loopback")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--fly", "unknown option '--fly'")]
    [InlineData("--record", "--record needs a value")]
    [InlineData("--replay bug.rec --seed 2", "--replay takes every setting from the recording; leave out --seed")]
    [InlineData("--record new.rec --replay bug.rec", "leave out --record")]
    [InlineData("extra", "unexpected argument 'extra'")]
    [InlineData("-x", "unexpected argument '-x'")]
    public void Rejects_bad_options_with_a_message_that_names_the_fault(string commandLine, string fragment)
    {
        // Assert.Throws accepts this exact type only, so a FormatException or OverflowException
        // escaping from the parser fails the test.
        var e = Assert.Throws<UsageException>(() => OptionParser.Parse(Split(commandLine)));
        Assert.Contains(fragment, e.Message);
    }

    /// <summary>
    /// These values go to the parser as they are, since Split would cut the first one at the blank
    /// after "X-Injected:".
    /// </summary>
    [Theory]
    [InlineData("http://host/\r\nX-Injected: 1", "contains a control character")]
    [InlineData("http://host/a\nb", "contains a control character")]
    public void An_analytics_address_with_a_line_break_is_refused_and_shown_escaped(string url, string fragment)
    {
        var e = Assert.Throws<UsageException>(() => OptionParser.Parse(["--analytics-url", url]));
        Assert.Contains(fragment, e.Message);
        // A raw line break in the message would let the value spread over several lines of output,
        // so neither character may appear in it.
        Assert.DoesNotContain('\n', e.Message);
        Assert.DoesNotContain('\r', e.Message);
    }

    /// <summary>
    /// Each start makes the value fail in a different option: an address, a picture path without
    /// the .png ending, and a number made of letters.
    /// </summary>
    [Theory]
    [InlineData("--analytics-url", "http://host/")]
    [InlineData("--screenshot", "x/")]
    [InlineData("--frames", "")]
    public void A_refused_long_value_is_repeated_only_in_part(string option, string start)
    {
        var value = start + new string('a', 10_000);
        var e = Assert.Throws<UsageException>(() => OptionParser.Parse([option, value]));
        Assert.True(e.Message.Length < 300, e.Message);
        // The values are 10,012, 10,002 and 10,000 characters long, so "(10" fits the beginning of
        // each length, with or without a thousands separator.
        Assert.Contains("(10", e.Message);
    }

    [Fact]
    public void An_empty_folder_name_is_not_taken_for_the_default_one()
    {
        // The blank is passed directly because Split would drop it, leaving the option with no
        // argument at all. The whole message is compared, so a blank name must read just like a
        // missing one.
        var e = Assert.Throws<UsageException>(() => OptionParser.Parse(["--headless", "--data-dir", " "]));
        Assert.Equal("--data-dir needs a value", e.Message);
    }

    /// <summary>
    /// Empty pieces are removed, so "" gives no arguments and double blanks do no harm. Quotes have
    /// no meaning here, so a value containing a blank cannot be written this way.
    /// </summary>
    static string[] Split(string commandLine) => commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
