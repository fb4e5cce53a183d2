namespace Engine;

/// <summary>
/// Handle of one tween or sequence. Its state is explicit and these handles are never reused, so a
/// handle kept after the tween ended can be asked about but steers nothing. (Pooled tweens are
/// reached through a <see cref="TweenHandle"/> instead, which knows when its record was reused.) Settings are chained
/// through <see cref="TweenSettings"/>; a routine may yield the tween to wait until it completes
/// or dies. A tween nested in a <see cref="Sequence"/> is driven by it: steering calls on the
/// nested handle are ignored (with a warning).
/// </summary>
public abstract class Tween : ITweenWait, IRecycledWait
{
    internal readonly TweenEngine Engine;
    internal Sequence? Parent;

    internal float DelaySeconds;
    internal float DurationSeconds;
    internal int LoopCount = 1; // negative: for ever
    internal LoopType Looping;
    internal Ease EaseType = Ease.OutQuad;
    internal AnimationCurve? EaseCurve;
    internal float OwnTimeScale = 1f;
    internal bool IgnoresTimeScale;

    internal Action? StartCallback, UpdateCallback, StepCompleteCallback, CompleteCallback, KillCallback;
    // A completion with its arguments, so a pooled tween's callback needs no closure.
    internal Action<object?, object?>? CompleteWith;
    internal object? CompleteFirst, CompleteSecond;

    double _position; // seconds since creation on this tween's own clock, delay included
    int _loop;
    bool _started;
    bool _atEnd;
    int _version; // bumped by every move or steer, so a callback that steers stops the pass it came from

    private protected Tween(TweenEngine engine, float duration)
    {
        Engine = engine;
        DurationSeconds = duration > 0 ? duration : 0;
    }

    /// <summary>
    /// Moves on each time a pooled record is taken back by its engine, so a <see cref="TweenHandle"/>
    /// (and a routine waiting on the record) from before can tell the record is no longer theirs.
    /// Records made outside the pool keep generation 0 for ever.
    /// </summary>
    public int Generation { get; private set; }

    /// <summary>Goes back to its engine's pool once finished, instead of being left to the collector.</summary>
    internal virtual bool Pooled => false;

    /// <summary>The record leaves the engine for its pool: every handle to it goes stale.</summary>
    internal void Retire()
    {
        Generation++;
        Parent = null;
        StartCallback = UpdateCallback = StepCompleteCallback = CompleteCallback = KillCallback = null;
        CompleteWith = null;
        CompleteFirst = CompleteSecond = null;
        Id = null;
        Target = null;
    }

    /// <summary>Sets a pooled record up as a fresh tween of <paramref name="duration"/> seconds, with the defaults a new one has.</summary>
    private protected void Reuse(float duration)
    {
        DurationSeconds = duration > 0 ? duration : 0;
        DelaySeconds = 0;
        LoopCount = 1;
        Looping = LoopType.Restart;
        EaseType = Ease.OutQuad;
        EaseCurve = null;
        OwnTimeScale = 1f;
        IgnoresTimeScale = false;
        _position = 0;
        _loop = 0;
        _started = false;
        _atEnd = false;
        _version++;
        State = TweenState.Playing;
    }

    public TweenState State { get; private set; }
    public object? Id { get; internal set; }
    public object? Target { get; internal set; }

    /// <summary>Length of one loop, in seconds.</summary>
    public float Duration => DurationSeconds;
    public float Delay => DelaySeconds;
    /// <summary>Number of loops; -1 plays for ever.</summary>
    public int Loops => LoopCount < 0 ? -1 : LoopCount;
    public LoopType LoopType => Looping;
    public float TimeScale => OwnTimeScale;
    public bool IgnoreTimeScale => IgnoresTimeScale;
    /// <summary>Loops played to their end so far.</summary>
    public int CompletedLoops => _atEnd ? Math.Max(LoopCount, 1) : _loop;
    /// <summary>Seconds played after the delay, across loops.</summary>
    public float Elapsed => (float)Math.Max(0, _position - DelaySeconds);
    /// <summary>Delay plus every loop; infinity for endless loops.</summary>
    public float TotalDuration => LoopCount < 0 && DurationSeconds > 0 ? float.PositiveInfinity : DelaySeconds + DurationSeconds * Math.Max(LoopCount, 1);

    public bool IsActive => State is TweenState.Playing or TweenState.Paused;
    public bool IsPlaying => State == TweenState.Playing;
    public bool IsComplete => State == TweenState.Completed;
    public bool IsNested => Parent != null;
    /// <summary>True once the delay has passed and the start values were read.</summary>
    public bool HasStarted => _started;

    bool IWait.KeepWaiting => IsActive && !_atEnd;

    /// <summary>A wait for routines: over when the tween completes or dies.</summary>
    public ITweenWait WaitForCompletion() => this;

    // ---- steering ----

    /// <summary>
    /// Jumps to the end: the end values are written and, with callbacks, OnStepComplete runs for
    /// every loop passed and OnComplete, then OnKill. An endless loop ends at the end of the loop
    /// it is in. Calling it again, or on a killed tween, does nothing.
    /// </summary>
    public void Complete(bool withCallbacks = true)
    {
        if (!IsActive || RejectNested(nameof(Complete))) return;
        if (LoopCount < 0) LoopCount = _loop + 1;
        Goto(TotalDuration, withCallbacks);
    }

    /// <summary>Stops the tween where it is (OnKill runs), or first completes it.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive || RejectNested(nameof(Kill))) return;
        if (complete)
        {
            Complete();
            if (!IsActive) return;
        }
        Finish(TweenState.Killed, true);
    }

    public void Pause()
    {
        if (State == TweenState.Playing && !RejectNested(nameof(Pause))) State = TweenState.Paused;
    }

    public void Play()
    {
        if (State == TweenState.Paused && !RejectNested(nameof(Play))) State = TweenState.Playing;
    }

    /// <summary>Goes back to the start values (no callbacks) and plays again, delay included.</summary>
    public void Restart()
    {
        if (!IsActive || RejectNested(nameof(Restart))) return;
        _version++;
        if (_started) Rewind();
        _position = 0;
        _loop = 0;
        _atEnd = false;
        State = TweenState.Playing;
    }

    bool RejectNested(string what)
    {
        if (Parent == null) return false;
        Engine.Warn($"{what} ignored: the tween is nested in a sequence, which steers it.", Target);
        return true;
    }

    // ---- what subclasses provide ----

    /// <summary>Reads the start values; runs once, when the delay has passed.</summary>
    private protected abstract void Begin();

    /// <summary>Writes the state at a time inside a loop.</summary>
    private protected abstract void Render(int loop, double loopTime, bool callbacks);

    /// <summary>Puts the start values back (for restarts).</summary>
    private protected virtual void Rewind() => Render(0, 0, false);

    /// <summary>A new loop begins after the previous one ended.</summary>
    private protected virtual void OnLoopBegun(int loop) { }

    /// <summary>Moved back into an earlier loop (only inside a yoyo sequence).</summary>
    private protected virtual void OnLoopRetreated() { }

    internal virtual bool TargetsAlive() => TweenTargets.IsAlive(Target);
    internal virtual bool Matches(object key) => ReferenceEquals(Target, key) || (Id != null && Id.Equals(key));
    internal virtual void ApplyFrom() => Engine.Warn("From() is not supported by this kind of tween.", Target);
    internal virtual void SetRelative(bool relative) => Engine.Warn("SetRelative() is not supported by this kind of tween.", Target);
    internal virtual void MarkFinished(TweenState state) => State = state;

    private protected int Version => _version;
    private protected bool Steered(int version) => _version != version || !IsActive;

    /// <summary>The fraction of the loop at a time, run backwards on the odd loops of a yoyo.</summary>
    private protected double PassTime(int loop, double loopTime) =>
        Looping == LoopType.Yoyo && (loop & 1) == 1 ? DurationSeconds - loopTime : loopTime;

    private protected float EasedFraction(int loop, double loopTime)
    {
        double d = DurationSeconds;
        float f = d > 0 ? (float)(PassTime(loop, loopTime) / d) : Looping == LoopType.Yoyo && (loop & 1) == 1 ? 0 : 1;
        return EaseAt(f);
    }

    private protected float EaseAt(float f)
    {
        var curve = EaseCurve;
        if (curve == null) return Easing.Evaluate(EaseType, f);
        if (!(f > 0)) f = 0;
        else if (f > 1) f = 1;
        return curve.Evaluate(curve.StartTime + (curve.EndTime - curve.StartTime) * f);
    }

    // ---- the clock ----

    internal void Advance(float deltaTime, float unscaledDeltaTime)
    {
        double dt = (double)(IgnoresTimeScale ? unscaledDeltaTime : deltaTime) * OwnTimeScale;
        if (!(dt >= 0)) dt = 0; // NaN from an infinite time scale on a stopped clock
        if (dt > 1e6) dt = 1e6;
        Goto(_position + dt, true);
    }

    /// <summary>
    /// Moves to an absolute time on this tween's clock: starts it when the delay has passed, crosses
    /// loop ends (OnStepComplete each), writes the values, and ends it at the final loop's end.
    /// Sequences drive their nested tweens through here, forwards and backwards.
    /// </summary>
    internal void Goto(double position, bool callbacks)
    {
        if (!IsActive) return;
        if (!(position >= 0)) position = 0;
        if (_started && position == _position) return;
        if (position < DelaySeconds)
        {
            // Inside the delay: nothing to write, unless a sequence moved us back into it.
            bool rewinding = _started && _position > DelaySeconds;
            _version++;
            _position = position;
            _atEnd = false;
            if (rewinding)
            {
                if (_loop > 0)
                {
                    _loop = 0;
                    OnLoopRetreated();
                }
                Render(0, 0, false);
            }
            return;
        }
        Resolve(position - DelaySeconds, out int loop, out double loopTime, out bool done);
        if (done && _atEnd) return; // already there; also stops a callback completing its own final pass again
        int version = ++_version;
        _position = position;
        _atEnd = done;
        if (!_started)
        {
            _started = true;
            Begin();
            if (callbacks && Fire(StartCallback, version)) return;
        }
        while (_loop < loop)
        {
            Render(_loop, DurationSeconds, callbacks);
            if (Steered(version)) return;
            _loop++;
            if (callbacks && Fire(StepCompleteCallback, version)) return;
            OnLoopBegun(_loop);
            if (Steered(version)) return;
        }
        if (_loop > loop)
        {
            _loop = loop;
            OnLoopRetreated();
        }
        Render(loop, loopTime, callbacks);
        if (Steered(version)) return;
        if (callbacks && Fire(UpdateCallback, version)) return;
        if (!done) return;
        if (callbacks && Fire(StepCompleteCallback, version)) return;
        if (Parent != null)
        {
            if (callbacks && !Fire(CompleteCallback, version)) FireWith(version);
            return;
        }
        Finish(TweenState.Completed, callbacks);
    }

    void Resolve(double t, out int loop, out double loopTime, out bool done)
    {
        loop = 0;
        loopTime = 0;
        done = false;
        if (t < 0) return;
        double d = DurationSeconds;
        int loops = LoopCount;
        if (d <= 0)
        {
            // Nothing to play: the last loop's end at once (an endless one counts as one loop).
            loop = loops > 0 ? loops - 1 : 0;
            done = true;
            return;
        }
        if (loops >= 0)
        {
            int count = Math.Max(loops, 1);
            if (t >= d * count)
            {
                loop = count - 1;
                loopTime = d;
                done = true;
                return;
            }
        }
        double l = Math.Floor(t / d);
        loop = l >= int.MaxValue - 1 ? int.MaxValue - 2 : (int)l;
        loopTime = Math.Clamp(t - loop * d, 0, d);
    }

    /// <summary>Leaves the engine: Completed (OnComplete first) or Killed, then OnKill.</summary>
    internal void Finish(TweenState state, bool callbacks)
    {
        if (!IsActive) return;
        _version++;
        MarkFinished(state);
        if (!callbacks) return;
        if (state == TweenState.Completed)
        {
            Fire(CompleteCallback, _version);
            FireWith(_version);
        }
        Fire(KillCallback, _version);
    }

    /// <summary>A tween whose target was destroyed ends without a word or a callback.</summary>
    internal void DieSilently() => Finish(TweenState.Killed, false);

    /// <summary>Runs a callback; a throwing callback is logged and the tween goes on. True when the callback steered the tween.</summary>
    private protected bool Fire(Action? callback, int version)
    {
        if (callback != null)
        {
            try
            {
                callback();
            }
            catch (Exception e)
            {
                Engine.LogException(e, Target);
            }
        }
        return Steered(version);
    }

    void FireWith(int version)
    {
        var callback = CompleteWith;
        if (callback == null) return;
        try
        {
            callback(CompleteFirst, CompleteSecond);
        }
        catch (Exception e)
        {
            Engine.LogException(e, Target);
        }
        _ = Steered(version);
    }

    public override string ToString() => $"{GetType().Name}({State}, {Elapsed:0.###}/{TotalDuration:0.###}s)";
}
