using System.Diagnostics.Tracing;
using System.Globalization;

namespace LevelForge;

/// <summary>
/// The collections the runtime reports while it listens: of which generation, why, how much they kept,
/// and how long the threads stood still (from the suspension's start to the restart's end, by the
/// events' own times). With <c>allocationTypes</c> it also sums the runtime's allocation samples by type.
/// </summary>
public sealed class GcWatch : EventListener
{
    // The runtime's provider and its collection keyword.
    const string Runtime = "Microsoft-Windows-DotNETRuntime";
    const EventKeywords GcKeyword = (EventKeywords)0x1;

    readonly object _gate = new();
    readonly List<Collection> _done = new();
    readonly Dictionary<string, long> _sampled = new();
    readonly bool _types;
    bool _listening;
    DateTime _suspendStart, _gcStart;
    Collection _current;

    public readonly record struct Collection(int Generation, int Reason, TimeSpan Pause, TimeSpan Work, long Promoted);

    /// <param name="allocationTypes">Also sample what is allocated, by type (an event about every 100 KB).</param>
    public GcWatch(bool allocationTypes = false)
    {
        _types = allocationTypes;
        // The base constructor announces the sources before this one has set the level to listen at.
        foreach (var source in EventSource.GetSources()) Enable(source);
    }

    protected override void OnEventSourceCreated(EventSource source) => Enable(source);

    void Enable(EventSource source)
    {
        if (source.Name == Runtime) EnableEvents(source, _types ? EventLevel.Verbose : EventLevel.Informational, GcKeyword);
    }

    /// <summary>Forgets what it saw and counts from now.</summary>
    public void Start()
    {
        lock (_gate)
        {
            _done.Clear();
            _sampled.Clear();
            _listening = true;
        }
    }

    /// <summary>
    /// The collections since <see cref="Start"/>. The events come on a thread of their own a little
    /// later, so it waits (briefly) until it has seen the <paramref name="expected"/> ones.
    /// </summary>
    public List<Collection> Stop(int expected)
    {
        var until = DateTime.UtcNow.AddSeconds(_types ? 0.5 : 2);
        while (DateTime.UtcNow < until)
        {
            lock (_gate)
                if (!_types && _done.Count >= expected) break;
            Thread.Sleep(10);
        }
        lock (_gate)
        {
            _listening = false;
            return new List<Collection>(_done);
        }
    }

    /// <summary>The sampled bytes by type since <see cref="Start"/>, largest first.</summary>
    public List<(string Type, long Bytes)> SampledTypes()
    {
        lock (_gate) return _sampled.OrderByDescending(p => p.Value).Select(p => (p.Key, p.Value)).ToList();
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        lock (_gate)
        {
            if (!_listening) return;
            switch (e.EventName)
            {
                case "GCSuspendEEBegin_V1":
                    _suspendStart = e.TimeStamp;
                    _current = default;
                    break;
                case "GCStart_V2":
                    _gcStart = e.TimeStamp;
                    _current = _current with { Generation = (int)Long(e, "Depth"), Reason = (int)Long(e, "Reason") };
                    break;
                case "GCEnd_V1":
                    _current = _current with { Work = e.TimeStamp - _gcStart };
                    break;
                case "GCHeapStats_V2":
                    _current = _current with
                    {
                        Promoted = Long(e, "TotalPromotedSize0") + Long(e, "TotalPromotedSize1") + Long(e, "TotalPromotedSize2") + Long(e, "TotalPromotedSize3"),
                    };
                    break;
                case "GCRestartEEEnd_V1":
                    if (_suspendStart != default) _done.Add(_current with { Pause = e.TimeStamp - _suspendStart });
                    _suspendStart = default;
                    break;
                case "GCAllocationTick_V4":
                    int t = e.PayloadNames?.IndexOf("TypeName") ?? -1;
                    var type = t >= 0 && e.Payload![t] is string name ? name : "?";
                    _sampled[type] = _sampled.GetValueOrDefault(type) + Long(e, "AllocationAmount64");
                    break;
            }
        }
    }

    static long Long(EventWrittenEventArgs e, string name)
    {
        int i = e.PayloadNames?.IndexOf(name) ?? -1;
        return i < 0 ? 0 : Convert.ToInt64(e.Payload![i], CultureInfo.InvariantCulture);
    }

    public static double PausedSeconds(IReadOnlyList<Collection> gcs) => gcs.Sum(c => c.Pause.TotalSeconds);

    /// <summary>The runtime's names for why a collection ran.</summary>
    static string ReasonName(int reason) => reason switch
    {
        0 => "small allocations",
        1 => "induced",
        2 => "low memory",
        4 => "a large allocation",
        5 => "small heap out of space",
        6 => "large heap out of space",
        7 => "induced, not forced",
        8 => "internal",
        _ => "reason " + reason,
    };

    /// <summary>One line: counts by generation and reason, the pauses in all and the longest, what they kept.</summary>
    public static string Describe(IReadOnlyList<Collection> gcs, double seconds)
    {
        if (gcs.Count == 0) return "no collections";
        var byGen = string.Join(", ", gcs.GroupBy(c => c.Generation).OrderBy(g => g.Key).Select(g => $"{g.Count()} of gen {g.Key}"));
        var reasons = string.Join(", ", gcs.GroupBy(c => c.Reason).Select(g => $"{ReasonName(g.Key)} {g.Count()}"));
        double paused = PausedSeconds(gcs);
        return $"{gcs.Count} collections ({byGen}; {reasons}), stopped {1000 * paused:0} ms ({100 * paused / seconds:0.0} % of the run, " +
            $"longest {gcs.Max(c => c.Pause.TotalMilliseconds):0.0} ms), kept {gcs.Average(c => c.Promoted) / 1048576:0.0} MB a collection";
    }
}
