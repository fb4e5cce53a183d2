using Engine;

namespace Ark.Roost.Timers;

/// <summary>
/// An interval timer driven by <see cref="TimerManager"/>. Created with iteration N and no
/// immediate trigger it fires N times one period apart and ends one period after the last firing;
/// with the immediate trigger the first firing happens at creation. A negative iteration never ends.
/// </summary>
public sealed class Timer
{

    /// <summary>Called once when the timer runs out of repetitions.</summary>
    public Action? OnTimerEnds;
    /// <summary>Called at each firing.</summary>
    public Action action;

    float interval;
    float baseInterval;
    readonly bool useUnscaledDeltaTime;
    int iteration;
    readonly string functionID;

    Timer(Action action, float interval, string functionID, bool useUnscaledDeltaTime, int iteration)
    {
        this.action = action;
        this.interval = interval;
        baseInterval = interval;
        this.functionID = functionID;
        this.useUnscaledDeltaTime = useUnscaledDeltaTime;
        this.iteration = iteration;
    }

    /// <summary>Seconds left until the next firing (negative while an overshoot is carried).</summary>
    public float Interval => interval;
    /// <summary>Firings left before the timer ends; negative repeats forever.</summary>
    public int Iteration => iteration;
    public string FunctionID => functionID;
    public bool UseUnscaledDeltaTime => useUnscaledDeltaTime;

    // ---- creation ----

    public static Timer Create(Action action, float interval, int iteration = -1, bool triggerImmediately = false) =>
        Create(action, interval, "", false, false, iteration, triggerImmediately);

    public static Timer Create(Action action, float interval, string functionID, int iteration = -1,
        bool triggerImmediately = false) =>
        Create(action, interval, functionID, false, false, iteration, triggerImmediately);

    public static Timer Create(Action action, float interval, bool useUnscaledTime, string functionID,
        int iteration = -1, bool triggerImmediately = false) =>
        Create(action, interval, functionID, false, useUnscaledTime, iteration, triggerImmediately);

    public static Timer Create(Action action, float interval, string functionID, bool stopAllWithSameID,
        int iteration = -1, bool triggerImmediately = false) =>
        Create(action, interval, functionID, stopAllWithSameID, false, iteration, triggerImmediately);

    /// <summary>
    /// Makes a timer and adds it to the running list. With <paramref name="stopAllWithSameID"/> the
    /// timers of that name are stopped first; with <paramref name="triggerImmediately"/> the first
    /// firing happens now and counts as one of the iterations.
    /// </summary>
    public static Timer Create(Action action, float interval, string functionID, bool stopAllWithSameID,
        bool useUnscaledDeltaTime, int iteration = -1, bool triggerImmediately = false)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (float.IsNaN(interval) || interval < 0)
            throw new ArgumentOutOfRangeException(nameof(interval), interval, "A timer's interval must be zero or more seconds.");
        functionID ??= "";
        var list = InitIfNeeded();
        if (stopAllWithSameID) StopAllTimers(functionID);
        if (triggerImmediately)
        {
            action();
            iteration--;
        }
        var timer = new Timer(action, interval, functionID, useUnscaledDeltaTime, iteration);
        list.Add(timer);
        return timer;
    }

    // ---- look-up and stopping ----

    /// <summary>Removes the timer from the running list; it never fires again.</summary>
    public static void RemoveTimer(Timer timer)
    {
        ArgumentNullException.ThrowIfNull(timer);
        InitIfNeeded();
        TimerManager.Instance.Remove(timer);
    }

    /// <summary>Stops the first timer of that name.</summary>
    public static void StopTimer(string name)
    {
        var timer = GetTimer(name);
        if (timer != null) TimerManager.Instance.Remove(timer);
    }

    /// <summary>Stops every timer of that name.</summary>
    public static void StopAllTimers(string name)
    {
        var list = InitIfNeeded();
        var manager = TimerManager.Instance;
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].functionID == name) manager.Remove(list[i]);
    }

    /// <summary>The first running timer of that name, or null.</summary>
    public static Timer? GetTimer(string name)
    {
        var list = InitIfNeeded();
        for (int i = 0; i < list.Count; i++)
            if (list[i].functionID == name) return list[i];
        return null;
    }

    public static bool IsFuncActive(string name) => GetTimer(name) != null;

    // ---- one timer ----

    /// <summary>Sets the time left until the next firing.</summary>
    public void SkipIntervalTo(float value) => interval = value;

    public void SetBaseInterval(float value) => baseInterval = value;

    public float GetBaseInterval() => baseInterval;

    /// <summary>Counts one frame down; fires, or ends, when the time left is used up.</summary>
    public void UpdateTimer()
    {
        var clock = World.Current.Clock;
        interval -= useUnscaledDeltaTime ? clock.UnscaledDeltaTime : clock.DeltaTime;
        if (interval > 0) return;
        if (iteration == 0)
        {
            OnTimerEnds?.Invoke();
            DestroySelf();
            return;
        }
        action();
        iteration--;
        // Adding the period (not resetting to it) carries an overshoot into the next one.
        interval += baseInterval;
    }

    /// <summary>Removes this timer from the running list.</summary>
    public void DestroySelf() => RemoveTimer(this);

    /// <summary>
    /// The running list of the current world, made once per world and handed to the manager. It
    /// lasts the whole run, and the manager survives scene loads, so timers keep running across
    /// levels; a manager made anew (the old one was destroyed) is handed the same list.
    /// </summary>
    static List<Timer> InitIfNeeded()
    {
        var list = World.Current.Services.Get<TimerList>().Timers;
        var manager = TimerManager.Instance;
        if (manager.Timers != list) manager.Timers = list;
        return list;
    }

    /// <summary>Forgets the current world's running list; the next timer operation starts a new one.</summary>
    public static void Reset() => World.Current.Services.Set<TimerList>(null);

    sealed class TimerList
    {
        public readonly List<Timer> Timers = new();
    }
}
