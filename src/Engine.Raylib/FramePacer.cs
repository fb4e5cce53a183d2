using System.Diagnostics;

namespace Engine.Raylib;

/// <summary>
/// Holds the window to its frame rate on a fixed timeline: each frame ends at the previous
/// frame's deadline plus one period, so a frame that ran late is followed by a shorter one and
/// the cadence stays even. It sleeps while the deadline is far and spins the last stretch, since
/// a sleeping thread on a busy machine wakes a millisecond or more late (raylib's own wait sleeps
/// for 95 % of a relative period, so every late wake-up lengthened a frame for good).
/// </summary>
internal sealed class FramePacer
{
    // Below this much time left the thread spins instead of sleeping.
    static readonly long SpinTicks = Stopwatch.Frequency * 3 / 2000;

    long _deadline;
    long _lastStart;
    long _secondStart;
    int _framesThisSecond;

    /// <summary>How far past its deadline the last wait ended, in milliseconds.</summary>
    public double LateMilliseconds { get; private set; }

    /// <summary>Frames started in the last whole second.</summary>
    public int Fps { get; private set; }

    /// <summary>Waits until the current frame's deadline; a rate of zero or less waits for nothing.</summary>
    public void Wait(int framesPerSecond)
    {
        long now = Stopwatch.GetTimestamp();
        if (framesPerSecond <= 0)
        {
            _deadline = now;
            return;
        }
        long period = Stopwatch.Frequency / framesPerSecond;
        _deadline = _deadline == 0 ? now + period : _deadline + period;
        // More than a whole frame behind (a stall, a load): start a new timeline instead of
        // rushing several frames to catch up.
        if (now - _deadline > period)
        {
            LateMilliseconds = (now - _deadline) * 1000.0 / Stopwatch.Frequency;
            _deadline = now;
            return;
        }
        while (true)
        {
            long left = _deadline - Stopwatch.GetTimestamp();
            if (left <= 0)
            {
                LateMilliseconds = -left * 1000.0 / Stopwatch.Frequency;
                return;
            }
            int sleepMs = (int)((left - SpinTicks) * 1000 / Stopwatch.Frequency);
            if (sleepMs >= 1) Thread.Sleep(sleepMs);
            else
                Thread.SpinWait(20);
        }
    }

    /// <summary>Seconds since the last frame started (one period for the first), read once a frame as it starts.</summary>
    public float FrameStarted(int framesPerSecond)
    {
        long now = Stopwatch.GetTimestamp();
        double dt = _lastStart == 0 ? 1.0 / Math.Max(1, framesPerSecond) : (double)(now - _lastStart) / Stopwatch.Frequency;
        _lastStart = now;
        _framesThisSecond++;
        if (now - _secondStart >= Stopwatch.Frequency)
        {
            Fps = _secondStart == 0 ? 0 : _framesThisSecond;
            _secondStart = now;
            _framesThisSecond = 0;
        }
        return (float)dt;
    }
}
