namespace Engine;

/// <summary>
/// Chainable settings; each returns the tween it was called on, typed as it was, so sequences keep
/// their sequence methods. Settings that shape the timeline (delay, loops, duration) belong before
/// the tween starts or is added to a sequence.
/// </summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.EaseType = ease;
        tween.EaseCurve = null;
        return tween;
    }

    /// <summary>Eases by a curve whose key times span the tween (first key at the start, last at the end).</summary>
    public static T SetEase<T>(this T tween, AnimationCurve curve) where T : Tween
    {
        tween.EaseCurve = curve;
        return tween;
    }

    /// <summary>Waits this many seconds (on the tween's clock) before reading start values and playing.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.DelaySeconds = seconds > 0 ? seconds : 0;
        return tween;
    }

    /// <summary>Plays <paramref name="count"/> loops; -1 (any negative) loops for ever; 0 counts as 1.</summary>
    public static T SetLoops<T>(this T tween, int count, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.LoopCount = count < 0 ? -1 : Math.Max(count, 1);
        tween.Looping = type;
        return tween;
    }

    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    /// <summary>The object the tween works on; kill or complete by target finds it, and it dies with it.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>With true the tween runs on real time, unaffected by the world's time scale.</summary>
    public static T SetUpdate<T>(this T tween, bool ignoreTimeScale) where T : Tween
    {
        tween.IgnoresTimeScale = ignoreTimeScale;
        return tween;
    }

    /// <summary>The tween's own speed factor, on top of the world's (negative or NaN counts as 0).</summary>
    public static T SetTimeScale<T>(this T tween, float scale) where T : Tween
    {
        tween.OwnTimeScale = scale >= 0 ? scale : 0;
        return tween;
    }

    /// <summary>The end value is an offset from the start value (read when the tween starts). Call before From().</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tween
    {
        tween.SetRelative(relative);
        return tween;
    }

    /// <summary>Plays from the given value to the current one: the given value is written at once.</summary>
    public static T From<T>(this T tween) where T : Tween
    {
        tween.ApplyFrom();
        return tween;
    }

    /// <summary>Runs once, when the delay has passed and the start values were read.</summary>
    public static T OnStart<T>(this T tween, Action? action) where T : Tween
    {
        tween.StartCallback = action;
        return tween;
    }

    /// <summary>Runs after every step that wrote new values.</summary>
    public static T OnUpdate<T>(this T tween, Action? action) where T : Tween
    {
        tween.UpdateCallback = action;
        return tween;
    }

    /// <summary>Runs at the end of every loop, the last included.</summary>
    public static T OnStepComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween.StepCompleteCallback = action;
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween.CompleteCallback = action;
        return tween;
    }

    /// <summary>Runs when the tween leaves the engine, completed or killed (not when its target died).</summary>
    public static T OnKill<T>(this T tween, Action? action) where T : Tween
    {
        tween.KillCallback = action;
        return tween;
    }
}
