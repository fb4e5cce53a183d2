/*
 * Builds the move, rotate and scale tweens of a transform by handing a getter, a setter and an end
 * value to the engine of its world. The public methods choose the property; Vector and Axis
 * register the pair, while Rotate picks a way of interpolating from the mode. All of them set the
 * transform as target, the key by which the methods at the end complete, kill or query its tweens.
 */
namespace Engine;

/// <summary>
/// Tweens of a transform, targeted at it (so kill or complete by the transform finds them and they
/// die with it). They read their start values when they start and use the default ease unless set.
/// </summary>
public static partial class TransformTweens
{
    /// <summary>
    /// Looked up afresh on each call, so the transform must belong to a game object that is in a
    /// world.
    /// </summary>
    static TweenEngine EngineOf(Transform t) => t.GameObject.World.Tweens;

    static Tween Vector(Transform t, Func<Vector3> get, Action<Vector3> set, Vector3 end, float d) =>
        EngineOf(t).To(get, set, end, d).SetTarget(t);

    /// <summary>
    /// Tweens one float; the setter passed in has to put it back into the whole vector.
    /// </summary>
    static Tween Axis(Transform t, Func<float> get, Action<float> set, float end, float d) =>
        EngineOf(t).To(get, set, end, d).SetTarget(t);

    // ---- moves ----

    public static Tween MoveTo(this Transform t, Vector3 end, float duration) =>
        Vector(t, () => t.Position, v => t.Position = v, end, duration);

    /// <summary>
    /// The setter rereads the position on each write and replaces X alone: (1, 2, 3) with v = 5
    /// becomes (5, 2, 3). Tweens of different axes can therefore run together, whereas MoveTo
    /// writes all three.
    /// </summary>
    public static Tween MoveXTo(this Transform t, float x, float duration) =>
        Axis(t, () => t.Position.X, v => t.Position = t.Position with { X = v }, x, duration);

    public static Tween MoveYTo(this Transform t, float y, float duration) =>
        Axis(t, () => t.Position.Y, v => t.Position = t.Position with { Y = v }, y, duration);

    public static Tween MoveZTo(this Transform t, float z, float duration) =>
        Axis(t, () => t.Position.Z, v => t.Position = t.Position with { Z = v }, z, duration);

    public static Tween LocalMoveTo(this Transform t, Vector3 end, float duration) =>
        Vector(t, () => t.LocalPosition, v => t.LocalPosition = v, end, duration);

    public static Tween LocalMoveXTo(this Transform t, float x, float duration) =>
        Axis(t, () => t.LocalPosition.X, v => t.LocalPosition = t.LocalPosition with { X = v }, x, duration);

    public static Tween LocalMoveYTo(this Transform t, float y, float duration) =>
        Axis(t, () => t.LocalPosition.Y, v => t.LocalPosition = t.LocalPosition with { Y = v }, y, duration);

    public static Tween LocalMoveZTo(this Transform t, float z, float duration) =>
        Axis(t, () => t.LocalPosition.Z, v => t.LocalPosition = t.LocalPosition with { Z = v }, z, duration);

    // ---- rotations ----

    /// <summary>Rotates to (or, for the axis-add modes, by) Euler angles in degrees.</summary>
    public static Tween RotateTo(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(t, local: false, euler, duration, mode);

    public static Tween LocalRotateTo(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(t, local: true, euler, duration, mode);

    /// <summary>
    /// Takes the goal as a quaternion, with no Euler conversion, so there is no mode to choose.
    /// </summary>
    public static Tween RotateQuaternionTo(this Transform t, Quaternion end, float duration) =>
        EngineOf(t).To(() => t.Rotation, q => t.Rotation = q, end, duration).SetTarget(t);

    public static Tween LocalRotateQuaternionTo(this Transform t, Quaternion end, float duration) =>
        EngineOf(t).To(() => t.LocalRotation, q => t.LocalRotation = q, end, duration).SetTarget(t);

    /// <summary>
    /// The local flag selects which rotation property is read and written; the mode selects how the
    /// angles are applied.
    /// </summary>
    static Tween Rotate(Transform t, bool local, Vector3 euler, float d, RotateMode mode)
    {
        var engine = EngineOf(t);
        // FastBeyond360 interpolates the Euler numbers themselves, so going from 0 to 720 about
        // one axis makes two full turns. The default arm converts the goal to a quaternion first,
        // which keeps only the final orientation: 450 degrees ends like 90. The axis-add modes
        // treat euler as an amount to add to the rotation read at the start; WorldAxisAdd
        // multiplies it on the left, about the outer axes, and LocalAxisAdd on the right, about
        // the object's own.
        Tween tween = mode switch
        {
            RotateMode.FastBeyond360 => local
                ? engine.To(() => t.LocalEulerAngles, v => t.LocalRotation = Quat.Euler(v), euler, d)
                : engine.To(() => t.EulerAngles, v => t.Rotation = Quat.Euler(v), euler, d),
            RotateMode.WorldAxisAdd or RotateMode.LocalAxisAdd =>
                engine.Register(new AxisRotateTweener(engine, t, local, mode == RotateMode.WorldAxisAdd, euler, d)),
            _ => local
                ? engine.To(() => t.LocalRotation, q => t.LocalRotation = q, Quat.Euler(euler), d)
                : engine.To(() => t.Rotation, q => t.Rotation = q, Quat.Euler(euler), d),
        };
        // Done once for all arms, because AxisRotateTweener does not set a target itself.
        return tween.SetTarget(t);
    }

    // ---- scale ----

    public static Tween ScaleTo(this Transform t, Vector3 end, float duration) =>
        Vector(t, () => t.LocalScale, v => t.LocalScale = v, end, duration);

    /// <summary>
    /// Uniform form: an end of 2 scales towards (2, 2, 2), so unequal start axes finish equal.
    /// </summary>
    public static Tween ScaleTo(this Transform t, float end, float duration) => t.ScaleTo(new Vector3(end), duration);

    // ---- by target ----

    /// <summary>Completes every tween on this transform; returns how many.</summary>
    public static int CompleteTweens(this Transform t, bool withCallbacks = true) => EngineOf(t).Complete(t, withCallbacks);

    /// <summary>Kills every tween on this transform; returns how many.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => EngineOf(t).Kill(t, complete);

    public static bool IsTweening(this Transform t) => EngineOf(t).IsTweening(t);
}
