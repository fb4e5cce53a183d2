namespace Engine;

/// <summary>
/// Tweens of anything reachable by a getter and a setter, targeted at the given object (which may
/// be null). The tween runs in the target's world when the target is a scene object, component or
/// transform, else in the current world. Interface and material shortcuts build on these.
/// </summary>
public static class Tweens
{
    public static Tween To(object? target, Func<float> getter, Action<float> setter, float end, float duration) =>
        TweenTargets.EngineOf(target).To(getter, setter, end, duration).SetTarget(target);

    public static Tween To(object? target, Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        TweenTargets.EngineOf(target).To(getter, setter, end, duration).SetTarget(target);

    public static Tween To(object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        TweenTargets.EngineOf(target).To(getter, setter, end, duration).SetTarget(target);

    public static Tween To(object? target, Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        TweenTargets.EngineOf(target).To(getter, setter, end, duration).SetTarget(target);

    public static Tween To(object? target, Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        TweenTargets.EngineOf(target).To(getter, setter, end, duration).SetTarget(target);

    /// <summary>Tweens only the alpha of a colour; each step keeps whatever red, green and blue the colour has then.</summary>
    public static Tween Alpha(object? target, Func<Color> getter, Action<Color> setter, float alpha, float duration) =>
        To(target, () => getter().A, a => setter(getter().WithAlpha(a)), alpha, duration);
}
