namespace Engine;

/// <summary>
/// The world's tweens (<c>world.Tweens</c>).
///
/// Update: once a frame, after the routines, every running root tween advances in creation order
/// by the frame's game time (or real time, with SetUpdate(true)) times its own time scale. A tween
/// made during that pass, or inside any tween callback, joins at the end of the pass and first
/// moves on the next frame; one made earlier in the frame (in Update, in a routine) moves in this
/// frame's pass. Killed and finished tweens leave at the end of a pass. Nothing is allocated per
/// frame once the tweens exist.
///
/// Within one step a tween: starts when its delay has passed (reads its start values, OnStart);
/// crosses loop ends (values at the loop's end, OnStepComplete each); writes its values, OnUpdate;
/// and at the end of its last loop OnStepComplete, OnComplete, OnKill. Time left over after the end
/// is dropped. A callback that throws is logged and the tween goes on; a setter that throws is
/// logged and kills the tween.
///
/// Complete: jumps to the end as if played through, with every remaining loop's OnStepComplete and
/// OnComplete (unless withCallbacks is false). An endless loop completes at the end of the loop it
/// is in. A completed or killed tween ignores further calls, so completing twice runs callbacks once.
///
/// Kill, Complete and IsTweening by key: the key matches a tween whose target is that object
/// (by reference) or whose id equals it; a sequence matches when it or any tween inside it does,
/// and is then completed or killed whole. Tweens whose target (a component, game object or
/// transform) has been destroyed die silently, without callbacks, before their next step, which
/// makes scene loads safe. <see cref="Tween"/> handles are never pooled; the pooled tweens
/// (<see cref="PooledTweens"/>) go back to the engine when they leave, and the
/// <see cref="TweenHandle"/> that made them goes stale with it.
/// </summary>
public sealed class TweenEngine
{
    readonly World _world;
    readonly List<Tween> _tweens = new(64);
    readonly List<Tween> _joining = new(16);
    int _busy; // > 0 while a pass or a bulk operation walks the lists; adds wait in _joining
    readonly Stack<PooledTransformTween> _freeMoves = new();
    readonly Stack<PooledWaveTween> _freeWaves = new();
    readonly Stack<Sequence> _freeSequences = new();
    readonly Stack<PooledInterval> _freeIntervals = new();

    internal TweenEngine(World world) => _world = world;

    /// <summary>Root tweens that are playing or paused.</summary>
    public int ActiveCount => CountActive(_tweens) + CountActive(_joining);

    // ---- making tweens ----

    public Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Register(new FloatTweener(this, getter, setter, end, duration));

    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Register(new Vector2Tweener(this, getter, setter, end, duration));

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Register(new Vector3Tweener(this, getter, setter, end, duration));

    public Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Register(new ColorTweener(this, getter, setter, end, duration));

    /// <summary>Turns the shortest way to <paramref name="end"/>.</summary>
    public Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Register(new QuaternionTweener(this, getter, setter, end, duration));

    /// <summary>A value going from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onUpdate"/> every step.</summary>
    public Tween Virtual(float from, float to, float duration, Action<float> onUpdate) =>
        Register(new FloatTweener(this, () => from, onUpdate, to, duration));

    public Tween Virtual(Vector2 from, Vector2 to, float duration, Action<Vector2> onUpdate) =>
        Register(new Vector2Tweener(this, () => from, onUpdate, to, duration));

    public Tween Virtual(Vector3 from, Vector3 to, float duration, Action<Vector3> onUpdate) =>
        Register(new Vector3Tweener(this, () => from, onUpdate, to, duration));

    public Sequence Sequence() => Register(new Sequence(this));

    /// <summary>
    /// Runs <paramref name="action"/> after <paramref name="delay"/> seconds, on real time unless
    /// <paramref name="ignoreTimeScale"/> is false. The action is the tween's OnComplete, so killing
    /// it cancels the call and completing it makes the call now.
    /// </summary>
    public Tween DelayedCall(float delay, Action action, bool ignoreTimeScale = true) =>
        Register(new IntervalTween(this, delay)).SetEase(Ease.Linear).SetUpdate(ignoreTimeScale).OnComplete(action);

    /// <summary>An empty tween that only takes time (for waits and timelines).</summary>
    public Tween Interval(float duration) => Register(new IntervalTween(this, duration)).SetEase(Ease.Linear);

    internal T Register<T>(T tween) where T : Tween
    {
        (_busy > 0 ? _joining : _tweens).Add(tween);
        return tween;
    }

    // ---- bulk operations ----

    /// <summary>Completes the tweens matching a target or id; returns how many.</summary>
    public int Complete(object? targetOrId, bool withCallbacks = true) =>
        targetOrId == null ? 0 : ForEach(targetOrId, Op.Complete, withCallbacks);

    /// <summary>Kills the tweens matching a target or id (completing them first if asked); returns how many.</summary>
    public int Kill(object? targetOrId, bool complete = false) =>
        targetOrId == null ? 0 : ForEach(targetOrId, Op.Kill, complete);

    public int CompleteAll(bool withCallbacks = true) => ForEach(null, Op.Complete, withCallbacks);

    /// <summary>Kills every tween (OnKill runs; with complete, each completes first). Clears the engine.</summary>
    public int KillAll(bool complete = false) => ForEach(null, Op.Kill, complete);

    public bool IsTweening(object? targetOrId) => targetOrId != null && (AnyMatch(_tweens, targetOrId) || AnyMatch(_joining, targetOrId));

    enum Op { Complete, Kill }

    // A null key means every tween.
    int ForEach(object? key, Op op, bool flag)
    {
        if (key == null && (_tweens.Count + _joining.Count) == 0) return 0;
        int done = 0;
        _busy++;
        try
        {
            done += ForEach(_tweens, key, op, flag);
            done += ForEach(_joining, key, op, flag);
        }
        finally
        {
            _busy--;
        }
        if (_busy == 0) Flush();
        return done;
    }

    int ForEach(List<Tween> list, object? key, Op op, bool flag)
    {
        int done = 0;
        int count = list.Count; // tweens made by the callbacks of this operation are left alone
        for (int i = 0; i < count; i++)
        {
            var t = list[i];
            if (t.Parent != null || !t.IsActive || (key != null && !t.Matches(key))) continue;
            done++;
            if (!t.TargetsAlive())
            {
                t.DieSilently();
                continue;
            }
            try
            {
                if (op == Op.Complete) t.Complete(flag);
                else t.Kill(flag);
            }
            catch (Exception e)
            {
                LogException(e, t.Target);
                t.DieSilently();
            }
        }
        return done;
    }

    // ---- the frame ----

    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
        _busy++;
        try
        {
            var list = _tweens;
            for (int i = 0; i < list.Count; i++)
            {
                var t = list[i];
                if (t.Parent != null || !t.IsActive) continue;
                if (!t.TargetsAlive())
                {
                    t.DieSilently();
                    continue;
                }
                if (t.State != TweenState.Playing) continue;
                try
                {
                    t.Advance(deltaTime, unscaledDeltaTime);
                }
                catch (Exception e)
                {
                    LogException(e, t.Target);
                    t.DieSilently();
                }
            }
        }
        finally
        {
            _busy--;
        }
        if (_busy == 0) Flush();
    }

    /// <summary>Drops finished and nested tweens and lets the ones made meanwhile join.</summary>
    void Flush()
    {
        // Most frames nothing ends: the list is only read up to the first tween that leaves.
        int w = 0;
        while (w < _tweens.Count && _tweens[w].Parent == null && _tweens[w].IsActive) w++;
        for (int i = w; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.Parent == null && t.IsActive) _tweens[w++] = t;
            else Leave(t);
        }
        if (w < _tweens.Count) _tweens.RemoveRange(w, _tweens.Count - w);
        for (int i = 0; i < _joining.Count; i++)
        {
            var t = _joining[i];
            if (t.Parent == null && t.IsActive) _tweens.Add(t);
            else Leave(t);
        }
        _joining.Clear();
    }

    // A tween leaves the lists exactly once (finished, or nested into a sequence); a pooled one
    // that finished goes back to its pool.
    void Leave(Tween t)
    {
        if (!t.Pooled || t.IsActive || t.Parent != null) return;
        Recycle(t);
    }

    // A pooled sequence takes its pooled nested tweens back with it.
    void Recycle(Tween t)
    {
        t.Retire();
        switch (t)
        {
            case PooledTransformTween move: _freeMoves.Push(move); break;
            case PooledWaveTween wave: _freeWaves.Push(wave); break;
            case PooledInterval interval: _freeIntervals.Push(interval); break;
            case Sequence sequence:
                for (int i = 0; i < sequence.NestedCount; i++)
                    if (sequence.Nested(i) is { Pooled: true } nested) Recycle(nested);
                sequence.ReleaseItems();
                _freeSequences.Push(sequence);
                break;
        }
    }

    /// <summary>As <see cref="DelayedCall"/>, on a pooled record: the handle goes stale once the call has run or was killed.</summary>
    public TweenHandle PooledDelayedCall(float delay, Action action, bool ignoreTimeScale = true)
    {
        var t = _freeIntervals.Count > 0 ? _freeIntervals.Pop() : new PooledInterval(this);
        t.Init(delay);
        t.IgnoresTimeScale = ignoreTimeScale;
        t.CompleteCallback = action;
        return new TweenHandle(Register(t));
    }

    /// <summary>
    /// A sequence whose record is pooled, with the pooled tweens nested in it: it goes back to the
    /// engine when it leaves, and its handle and theirs go stale.
    /// </summary>
    public SequenceHandle PooledSequence()
    {
        var s = _freeSequences.Count > 0 ? _freeSequences.Pop() : new Sequence(this);
        s.InitPooled();
        return new SequenceHandle(Register(s));
    }

    internal PooledTransformTween RentMove() => _freeMoves.Count > 0 ? _freeMoves.Pop() : new PooledTransformTween(this);
    internal PooledWaveTween RentWave() => _freeWaves.Count > 0 ? _freeWaves.Pop() : new PooledWaveTween(this);

    /// <summary>
    /// Makes pooled records ahead, up to the counts given, and room in the engine's lists for as many
    /// tweens at once: a game that knows its busiest moment calls it while a scene is built, so the
    /// pool never grows in play.
    /// </summary>
    public void Reserve(int moves, int punches, int sequences)
    {
        _freeMoves.EnsureCapacity(2 * moves);
        _freeWaves.EnsureCapacity(2 * punches);
        _freeSequences.EnsureCapacity(2 * sequences);
        while (_freeMoves.Count < moves) _freeMoves.Push(new PooledTransformTween(this));
        while (_freeWaves.Count < punches) _freeWaves.Push(new PooledWaveTween(this));
        while (_freeSequences.Count < sequences) _freeSequences.Push(new Sequence(this, 4));
        while (_freeIntervals.Count < 4) _freeIntervals.Push(new PooledInterval(this));
        int all = moves + punches + sequences;
        _tweens.EnsureCapacity(all);
        _joining.EnsureCapacity(all);
    }

    /// <summary>Pooled records waiting to be reused (for tests and figures).</summary>
    public int PooledFree => _freeMoves.Count + _freeWaves.Count + _freeSequences.Count + _freeIntervals.Count;

    static int CountActive(List<Tween> list)
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Parent == null && list[i].IsActive) n++;
        return n;
    }

    static bool AnyMatch(List<Tween> list, object key)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.Parent == null && t.IsActive && t.Matches(key)) return true;
        }
        return false;
    }

    internal World World => _world;
    internal void Warn(string text, object? context) => _world.Log.Warning(text, context);
    internal void LogException(Exception e, object? context) => _world.Log.Exception(e, context);
}

/// <summary>A tween that only lets time pass; delayed calls and intervals.</summary>
sealed class IntervalTween(TweenEngine engine, float duration) : Tween(engine, duration)
{
    private protected override void Begin() { }
    private protected override void Render(int loop, double loopTime, bool callbacks) { }
}

/// <summary>A pooled delayed call: time passing on a linear ease, then its OnComplete.</summary>
sealed class PooledInterval(TweenEngine engine) : Tween(engine, 0)
{
    internal override bool Pooled => true;

    public void Init(float duration)
    {
        Reuse(duration);
        EaseType = Ease.Linear;
    }

    private protected override void Begin() { }
    private protected override void Render(int loop, double loopTime, bool callbacks) { }
}
