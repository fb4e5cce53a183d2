/*
 * Measures levels by playing them with the bot and presents the outcome as a Markdown table and a
 * PNG chart. Measure builds one flat list of plays, runs it through the Player and groups the
 * results into a LevelMeasure per level, whose win rates and agreement count are computed on
 * demand. Table and Chart both work from those measures, so Measure comes first. WriteInto is
 * separate: it puts a finished table between two markers in an existing file.
 */
using System.Globalization;
using System.Text;
using Game.Puzzle.Level;

namespace LevelForge;

/// <summary>How one level did over its seeds: in the game without and with boosters, and in the rules model.</summary>
public sealed record LevelMeasure(int Number, string Scene, LevelDataSO Data, PlayResult[] Model, PlayResult[] Game, PlayResult[] Boosted)
{
    /// <summary>
    /// A share from 0 to 1, not a percentage; the table and chart multiply by 100.
    /// </summary>
    public double Wins => Rate(Game);
    public double BoostedWins => Rate(Boosted);
    public double ModelWins => Rate(Model);
    /// <summary>Seeds on which the model played the game's very game: the same end after the same number of moves.</summary>
    public int Agreeing => Model.Zip(Game).Count(p => p.First.Won == p.Second.Won && p.First.Moves == p.Second.Moves);

    /// <summary>
    /// No plays give NaN rather than 0, so an unmeasured level does not look like one that was lost
    /// every time. The cast keeps the division from being a whole-number one: 37 wins in 50 give
    /// 0.74.
    /// </summary>
    static double Rate(PlayResult[] r) => r.Length == 0 ? double.NaN : r.Count(x => x.Won) / (double)r.Length;
}

/// <summary>Plays every level of a sequence in the game and the model, and writes the table and the chart.</summary>
public static class Report
{
    /// <summary>
    /// WriteInto looks for these exact strings in the docs file, so changing one means changing the
    /// docs too. As HTML comments they do not show in rendered Markdown.
    /// </summary>
    public const string Begin = "<!-- level-report:begin -->";
    public const string End = "<!-- level-report:end -->";

    /// <summary>
    /// Plays levels × 3 modes × seeds games: 100 levels with 50 seeds make 15,000. Seeds run from
    /// firstSeed upwards and are the same for the three modes, which makes their rates comparable.
    /// </summary>
    public static List<LevelMeasure> Measure(IReadOnlyList<(StagedLevel Level, string Scene)> levels, int firstSeed, int seeds, Player player, Progress progress)
    {
        var staged = levels.Select(l => l.Level).ToList();
        var plays = new List<Play>();
        // Level by level, so the long levels spread over the run rather than pile up at its end.
        for (int i = 0; i < levels.Count; i++)
            foreach (var mode in new[] { PlayMode.Model, PlayMode.Game, PlayMode.GameWithBoosters })
                for (int s = 0; s < seeds; s++) plays.Add(new Play(i, firstSeed + s, mode));
        progress.Plan(plays.Count);
        var results = player.Run(staged, plays);
        // Relies on results[k] belonging to plays[k]. The filter keeps the order of the seeds, so
        // entry s of the model's array and of the game's array come from the same seed, as the Zip
        // in Agreeing needs.
        PlayResult[] Of(int index, PlayMode mode) =>
            plays.Select((p, k) => (p, k)).Where(x => x.p.Index == index && x.p.Mode == mode).Select(x => results[x.k]).ToArray();
        return levels.Select((l, i) => new LevelMeasure(l.Level.Number, l.Scene, l.Level.Data, Of(i, PlayMode.Model), Of(i, PlayMode.Game), Of(i, PlayMode.GameWithBoosters))).ToList();
    }

    /// <summary>
    /// Needs at least one game play and one boosted play per level, because Average throws on an
    /// empty sequence. Parse ensures this for the command line by refusing a seed count below 1.
    /// </summary>
    public static string Table(IReadOnlyList<LevelMeasure> levels, int firstSeed, int seeds)
    {
        var sb = new StringBuilder();
        // The agreement is counted over plays without boosters, the mode the model plays too.
        int agree = levels.Sum(l => l.Agreeing), all = levels.Sum(l => l.Game.Length);
        sb.AppendLine($"The autoplay bot in the headless game, seeds {firstSeed}–{firstSeed + seeds - 1} per level, without boosters (`--no-boosters`) and " +
            $"with them (every booster's first use free, and the {CoreGameValues.LevelEndCoin} a level of the levels before to spend). " +
            $"The rules model played the same seeds without boosters and ended {agree} of the {all} games exactly as the game did " +
            $"(the same end after the same number of moves).");
        sb.AppendLine();
        sb.AppendLine("| Level | Scene | Design | Target | Starting cards | Colours (unlocked at match value) | Cards below the line | Bot wins | With boosters | Boosters a level | Moves | Duration |");
        sb.AppendLine("|---:|---|---|---:|---:|---|---:|---:|---:|---:|---:|---:|");
        foreach (var l in levels)
        {
            var layout = l.Data.Layout!;
            // An empty colour list stands for no restriction and is printed as "all eight".
            var colours = l.Data.Colors.Count == 0 ? "all eight" : string.Join(", ", l.Data.Colors.Select(c => $"{c.color} {c.matchValueToUnlock}"));
            // Moves and duration come from the plays without boosters, the booster count from
            // those with them. Frames become seconds at 60 to the second, so 5400 frames read 90.0
            // s.
            sb.Append($"| {l.Number} | {l.Scene} | {LevelFacts.Describe(l.Data)} | {l.Data.MaxMatchCount} | {layout.holders.Sum(h => h.manuelDesignedCardColors.Count)} | {colours} | {layout.CardsBelowLine} | ")
              .Append($"{Percent(l.Wins)} | {Percent(l.BoostedWins)} | {Number(l.Boosted.Average(r => (double)r.Boosters))} | ")
              .Append($"{Number(l.Game.Average(r => (double)r.Moves))} | {Number(l.Game.Average(r => r.Frames / 60.0))} s |")
              .AppendLine();
        }
        sb.AppendLine();
        // Mismatches and stuck plays are summed over both game modes; the model's plays are left
        // out.
        int mismatches = levels.Sum(l => l.Game.Sum(r => r.Mismatches) + l.Boosted.Sum(r => r.Mismatches));
        int stuck = levels.Sum(l => l.Game.Count(r => r.Stuck) + l.Boosted.Count(r => r.Stuck));
        sb.AppendLine($"Moves and duration are the means of the plays without boosters (duration in game time, from the level's start to its panel's button). " +
            $"Rows that settled otherwise than the rules say: {mismatches}. Plays that reached the frame limit: {stuck}.");
        return sb.ToString();
    }

    static string Percent(double rate) => double.IsNaN(rate) ? "–" : $"{100 * rate:0} %";
    /// <summary>
    /// The invariant culture keeps the decimal point a dot whatever the machine's language.
    /// </summary>
    static string Number(double v) => double.IsNaN(v) ? "–" : v.ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>Replaces what stands between the report markers of <paramref name="file"/>.</summary>
    public static void WriteInto(string file, string table)
    {
        // The text up to and including the begin marker is kept, and so is the text from the end
        // marker on. A second run therefore replaces the first table instead of adding another.
        var text = File.ReadAllText(file);
        int from = text.IndexOf(Begin, StringComparison.Ordinal);
        if (from < 0) throw new ForgeException($"{file} has no '{Begin}' marker to write the table after");
        from += Begin.Length;
        // Searched from behind the begin marker, so an end marker earlier in the file is passed
        // over.
        int to = text.IndexOf(End, from, StringComparison.Ordinal);
        // Without an end marker, what follows the begin marker is replaced through to the end of
        // the file, and a new end marker closes the table.
        var rest = to < 0 ? "\n" + End + "\n" : text[to..];
        File.WriteAllText(file, text[..from] + "\n" + table + rest);
    }

    /// <summary>
    /// Draws the win rates without and with boosters against the level number. The curve is
    /// optional; its dotted aim line is drawn when one is given.
    /// </summary>
    public static void Chart(IReadOnlyList<LevelMeasure> levels, string file, Curve? curve, int tutorials)
    {
        double[] xs = levels.Select(l => (double)l.Number).ToArray();
        var plot = new ScottPlot.Plot();
        if (curve != null)
        {
            // The curve has no aim for tutorials, so they are left out and their count is
            // subtracted to get the level number the curve uses.
            var aims = levels.Where(l => l.Number > tutorials).ToList();
            var aim = plot.Add.Scatter(aims.Select(l => (double)l.Number).ToArray(), aims.Select(l => 100 * curve.Aim(l.Number - tutorials)).ToArray());
            aim.LegendText = "the curve's aim";
            aim.LineWidth = 1;
            aim.MarkerSize = 0;
            aim.Color = ScottPlot.Colors.Gray;
            aim.LinePattern = ScottPlot.LinePattern.Dotted;
        }
        var without = plot.Add.Scatter(xs, levels.Select(l => 100 * l.Wins).ToArray());
        without.LegendText = "bot without boosters";
        without.LineWidth = 2;
        without.MarkerSize = 5;
        var with = plot.Add.Scatter(xs, levels.Select(l => 100 * l.BoostedWins).ToArray());
        with.LegendText = "bot with boosters";
        with.LineWidth = 2;
        with.MarkerSize = 5;
        with.LinePattern = ScottPlot.LinePattern.Dashed;
        // A fixed band from 35 to 60 % on the win-rate axis. It does not come from the curve, so
        // it stays put when the curve changes.
        var band = plot.Add.VerticalSpan(35, 60);
        band.FillStyle.Color = ScottPlot.Colors.Green.WithAlpha(0.10);
        band.LegendText = "hard levels near level 100";
        // The half level at either side keeps the first and last markers off the frame, and 105
        // leaves room above a 100 % rate. The limits assume that level numbers run from 1 to the
        // count.
        plot.Axes.SetLimits(0.5, levels.Count + 0.5, 0, 105);
        plot.Axes.Bottom.Label.Text = "level";
        plot.Axes.Left.Label.Text = "levels won (%)";
        plot.Title($"Deckhold: how often the bot wins each of the {levels.Count} levels");
        plot.ShowLegend(ScottPlot.Alignment.LowerLeft);
        plot.SavePng(file, 1400, 520);
    }
}
