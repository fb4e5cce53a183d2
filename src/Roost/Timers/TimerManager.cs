using Engine;

namespace Ark.Roost.Timers;

/// <summary>
/// Runs the timers once a frame. Made on demand by <see cref="Instance"/> on an object that survives
/// scene loads, so level changes do not stop running timers.
/// </summary>
public sealed class TimerManager : Component
{
    List<Timer>? _timers;
    // Index of the timer being updated, so a removal during the pass does not skip the next one.
    int _cursor = -1;

    /// <summary>The current world's manager, made when there is none.</summary>
    public static TimerManager Instance
    {
        get
        {
            var slot = World.Current.Services.Get<ManagerSlot>();
            if (slot.Manager.IsAlive()) return slot.Manager!;
            var go = new GameObject("TimerManager");
            GameObject.DontDestroyOnLoad(go);
            // Set here as well as on enable: inside a scene build the component wakes only later.
            slot.Manager = go.AddComponent<TimerManager>();
            return slot.Manager;
        }
    }

    sealed class ManagerSlot
    {
        public TimerManager? Manager;
    }

    /// <summary>The live timers in creation order; null until the first timer operation hands it over.</summary>
    public List<Timer>? Timers
    {
        get => _timers;
        set
        {
            _timers = value;
            _cursor = -1;
        }
    }

    protected override void OnEnable() => World.Services.Get<ManagerSlot>().Manager = this;

    protected override void Update() => UpdateTimers();

    /// <summary>
    /// Gives every timer in the list one update, in list order. Timers added during the pass are
    /// updated in it too; a failing timer is logged and the others still run.
    /// </summary>
    public void UpdateTimers()
    {
        var list = _timers;
        if (list == null) return;
        for (_cursor = 0; _cursor < list.Count; _cursor++)
        {
            var timer = list[_cursor];
            try
            {
                timer.UpdateTimer();
            }
            catch (Exception e)
            {
                World.Log.Exception(e, this);
            }
            if (_timers != list) break; // the list was swapped out from inside a callback
        }
        _cursor = -1;
    }

    internal void Remove(Timer timer)
    {
        var list = _timers;
        if (list == null) return;
        int index = list.IndexOf(timer);
        if (index < 0) return;
        list.RemoveAt(index);
        if (index <= _cursor) _cursor--;
    }
}
