using System.Globalization;

namespace WispCollector;

/// <summary>The bot's measured win rate of one level (0 to 1), without boosters and with them; null where the table has none.</summary>
public sealed record BotRate(double? Bot, double? WithBoosters);

/// <summary>
/// The bot's win rates per level, read from the level report's markdown table (docs/levels.md): the
/// first table with the columns "Level" and "Bot wins" ("With boosters" when it has one), found by
/// their headers wherever they stand, with values such as "92 %". What could not be read is said in
/// <see cref="Problem"/> (no rates at all) or <see cref="Note"/> (some cells), never thrown.
/// </summary>
public sealed class BotRates
{
    public const string LevelColumn = "Level", BotColumn = "Bot wins", BoostersColumn = "With boosters";

    BotRates(string source, Dictionary<int, BotRate> levels, string? problem, string? note)
    {
        Source = source;
        Levels = levels;
        Problem = problem;
        Note = note;
    }

    /// <summary>The file the rates came from ("" when none was given).</summary>
    public string Source { get; }
    public IReadOnlyDictionary<int, BotRate> Levels { get; }
    /// <summary>Why there are no rates, in words for the page; null when there are some.</summary>
    public string? Problem { get; }
    /// <summary>Cells that could not be read, when some could.</summary>
    public string? Note { get; }

    public BotRate? Of(string level) =>
        int.TryParse(level, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && Levels.TryGetValue(n, out var r) ? r : null;

    public static BotRates None(string why) => new("", new(), why, null);

    /// <summary>The rates in <paramref name="path"/>; a missing or unreadable file gives none, with the reason.</summary>
    public static BotRates Read(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(path, new(), $"{path} cannot be read ({e.Message})", null);
        }
        return Parse(text, path);
    }

    public static BotRates Parse(string markdown, string source)
    {
        var lines = markdown.Split('\n').Select(l => l.Trim()).ToArray();
        for (int i = 0; i + 1 < lines.Length; i++)
        {
            if (!IsRow(lines[i]) || !IsSeparator(lines[i + 1])) continue;
            var header = Cells(lines[i]);
            int level = Column(header, LevelColumn), bot = Column(header, BotColumn), boosters = Column(header, BoostersColumn);
            if (level < 0 || bot < 0) continue;

            var levels = new Dictionary<int, BotRate>();
            var unread = new List<string>();
            for (int j = i + 2; j < lines.Length && IsRow(lines[j]); j++)
            {
                var cells = Cells(lines[j]);
                string Cell(int c) => c >= 0 && c < cells.Count ? cells[c] : "";
                if (!int.TryParse(Cell(level), NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                {
                    unread.Add($"line {j + 1}: level '{Cell(level)}'");
                    continue;
                }
                double? Rate(int c, string name)
                {
                    if (c < 0) return null;
                    var (rate, ok) = Percent(Cell(c));
                    if (!ok) unread.Add($"level {n}: {name} '{Cell(c)}'");
                    return rate;
                }
                var row = new BotRate(Rate(bot, BotColumn), Rate(boosters, BoostersColumn));
                if (!levels.TryAdd(n, row)) unread.Add($"level {n}: listed twice, the first row kept");
            }
            if (levels.Count == 0) return new(source, levels, $"{source}: the table with the columns {LevelColumn} and {BotColumn} has no level rows", null);
            var note = unread.Count == 0 ? null
                : $"{unread.Count} cell(s) of {source} could not be read: " + string.Join("; ", unread.Take(5)) + (unread.Count > 5 ? " …" : "");
            return new(source, levels, null, note);
        }
        return new(source, new(), $"{source} has no table with the columns {LevelColumn} and {BotColumn}", null);
    }

    /// <summary>"92 %" or "92%" as 0.92; an empty cell or a dash is no value (and no fault).</summary>
    static (double? Rate, bool Ok) Percent(string cell)
    {
        if (cell is "" or "-" or "—" or "–") return (null, true);
        var number = cell.EndsWith('%') ? cell[..^1].TrimEnd() : null;
        if (number != null && double.TryParse(number, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var p) && p <= 100)
            return (p / 100, true);
        return (null, false);
    }

    static int Column(List<string> header, string name) => header.FindIndex(h => string.Equals(h, name, StringComparison.OrdinalIgnoreCase));

    static bool IsRow(string line) => line.StartsWith('|');

    static bool IsSeparator(string line) =>
        IsRow(line) && Cells(line) is { Count: > 0 } cells && cells.All(c => c.Length > 0 && c.Trim(':').Length > 0 && c.Trim(':').All(ch => ch == '-'));

    /// <summary>The cells of a table row, trimmed; "\|" is a pipe inside a cell.</summary>
    static List<string> Cells(string line)
    {
        var cells = new List<string>();
        var cell = new System.Text.StringBuilder();
        int end = line.Length;
        if (end > 1 && line[end - 1] == '|' && line[end - 2] != '\\') end--;
        for (int i = 1; i < end; i++)
        {
            if (line[i] == '\\' && i + 1 < end && line[i + 1] == '|')
            {
                cell.Append('|');
                i++;
            }
            else if (line[i] == '|')
            {
                cells.Add(cell.ToString().Trim());
                cell.Clear();
            }
            else
            {
                cell.Append(line[i]);
            }
        }
        cells.Add(cell.ToString().Trim());
        return cells;
    }

    /// <summary>docs/levels.md in the first folder above any of <paramref name="starts"/> that has one.</summary>
    public static string? DefaultFile(params string[] starts)
    {
        foreach (var start in starts)
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var file = Path.Combine(dir.FullName, "docs", "levels.md");
                if (File.Exists(file)) return file;
            }
        }
        return null;
    }
}
