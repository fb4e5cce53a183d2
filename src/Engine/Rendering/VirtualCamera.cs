namespace Engine;

/// <summary>
/// A camera placement the <see cref="CameraBrain"/> can show: its object's position and
/// rotation plus a lens. Of the enabled virtual cameras the one with the highest
/// <see cref="Priority"/> is live; on a tie the one enabled last wins.
/// </summary>
public sealed class VirtualCamera : Component
{
    float _fieldOfView = 60f;
    float _orthographicSize = 5f;

    public int Priority { get; set; }

    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Mathf.Clamp(value, 0.01f, 179f);
    }

    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = MathF.Max(0.0001f, value);
    }

    /// <summary>Where the camera stands and looks now: its object's pose, moved by its body and turned by its aim.</summary>
    public (Vector3 Position, Quaternion Rotation) Pose()
    {
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        var body = GetComponent<CameraBody>();
        if (body != null && body.Enabled) position = body.Place(position, rotation);
        var aim = GetComponent<CameraAim>();
        if (aim != null && aim.Enabled) rotation = aim.Aim(position, rotation);
        return (position, rotation);
    }

    /// <summary>Order of enabling, for ties.</summary>
    internal long EnableStamp { get; private set; }

    protected internal override void OnEnable()
    {
        EnableStamp = World.Rendering.NextStamp();
        World.Rendering.Add(this);
    }

    protected internal override void OnDisable() => World.Rendering.Remove(this);
}

/// <summary>
/// Shakes the virtual camera on its object: a smooth, repeatable wobble of position and roll,
/// as strong as <see cref="AmplitudeGain"/> times the base amplitudes and as fast as
/// <see cref="FrequencyGain"/> times the base frequency. A gain of 0 keeps the camera still.
/// </summary>
public sealed class CameraNoise : Component
{
    float _clock;

    public float AmplitudeGain { get; set; }
    public float FrequencyGain { get; set; } = 1f;

    /// <summary>World units of sway at gain 1.</summary>
    public float PositionAmplitude { get; set; } = 0.05f;

    /// <summary>Degrees of roll at gain 1.</summary>
    public float RollAmplitude { get; set; } = 0.5f;

    /// <summary>Wobbles a second at gain 1.</summary>
    public float Frequency { get; set; } = 4f;

    /// <summary>The sway to add to the camera's position now.</summary>
    public Vector3 PositionOffset
    {
        get
        {
            float a = AmplitudeGain * PositionAmplitude;
            if (a == 0) return Vector3.Zero;
            return new Vector3(Wobble(_phase.X), Wobble(_phase.Y), 0) * a;
        }
    }

    /// <summary>Degrees of roll about the camera's forward axis now.</summary>
    public float RollOffset => AmplitudeGain * RollAmplitude * Wobble(_phase.Z);

    // Two incommensurate sines read as noise and stay within -1..1.
    float Wobble(float phase)
    {
        float t = _clock + phase;
        return 0.6f * MathF.Sin(t * MathF.Tau) + 0.4f * MathF.Sin(t * MathF.Tau * 2.37f + 1.3f);
    }

    internal void Advance(float dt) => _clock += dt * Frequency * FrequencyGain;

    // Fixed phases: a shake must not draw from the world's random source, or adding a camera
    // would change every seeded game.
    readonly Vector3 _phase = new(1.7f, 4.3f, 7.9f);
}
