namespace Engine;

/// <summary>
/// A routine body written out as a state machine on a pooled object, for hot routines that would
/// otherwise allocate an iterator per call. <see cref="Rent"/> takes one from the world's pool of
/// its kind; the routine that runs it hands it back once that routine has left the runner (see
/// <see cref="IReusableRoutine"/>), so a body is never reused while it may still be stepped.
/// A subclass keeps its own fields for what an iterator's locals would hold, yields by setting
/// <see cref="Current"/> and returning true, and clears its references in <see cref="Clear"/>.
/// </summary>
public abstract class ReusableRoutine<TSelf> : IReusableRoutine where TSelf : ReusableRoutine<TSelf>, new()
{
    Stack<TSelf>? _home;

    /// <summary>Where the body resumes: 0 at its start; any value past its end once it has ended.</summary>
    protected int Step;

    public object? Current { get; protected set; }

    protected static TSelf Rent(World world)
    {
        var free = world.Services.Get<Pool>().Free;
        var body = free.Count > 0 ? free.Pop() : new TSelf();
        body._home = free;
        body.Step = 0;
        body.Current = null;
        return body;
    }

    /// <summary>Makes bodies ahead until <paramref name="count"/> wait in the world's pool of this kind.</summary>
    public static void Reserve(World world, int count)
    {
        var free = world.Services.Get<Pool>().Free;
        free.EnsureCapacity(2 * count);
        while (free.Count < count) free.Push(new TSelf());
    }

    public abstract bool MoveNext();

    public void Reset() => throw new NotSupportedException("A routine body runs once.");

    public void Recycle()
    {
        var home = _home;
        if (home == null) return; // already back (or never rented)
        _home = null;
        Current = null;
        Clear();
        home.Push((TSelf)this);
    }

    /// <summary>Drops what the body refers to, so a pooled body keeps nothing of the scene alive.</summary>
    protected abstract void Clear();

    sealed class Pool
    {
        public readonly Stack<TSelf> Free = new();
    }
}
