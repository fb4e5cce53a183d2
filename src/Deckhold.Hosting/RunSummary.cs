using System.Text;

namespace Deckhold.Hosting;

/// <summary>A field of the summary could not be read; the run has no trustworthy summary.</summary>
public sealed class SummaryException(string message, Exception inner) : Exception(message, inner);

/// <summary>
/// The one line a script reads at the end of a run: "summary: key=value ...". The app and the
/// game add contributors; each is asked for its value only when the line is written.
/// </summary>
public sealed class RunSummary
{
    public const string Prefix = "summary:";

    readonly List<(string Key, Func<object?> Value)> _items = new();

    /// <summary>Adds a field, or replaces the value source of one already added (its place stays).</summary>
    public void Add(string key, Func<object?> value) => Insert(key, value, before: null);

    /// <summary>
    /// Adds a field just before the field <paramref name="before"/> (at the end when there is none
    /// such), or replaces the value source of one already added, which keeps its place.
    /// </summary>
    public void Insert(string key, Func<object?> value, string? before)
    {
        if (string.IsNullOrEmpty(key) || key.Any(c => char.IsWhiteSpace(c) || c == '='))
            throw new ArgumentException($"Summary key '{key}' must be one word without '='.", nameof(key));
        ArgumentNullException.ThrowIfNull(value);
        int i = _items.FindIndex(x => x.Key == key);
        if (i >= 0)
        {
            _items[i] = (key, value);
            return;
        }
        int at = before == null ? -1 : _items.FindIndex(x => x.Key == before);
        if (at >= 0) _items.Insert(at, (key, value));
        else _items.Add((key, value));
    }

    public IReadOnlyList<string> Keys => _items.Select(x => x.Key).ToList();

    /// <summary>
    /// The fields of a printed summary line by key, as text ("won" → "24"); none for no line (a run
    /// that failed prints none). A line that is no summary throws <see cref="FormatException"/>.
    /// </summary>
    public static IReadOnlyDictionary<string, string> Parse(string? line)
    {
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        if (line == null) return fields;
        var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0 || words[0] != Prefix) throw new FormatException($"not a summary line: \"{line}\"");
        foreach (var word in words.AsSpan(1))
        {
            int eq = word.IndexOf('=');
            if (eq <= 0 || !fields.TryAdd(word[..eq], word[(eq + 1)..])) throw new FormatException($"the summary's field \"{word}\" is no single key=value");
        }
        return fields;
    }

    public string Format()
    {
        var sb = new StringBuilder(Prefix);
        foreach (var (key, source) in _items)
        {
            string text;
            try
            {
                text = Render(source());
            }
            catch (Exception e)
            {
                // A field that cannot be read must not be printed as if it were a value.
                throw new SummaryException($"the summary's field '{key}' cannot be read: {e.Message}", e);
            }
            sb.Append(' ').Append(key).Append('=').Append(text);
        }
        return sb.ToString();
    }

    static string Render(object? value)
    {
        var text = value switch
        {
            null => "none",
            bool b => b ? "true" : "false",
            float f => f.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture),
            double d => d.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture),
            IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
            _ => value.ToString() ?? "none",
        };
        if (text.Length == 0) return "none";
        // Values stay single tokens so the line splits on spaces.
        return string.Create(text.Length, text, static (span, s) =>
        {
            for (int i = 0; i < s.Length; i++) span[i] = char.IsWhiteSpace(s[i]) ? '_' : s[i];
        });
    }
}
