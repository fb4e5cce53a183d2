namespace Engine;

/// <summary>
/// The world's clocks. Game time follows <see cref="TimeScale"/>; real time does not.
/// Both advance only when the world steps a frame, so tests and headless runs are deterministic.
/// </summary>
public sealed class Clock
{
    float _timeScale = 1f;

    /// <summary>Game seconds since the world started (scaled).</summary>
    public float Time { get; private set; }
    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }
    /// <summary>Real seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Real seconds since the world started.</summary>
    public float RealTime { get; private set; }
    /// <summary>Frames stepped so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Game seconds of one fixed step (<see cref="Component.FixedUpdate"/>).</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A fixed step must be a positive number of seconds.");
            _fixedDeltaTime = value;
        }
    }

    /// <summary>At most this many fixed steps run in one frame; a longer stall is dropped, not caught up.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    float _fixedDeltaTime = 0.02f;
    float _fixedBacklog;

    /// <summary>How many fixed steps the game time of this frame owes; the remainder waits for the next frame.</summary>
    internal int TakeFixedSteps()
    {
        _fixedBacklog += DeltaTime;
        int steps = (int)(_fixedBacklog / _fixedDeltaTime);
        _fixedBacklog -= steps * _fixedDeltaTime;
        if (steps > MaxFixedStepsPerFrame)
        {
            steps = MaxFixedStepsPerFrame;
            _fixedBacklog = 0;
        }
        return steps;
    }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    internal void Advance(float realDelta)
    {
        if (realDelta < 0) realDelta = 0;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        DeltaTime = realDelta * _timeScale;
        RealTime += realDelta;
        Time += DeltaTime;
    }
}

/// <summary>Static view of the current world's clock.</summary>
public static class Time
{
    static Clock C => World.Current.Clock;
    public static float TimeSinceStart => C.Time;
    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float RealTime => C.RealTime;
    public static int FrameCount => C.FrameCount;
    public static float FixedDeltaTime => C.FixedDeltaTime;
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
}
