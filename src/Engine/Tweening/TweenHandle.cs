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

    /// <summary>The object the tween works on; kill or complete by target finds it, and it dies with it.</summary>
    public TweenHandle SetTarget(object? target)
    {
        if (Live is { } t) t.SetTarget(target);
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

    /// <summary>
    /// Runs <paramref name="callback"/> with the two arguments when the tween completes: with a
    /// static lambda nothing is allocated, where a closure would be each time.
    /// </summary>
    public TweenHandle OnComplete(Action<object?, object?>? callback, object? first, object? second = null)
    {
        if (Live is { } t)
        {
            t.CompleteWith = callback;
            t.CompleteFirst = first;
            t.CompleteSecond = second;
        }
        return this;
    }

    /// <summary>The record, while this handle is current (for sequences adopting it).</summary>
    internal Tween? Record => Live;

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

/// <summary>
/// Handle of a pooled sequence (<see cref="TweenEngine.PooledSequence"/>): a timeline of pooled
/// tweens, built before it starts, that goes back to the engine whole once it has finished. Goes
/// stale like a <see cref="TweenHandle"/>.
/// </summary>
public readonly struct SequenceHandle
{
    readonly TweenHandle _handle;
    readonly Sequence? _sequence;

    internal SequenceHandle(Sequence sequence)
    {
        _sequence = sequence;
        _handle = new TweenHandle(sequence);
    }

    Sequence? Live => _handle.IsCurrent ? _sequence : null;

    public TweenHandle Tween => _handle;
    public bool IsActive => _handle.IsActive;
    public IWait Wait => _handle.Wait;

    /// <summary>Adds a pooled tween at the current end of the timeline; a stale one is not added.</summary>
    public SequenceHandle Append(TweenHandle tween) => Adopt(tween, static (s, t) => s.Append(t));

    /// <summary>Adds a pooled tween at the start of the last thing added.</summary>
    public SequenceHandle Join(TweenHandle tween) => Adopt(tween, static (s, t) => s.Join(t));

    public SequenceHandle Insert(float time, TweenHandle tween)
    {
        if (Live is { } s && tween.Record is { } t) s.Insert(time, t);
        return this;
    }

    public SequenceHandle OnComplete(Action? action)
    {
        _handle.OnComplete(action);
        return this;
    }

    /// <inheritdoc cref="TweenHandle.OnComplete(Action{object, object}, object, object)"/>
    public SequenceHandle OnComplete(Action<object?, object?>? callback, object? first, object? second = null)
    {
        _handle.OnComplete(callback, first, second);
        return this;
    }

    SequenceHandle Adopt(TweenHandle tween, Action<Sequence, Tween> add)
    {
        if (Live is { } s && tween.Record is { } t) add(s, t);
        return this;
    }
}
