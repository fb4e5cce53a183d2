/*
 * Turns the argument list into one RunOptions, or throws UsageException with a message for the
 * user. Parse walks the arguments once: it splits each into a name and an optional inline value,
 * refuses a repeated name, then lets a switch fetch the value and pass it to a helper that
 * converts it or throws. Rules between options are checked after the loop, so the order on the
 * command line does not matter to them. Refused text goes through Shown before a message repeats
 * it.
 */
using System.Globalization;
using Deckhold.Hosting;

namespace Deckhold.Cli;

/// <summary>Thrown for a command line the game cannot run with; the message says what to fix.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>Turns the command line into <see cref="RunOptions"/>.</summary>
public static class OptionParser
{
    /// <summary>
    /// Option names, limits and defaults are typed out by hand here, so a change to the switch in
    /// Parse or to a limit has to be repeated in this text.
    /// </summary>
    public const string Usage = """
        Usage: Deckhold [options]

          --data-dir DIR       preferences, analytics queue and caches (default: per-user app data)
          --headless           no window and no sound; fixed 1/60 s steps, as fast as the CPU allows
          --autoplay           the built-in player makes every move through the real input path
          --no-boosters        the built-in player never uses a booster
          --levels N           stop after N levels have ended, won or lost (headless, only with --autoplay)
          --frames N           stop after N frames
          --seed N             seed of the game's random source (same seed, same game)
          --level N            start at level N (1 to 1000000)
          --screenshot FILE    save a PNG of the last frame before stopping (window mode)
          --window-size WxH    open the window at this size, such as 960x540 (default 540x960)
          --analytics-url URL  base address of the analytics service
          --debug-build        set the game settings' debug-build flag: the warning, and F1 for the debug panel
          --record FILE        write the run's input and time steps to FILE, for a bug report
          --replay FILE        play a recording headless and print the recorded run's summary
          --help               show this text
        """;

    /// <summary>Parses <paramref name="args"/>; a bad option or value throws <see cref="UsageException"/>.</summary>
    public static RunOptions Parse(IReadOnlyList<string> args)
    {
        // Each option replaces this with a changed copy, so one that is not given keeps the
        // default of RunOptions.
        var o = new RunOptions();
        // Holds names without their values, so --frames=5 followed by --frames 6 is a repeat. The
        // replay check after the loop reads it too.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Value() also advances i when it takes the next argument, which keeps that value from
        // being read as an option.
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
            {
                // Help returns at once, here and for --help: later arguments go unread and the
                // checks after the loop are skipped, but a mistake earlier on the line has already
                // thrown.
                if (arg is "-h" or "-?") return o with { Help = true };
                throw new UsageException($"unexpected argument '{Shown(arg)}' (options start with --)");
            }

            // Both "--frames 600" and "--frames=600" are accepted.
            string name = arg;
            string? inline = null;
            // Only the first = splits, so --data-dir=a=b gives the value a=b. An inline of null
            // means no = was there; --frames= gives an empty one, which Value and NoValue both
            // refuse.
            int eq = arg.IndexOf('=');
            if (eq > 0)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            if (!seen.Add(name)) throw new UsageException($"{Shown(name)} is given more than once");

            // Call it at most once per option, because taking the value from the next argument
            // consumes it.
            string Value()
            {
                if (inline != null)
                {
                    if (string.IsNullOrWhiteSpace(inline)) throw new UsageException($"{name} needs a value");
                    return inline;
                }
                // A following argument that starts with -- is taken for an option, so such a value
                // needs the = form. A single dash passes: --seed -5 works.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || string.IsNullOrWhiteSpace(args[i + 1]))
                    throw new UsageException($"{name} needs a value");
                return args[++i];
            }

            // Refuses --headless=1 instead of dropping the 1. In --headless 1 the 1 stays in the
            // list and fails as an unexpected argument on the next pass.
            void NoValue()
            {
                if (inline != null) throw new UsageException($"{name} takes no value");
            }

            switch (name)
            {
                case "--help": NoValue(); return o with { Help = true };
                case "--headless": NoValue(); o = o with { Headless = true }; break;
                case "--autoplay": NoValue(); o = o with { Autoplay = true }; break;
                case "--no-boosters": NoValue(); o = o with { NoBoosters = true }; break;
                case "--debug-build": NoValue(); o = o with { DebugBuild = true }; break;
                case "--data-dir": o = o with { DataDirectory = Value() }; break;
                case "--levels": o = o with { Levels = Count(name, Value()) }; break;
                case "--frames": o = o with { Frames = Count(name, Value()) }; break;
                case "--level": o = o with { Level = Count(name, Value(), RunOptions.MaxLevel) }; break;
                case "--seed": o = o with { Seed = Integer(name, Value()) }; break;
                case "--screenshot": o = o with { Screenshot = PngPath(name, Value()) }; break;
                case "--window-size": o = o with { WindowSize = Size(name, Value()) }; break;
                case "--analytics-url": o = o with { AnalyticsUrl = HttpUrl(name, Value()) }; break;
                case "--record": o = o with { Record = Value() }; break;
                case "--replay": o = o with { Replay = Value() }; break;
                default: throw new UsageException($"unknown option '{Shown(name)}'");
            }
        }
        if (o.Replay != null)
        {
            // A replay plays as the recording says; anything else given would be silently ignored.
            var other = seen.FirstOrDefault(n => n is not ("--replay" or "--headless"));
            if (other != null) throw new UsageException($"--replay takes every setting from the recording; leave out {other}");
        }
        // Headless nobody but the bot plays, so no level would ever end and the run would never stop.
        if (o.Headless && o.Levels != null && !o.Autoplay)
            throw new UsageException("--levels needs --autoplay in a --headless run: with nobody playing no level ever ends (add --autoplay, or stop the run with --frames)");
        // GameHost.Run repeats this check, which covers options that were not made by this parser.
        if (o.Headless && o.Screenshot != null)
            throw new UsageException("--screenshot needs a window; leave out --headless to take one");
        if (o.Headless && o.WindowSize != null)
            throw new UsageException("--window-size needs a window; leave out --headless to use it");
        return o;
    }

    /// <summary>Longest address taken for the analytics service; real ones are far shorter.</summary>
    public const int MaxUrlLength = 2048;
    /// <summary>How much of a refused value a message repeats.</summary>
    const int ShownLength = 60;

    static int Integer(string name, string text)
    {
        // The style allows a sign but no spaces, separators or decimals: +5 gives 5, while 1,000
        // and 1.5 are refused.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)) return v;
        // Digits that do not fit are a number out of range, not a typo.
        if (IsDigits(text))
            throw new UsageException($"{name} expects a number from {int.MinValue} to {int.MaxValue}, got '{Shown(text)}'");
        throw new UsageException($"{name} expects a whole number, got '{Shown(text)}'");
    }

    /// <summary>
    /// Parses a whole number from 1 to max, both included.
    /// </summary>
    static int Count(string name, string text, int max = int.MaxValue)
    {
        int v;
        try
        {
            // Integer would name the whole int range for 99999999999, so the catch rewords that
            // with the limits of this option. Text such as abc, or a negative number too large for
            // int, keeps the message from Integer.
            v = Integer(name, text);
        }
        catch (UsageException) when (IsDigits(text) && !text.StartsWith('-'))
        {
            throw new UsageException($"{name} expects a number from 1 to {max}, got '{Shown(text)}'");
        }
        if (v < 1) throw new UsageException($"{name} expects a number of at least 1, got '{Shown(text)}'");
        if (v > max) throw new UsageException($"{name} expects a number from 1 to {max}, got '{Shown(text)}'");
        return v;
    }

    /// <summary>Smallest and largest window side taken, in pixels.</summary>
    public const int MinWindowSide = 200, MaxWindowSide = 8192;

    static (int Width, int Height) Size(string name, string text)
    {
        var parts = text.Split('x', 'X');
        // IsDigits refuses an empty part before its first character is read, so x960 fails
        // cleanly. It lets a sign through, hence the extra tests: +540x960 is refused.
        if (parts.Length != 2 || !IsDigits(parts[0]) || !IsDigits(parts[1]) || parts[0][0] is '+' or '-' || parts[1][0] is '+' or '-')
            throw new UsageException($"{name} expects a width and a height such as 960x540, got '{Shown(text)}'");
        // Both parts are digits by now, so a failed parse means a number too big for int, and it
        // gets the same range message as 100x960.
        bool w = int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int width);
        bool h = int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int height);
        if (!w || !h || width < MinWindowSide || height < MinWindowSide || width > MaxWindowSide || height > MaxWindowSide)
            throw new UsageException($"{name} expects each side from {MinWindowSide} to {MaxWindowSide} pixels, got '{Shown(text)}'");
        return (width, height);
    }

    /// <summary>
    /// True for one or more ASCII digits after an optional sign; an empty text or a lone sign gives
    /// false. The size does not matter, which is how callers tell an overflow from a typo.
    /// </summary>
    static bool IsDigits(string text)
    {
        var digits = text.Length > 0 && text[0] is '+' or '-' ? text.AsSpan(1) : text.AsSpan();
        return digits.Length > 0 && !digits.ContainsAnyExceptInRange('0', '9');
    }

    /// <summary>
    /// Looks at the ending only, in any letter case; GameHost checks that the folder exists.
    /// </summary>
    static string PngPath(string name, string text)
    {
        if (!text.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new UsageException($"{name} expects a file ending in .png, got '{Shown(text)}'");
        return text;
    }

    static Uri HttpUrl(string name, string text)
    {
        // Control characters would let the address inject lines into requests and logs.
        if (text.Length > MaxUrlLength)
            throw new UsageException($"{name} is {text.Length} characters long; an address of at most {MaxUrlLength} is expected, got '{Shown(text)}'");
        // Tested on the raw text, before Uri parses it and may trim or escape characters.
        if (text.AsSpan().ContainsAnyInRange('\0', '\x1f') || text.Contains('\x7f'))
            throw new UsageException($"{name} contains a control character (such as a line break), got '{Shown(text)}'");
        // Absolute addresses of other kinds, such as file:, parse as well, so the scheme is tested
        // separately.
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new UsageException($"{name} expects an http:// or https:// address, got '{Shown(text)}'");
        // The client's own rule (plain http only to loopback): a bad address is a bad option like any other.
        if (AnalyticsSetup.UrlProblem(text) is { } problem) throw new UsageException($"{name}: {problem}");
        return uri;
    }

    /// <summary>A value as a message repeats it: control characters escaped, cut short when long.</summary>
    static string Shown(string text)
    {
        // Cuts before escaping, so the result can exceed ShownLength: a line break becomes the
        // four characters \x0a. A value of 75 characters shows its first 60, then the full length.
        var sb = new System.Text.StringBuilder();
        foreach (char c in text.Length > ShownLength ? text[..ShownLength] : text)
        {
            if (c < ' ' || c == '\x7f') sb.Append("\\x").Append(((int)c).ToString("x2", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        if (text.Length > ShownLength) sb.Append($"... ({text.Length} characters)");
        return sb.ToString();
    }
}
