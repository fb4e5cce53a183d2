using System.Globalization;
using System.Text.Json;

namespace WispCollector;

/// <summary>The fields of a stored record that the page reads, taken from its body once. Bodies are outside input: a field of the wrong type reads as absent.</summary>
public sealed class RecordView
{
    public string Kind = "";
    public long ArrivedMs;
    public string Type = "", Level = "", UserId = "", Idfv = "", Source = "", CustomData = "", LogData = "", RevData = "";
    public long SessionId, SessionNum, Order, CreationMs, Amount, FinalAmount, StartTime, EndTime;
    public int? TryCount;
    public double? LevelDuration, SessionDuration;
    /// <summary>The record's user: its user id, else the one its device was given in another record.</summary>
    public string User = "";

    public static RecordView Of(StoredRecord r)
    {
        var v = new RecordView { Kind = r.Kind, ArrivedMs = r.ArrivedMs };
        try
        {
            using var doc = JsonDocument.Parse(r.Body);
            var b = doc.RootElement;
            if (b.ValueKind != JsonValueKind.Object) return v;
            v.Type = Text(b, "type");
            v.Level = Text(b, "level");
            v.UserId = Text(b, "user_id");
            v.Idfv = Text(b, "idfv");
            v.Source = Text(b, "source");
            v.CustomData = Text(b, "custom_data");
            v.LogData = Text(b, "log_data");
            v.RevData = Text(b, "rev_data");
            v.SessionId = Long(b, "session_id") ?? 0;
            v.SessionNum = Long(b, "session_num") ?? 0;
            v.Order = Long(b, "order") ?? 0;
            v.CreationMs = Long(b, "creation_date") ?? 0;
            v.Amount = Long(b, "amount") ?? 0;
            v.FinalAmount = Long(b, "final_amount") ?? 0;
            v.StartTime = Long(b, "start_time") ?? 0;
            v.EndTime = Long(b, "end_time") ?? 0;
            v.TryCount = Long(b, "level_try_count") is { } t and >= int.MinValue and <= int.MaxValue ? (int)t : null;
            v.LevelDuration = Double(b, "level_duration");
            v.SessionDuration = Double(b, "duration");
        }
        catch (JsonException)
        {
            // Stored bodies were objects when they arrived; one that is not any more shows as its kind alone.
        }
        return v;
    }

    static string Text(JsonElement b, string name) =>
        b.TryGetProperty(name, out var v) && v.ValueKind is JsonValueKind.String or JsonValueKind.Number ? RecordStore.Field(b, name) : "";

    static long? Long(JsonElement b, string name) =>
        b.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n) ? n : null;

    static double? Double(JsonElement b, string name) =>
        b.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d) ? d : null;
}

/// <summary>Whose records the page shows: one user, one session, or everyone.</summary>
public sealed record PageFilter(string? User = null, long? Session = null)
{
    public bool Matches(RecordView r) => (User == null || r.User == User) && (Session == null || r.SessionId == Session);
}

/// <summary>
/// One level's figures. The win rate is over ended tries (completions and fails), as the bot's is:
/// a start without an end (the game left mid-level) is neither.
/// </summary>
public sealed record LevelRow(string Level, int Players, int Starts, int Completions, int Fails, double? MeanTries, int WorstTries, double MeanDuration, BotRate? Bot)
{
    /// <summary>Fewer ended tries than this never mark a level: too few to tell.</summary>
    public const int MinTriesToMark = 5;
    /// <summary>How far below the bot's rate the players' rate must surely be to mark the level (5 points).</summary>
    public const double MarkMargin = 0.05;

    public int Ended => Completions + Fails;
    public double? CompletionRate => Starts == 0 ? null : Completions / (double)Starts;
    public double? FailRate => Starts == 0 ? null : Fails / (double)Starts;
    public double? WinRate => Ended == 0 ? null : Completions / (double)Ended;

    /// <summary>
    /// Players lose this level clearly more than the bot without boosters does: even the upper end of the
    /// 95 % (Wilson) interval of the players' rate lies <see cref="MarkMargin"/> or more below the bot's
    /// rate, with at least <see cref="MinTriesToMark"/> ended tries. Chance alone, or a point or two, marks nothing.
    /// </summary>
    public bool HarderForPeople => Bot?.Bot is { } bot && Ended >= MinTriesToMark && WilsonUpper(Completions, Ended) <= bot - MarkMargin;

    static double WilsonUpper(int wins, int n)
    {
        const double z = 1.96;
        double p = wins / (double)n, z2 = z * z;
        return (p + z2 / (2 * n) + z * Math.Sqrt(p * (1 - p) / n + z2 / (4.0 * n * n))) / (1 + z2 / n);
    }
}

public sealed record SessionRow(string User, string Device, long SessionId, long SessionNum, long StartMs, long? EndMs, double? Duration, int Records, long LastRecordMs);

/// <summary>Coins moved by one source: earned (positive amounts), spent (negative amounts, shown positive) and how many records.</summary>
public sealed record SourceRow(string Source, long Earned, long Spent, int Records);

public sealed record LevelMoney(string Level, long Earned, int Records);

public sealed record BalancePoint(long TimeMs, long Order, long Balance);

/// <summary>Everything the page shows, worked out from the stored records for one filter.</summary>
public sealed class Report
{
    public static readonly string[] EventKinds = ["event", "transaction", "monitoring", "revenue", "mmp", "iap_as", "iap_gp"];

    public required List<RecordView> All { get; init; }
    public required List<RecordView> Shown { get; init; }
    /// <summary>Every user with the number of their sessions, most sessions first.</summary>
    public required List<(string User, int Sessions)> Users { get; init; }
    public required List<LevelRow> Levels { get; init; }
    /// <summary>Every session, the latest first.</summary>
    public required List<SessionRow> AllSessions { get; init; }
    /// <summary>The filter's sessions, the latest first.</summary>
    public required List<SessionRow> Sessions { get; init; }
    public required List<SourceRow> Sources { get; init; }
    public required List<LevelMoney> EarnedPerLevel { get; init; }
    /// <summary>Each user's balance after every money move, in the order the moves were made.</summary>
    public required Dictionary<string, List<BalancePoint>> Balances { get; init; }
    /// <summary>Events, money moves and device reports, the latest first.</summary>
    public required List<RecordView> Events { get; init; }

    public static Report Build(IEnumerable<StoredRecord> records, PageFilter filter, BotRates bot)
    {
        var all = Views(records);
        var sessions = SessionsOf(all);
        var shown = all.Where(filter.Matches).ToList();
        return new Report
        {
            All = all,
            Shown = shown,
            Users = sessions.GroupBy(s => s.User, StringComparer.Ordinal)
                .Select(g => (g.Key, g.Count())).OrderByDescending(u => u.Item2).ThenBy(u => u.Key, StringComparer.Ordinal).ToList(),
            Levels = LevelsOf(shown, bot),
            AllSessions = sessions,
            Sessions = sessions.Where(s => (filter.User == null || s.User == filter.User) && (filter.Session == null || s.SessionId == filter.Session)).ToList(),
            Sources = shown.Where(r => r.Kind == "transaction").GroupBy(r => r.Source, StringComparer.Ordinal)
                .Select(g => new SourceRow(g.Key, g.Where(r => r.Amount > 0).Sum(r => r.Amount), -g.Where(r => r.Amount < 0).Sum(r => r.Amount), g.Count()))
                .OrderByDescending(s => s.Earned + s.Spent).ThenBy(s => s.Source, StringComparer.Ordinal).ToList(),
            EarnedPerLevel = ByLevel(shown.Where(r => r.Kind == "transaction" && r.Amount > 0), r => r.Level)
                .Select(g => new LevelMoney(g.Key, g.Sum(r => r.Amount), g.Count())).ToList(),
            Balances = shown.Where(r => r.Kind == "transaction").GroupBy(r => r.User, StringComparer.Ordinal)
                .ToDictionary(g => g.Key, g => g.OrderBy(r => r.CreationMs).ThenBy(r => r.Order).Select(r => new BalancePoint(r.CreationMs, r.Order, r.FinalAmount)).ToList(), StringComparer.Ordinal),
            Events = shown.Where(r => EventKinds.Contains(r.Kind)).OrderByDescending(r => r.CreationMs).ThenByDescending(r => r.Order).ToList(),
        };
    }

    /// <summary>The progression figures of every level, with the bot's rates beside them.</summary>
    public static List<LevelRow> PerLevel(IEnumerable<StoredRecord> records, BotRates bot) => LevelsOf(Views(records), bot);

    static List<RecordView> Views(IEnumerable<StoredRecord> records)
    {
        var all = records.Select(RecordView.Of).ToList();
        var deviceUser = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var r in all)
            if (r.UserId.Length > 0 && r.Idfv.Length > 0) deviceUser.TryAdd(r.Idfv, r.UserId);
        foreach (var r in all) r.User = r.UserId.Length > 0 ? r.UserId : deviceUser.GetValueOrDefault(r.Idfv, "");
        return all;
    }

    /// <summary>
    /// Sessions by device and session id (the id is the session's start time, so two devices may share one).
    /// The session record comes at the session's end; a session without one is still open, or its end was lost.
    /// </summary>
    static List<SessionRow> SessionsOf(List<RecordView> all) =>
        all.Where(r => r.SessionId != 0).GroupBy(r => (r.Idfv, r.SessionId)).Select(g =>
        {
            var end = g.FirstOrDefault(r => r.Kind == "session");
            var user = g.Select(r => r.User).FirstOrDefault(u => u.Length > 0) ?? "";
            return new SessionRow(user, g.Key.Idfv, g.Key.SessionId, end?.SessionNum ?? g.Max(r => r.SessionNum),
                end is { StartTime: > 0 } ? end.StartTime : g.Key.SessionId, end is { EndTime: > 0 } ? end.EndTime : null, end?.SessionDuration,
                g.Count(), g.Max(r => r.CreationMs));
        }).OrderByDescending(s => s.StartMs).ThenBy(s => s.User, StringComparer.Ordinal).ToList();

    static List<LevelRow> LevelsOf(List<RecordView> shown, BotRates bot) =>
        ByLevel(shown.Where(r => r.Kind == "progression"), r => r.Level).Select(g =>
        {
            int starts = 0, completions = 0, fails = 0, worst = 0, ended = 0;
            double duration = 0;
            long tries = 0;
            var players = new HashSet<string>(StringComparer.Ordinal);
            foreach (var r in g)
            {
                if (r.Type == "start")
                {
                    starts++;
                    players.Add(r.User);
                }
                else if (r.Type == "complete")
                {
                    completions++;
                    tries += r.TryCount ?? 0;
                }
                else if (r.Type == "fail")
                {
                    fails++;
                }
                if (r.Type is "complete" or "fail" && r.LevelDuration is { } d)
                {
                    duration += d;
                    ended++;
                }
                if (r.TryCount is { } t) worst = Math.Max(worst, t);
            }
            return new LevelRow(g.Key, players.Count, starts, completions, fails, completions == 0 ? null : tries / (double)completions, worst,
                ended == 0 ? 0 : Math.Round(duration / ended, 1), bot.Of(g.Key));
        }).ToList();

    /// <summary>Groups by level, numbered levels first in their order, then the others by name.</summary>
    static IEnumerable<IGrouping<string, RecordView>> ByLevel(IEnumerable<RecordView> records, Func<RecordView, string> level) =>
        records.GroupBy(level, StringComparer.Ordinal)
            .OrderBy(g => int.TryParse(g.Key, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : int.MaxValue)
            .ThenBy(g => g.Key, StringComparer.Ordinal);
}
