using System.Diagnostics;

namespace Deckhold.Hosting;

/// <summary>
/// Stamps of the start, for finding what the first frame waits for. With DECKHOLD_START_TIMES=1 the app
/// writes them to standard error when it ends, in milliseconds since its Main; otherwise nothing is
/// kept. A step is stamped once, the first time a process meets it, so a tool's many runs show its first.
/// </summary>
public static class StartTimeline
{
    public const string Variable = "DECKHOLD_START_TIMES";

    static readonly bool On = Environment.GetEnvironmentVariable(Variable) == "1";
    static readonly long Origin = Stopwatch.GetTimestamp();
    static readonly List<(long At, string Step)> Stamps = [];

    public static void Mark(string step)
    {
        if (!On) return;
        long at = Stopwatch.GetTimestamp();
        lock (Stamps)
            if (!Stamps.Exists(s => s.Step == step)) Stamps.Add((at, step));
    }

    public static void WriteTo(TextWriter output)
    {
        if (!On) return;
        lock (Stamps)
            foreach (var (at, step) in Stamps.OrderBy(s => s.At))
                output.WriteLine($"start: {Stopwatch.GetElapsedTime(Origin, at).TotalMilliseconds,7:0.0} ms  {step}");
    }
}
