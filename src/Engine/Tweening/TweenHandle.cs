namespace Engine;

/// <summary>
/// Handle of a pooled tween. The record behind it goes back to its engine once the tween has
/// finished and is handed out again for later tweens; the handle remembers the record's
/// generation, so once that has moved on it is stale: it reads as finished and steers nothing
/// (a stale handle can never kill or complete the tween that reuses its record).
/// </summary>
public readonly struct TweenHandle
{
    readonly Tween? _tween;
    readonly int _generation;

    internal TweenHandle(Tween tween)
    {
        _tween = tween;
        _generation = tween.Generation;
    }

    Tween? Live => _tween != null && _tween.Generation == _generation ? _tween : null;

    /// <summary>False once the tween has finished and its record went back to the pool (or for a default handle).</summary>
    public bool IsCurrent => Live != null;
    public bool IsActive => Live?.IsActive ?? false;
    public bool IsPlaying => Live?.IsPlaying ?? false;
    /// <summary>The tween's state; a stale handle reads <see cref="TweenState.Killed"/> (how it ended went with its record).</summary>
    public TweenState State => Live?.State ?? TweenState.Killed;

    /// <summary>A wait for routines: over when the tween completes or dies, or at once for a stale handle.</summary>
    public IWait Wait => Live as IWait ?? FinishedWait.Instance;

    public void Complete(bool withCallbacks = true) => Live?.Complete(withCallbacks);
    public void Kill(bool complete = false) => Live?.Kill(complete);
    public void Pause() => Live?.Pause();
    public void Play() => Live?.Play();

    public TweenHandle SetEase(Ease ease)
    {
        if (Live is { } t) t.SetEase(ease);
        return this;
    }

    public TweenHandle SetDelay(float seconds)
    {
        if (Live is { } t) t.SetDelay(seconds);
        return this;
    }

    /// <summary>With true the tween runs on real time, unaffected by the world's time scale.</summary>
    public TweenHandle SetUpdate(bool ignoreTimeScale)
    {
        if (Live is { } t) t.SetUpdate(ignoreTimeScale);
        return this;
    }

    public TweenHandle SetId(object? id)
    {
        if (Live is { } t) t.SetId(id);
        return this;
    }

    /// <summary>Runs when the tween completes (before its record goes back to the pool).</summary>
    public TweenHandle OnComplete(Action? action)
    {
        if (Live is { } t) t.OnComplete(action);
        return this;
    }

    public TweenHandle OnKill(Action? action)
    {
        if (Live is { } t) t.OnKill(action);
        return this;
    }

    sealed class FinishedWait : ITweenWait
    {
        public static readonly FinishedWait Instance = new();
        public bool KeepWaiting => false;
    }
}
