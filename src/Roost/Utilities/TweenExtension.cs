using Engine;

namespace Ark.Roost.Utilities;

/// <summary>Tween shortcuts; each tween is targeted at the object it changes, so killing by target stops it.</summary>
public static class TweenExtension
{
    const float PulseSeconds = 0.3f;
    const float LeanDegrees = 15f;

    /// <summary>
    /// Tweens the graphic's alpha from its current value to <paramref name="alpha"/>; each step keeps
    /// whatever red, green and blue the colour has then.
    /// </summary>
    public static Tween TweenAlpha(this Graphic graphic, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return Tweens.Alpha(graphic, () => graphic.Color, c => graphic.Color = c, alpha, duration);
    }

    /// <summary>Tweens one blend-shape weight from its current value to <paramref name="target"/>.</summary>
    public static Tween TweenBlendShape(this SkinnedMeshRenderer renderer, int index, float target, float duration)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        renderer.CheckIndex(index);
        return Tweens.To(renderer, () => renderer.GetBlendShapeWeight(index), w => renderer.SetBlendShapeWeight(index, w), target, duration);
    }

    /// <summary>Sets the weight to <paramref name="from"/> now, then tweens it to <paramref name="target"/>.</summary>
    public static Tween TweenBlendShape(this SkinnedMeshRenderer renderer, int index, float from, float target, float duration)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        renderer.SetBlendShapeWeight(index, from);
        return TweenBlendShape(renderer, index, target, duration);
    }

    /// <summary>
    /// A squash-and-stretch jump: a 0.3 s squash to height <paramref name="bumpH"/>, a 0.3 s stretch
    /// to height <paramref name="stretchH"/> leaning 15° towards the jump, one jump to
    /// <paramref name="end"/> from 0.6 s lasting <paramref name="duration"/>, then 0.3 s back to the
    /// starting scale and angles.
    /// </summary>
    public static Sequence TweenFancyJump(this Transform transform, Vector3 end, float jumpPower, float duration, float bumpH, float stretchH)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (!(bumpH > 0) || !(stretchH > 0))
            throw new ArgumentOutOfRangeException(nameof(bumpH), $"Squash and stretch heights must be above 0 (got {bumpH} and {stretchH}).");
        var startScale = transform.LocalScale;
        var startRotation = transform.LocalRotation;
        var axis = Vector3.Cross(Vector3.UnitY, end - transform.Position);
        // Straight up or nowhere: there is no side to lean to.
        var lean = axis.LengthSquared() > 1e-12f
            ? Quaternion.Normalize(Quat.AngleAxis(LeanDegrees, axis) * transform.Rotation)
            : transform.Rotation;
        var leanLocal = transform.Parent == null ? lean : Quaternion.Inverse(transform.Parent.Rotation) * lean;

        var sequence = transform.GameObject.World.Tweens.Sequence();
        sequence.SetTarget(transform);
        sequence.Append(transform.ScaleTo(Squash(bumpH), PulseSeconds));
        sequence.Append(transform.ScaleTo(Squash(stretchH), PulseSeconds));
        sequence.Join(transform.LocalRotateQuaternionTo(leanLocal, PulseSeconds));
        sequence.Insert(2 * PulseSeconds, transform.JumpTo(end, jumpPower, 1, duration));
        sequence.Append(transform.ScaleTo(startScale, PulseSeconds));
        sequence.Join(transform.LocalRotateQuaternionTo(startRotation, PulseSeconds));
        return sequence;
    }

    /// <summary>Tweens the body's follow offset to <paramref name="end"/>.</summary>
    public static Tween TweenCameraOffset(this CameraTransposer body, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(body);
        return Tweens.To(body, () => body.FollowOffset, v => body.FollowOffset = v, end, duration);
    }

    /// <summary>Tweens the orbiting body's follow offset to <paramref name="end"/>.</summary>
    public static Tween TweenCameraOffset(this CameraOrbitalTransposer body, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(body);
        return Tweens.To(body, () => body.FollowOffset, v => body.FollowOffset = v, end, duration);
    }

    /// <summary>Tweens the framing body's offset of the followed point to <paramref name="end"/>.</summary>
    public static Tween TweenCameraOffset(this CameraFramingTransposer body, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(body);
        return Tweens.To(body, () => body.TrackedObjectOffset, v => body.TrackedObjectOffset = v, end, duration);
    }

    /// <summary>Tweens the aim's offset of the looked-at point to <paramref name="end"/>.</summary>
    public static Tween TweenCameraAimOffset(this CameraComposer aim, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(aim);
        return Tweens.To(aim, () => aim.TrackedObjectOffset, v => aim.TrackedObjectOffset = v, end, duration);
    }

    /// <summary>Tweens the group aim's offset of the looked-at point to <paramref name="end"/>.</summary>
    public static Tween TweenCameraAimOffset(this CameraGroupComposer aim, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(aim);
        return Tweens.To(aim, () => aim.TrackedObjectOffset, v => aim.TrackedObjectOffset = v, end, duration);
    }

    // Height h with width √(1/h) on both sides keeps the volume of a unit cube.
    static Vector3 Squash(float height)
    {
        float width = MathF.Sqrt(1f / height);
        return new Vector3(width, height, width);
    }
}
