using System.Collections;

namespace Engine;

public enum RoutineState { Running, Completed, Stopped }

/// <summary>
/// Handle of a routine started on a component. Its state is explicit, so a stale handle can be
/// asked about but never steers another routine. Yielding a routine waits for it to end.
/// </summary>
public sealed class Routine : IWait
{
    readonly Stack<IEnumerator> _stack = new();
    object? _waitingOn;
    int _waitGeneration; // of a pooled tween waited on: once it moves on, the tween is over
    internal int LastStepFrame;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Component Owner { get; }
    public RoutineState State { get; private set; }
    public bool IsRunning => State == RoutineState.Running;
    bool IWait.KeepWaiting => IsRunning;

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
            case Tween t when t.Generation != _waitGeneration: return true;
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
                _stack.Push(nested);
                continue;
            }
            if (y is IWait w && !w.KeepWaitingSafe(this)) continue; // already done: go on at once
            _waitingOn = y;
            _waitGeneration = y is Tween waited ? waited.Generation : 0;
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

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            _world.Log.Warning($"Routine couldn't be started because '{owner.GameObject.Name}' is inactive.", owner);
            r.Stop();
            return r;
        }
        (owner.Routines ??= new List<Routine>()).Add(r);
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
            else r.Owner.Routines?.Remove(r);
        }
        if (w < _routines.Count) _routines.RemoveRange(w, _routines.Count - w);
    }

    internal void StopAllOf(Component c) => c.StopAllRoutines();
}
