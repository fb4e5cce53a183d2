namespace Engine;

/// <summary>
/// A timeline of tweens and callbacks played as one tween. Nested tweens belong to the sequence:
/// the engine does not run them on their own, their delays and loops are part of the timeline
/// (set them before adding), they run on the sequence's clock (their own time scale and update
/// mode are not used), and each reads its start values when the timeline reaches it. Callbacks at a time run when the
/// timeline passes that time going forwards. Build it before it starts; the default ease is Linear
/// and applies to the timeline as a whole. Restart and Incremental loops both replay the timeline
/// from its start; Yoyo plays it backwards (nested callbacks run only going forwards).
/// </summary>
public sealed class Sequence : Tween
{
    sealed class Item
    {
        public double Start;
        public double End;
        public Tween? Tween;
        public Action? Callback;
    }

    readonly List<Item> _items = new();
    double _lastStart;
    double _cursor = -1; // timeline time last reached; -1 before the start of a forward pass
    bool _pooled;
    List<Item>? _spare; // a pooled sequence's items, kept for its next use

    internal Sequence(TweenEngine engine) : base(engine, 0) => EaseType = Ease.Linear;

    // A record made ahead for the pool: room for a few items, so its first use allocates nothing.
    internal Sequence(TweenEngine engine, int items) : this(engine)
    {
        _items.Capacity = items;
        _spare = new List<Item>(items);
        for (int i = 0; i < items; i++) _spare.Add(new Item());
    }

    internal override bool Pooled => _pooled;

    /// <summary>Sets a pooled record up as a new, empty sequence.</summary>
    internal void InitPooled()
    {
        Reuse(0);
        EaseType = Ease.Linear;
        _pooled = true;
        _lastStart = 0;
        _cursor = -1;
    }

    /// <summary>The nested tweens, for the engine to take back with a pooled sequence.</summary>
    internal int NestedCount => _items.Count;
    internal Tween? Nested(int i) => _items[i].Tween;

    /// <summary>Empties a pooled sequence that has left the engine, keeping its items for the next use.</summary>
    internal void ReleaseItems()
    {
        _spare ??= new List<Item>(_items.Count);
        foreach (var item in _items)
        {
            item.Tween = null;
            item.Callback = null;
            _spare.Add(item);
        }
        _items.Clear();
    }

    Item NewItem(double start, double end, Tween? tween, Action? callback)
    {
        Item item;
        if (_spare is { Count: > 0 })
        {
            item = _spare[^1];
            _spare.RemoveAt(_spare.Count - 1);
        }
        else item = new Item();
        item.Start = start;
        item.End = end;
        item.Tween = tween;
        item.Callback = callback;
        return item;
    }

    /// <summary>Adds the tween at the current end of the timeline.</summary>
    public Sequence Append(Tween tween) => Add(tween, DurationSeconds);

    /// <summary>Adds the tween at the start of the last thing added (tween, callback or interval).</summary>
    public Sequence Join(Tween tween) => Add(tween, _lastStart);

    /// <summary>Adds the tween at a time on the timeline.</summary>
    public Sequence Insert(float time, Tween tween) => Add(tween, time > 0 ? time : 0);

    public Sequence AppendInterval(float seconds)
    {
        if (!Editable()) return this;
        _lastStart = DurationSeconds;
        DurationSeconds += seconds > 0 ? seconds : 0;
        return this;
    }

    /// <summary>Pushes everything added so far later by the interval.</summary>
    public Sequence PrependInterval(float seconds)
    {
        if (!Editable() || !(seconds > 0)) return this;
        foreach (var item in _items)
        {
            item.Start += seconds;
            item.End += seconds;
        }
        _lastStart = 0;
        DurationSeconds += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback) => AddCallback(DurationSeconds, callback);

    public Sequence InsertCallback(float time, Action callback) => AddCallback(time > 0 ? time : 0, callback);

    Sequence AddCallback(double time, Action callback)
    {
        if (!Editable()) return this;
        InsertSorted(NewItem(time, time, null, callback));
        _lastStart = time;
        DurationSeconds = Math.Max(DurationSeconds, (float)time);
        return this;
    }

    Sequence Add(Tween? tween, double start)
    {
        if (!Editable()) return this;
        if (tween == null)
        {
            Engine.Warn("A sequence can't take a missing tween.", Target);
            return this;
        }
        if (!CanAdopt(tween)) return this;
        if (tween.LoopCount < 0)
        {
            Engine.Warn("A tween looping for ever plays one loop inside a sequence.", tween.Target);
            tween.LoopCount = 1;
        }
        tween.Parent = this;
        var item = NewItem(start, start + tween.TotalDuration, tween, null);
        InsertSorted(item);
        _lastStart = start;
        DurationSeconds = Math.Max(DurationSeconds, (float)item.End);
        return this;
    }

    bool Editable()
    {
        if (IsActive && !HasStarted && Parent == null) return true;
        Engine.Warn("A sequence can't change once it has started, ended or been nested.", Target);
        return false;
    }

    bool CanAdopt(Tween tween)
    {
        string? why = null;
        if (tween.Engine != Engine) why = "it belongs to another world";
        else if (tween.Parent != null) why = "it is already in a sequence";
        else if (!tween.IsActive) why = "it has ended";
        else if (tween.HasStarted) why = "it has already started";
        for (var p = (Tween?)this; why == null && p != null; p = p.Parent)
            if (p == tween) why = "the sequence would contain itself";
        if (why == null) return true;
        Engine.Warn($"Tween not added to the sequence: {why}.", tween.Target);
        return false;
    }

    void InsertSorted(Item item)
    {
        int i = _items.Count;
        while (i > 0 && _items[i - 1].Start > item.Start) i--;
        _items.Insert(i, item);
    }

    // ---- playing ----

    private protected override void Begin() => _cursor = -1;

    private protected override void Render(int loop, double loopTime, bool callbacks)
    {
        double pass = PassTime(loop, loopTime);
        double d = DurationSeconds;
        double timeline = EaseCurve == null && EaseType == Ease.Linear
            ? pass
            : Math.Clamp(EaseAt(d > 0 ? (float)(pass / d) : 1) * d, 0, d);
        Dispatch(timeline, callbacks);
    }

    private protected override void Rewind() => RewindTimeline();

    private protected override void OnLoopBegun(int loop)
    {
        if (Looping != LoopType.Yoyo) RewindTimeline();
        else if ((loop & 1) == 0) _cursor = -1; // forwards again from the start: its callbacks run again
    }

    private protected override void OnLoopRetreated() => RewindTimeline();

    void RewindTimeline()
    {
        Dispatch(0, false);
        _cursor = -1;
    }

    /// <summary>Moves the timeline from where it was to <paramref name="to"/>, in timeline order going forwards and in reverse going back.</summary>
    void Dispatch(double to, bool callbacks)
    {
        double from = _cursor;
        _cursor = to;
        int version = Version;
        if (to >= from)
        {
            for (int i = 0; i < _items.Count; i++)
            {
                var it = _items[i];
                if (it.Callback != null)
                {
                    if (callbacks && from < it.Start && it.Start <= to && Fire(it.Callback, version)) return;
                    continue;
                }
                if (to < it.Start || from >= it.End) continue;
                it.Tween!.Goto(Math.Clamp(to - it.Start, 0, it.End - it.Start), callbacks);
                if (Steered(version)) return;
            }
        }
        else
        {
            for (int i = _items.Count - 1; i >= 0; i--)
            {
                var it = _items[i];
                if (it.Tween == null || to >= it.End || from <= it.Start) continue;
                it.Tween.Goto(Math.Clamp(to - it.Start, 0, it.End - it.Start), false);
                if (Steered(version)) return;
            }
        }
    }

    // ---- life ----

    internal override bool TargetsAlive()
    {
        if (!base.TargetsAlive()) return false;
        for (int i = 0; i < _items.Count; i++)
        {
            var t = _items[i].Tween;
            if (t != null && !t.TargetsAlive()) return false;
        }
        return true;
    }

    internal override bool Matches(object key)
    {
        if (base.Matches(key)) return true;
        for (int i = 0; i < _items.Count; i++)
        {
            var t = _items[i].Tween;
            if (t != null && t.Matches(key)) return true;
        }
        return false;
    }

    internal override void MarkFinished(TweenState state)
    {
        base.MarkFinished(state);
        for (int i = 0; i < _items.Count; i++)
        {
            var t = _items[i].Tween;
            if (t != null && t.IsActive) t.MarkFinished(state);
        }
    }
}
