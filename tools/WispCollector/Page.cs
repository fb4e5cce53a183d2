/*
 * Renders the stored records as a single HTML page, built afresh on each call. Render loads the
 * records once and derives the kind counts, the per-level figures, the session table and the event
 * table from that list, so these sections agree with each other. Progression.PerLevel supplies the
 * figures for both the level table and the SVG bars drawn by Chart. Values from record bodies are
 * read through Field and must pass through Enc before they enter the markup.
 */
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;

namespace WispCollector;

/// <summary>The service's one page: sessions, progression per level with a chart of completions, and events.</summary>
public static class Page
{
    public static string Render(RecordStore db, CollectorOptions options)
    {
        var records = db.Records();
        var sb = new StringBuilder();
        sb.Append("""
            <!doctype html><html><head><meta charset="utf-8"><title>Wisp collector</title>
            <style>
            body{font-family:sans-serif;margin:24px;color:#1d2330;background:#f6f7fb}
            h1{font-size:22px}h2{font-size:17px;margin-top:26px}
            table{border-collapse:collapse;background:#fff;font-size:13px}
            td,th{border:1px solid #d5d9e3;padding:4px 9px;text-align:right}th{background:#e9edf5}
            td.l,th.l{text-align:left}.note{color:#667;font-size:13px}
            </style></head><body>
            """);
        var kinds = records.GroupBy(r => r.Kind).OrderBy(g => g.Key, StringComparer.Ordinal).Select(g => $"{g.Key} {g.Count()}");
        // Duplicates and refusals are separate store queries, so a request arriving during
        // rendering can show in them and not in the record count.
        sb.Append($"<h1>Wisp collector</h1><p class=\"note\">mode {options.Mode} · {records.Count} records ({Enc(string.Join(", ", kinds))}) · duplicates {db.Duplicates()} · refused {db.Refused().Count}</p>");

        var levels = Progression.PerLevel(records);
        sb.Append("<h2>Completions per level</h2>").Append(Chart(levels));
        sb.Append("<h2>Progression per level</h2><table><tr><th>level</th><th>starts</th><th>completions</th><th>fails</th><th>average duration (s)</th><th>most tries</th></tr>");
        foreach (var l in levels)
            sb.Append($"<tr><td>{Enc(l.Level)}</td><td>{l.Starts}</td><td>{l.Completions}</td><td>{l.Fails}</td><td>{l.AverageDuration.ToString("0.0", CultureInfo.InvariantCulture)}</td><td>{l.MaxTryCount}</td></tr>");
        sb.Append("</table>");

        sb.Append("<h2>Sessions</h2><table><tr><th>session</th><th>number</th><th class=\"l\">user</th><th>order</th><th>duration (s)</th><th>records</th></tr>");
        var bySession = new Dictionary<string, int>(StringComparer.Ordinal);
        // Counts records of all kinds per session id, starting from 0 for an id not met before.
        // Field parses the whole body on each call, so this loop does two parses per record.
        foreach (var r in records) bySession[Field(r, "session_id")] = bySession.GetValueOrDefault(Field(r, "session_id")) + 1;
        // One row per session record, not per distinct id: two session records with the same id
        // give two rows showing the same total. That total includes the session records
        // themselves.
        foreach (var r in records.Where(r => r.Kind == "session"))
        {
            var id = Field(r, "session_id");
            sb.Append($"<tr><td>{Enc(id)}</td><td>{Enc(Field(r, "session_num"))}</td><td class=\"l\">{Enc(Field(r, "user_id"))}</td><td>{Enc(Field(r, "order"))}</td><td>{Enc(Field(r, "duration"))}</td><td>{bySession.GetValueOrDefault(id)}</td></tr>");
        }
        sb.Append("</table>");

        sb.Append("<h2>Events</h2><table><tr><th class=\"l\">type</th><th>level</th><th class=\"l\">data</th><th>order</th></tr>");
        // The limit of 200 applies after the filter, so it counts only these three kinds and keeps
        // the last ones in store order. The data column depends on the kind: log_data for
        // monitoring, amount for transaction, custom_data for event.
        foreach (var r in records.Where(r => r.Kind is "event" or "transaction" or "monitoring").TakeLast(200))
            sb.Append($"<tr><td class=\"l\">{Enc(r.Kind + ": " + Field(r, "type"))}</td><td>{Enc(Field(r, "level"))}</td><td class=\"l\">{Enc(Field(r, r.Kind == "monitoring" ? "log_data" : r.Kind == "transaction" ? "amount" : "custom_data"))}</td><td>{Enc(Field(r, "order"))}</td></tr>");
        sb.Append("</table></body></html>");
        return sb.ToString();
    }

    static string Chart(List<LevelFigures> levels)
    {
        const int width = 900, height = 220, left = 40, bottom = 30;
        // Must come before the arithmetic below, since Max throws on an empty list and the slot
        // width divides by the number of levels.
        if (levels.Count == 0) return "<p class=\"note\">no progression yet</p>";
        // At least 1, so that levels without a single completion give bars of height 0 instead of
        // a division by zero.
        int max = Math.Max(1, levels.Max(l => l.Completions));
        // Each level gets an equal share of the 850 pixels between the left margin and the right
        // edge: ten levels give slots of 85.
        double slot = (width - left - 10) / (double)levels.Count;
        var sb = new StringBuilder($"<svg width=\"{width}\" height=\"{height}\" xmlns=\"http://www.w3.org/2000/svg\" style=\"background:#fff;border:1px solid #d5d9e3\">");
        sb.Append($"<line x1=\"{left}\" y1=\"{height - bottom}\" x2=\"{width - 10}\" y2=\"{height - bottom}\" stroke=\"#889\"/>");
        sb.Append($"<text x=\"4\" y=\"16\" font-size=\"11\">{max}</text><text x=\"4\" y=\"{height - bottom}\" font-size=\"11\">0</text>");
        for (int i = 0; i < levels.Count; i++)
        {
            var l = levels[i];
            // The tallest bar is 170 pixels, which leaves 20 free at the top. With a maximum of 8,
            // a level with 4 completions is 85 high and starts at y = 105, because SVG's y grows
            // downwards from the top.
            double h = (height - bottom - 20) * l.Completions / (double)max;
            // The bar fills 70 percent of its slot with 15 percent free on either side. The
            // label's x adds another 35 percent, which is the bar's middle.
            double x = left + i * slot + slot * 0.15;
            // Invariant formatting matters here: a culture with a decimal comma would write 52,8
            // and spoil the SVG coordinates.
            sb.Append(string.Create(CultureInfo.InvariantCulture, $"<rect x=\"{x:0.0}\" y=\"{height - bottom - h:0.0}\" width=\"{slot * 0.7:0.0}\" height=\"{h:0.0}\" fill=\"#4a74d9\"/>"));
            sb.Append(string.Create(CultureInfo.InvariantCulture, $"<text x=\"{x + slot * 0.35:0.0}\" y=\"{height - bottom + 14}\" font-size=\"11\" text-anchor=\"middle\">{Enc(l.Level)}</text>"));
        }
        sb.Append("</svg>");
        return sb.ToString();
    }

    static string Field(StoredRecord r, string name)
    {
        // Parsing can rely on a JSON object because Receive checks that before it stores a body.
        using var doc = JsonDocument.Parse(r.Body);
        return RecordStore.Field(doc.RootElement, name);
    }

    /// <summary>
    /// Record fields come from clients, so encoding makes any markup in them show as text instead
    /// of becoming part of the page.
    /// </summary>
    static string Enc(string s) => WebUtility.HtmlEncode(s);
}
