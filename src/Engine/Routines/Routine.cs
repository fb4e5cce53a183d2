using System.Collections;

namespace Engine;

public enum RoutineState { Running, Completed, Stopped }

/// <summary>
/// Handle of a routine started on a component. Its state is explicit, so a stale handle can be
/// asked about but never steers another routine. Yielding a routine waits for it to end.
/// Routines started with <see cref="Component.StartPooledRoutine"/> are pooled records reached
/// through a <see cref="RoutineHandle"/> instead, which knows when its record was reused.
/// </summary>
public sealed class Routine : IWait, IRecycledWait
{
    readonly Stack<IEnumerator> _stack = new(4);
    object? _waitingOn;
    int _waitGeneration; // of a pooled tween or routine waited on: once it moves on, that one is over
    internal int LastStepFrame;
    // Reusable bodies this routine has run, handed back once it has left the runner.
    List<IReusableRoutine>? _usedBodies;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Push(body);
    }

    public Component Owner { get; private set; }
    public RoutineState State { get; private set; }
    public bool IsRunning => State == RoutineState.Running;
    bool IWait.KeepWaiting => IsRunning;

    /// <summary>Moves on each time a pooled record is taken back by the runner; 0 for ever for others.</summary>
    public int Generation { get; private set; }
    internal bool Pooled { get; private set; }

    internal void Reuse(Component owner, IEnumerator body)
    {
        Owner = owner;
        State = RoutineState.Running;
        LastStepFrame = 0;
        _waitingOn = null;
        Pooled = true;
        Push(body);
    }

    // A stopped record for the pool, with room for a few nested and reusable bodies.
    Routine()
    {
        Owner = null!;
        State = RoutineState.Stopped;
        Pooled = true;
        _usedBodies = new List<IReusableRoutine>(4);
    }

    internal static Routine MadeAhead() => new();

    internal static Routine NewPooled(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        r.Pooled = true;
        return r;
    }

    /// <summary>Hands back the reusable bodies it ran; a pooled record also goes stale for its handles.</summary>
    internal void Retire()
    {
        if (_usedBodies != null)
        {
            for (int i = 0; i < _usedBodies.Count; i++) _usedBodies[i].Recycle();
            _usedBodies.Clear();
        }
        if (!Pooled) return;
        Generation++;
        _stack.Clear();
        _waitingOn = null;
    }

    void Push(IEnumerator body)
    {
        _stack.Push(body);
        if (body is IReusableRoutine reusable) (_usedBodies ??= new List<IReusableRoutine>(4)).Add(reusable);
    }

    /// <summary>Stops the routine where it waits; it never resumes.</summary>
    public void Stop()
    {
        if (State != RoutineState.Running) return;
        State = RoutineState.Stopped;
        _stack.Clear();
        _waitingOn = null;
    }

    /// <summary>True when what the routine waits on lets it go on this frame.</summary>
    internal bool ReadyToResume()
    {
        switch (_waitingOn)
        {
            case null: return true;
            case IRecycledWait r when r.Generation != _waitGeneration: return true;
            case IWait w:
                try
                {
                    return !w.KeepWaiting;
                }
                catch (Exception e)
                {
                    Fault(e);
                    return false;
                }
            default: return true;
        }
    }

    /// <summary>Runs the routine up to its next wait.</summary>
    internal void Step(int frame)
    {
        LastStepFrame = frame;
        _waitingOn = null;
        while (State == RoutineState.Running)
        {
            if (_stack.Count == 0)
            {
                State = RoutineState.Completed;
                return;
            }
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Fault(e);
                return;
            }
            if (!moved)
            {
                // A routine that stopped itself (a pass restarting its own routine) has an empty stack.
                if (_stack.Count > 0) _stack.Pop();
                continue;
            }
            var y = top.Current;
            if (y is IEnumerator nested && y is not IWait)
            {
                Push(nested);
                continue;
            }
            if (y is IWait w && !w.KeepWaitingSafe(this)) continue; // already done: go on at once
            _waitingOn = y;
            _waitGeneration = y is IRecycledWait waited ? waited.Generation : 0;
            return;
        }
    }

    void Fault(Exception e)
    {
        Stop();
        var log = Owner.IsDestroyed ? null : Owner.World.Log;
        (log ?? World.CurrentOrNull?.Log)?.Exception(e, Owner);
    }

    internal void FaultFromWait(Exception e) => Fault(e);
}

static class WaitExtensions
{
    // A wait that is already over (a finished routine or tween, an elapsed time) lets the routine
    // go on in the same step; everything else costs at least one frame.
    public static bool KeepWaitingSafe(this IWait w, Routine r)
    {
        if (w is Routine || w is ITweenWait)
        {
            try
            {
                return w.KeepWaiting;
            }
            catch (Exception e)
            {
                r.FaultFromWait(e);
                return true;
            }
        }
        return true;
    }
}

/// <summary>Marks waits (tweens) that may be passed at once when already finished.</summary>
public interface ITweenWait : IWait { }

/// <summary>Runs every routine of the world once a frame, after the updates.</summary>
public sealed class RoutineRunner
{
    readonly World _world;
    readonly List<Routine> _routines = new();

    internal RoutineRunner(World world) => _world = world;

    public int Count => _routines.Count;

    internal Routine Start(Component owner, IEnumerator body) => Run(owner, new Routine(owner, body));

    internal RoutineHandle StartPooled(Component owner, IEnumerator body)
    {
        Routine r;
        if (_free.Count == 0) r = Routine.NewPooled(owner, body);
        else
        {
            r = _free.Pop();
            r.Reuse(owner, body);
        }
        // Taken before the first step: a routine that cannot start leaves at once and its handle is stale.
        var handle = new RoutineHandle(r);
        Run(owner, r);
        return handle;
    }

    readonly Stack<Routine> _free = new();

    /// <summary>Makes pooled routine records ahead, up to <paramref name="count"/>, and room for as many routines at once.</summary>
    public void Reserve(int count)
    {
        _free.EnsureCapacity(2 * count);
        while (_free.Count < count) _free.Push(Routine.MadeAhead());
        _routines.EnsureCapacity(count);
    }

    /// <summary>Pooled routine records waiting to be reused (for tests and figures).</summary>
    public int PooledFree => _free.Count;

    Routine Run(Component owner, Routine r)
    {
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            _world.Log.Warning($"Routine couldn't be started because '{owner.GameObject.Name}' is inactive.", owner);
            r.Stop();
            Leave(r);
            return r;
        }
        owner.RoutineCount++;
        _routines.Add(r);
        r.Step(_world.Clock.FrameCount);
        return r;
    }

    internal void RunFrame()
    {
        int frame = _world.Clock.FrameCount;
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning || r.LastStepFrame >= frame) continue;
            if (r.ReadyToResume()) r.Step(frame);
        }
        Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning) _routines[w++] = r;
            else
            {
                r.Owner.RoutineCount--;
                Leave(r);
            }
        }
        if (w < _routines.Count) _routines.RemoveRange(w, _routines.Count - w);
    }

    internal void StopAllOf(Component c) => c.StopAllRoutines();

    /// <summary>Stops every routine of <paramref name="owner"/>: found in the runner's own list, so a component keeps no list of its own.</summary>
    internal void StopAll(Component owner)
    {
        if (owner.RoutineCount == 0) return;
        for (int i = _routines.Count - 1; i >= 0; i--)
        {
            var r = _routines[i];
            if (r.Owner == owner) r.Stop();
        }
    }

    // A routine leaves the runner once: its reusable bodies go back, and a pooled record to the pool.
    void Leave(Routine r)
    {
        r.Retire();
        if (r.Pooled) _free.Push(r);
    }
}

/// <summary>A wait whose record is pooled: once its generation moves on, what was waited for is over.</summary>
interface IRecycledWait
{
    int Generation { get; }
}

/// <summary>
/// A routine body written as a reusable object rather than an iterator method. The routine that
/// ran it (as its body or nested) calls <see cref="Recycle"/> once that routine has ended and left
/// the runner, never while the body may still be stepped, so the body can go back to its pool.
/// </summary>
public interface IReusableRoutine : IEnumerator
{
    void Recycle();
}

/// <summary>
/// Handle of a pooled routine. The record goes back to the runner once the routine has ended and
/// is handed out again; the handle remembers the record's generation, so once that has moved on it
/// is stale: it reads as ended and steers nothing.
/// </summary>
public readonly struct RoutineHandle
{
    readonly Routine? _routine;
    readonly int _generation;

    internal RoutineHandle(Routine routine)
    {
        _routine = routine;
        _generation = routine.Generation;
    }

    Routine? Live => _routine != null && _routine.Generation == _generation ? _routine : null;

    public bool IsRunning => Live?.IsRunning ?? false;
    /// <summary>False once the routine has ended and its record went back to the pool (or for a default handle).</summary>
    public bool IsCurrent => Live != null;

    /// <summary>A wait for routines: over when this one ends, or at once for a stale handle.</summary>
    public IWait Wait => Live as IWait ?? Ended.Instance;

    /// <summary>Stops the routine where it waits; a stale handle stops nothing.</summary>
    public void Stop() => Live?.Stop();

    // Over already, so a routine yielding it goes on in the same step, as for an ended routine.
    sealed class Ended : ITweenWait
    {
        public static readonly Ended Instance = new();
        public bool KeepWaiting => false;
    }
}
