/*
 * Builds jump, punch and shake tweens for a transform and hands each to the engine found through
 * EngineOf, whose frame pass then drives it. Jumps go through JumpTweener, which adds a hop to a
 * straight move. Punches and shakes share one path: Waveforms turns the arguments into waypoints,
 * and Wave wraps these in a WaveTweener that adds the sampled offset to the value read once the
 * delay has passed.
 */
namespace Engine;

public static partial class TransformTweens
{
    // ---- jumps ----

    /// <summary>Moves to <paramref name="end"/> while hopping <paramref name="numJumps"/> times, each peaking <paramref name="jumpPower"/> above the straight path.</summary>
    public static Tween JumpTo(this Transform t, Vector3 end, float jumpPower, int numJumps, float duration)
    {
        // JumpTweener is given only delegates, so SetTarget is what lets the engine find this
        // tween by transform and end it when the transform is destroyed.
        var e = EngineOf(t);
        return e.Register(new JumpTweener(e, () => t.Position, v => t.Position = v, end, jumpPower, numJumps, duration)).SetTarget(t);
    }

    /// <summary>
    /// Both the end and the hop along y are in parent space, so a tilted parent tilts the arc. A
    /// numJumps below 1 counts as 1.
    /// </summary>
    public static Tween LocalJumpTo(this Transform t, Vector3 end, float jumpPower, int numJumps, float duration)
    {
        var e = EngineOf(t);
        return e.Register(new JumpTweener(e, () => t.LocalPosition, v => t.LocalPosition = v, end, jumpPower, numJumps, duration)).SetTarget(t);
    }

    // ---- punches: out towards the punch and back, ending where they started ----

    public static Tween PunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Wave(t, WaveChannel.LocalPosition, Waveforms.Punch(punch, duration, vibrato, elasticity), duration);

    /// <summary>
    /// The offset is added to the scale, not multiplied: an offset of 0.5 on a scale of 2 gives
    /// 2.5.
    /// </summary>
    public static Tween PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Wave(t, WaveChannel.LocalScale, Waveforms.Punch(punch, duration, vibrato, elasticity), duration);

    /// <summary>Punches the local rotation by Euler degrees.</summary>
    public static Tween PunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Wave(t, WaveChannel.LocalRotation, Waveforms.Punch(punch, duration, vibrato, elasticity), duration);

    // ---- shakes: random offsets drawn from the world's random source, ending where they started ----

    public static Tween ShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.ShakePosition(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween ShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, WaveChannel.LocalPosition, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Shakes the local rotation; strength in degrees.</summary>
    public static Tween ShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.ShakeRotation(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween ShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, WaveChannel.LocalRotation, duration, strength, vibrato, randomness, fadeOut);

    public static Tween ShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.ShakeScale(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween ShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, WaveChannel.LocalScale, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>
    /// The random source is handed over here, at the call, and the waypoints are then fixed, so
    /// every loop of the tween replays the same shake.
    /// </summary>
    static Tween Shake(Transform t, WaveChannel channel, float d, Vector3 strength, int vibrato, float randomness, bool fadeOut) =>
        Wave(t, channel, Waveforms.Shake(strength, d, vibrato, randomness, fadeOut, t.GameObject.World.LooksRandom), d);

    static Tween Wave(Transform t, WaveChannel channel, Vector3[] points, float d)
    {
        // No SetTarget is needed, as the WaveTweener constructor sets the target itself, along
        // with a linear ease that leaves the waveform's timing undistorted.
        var e = EngineOf(t);
        return e.Register(new WaveTweener(e, t, channel, points, d));
    }
}
