using System.Diagnostics;
using Engine;

namespace Deckhold.Hosting.Frames;

public enum StopReason
{
    /// <summary>The frame limit was reached.</summary>
    FrameLimit,
    /// <summary>The game asked to stop.</summary>
    QuitRequested,
    /// <summary>The user closed the window.</summary>
    WindowClosed,
    /// <summary>The process was asked to stop (Ctrl+C, SIGTERM).</summary>
    Interrupted,
    /// <summary>Something the run cannot go on without broke; see <see cref="FrameLoop.FatalError"/>.</summary>
    Fatal,
}

/// <summary>
/// Steps one world against one backend until something stops it. Managed allocation is measured
/// over the frames after a warm-up, loop and backend included, so a frame that allocates shows.
/// </summary>
public sealed class FrameLoop
{
    const int DefaultWarmup = 60;

    readonly World _world;
    readonly IFrameBackend _backend;
    volatile bool _interrupted;
    long _measureStart;

    public FrameLoop(World world, IFrameBackend backend)
    {
        _world = world;
        _backend = backend;
    }

    /// <summary>Stop after this many frames; null runs until something else stops it.</summary>
    public int? MaxFrames { get; init; }
    /// <summary>Save the last frame here before stopping.</summary>
    public string? ScreenshotPath { get; init; }

    public int FramesRun { get; private set; }
    public int WarmupFrames { get; private set; }
    public int MeasuredFrames { get; private set; }
    public long MeasuredBytes { get; private set; }
    /// <summary>Bytes allocated per measured frame, rounded up so any allocation shows; null before a frame was measured.</summary>
    public long? AllocatedPerFrame => MeasuredFrames == 0 ? null : (MeasuredBytes + MeasuredFrames - 1) / MeasuredFrames;
    public string? FatalError { get; private set; }
    /// <summary>Wall-clock seconds the loop ran; shown in the log, never in the summary, which stays the same run to run.</summary>
    public double WallSeconds { get; private set; }
    public double FramesPerSecond => WallSeconds > 0 ? FramesRun / WallSeconds : 0;

    /// <summary>Thread-safe: the loop stops after the frame it is in.</summary>
    public void Interrupt() => _interrupted = true;

    /// <summary>Stops the run with an error after the current frame.</summary>
    public void Fail(string message) => FatalError ??= message;

    public StopReason Run()
    {
        WarmupFrames = MaxFrames is int max ? Math.Min(DefaultWarmup, max / 2) : DefaultWarmup;
        long started = Stopwatch.GetTimestamp();
        try
        {
            return Loop();
        }
        finally
        {
            WallSeconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        }
    }

    StopReason Loop()
    {
        while (true)
        {
            if (FramesRun == WarmupFrames) _measureStart = GC.GetAllocatedBytesForCurrentThread();

            if (!_backend.PollEvents(_world))
            {
                EndMeasure();
                // The window is gone from the user's view, but its last picture can still be read back.
                if (ScreenshotPath != null) _backend.Present(_world, ScreenshotPath);
                return StopReason.WindowClosed;
            }

            _world.Step(_backend.FrameDelta(_world));
            FramesRun++;

            StopReason? stop = FatalError != null ? StopReason.Fatal
                : _interrupted ? StopReason.Interrupted
                : _world.QuitRequested ? StopReason.QuitRequested
                : FramesRun >= MaxFrames ? StopReason.FrameLimit
                : null;

            if (stop == null)
            {
                _backend.Present(_world, null);
                continue;
            }
            EndMeasure();
            if (stop != StopReason.Fatal) _backend.Present(_world, ScreenshotPath);
            return stop.Value;
        }
    }

    void EndMeasure()
    {
        if (FramesRun <= WarmupFrames) return;
        MeasuredFrames = FramesRun - WarmupFrames;
        MeasuredBytes = GC.GetAllocatedBytesForCurrentThread() - _measureStart;
    }
}
