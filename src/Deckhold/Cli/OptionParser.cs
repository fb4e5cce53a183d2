using System.Globalization;

namespace Deckhold.Cli;

/// <summary>Thrown for a command line the game cannot run with; the message says what to fix.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>Turns the command line into <see cref="RunOptions"/>.</summary>
public static class OptionParser
{
    public const string Usage = """
        Usage: Deckhold [options]

          --data-dir DIR       preferences, analytics queue and caches (default: per-user app data)
          --headless           no window and no sound; fixed 1/60 s steps, as fast as the CPU allows
          --autoplay           the built-in player makes every move through the real input path
          --no-boosters        the built-in player never uses a booster
          --levels N           stop after N levels have ended, won or lost
          --frames N           stop after N frames
          --seed N             seed of the game's random source (same seed, same game)
          --level N            start at level N
          --screenshot FILE    save a PNG of the last frame before stopping (window mode)
          --analytics-url URL  base address of the analytics service
          --debug-build        set the game settings' debug-build flag
          --help               show this text
        """;

    /// <summary>Parses <paramref name="args"/>; a bad option or value throws <see cref="UsageException"/>.</summary>
    public static RunOptions Parse(IReadOnlyList<string> args)
    {
        var o = new RunOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
            {
                if (arg is "-h" or "-?") return o with { Help = true };
                throw new UsageException($"unexpected argument '{arg}' (options start with --; see --help)");
            }

            // Both "--frames 600" and "--frames=600" are accepted.
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (eq > 0)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            if (!seen.Add(name)) throw new UsageException($"{name} is given more than once");

            string Value()
            {
                if (inline != null)
                {
                    if (string.IsNullOrWhiteSpace(inline)) throw new UsageException($"{name} needs a value");
                    return inline;
                }
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || string.IsNullOrWhiteSpace(args[i + 1]))
                    throw new UsageException($"{name} needs a value");
                return args[++i];
            }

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
                case "--level": o = o with { Level = Count(name, Value()) }; break;
                case "--seed": o = o with { Seed = Integer(name, Value()) }; break;
                case "--screenshot": o = o with { Screenshot = PngPath(name, Value()) }; break;
                case "--analytics-url": o = o with { AnalyticsUrl = HttpUrl(name, Value()) }; break;
                default: throw new UsageException($"unknown option '{name}' (see --help)");
            }
        }
        return o;
    }

    static int Integer(string name, string text)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
            throw new UsageException($"{name} expects a whole number, got '{text}'");
        return v;
    }

    static int Count(string name, string text)
    {
        int v = Integer(name, text);
        if (v < 1) throw new UsageException($"{name} expects a number of at least 1, got '{text}'");
        return v;
    }

    static string PngPath(string name, string text)
    {
        if (!text.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new UsageException($"{name} expects a file ending in .png, got '{text}'");
        return text;
    }

    static Uri HttpUrl(string name, string text)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new UsageException($"{name} expects an http:// or https:// address, got '{text}'");
        return uri;
    }
}
