namespace Engine;

/// <summary>One debug line in world space, shown until <see cref="ExpiresAt"/> (real time).</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color, float ExpiresAt, bool DepthTest);

/// <summary>
/// Lines for tools and gizmos, drawn by the window over the scene through every camera. A line
/// with no duration shows on the frame it was added; one with a duration stays for that many
/// seconds of real time, so a paused or slowed game still clears it. Nothing is kept between
/// frames but a reused array, and a world that never draws a line has none.
/// </summary>
public sealed class DebugDraw
{
    readonly Clock _clock;
    DebugLine[] _lines = new DebugLine[32];
    int _count;

    internal DebugDraw(Clock clock) => _clock = clock;

    /// <summary>The lines shown now, oldest first.</summary>
    public ReadOnlySpan<DebugLine> Lines => _lines.AsSpan(0, _count);

    public void Line(Vector3 from, Vector3 to, Color color, float duration = 0f, bool depthTest = true)
    {
        if (!float.IsFinite(duration) || duration < 0)
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A debug line's duration must be 0 or more seconds.");
        if (_count == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        _lines[_count++] = new DebugLine(from, to, color, _clock.RealTime + duration, depthTest);
    }

    /// <summary>A line from <paramref name="from"/> to <paramref name="from"/> + <paramref name="direction"/>.</summary>
    public void Ray(Vector3 from, Vector3 direction, Color color, float duration = 0f, bool depthTest = true) =>
        Line(from, from + direction, color, duration, depthTest);

    public void Clear() => _count = 0;

    // Called as a frame starts, after the clocks moved: a line added last frame with no duration is
    // past its time now, one with time left stays.
    internal void Expire()
    {
        if (_count == 0) return;
        float now = _clock.RealTime;
        int w = 0;
        for (int i = 0; i < _count; i++)
            if (_lines[i].ExpiresAt >= now) _lines[w++] = _lines[i];
        _count = w;
    }
}
