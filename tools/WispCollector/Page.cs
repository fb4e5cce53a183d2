/*
 * Builds the collector's whole page as one HTML string. Render turns the raw query values into a
 * PageFilter, gets the bot's rates, lets Report.Build do the counting, then passes a single
 * StringBuilder through Filter, Levels, Money, Sessions and Events, so the order of those calls is
 * the order on the page. The section methods only lay out what the Report holds, and the two
 * charts compute pixel positions from it. Text goes through a few small helpers: Enc for HTML, S
 * and F for culture-free numbers, Pct for rates, and Time, Local and Duration for times. Nothing
 * is kept between two calls.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace WispCollector;

/// <summary>
/// The service's one page, for the people who balance levels: per level what players did beside the
/// bot's measured win rate, the sessions, the money and the events, for everyone or one user or
/// session. Everything is inline (styles, charts as SVG) and every value from a record is escaped.
/// </summary>
public static class Page
{
    /// <summary>
    /// These caps bound the page's size however many records are stored. MaxBalanceLines equals the
    /// number of entries in LineColours; with a higher value the colours would repeat and two users
    /// would share one in the legend.
    /// </summary>
    public const int MaxSessions = 50, MaxEvents = 100, MaxUsersListed = 500, MaxSessionsListed = 300, MaxBalanceLines = 8, MaxLevels = 400;

    /// <summary>
    /// Indexed by a line's position modulo the length, both for the line and for its legend entry,
    /// so the two agree as long as both loops walk the same list.
    /// </summary>
    static readonly string[] LineColours = ["#4a74d9", "#d9534a", "#3c9d5d", "#9b59b6", "#e8a13a", "#1abc9c", "#7f8c8d", "#c0392b"];

    /// <summary>
    /// The user and session are raw query values: null or empty means no filter. A session that
    /// can't be parsed doesn't fail the page; it becomes a warning under the form and the filter
    /// goes on without it.
    /// </summary>
    public static string Render(RecordStore db, CollectorOptions options, string? user = null, string? session = null)
    {
        var problems = new List<string>();
        long? sessionId = null;
        if (!string.IsNullOrEmpty(session))
        {
            // NumberStyles.None takes digits alone, so "12" passes while "-5", " 12" and a number
            // too large for a long end in the warning.
            if (long.TryParse(session, NumberStyles.None, CultureInfo.InvariantCulture, out var s)) sessionId = s;
            else problems.Add($"'{session}' is not a session id; all sessions are shown");
        }
        // The form sends an empty user for "everyone", which has to become null here, because the
        // sections test for null to tell whether a filter is set.
        var filter = new PageFilter(string.IsNullOrEmpty(user) ? null : user, sessionId);
        var bot = BotRatesOf(options);
        // The report gets the unfiltered records together with the filter, since the page needs
        // both views: the header counts report.All, while the form's note counts report.Shown.
        var report = Report.Build(db.Records(), filter, bot);
        var zone = options.TimeZone;
        var sb = new StringBuilder(64 * 1024);

        // A raw string without interpolation, so the braces of the styles stand as they are. The
        // class names used by the sections below get their looks here.
        sb.Append("""
            <!doctype html><html lang="en"><head><meta charset="utf-8"><title>Wisp collector</title>
            <style>
            body{font-family:system-ui,sans-serif;margin:20px 28px;color:#1d2330;background:#f6f7fb}
            h1{font-size:22px;margin:0 0 4px}h2{font-size:17px;margin:28px 0 6px}h3{font-size:14px;margin:14px 0 6px}
            table{border-collapse:collapse;background:#fff;font-size:13px}
            td,th{border:1px solid #d5d9e3;padding:3px 8px;text-align:right;white-space:nowrap}th{background:#e9edf5;font-weight:600}
            td.l,th.l{text-align:left}.note{color:#5d6577;font-size:13px;margin:4px 0}.warn{color:#a23b2a;font-size:13px}
            tr.harder td{background:#fdecea}.badge{color:#c0392b;font-weight:600}
            .legend span{display:inline-block;margin-right:16px;font-size:13px}.sw{display:inline-block;width:12px;height:12px;margin-right:5px;vertical-align:-1px}
            form{background:#fff;border:1px solid #d5d9e3;padding:8px 12px;display:inline-block;font-size:13px;margin-top:10px}
            select{max-width:420px}.cols{display:flex;gap:28px;flex-wrap:wrap;align-items:flex-start}.chart{overflow-x:auto}
            a{color:#2d5bc4}
            </style></head><body>
            """);

        // Header: what is stored, unfiltered.
        var kinds = report.All.GroupBy(r => r.Kind).OrderBy(g => g.Key, StringComparer.Ordinal).Select(g => $"{g.Key} {g.Count()}");
        sb.Append("<h1>Wisp collector</h1>");
        // Sections, links and the summary are written straight into the markup, so text such as
        // the store's description, the kinds and the zone name has to pass through Enc at this
        // point.
        sb.Append($"<p class=\"note\" id=\"summary\">{Enc(db.Description)} · mode {options.Mode} · {report.All.Count} records ({Enc(string.Join(", ", kinds))}) · duplicates {db.Duplicates()} · refused {db.Refused().Count} · times in {Enc(ZoneName(zone))}</p>");
        Filter(sb, report, filter, zone);
        foreach (var p in problems) sb.Append($"<p class=\"warn\">{Enc(p)}</p>");

        Levels(sb, report, bot);
        Money(sb, report, filter, zone);
        Sessions(sb, report, zone);
        Events(sb, report, zone);
        sb.Append("</body></html>");
        return sb.ToString();
    }

    /// <summary>
    /// A path given in the options is read without any search. Otherwise the default file is looked
    /// for from the program's folder and the working folder, and if there is none the result
    /// carries a message instead of rates, so Levels can still show the players alone.
    /// </summary>
    static BotRates BotRatesOf(CollectorOptions options)
    {
        if (options.BotRatesPath != null) return BotRates.Read(options.BotRatesPath);
        var found = BotRates.DefaultFile(AppContext.BaseDirectory, Directory.GetCurrentDirectory());
        return found == null ? BotRates.None("no docs/levels.md above the collector or the working folder (--bot-rates FILE names one)") : BotRates.Read(found);
    }

    /// <summary>
    /// The form is sent with GET, so a choice ends up in the address as user and session, the same
    /// two values Render starts from, and a filtered page can be bookmarked.
    /// </summary>
    static void Filter(StringBuilder sb, Report report, PageFilter filter, TimeZoneInfo zone)
    {
        sb.Append("<form id=\"filter\" method=\"get\" action=\"/\"><label>User <select name=\"user\"><option value=\"\">everyone</option>");
        // Users with an empty id are dropped before Take, so they use up none of the listed
        // places. They couldn't be chosen anyway: an empty value already stands for everyone.
        foreach (var (u, sessions) in report.Users.Where(u => u.User.Length > 0).Take(MaxUsersListed))
            sb.Append($"<option value=\"{Enc(u)}\"{(u == filter.User ? " selected" : "")}>{Enc(u)} ({sessions} session{(sessions == 1 ? "" : "s")})</option>");
        sb.Append("</select></label> <label>Session <select name=\"session\"><option value=\"\">all</option>");
        // Taken from AllSessions and narrowed by user only, so that the other sessions stay on
        // offer while one is selected.
        var choices = filter.User == null ? report.AllSessions : report.AllSessions.Where(s => s.User == filter.User);
        foreach (var s in choices.Take(MaxSessionsListed))
            sb.Append($"<option value=\"{s.SessionId}\"{(s.SessionId == filter.Session ? " selected" : "")}>{Enc(Local(s.StartMs, zone))} · {Enc(Short(s.User))} · #{s.SessionNum}</option>");
        sb.Append("</select></label> <button type=\"submit\">Show</button>");
        if (filter.User != null || filter.Session != null)
        {
            var who = filter.User != null ? $"user {filter.User}" : "everyone";
            var what = filter.Session != null ? $", session {filter.Session}" : "";
            // The user here is whatever the address held, whether or not a record has it, so the
            // joined text is encoded as a whole.
            sb.Append($" <span class=\"note\" id=\"showing\">showing {Enc(who + what)}: {report.Shown.Count} records · <a href=\"/\">everyone</a></span>");
        }
        sb.Append("</form>");
    }

    /// <summary>
    /// Writes the notes, the chart and the table. The chart and the table are fed from the same
    /// capped list, so each bar has its row.
    /// </summary>
    static void Levels(StringBuilder sb, Report report, BotRates bot)
    {
        sb.Append("<h2>Levels: players against the bot</h2>");
        // MarkMargin is a fraction and is shown in points: 0.1 would print as 10. Taking both
        // numbers from LevelRow keeps this text in step with the constants there.
        sb.Append("<p class=\"note\">Win rate = completions ÷ ended tries (completed or failed), as the bot's is measured. ")
            .Append($"<span class=\"badge\">▼</span> marks a level that plays harder for people than for the bot without boosters: even the top of the players' 95 % interval is {LevelRow.MarkMargin * 100:0} points or more below the bot's rate (at least {LevelRow.MinTriesToMark} ended tries).</p>");
        // A Problem means there are no bot rates to draw, and it also removes the bot's entries
        // from the legend below. A Note is a separate warning and can stand beside rates that were
        // read.
        if (bot.Problem != null) sb.Append($"<p class=\"warn\" id=\"bot-note\">No bot rates: {Enc(bot.Problem)}. The chart shows the players alone.</p>");
        else sb.Append($"<p class=\"note\" id=\"bot-note\">Bot rates from {Enc(bot.Source)} ({bot.Levels.Count} levels).</p>");
        if (bot.Note != null) sb.Append($"<p class=\"warn\">{Enc(bot.Note)}</p>");
        if (report.Levels.Count == 0)
        {
            sb.Append("<p class=\"note\">No progression yet.</p>");
            return;
        }
        sb.Append("<div class=\"legend\"><span><i class=\"sw\" style=\"background:#4a74d9\"></i>players</span><span><i class=\"sw\" style=\"background:#d9534a\"></i>players, harder than for the bot</span>");
        if (bot.Problem == null) sb.Append("<span><i class=\"sw\" style=\"background:#e8a13a;height:3px;vertical-align:3px\"></i>bot without boosters</span><span><i class=\"sw\" style=\"background:#3c9d5d;height:3px;vertical-align:3px\"></i>bot with boosters (dashed)</span>");
        sb.Append("</div>");
        // Level names come from the records: a flood of made-up ones must not make the page endless.
        var levels = report.Levels.Take(MaxLevels).ToList();
        if (report.Levels.Count > MaxLevels) sb.Append($"<p class=\"warn\">The first {MaxLevels} of {report.Levels.Count} levels are shown.</p>");
        // Gets the capped list, not report.Levels, which also bounds the width of the drawing.
        LevelChart(sb, levels);

        sb.Append("<h3>Progression per level</h3><table id=\"levels\"><tr><th>level</th><th>players</th><th>starts</th><th>completed</th><th>failed</th><th>win rate</th><th>bot</th><th>bot with boosters</th><th>mean tries to win</th><th>worst tries</th><th>mean duration</th><th class=\"l\"></th></tr>");
        foreach (var l in levels)
        {
            sb.Append($"<tr data-level=\"{Enc(l.Level)}\"{(l.HarderForPeople ? " class=\"harder\"" : "")}><td class=\"level\">{Enc(l.Level)}</td><td class=\"players\">{l.Players}</td><td class=\"starts\">{l.Starts}</td>");
            sb.Append($"<td class=\"completed\">{l.Completions} ({Pct(l.CompletionRate)})</td><td class=\"failed\">{l.Fails} ({Pct(l.FailRate)})</td><td class=\"win\">{Pct(l.WinRate)}</td>");
            // A level without bot figures has a null Bot; the null passes through ?. and Pct
            // prints a dash, which keeps it apart from a real 0 %.
            sb.Append($"<td class=\"bot\">{Pct(l.Bot?.Bot)}</td><td class=\"boosters\">{Pct(l.Bot?.WithBoosters)}</td>");
            sb.Append($"<td class=\"tries\">{(l.MeanTries is { } t ? F(t, "0.0") : "—")}</td><td class=\"worst\">{l.WorstTries}</td><td class=\"duration\">{F(l.MeanDuration, "0.0")} s</td>");
            sb.Append($"<td class=\"l\">{(l.HarderForPeople ? "<span class=\"badge\">▼ harder for people</span>" : "")}</td></tr>");
        }
        sb.Append("</table>");
    }

    /// <summary>
    /// Draws one slot per level, in list order: bars for the players first, then the bot's lines
    /// over them. The local functions X and Y hold the scale and are handed to BotLine, so bars and
    /// lines can't drift apart.
    /// </summary>
    static void LevelChart(StringBuilder sb, List<LevelRow> levels)
    {
        int n = levels.Count;
        // Up to 40 levels get 34 px each. Beyond that they share 1100 px, but with no less than 8
        // px: 50 levels give 22 px, while 200 would give 5.5 and get 8. The drawing then grows
        // wider and scrolls inside its box.
        double slot = n <= 40 ? 34 : Math.Max(8, 1100.0 / n);
        const double left = 46, right = 16, top = 18, plot = 210, bottom = 30;
        double width = left + n * slot + right, height = top + plot + bottom;
        // SVG's y runs downwards, so the rate is turned over: 1 lies at 18, 0.5 at 123 and 0 at
        // 228.
        double Y(double rate) => top + plot * (1 - rate);
        // The middle of a slot: with 34 px slots, level 0 is centred at 46 + 17 = 63.
        double X(int i) => left + (i + 0.5) * slot;
        sb.Append("<div class=\"chart\">").Append(S($"<svg id=\"level-chart\" width=\"{width:0}\" height=\"{height:0}\" viewBox=\"0 0 {width:0} {height:0}\" xmlns=\"http://www.w3.org/2000/svg\" style=\"background:#fff;border:1px solid #d5d9e3\" font-family=\"system-ui,sans-serif\">"));
        foreach (var v in new[] { 0, 25, 50, 75, 100 })
        {
            sb.Append(S($"<line x1=\"{left}\" y1=\"{Y(v / 100.0):0.0}\" x2=\"{width - right:0.0}\" y2=\"{Y(v / 100.0):0.0}\" stroke=\"{(v == 0 ? "#889" : "#e3e6ee")}\"/>"));
            sb.Append(S($"<text x=\"{left - 6}\" y=\"{Y(v / 100.0) + 4:0.0}\" font-size=\"11\" text-anchor=\"end\" fill=\"#5d6577\">{v} %</text>"));
        }
        // Thins out the labels when slots get narrow: 50 levels (22 px) are all labelled, 100
        // levels (11 px) only at each fifth position. The step counts positions in the list, not
        // level names.
        int labelEvery = slot >= 14 ? 1 : slot >= 6 ? 5 : 10;
        for (int i = 0; i < n; i++)
        {
            var l = levels[i];
            // A level without a win rate gets no bar but keeps its slot and label, so the later
            // ones stay in place.
            if (l.WinRate is { } r)
            {
                // Together with the top edge Y(r) this puts the bar's foot on the zero line: at
                // 0.5 it starts at 123, is 105 high and ends at 228.
                double h = plot * r;
                var colour = l.HarderForPeople ? "#d9534a" : "#4a74d9";
                // The bar fills the middle 64 % of its slot, with 18 % free on either side. The
                // element stays open here, because the next statement puts the tooltip inside it
                // and closes it.
                sb.Append(S($"<rect class=\"players{(l.HarderForPeople ? " harder" : "")}\" data-level=\"{Enc(l.Level)}\" data-rate=\"{r:0.000}\" x=\"{left + i * slot + slot * 0.18:0.0}\" y=\"{Y(r):0.0}\" width=\"{slot * 0.64:0.0}\" height=\"{h:0.0}\" fill=\"{colour}\">"));
                sb.Append($"<title>level {Enc(l.Level)}: players {Pct(r)} of {l.Ended} ended tries; bot {Pct(l.Bot?.Bot)}, with boosters {Pct(l.Bot?.WithBoosters)}</title></rect>");
                // Inside the bar's top where it is tall enough, clear of the bot's line that runs near it.
                if (slot >= 26)
                    sb.Append(h >= 18
                        ? S($"<text x=\"{X(i):0.0}\" y=\"{Y(r) + 13:0.0}\" font-size=\"10\" text-anchor=\"middle\" fill=\"#fff\">{r * 100:0}</text>")
                        : S($"<text x=\"{X(i):0.0}\" y=\"{Y(r) - 4:0.0}\" font-size=\"10\" text-anchor=\"middle\" fill=\"{colour}\">{r * 100:0}</text>"));
            }
            if (i % labelEvery == 0 || n <= 40)
                sb.Append(S($"<text x=\"{X(i):0.0}\" y=\"{top + plot + 15}\" font-size=\"11\" text-anchor=\"middle\">{Enc(l.Level)}</text>"));
        }
        // Later shapes cover earlier ones, so the line without boosters, drawn last, stays visible
        // where the two meet.
        BotLine(sb, levels, l => l.Bot?.WithBoosters, "boosters", "#3c9d5d", "5 4", 2.5, X, Y);
        BotLine(sb, levels, l => l.Bot?.Bot, "bot", "#e8a13a", null, 3.5, X, Y);
        sb.Append(S($"<text x=\"{left + n * slot / 2:0.0}\" y=\"{height - 2}\" font-size=\"11\" text-anchor=\"middle\" fill=\"#5d6577\">level</text>"));
        sb.Append("</svg></div>");
    }

    /// <summary>A line through the levels that have a rate, broken where one has none.</summary>
    static void BotLine(StringBuilder sb, List<LevelRow> levels, Func<LevelRow, double?> rate, string cls, string colour, string? dash, double radius, Func<int, double> x, Func<double, double> y)
    {
        // Holds the points since the last gap. Rates of 0.5, 0.6, none and 0.7 give one line of
        // two points, and the 0.7 shows as a circle alone.
        var run = new List<string>();
        void Flush()
        {
            // A polyline of one point draws nothing, so it is left out; the circle pass below
            // marks such a level.
            if (run.Count > 1) sb.Append($"<polyline class=\"{cls}\" points=\"{string.Join(' ', run)}\" fill=\"none\" stroke=\"{colour}\" stroke-width=\"2\"{(dash == null ? "" : $" stroke-dasharray=\"{dash}\"")}/>");
            run.Clear();
        }
        for (int i = 0; i < levels.Count; i++)
        {
            if (rate(levels[i]) is not { } r)
            {
                Flush();
                continue;
            }
            run.Add(S($"{x(i):0.0},{y(r):0.0}"));
        }
        // The last run has no gap after it to end it, so without this call its line would be
        // missing.
        Flush();
        // A second pass, so that the circles lie on top of the finished lines and their tooltips
        // can be reached.
        for (int i = 0; i < levels.Count; i++)
            if (rate(levels[i]) is { } r)
                sb.Append(S($"<circle class=\"{cls}\" data-level=\"{Enc(levels[i].Level)}\" data-rate=\"{r:0.000}\" cx=\"{x(i):0.0}\" cy=\"{y(r):0.0}\" r=\"{radius}\" fill=\"{colour}\"><title>level {Enc(levels[i].Level)}: {cls} {Pct(r)}</title></circle>"));
    }

    /// <summary>
    /// Relies on report.Sessions being newest first: Take keeps the front of the list, and the note
    /// calls those the latest.
    /// </summary>
    static void Sessions(StringBuilder sb, Report report, TimeZoneInfo zone)
    {
        sb.Append($"<h2>Sessions</h2><p class=\"note\">{Latest(report.Sessions.Count, MaxSessions, "session")} A session without an end record is still open, or its end has not arrived.</p>");
        sb.Append("<table id=\"sessions\"><tr><th class=\"l\">started</th><th class=\"l\">ended</th><th>duration</th><th>records</th><th class=\"l\">user</th><th>number</th><th class=\"l\">session</th></tr>");
        foreach (var s in report.Sessions.Take(MaxSessions))
        {
            // The user id is escaped for the address first, so that an & in it can't start another
            // parameter. The finished link is encoded for HTML where it is written, which is a
            // separate step.
            var link = $"/?user={Uri.EscapeDataString(s.User)}&session={s.SessionId}";
            // Time returns markup and must not go through Enc. A null EndMs shows as open.
            sb.Append($"<tr data-session=\"{s.SessionId}\"><td class=\"l start\">{Time(s.StartMs, zone)}</td><td class=\"l end\">{(s.EndMs is { } e ? Time(e, zone) : "<span class=\"note\">open</span>")}</td>");
            sb.Append($"<td class=\"duration\">{(s.Duration is { } d ? Enc(Duration(d)) : "—")}</td><td class=\"records\">{s.Records}</td>");
            sb.Append($"<td class=\"l user\"><a href=\"/?user={Enc(Uri.EscapeDataString(s.User))}\">{Enc(s.User)}</a></td><td>{s.SessionNum}</td><td class=\"l\"><a href=\"{Enc(link)}\">{s.SessionId}</a></td></tr>");
        }
        sb.Append("</table>");
    }

    static void Money(StringBuilder sb, Report report, PageFilter filter, TimeZoneInfo zone)
    {
        sb.Append("<h2>Money</h2>");
        // This return also guards the chart, which takes Min and Max over its lines and would
        // throw without any. So report.Balances needs at least one user whenever there are
        // sources.
        if (report.Sources.Count == 0)
        {
            sb.Append("<p class=\"note\">No money moves yet.</p>");
            return;
        }
        BalanceChart(sb, report, filter, zone);
        sb.Append("<div class=\"cols\"><div><h3>Earned per level</h3><table id=\"earned\"><tr><th>level</th><th>coins</th><th>records</th></tr>");
        foreach (var l in report.EarnedPerLevel) sb.Append($"<tr data-level=\"{Enc(l.Level)}\"><td>{Enc(l.Level)}</td><td class=\"coins\">{l.Earned}</td><td>{l.Records}</td></tr>");
        sb.Append("</table></div><div><h3>By source (boosters, upgrades, rewards)</h3><table id=\"sources\"><tr><th class=\"l\">source</th><th>earned</th><th>spent</th><th>records</th></tr>");
        foreach (var s in report.Sources)
            sb.Append($"<tr data-source=\"{Enc(s.Source)}\"><td class=\"l\">{Enc(s.Source)}</td><td class=\"earned\">{s.Earned}</td><td class=\"spent\">{s.Spent}</td><td>{s.Records}</td></tr>");
        sb.Append("</table></div></div>");
    }

    /// <summary>
    /// Each user's balance as a step line. For one user (or session) against the clock; for everyone,
    /// the users with the most moves each from their first move shown, so their lines lie side by side.
    /// </summary>
    static void BalanceChart(StringBuilder sb, Report report, PageFilter filter, TimeZoneInfo zone)
    {
        // With a filter, the axis is clock time; without one, it is time since each user's first
        // move.
        bool clock = filter.User != null || filter.Session != null;
        // Ties in the number of moves are broken by user id, so users keep their places and
        // colours when the page is loaded again. From is what gets subtracted from a line's times:
        // 0 on the clock, else its first move. Each list has to be non-empty and in time order, as
        // its first and last points are taken as start and end.
        var lines = report.Balances.OrderByDescending(b => b.Value.Count).ThenBy(b => b.Key, StringComparer.Ordinal).Take(MaxBalanceLines)
            .Select(b => (User: b.Key, Points: b.Value, From: clock ? 0 : b.Value[0].TimeMs)).ToList();
        // The end is at least 1 ms after the start, so a single move doesn't make X divide by
        // zero. For everyone the start is 0: users active for ten minutes and for an hour share an
        // axis of 3,600,000 ms.
        long t0 = lines.Min(l => l.Points[0].TimeMs - l.From), t1 = Math.Max(t0 + 1, lines.Max(l => l.Points[^1].TimeMs - l.From));
        // At least 1, so that Y can divide by it when no balance is above zero.
        long most = Math.Max(1, lines.Max(l => l.Points.Max(p => p.Balance)));
        const double left = 56, right = 16, top = 12, plot = 150, bottom = 30, width = 900;
        // The width is a double and is multiplied first, so no fraction is lost to whole-number
        // division. Half the time span lands at 56 + 414 = 470.
        double X(long t) => left + (width - left - right) * (t - t0) / (t1 - t0);
        // Without the cast, each balance from zero up to just below the highest would divide to 0
        // and lie on the base line.
        double Y(long b) => top + plot * (1 - b / (double)most);
        var which = report.Balances.Count > MaxBalanceLines ? $" for the {MaxBalanceLines} users with the most moves of {report.Balances.Count} (pick a user above for one)" : "";
        sb.Append($"<h3>Balance over time</h3><p class=\"note\">The balance after each money move, held until the next,{Enc(which)}{(clock ? "" : ", each from that user's first move")}.</p>");
        sb.Append(S($"<svg id=\"balance-chart\" width=\"{width}\" height=\"{top + plot + bottom}\" xmlns=\"http://www.w3.org/2000/svg\" style=\"background:#fff;border:1px solid #d5d9e3\" font-family=\"system-ui,sans-serif\">"));
        sb.Append(S($"<line x1=\"{left}\" y1=\"{top + plot}\" x2=\"{width - right}\" y2=\"{top + plot}\" stroke=\"#889\"/><text x=\"{left - 6}\" y=\"{top + 8}\" font-size=\"11\" text-anchor=\"end\">{most}</text><text x=\"{left - 6}\" y=\"{top + plot}\" font-size=\"11\" text-anchor=\"end\">0</text>"));
        // Labels both ends of the axis: a date and time on the clock, otherwise the time passed
        // since the start, turned from milliseconds into seconds.
        string At(long t) => clock ? Local(t, zone) : Duration((t - t0) / 1000.0);
        sb.Append(S($"<text x=\"{left}\" y=\"{top + plot + 16}\" font-size=\"11\">{Enc(At(t0))}</text><text x=\"{width - right}\" y=\"{top + plot + 16}\" font-size=\"11\" text-anchor=\"end\">{Enc(At(t1))}</text>"));
        for (int i = 0; i < lines.Count; i++)
        {
            // Each move after the first adds two points at its time, the old balance and then the
            // new one. A balance of 100 followed by 80 gives (t1, 100), (t2, 100), (t2, 80), a
            // flat stretch and a drop instead of a slope.
            var (user, line, from) = lines[i];
            var colour = LineColours[i % LineColours.Length];
            // A step line: the balance holds until the next move.
            var pts = string.Join(' ', line.SelectMany((p, k) => k == 0
                ? [S($"{X(p.TimeMs - from):0.0},{Y(p.Balance):0.0}")]
                : new[] { S($"{X(p.TimeMs - from):0.0},{Y(line[k - 1].Balance):0.0}"), S($"{X(p.TimeMs - from):0.0},{Y(p.Balance):0.0}") }));
            sb.Append($"<polyline class=\"balance\" data-user=\"{Enc(user)}\" points=\"{pts}\" fill=\"none\" stroke=\"{colour}\" stroke-width=\"1.6\"><title>{Enc(user)}: {line[^1].Balance} at the end</title></polyline>");
            // A user with a single move has a line of one point, which wouldn't be visible, so a
            // dot stands in for it.
            if (line.Count == 1) sb.Append(S($"<circle cx=\"{X(line[0].TimeMs - from):0.0}\" cy=\"{Y(line[0].Balance):0.0}\" r=\"3\" fill=\"{colour}\"/>"));
        }
        sb.Append("</svg><div class=\"legend\">");
        for (int i = 0; i < lines.Count; i++) sb.Append($"<span><i class=\"sw\" style=\"background:{LineColours[i % LineColours.Length]}\"></i>{Enc(Short(lines[i].User))}</span>");
        sb.Append("</div>");
    }

    /// <summary>
    /// Like Sessions, takes the front of the list as the latest, so report.Events has to come
    /// newest first.
    /// </summary>
    static void Events(StringBuilder sb, Report report, TimeZoneInfo zone)
    {
        sb.Append($"<h2>Events</h2><p class=\"note\">Events, money moves and device reports. {Latest(report.Events.Count, MaxEvents, "record")}</p>");
        sb.Append("<table id=\"events\"><tr><th class=\"l\">made</th><th class=\"l\">user</th><th class=\"l\">kind</th><th class=\"l\">type</th><th>level</th><th class=\"l\">detail</th><th>order</th></tr>");
        foreach (var r in report.Events.Take(MaxEvents))
        {
            // Each kind keeps its detail in a different field. A transaction is put together with
            // an explicit sign: an amount of -20 that leaves 80 reads "-20 → 80" and then the
            // source, and a gain of 50 starts with "+50". The text is encoded when the row is
            // written.
            var detail = r.Kind switch
            {
                "transaction" => S($"{r.Amount:+0;-0;0} → {r.FinalAmount} ({r.Source})"),
                "monitoring" => r.LogData,
                "revenue" => r.RevData,
                _ => r.CustomData,
            };
            sb.Append($"<tr><td class=\"l time\">{Time(r.CreationMs, zone)}</td><td class=\"l\">{Enc(Short(r.User))}</td><td class=\"l\">{Enc(r.Kind)}</td><td class=\"l type\">{Enc(r.Type)}</td><td>{Enc(r.Level)}</td><td class=\"l detail\">{Enc(detail)}</td><td>{r.Order}</td></tr>");
        }
        sb.Append("</table>");
    }

    /// <summary>
    /// Says so when the list was cut: 120 sessions with a cap of 50 give "The latest 50 of 120
    /// sessions.", while 1 gives "1 session." and 0 gives "0 sessions."
    /// </summary>
    static string Latest(int count, int max, string what) =>
        count > max ? $"The latest {max} of {count} {what}s." : $"{count} {what}{(count == 1 ? "" : "s")}.";

    /// <summary>A time as the collector's local date and time, with the instant for machines.</summary>
    static string Time(long ms, TimeZoneInfo zone)
    {
        // The visible text leaves out the offset, which the page's header states; the datetime
        // attribute carries it for that very instant.
        if (!TryLocal(ms, zone, out var t)) return "—";
        return $"<time datetime=\"{t:yyyy-MM-ddTHH:mm:ss.fffzzz}\">{t:yyyy-MM-dd HH:mm:ss}</time>";
    }

    /// <summary>
    /// The plain-text counterpart of Time, for places that can't hold markup, such as options and
    /// chart labels.
    /// </summary>
    public static string Local(long ms, TimeZoneInfo zone) => TryLocal(ms, zone, out var t) ? t.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) : "—";

    /// <summary>
    /// The range check also protects the conversion: FromUnixTimeMilliseconds throws for values far
    /// outside the calendar, and one bad record would then take down the whole page.
    /// </summary>
    static bool TryLocal(long ms, TimeZoneInfo zone, out DateTimeOffset local)
    {
        // Before 2000 or after 2200 is a broken clock, not a time to show.
        if (ms < 946_684_800_000 || ms > 7_258_118_400_000)
        {
            local = default;
            return false;
        }
        // Uses the zone's offset at that instant, so summer and winter records each get their own.
        local = TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeMilliseconds(ms), zone);
        return true;
    }

    /// <summary>
    /// The offset is the one in force now. A custom TimeSpan format drops the sign, so it is added
    /// by hand: minus three and a half hours reads "UTC-03:30".
    /// </summary>
    static string ZoneName(TimeZoneInfo zone)
    {
        var offset = zone.GetUtcOffset(DateTime.UtcNow);
        return $"{zone.Id} (UTC{(offset < TimeSpan.Zero ? "-" : "+")}{offset:hh\\:mm})";
    }

    /// <summary>
    /// The arms are tried in order, and the larger units are cut, not rounded: 125.7 gives "2 min
    /// 05 s" and 3725 gives "1 h 02 min".
    /// </summary>
    public static string Duration(double seconds) => seconds switch
    {
        < 60 => S($"{seconds:0.0} s"),
        < 3600 => S($"{(int)(seconds / 60)} min {(int)(seconds % 60):00} s"),
        _ => S($"{(int)(seconds / 3600)} h {(int)(seconds % 3600 / 60):00} min"),
    };

    /// <summary>
    /// Replaces only an empty id; any other comes back in full, so callers still have to encode it.
    /// </summary>
    static string Short(string user) => user.Length == 0 ? "(no user yet)" : user;

    /// <summary>
    /// Takes a fraction and prints whole percent, 0.456 as "46 %". Null means there is nothing to
    /// measure and becomes a dash.
    /// </summary>
    static string Pct(double? rate) => rate is { } r ? S($"{r * 100:0} %") : "—";

    static string F(double v, string format) => v.ToString(format, CultureInfo.InvariantCulture);

    /// <summary>
    /// Taking a FormattableString delays the formatting until the culture is chosen. Under a
    /// culture with decimal commas, 12.5 would otherwise become "12,5" and break SVG coordinates.
    /// It doesn't encode anything, so text put into it needs Enc of its own.
    /// </summary>
    static string S(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Covers double quotes as well as angle brackets and &amp;, so the result fits both element
    /// text and the double-quoted attributes used here. Apply it once per value; a second pass
    /// would show the entities themselves.
    /// </summary>
    static string Enc(string s) => WebUtility.HtmlEncode(s);
}
