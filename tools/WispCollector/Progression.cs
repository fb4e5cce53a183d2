namespace WispCollector;

/// <summary>Progression figures of one level.</summary>
public sealed record LevelFigures(string Level, int Starts, int Completions, int Fails, double AverageDuration, int MaxTryCount);

public static class Progression
{
    /// <summary>Starts, completions, fails, the average duration of the ended attempts and the highest try count, per level.</summary>
    public static List<LevelFigures> PerLevel(IEnumerable<StoredRecord> records) =>
        Report.PerLevel(records, BotRates.None("")).Select(l => new LevelFigures(l.Level, l.Starts, l.Completions, l.Fails, l.MeanDuration, l.WorstTries)).ToList();
}
