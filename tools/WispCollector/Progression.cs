/*
 * Folds stored progression records into one row of figures per level. Each matching body is
 * parsed, its level and type are read through RecordStore.Field, and a running tuple in a
 * dictionary is updated. Averages and ordering are worked out only once every record has been
 * read.
 */
using System.Globalization;
using System.Text.Json;

namespace WispCollector;

/// <summary>Progression figures of one level.</summary>
public sealed record LevelFigures(string Level, int Starts, int Completions, int Fails, double AverageDuration, int MaxTryCount);

public static class Progression
{
    /// <summary>Starts, completions, fails, the average duration of the ended attempts and the highest try count, per level.</summary>
    public static List<LevelFigures> PerLevel(IEnumerable<StoredRecord> records)
    {
        var per = new Dictionary<string, (int S, int C, int F, double D, int N, int T)>(StringComparer.Ordinal);
        foreach (var r in records)
        {
            if (r.Kind != "progression") continue;
            using var doc = JsonDocument.Parse(r.Body);
            var b = doc.RootElement;
            var level = RecordStore.Field(b, "level");
            // An unseen level yields an all-zero tuple. The tuple is a copy, so the changes count
            // only once it is written back below.
            per.TryGetValue(level, out var f);
            var type = RecordStore.Field(b, "type");
            if (type == "start") f.S++;
            else if (type == "complete") f.C++;
            else if (type == "fail") f.F++;
            if (type is "complete" or "fail" && b.TryGetProperty("level_duration", out var d) && d.ValueKind == JsonValueKind.Number)
            {
                // Sum and count grow together, so attempts without a numeric duration don't dilute
                // the average: 10 and 15 give 12.5.
                f.D += d.GetDouble();
                f.N++;
            }
            if (b.TryGetProperty("level_try_count", out var t) && t.ValueKind == JsonValueKind.Number) f.T = Math.Max(f.T, t.GetInt32());
            per[level] = f;
        }
        // Integer names sort by value, so "2" precedes "10"; other names share int.MaxValue and
        // follow in ordinal order.
        return per.OrderBy(p => int.TryParse(p.Key, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : int.MaxValue)
            .ThenBy(p => p.Key, StringComparer.Ordinal)
            .Select(p => new LevelFigures(p.Key, p.Value.S, p.Value.C, p.Value.F, p.Value.N == 0 ? 0 : Math.Round(p.Value.D / p.Value.N, 1), p.Value.T))
            .ToList();
    }
}
