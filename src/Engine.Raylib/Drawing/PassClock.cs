using System.Diagnostics;

namespace Engine.Raylib.Drawing;

internal enum DrawPass { Clear, SolidShapes, Edges, SeeThrough, WorldCanvases, Interface, Finish, Present }

/// <summary>
/// Times a frame's drawing pass by pass. The GL works behind the calls that feed it, so each lap
/// first waits for it to finish what was sent; that stalls the pipeline, hence profiling only.
/// </summary>
internal sealed class PassClock
{
    public static readonly string[] Names = ["clear", "solid shapes", "edges", "see-through", "world canvases", "interface", "finish", "swap"];

    readonly double[] _ms = new double[Names.Length];
    long _mark;

    public bool Enabled { get; set; }
    public ReadOnlySpan<double> Milliseconds => _ms;

    public void Start()
    {
        if (!Enabled) return;
        Array.Clear(_ms);
        GlCalls.Finish();
        _mark = Stopwatch.GetTimestamp();
    }

    /// <summary>Starts the next lap from now, leaving out the time since the last (a wait).</summary>
    public void Restart()
    {
        if (Enabled) _mark = Stopwatch.GetTimestamp();
    }

    public void Lap(DrawPass pass)
    {
        if (!Enabled) return;
        if (pass < DrawPass.Finish) GlCalls.Finish();
        long now = Stopwatch.GetTimestamp();
        _ms[(int)pass] += Stopwatch.GetElapsedTime(_mark, now).TotalMilliseconds;
        _mark = now;
    }
}
