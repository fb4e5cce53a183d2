namespace Engine;

/// <summary>One pulse the game asked for: when (real seconds and frame) and which preset pattern.</summary>
public readonly record struct HapticPulse(float RealTime, int Frame, int Preset);

/// <summary>
/// A gamepad rumble: the strengths (0..1) of the low-frequency (left) and high-frequency (right)
/// motors, held for <see cref="Duration"/> seconds.
/// </summary>
public readonly record struct HapticRumble(float LowMotor, float HighMotor, float Duration);

/// <summary>Where pulses go on a real device; the window backend maps a rumble to its gamepad call.</summary>
public interface IHapticsSink
{
    void Rumble(HapticRumble rumble);
}

/// <summary>
/// The haptics layer: plays preset patterns by number. Every pulse is recorded (the latest
/// <see cref="MaxRecorded"/> are kept), and when a <see cref="Sink"/> is attached a known preset is
/// forwarded as one rumble from <see cref="TryGetRumble"/>'s table; an unknown number is recorded
/// and does nothing else.
/// </summary>
public sealed class HapticsDevice
{
    public const int MaxRecorded = 256;

    // By preset number: selection, success, warning, failure, then light, medium, heavy, rigid and soft impacts.
    static readonly HapticRumble[] Rumbles =
    [
        new(0.00f, 0.25f, 0.03f),
        new(0.30f, 0.60f, 0.15f),
        new(0.50f, 0.50f, 0.20f),
        new(0.80f, 0.40f, 0.30f),
        new(0.10f, 0.35f, 0.04f),
        new(0.40f, 0.50f, 0.07f),
        new(0.90f, 0.60f, 0.10f),
        new(0.60f, 1.00f, 0.05f),
        new(0.35f, 0.10f, 0.08f),
    ];

    readonly Clock _clock;
    readonly List<HapticPulse> _pulses = new(MaxRecorded); // full size at once: recording a pulse never regrows it

    internal HapticsDevice(Clock clock) => _clock = clock;

    /// <summary>The backend's rumble, or null (headless, tests): pulses are then only recorded.</summary>
    public IHapticsSink? Sink { get; set; }

    public bool IsInitialized { get; private set; }

    /// <summary>The latest pulses, oldest first.</summary>
    public IReadOnlyList<HapticPulse> Pulses => _pulses;

    /// <summary>Pulses played since the world started, including those no longer in <see cref="Pulses"/>.</summary>
    public int PulseCount { get; private set; }

    /// <summary>Readies the device; calling it again does no harm.</summary>
    public void Initialize() => IsInitialized = true;

    public void Play(int preset)
    {
        if (_pulses.Count == MaxRecorded) _pulses.RemoveAt(0);
        _pulses.Add(new HapticPulse(_clock.RealTime, _clock.FrameCount, preset));
        PulseCount++;
        if (Sink != null && TryGetRumble(preset, out var rumble)) Sink.Rumble(rumble);
    }

    /// <summary>The rumble a preset number stands for; false for numbers without a pattern.</summary>
    public static bool TryGetRumble(int preset, out HapticRumble rumble)
    {
        if ((uint)preset < (uint)Rumbles.Length)
        {
            rumble = Rumbles[preset];
            return true;
        }
        rumble = default;
        return false;
    }

    public void ClearRecord() => _pulses.Clear();
}
