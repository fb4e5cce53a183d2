using Engine;

namespace Ark.Roost.Singletons;

/// <summary>
/// Pooled waits for routines, so a pause does not make a new wait object each time. A wait goes
/// back to its stack on the frame its time is up; a routine stopped mid-wait simply never returns it.
/// </summary>
public static class BetterWaitForSeconds
{
    public const int POOL_INITIAL_SIZE = 5;

    /// <summary>A wait of <paramref name="seconds"/> of game time (follows the time scale).</summary>
    public static WaitForSeconds Wait(float seconds)
    {
        var pool = GameTimePool;
        var wait = pool.Count > 0 ? pool.Pop() : new WaitForSeconds();
        wait.Initialize(seconds);
        wait.IsLent = true;
        return wait;
    }

    /// <summary>A wait of <paramref name="seconds"/> of real time (ignores the time scale).</summary>
    public static WaitForSecondsRealtime WaitRealtime(float seconds)
    {
        var pool = RealTimePool;
        var wait = pool.Count > 0 ? pool.Pop() : new WaitForSecondsRealtime();
        wait.Initialize(seconds);
        wait.IsLent = true;
        return wait;
    }

    /// <summary>Returns a game-time wait to its stack (once; a free wait is not pushed again).</summary>
    public static void Pool(WaitForSeconds instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (!instance.IsLent) return;
        instance.IsLent = false;
        GameTimePool.Push(instance);
    }

    /// <summary>Returns a real-time wait to its stack (once; a free wait is not pushed again).</summary>
    public static void Pool(WaitForSecondsRealtime instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (!instance.IsLent) return;
        instance.IsLent = false;
        RealTimePool.Push(instance);
    }

    /// <summary>
    /// Makes waits ahead until <paramref name="count"/> of each kind are free, with room on the stacks
    /// for twice as many coming back, so a busy moment in play neither makes waits nor regrows a stack.
    /// </summary>
    public static void Reserve(int count)
    {
        var pools = World.Current.Services.Get<WaitPools>();
        pools.GameTime.EnsureCapacity(2 * count);
        pools.RealTime.EnsureCapacity(2 * count);
        while (pools.GameTime.Count < count) pools.GameTime.Push(new WaitForSeconds { IsLent = false });
        while (pools.RealTime.Count < count) pools.RealTime.Push(new WaitForSecondsRealtime { IsLent = false });
    }

    /// <summary>Free game-time waits on the stack.</summary>
    public static int FreeCount => GameTimePool.Count;

    /// <summary>Free real-time waits on the stack.</summary>
    public static int FreeRealtimeCount => RealTimePool.Count;

    /// <summary>Drops both stacks of the current world; the next use refills them.</summary>
    public static void Reset() => World.Current.Services.Set<WaitPools>(null);

    // The stacks belong to the current world: a new world (each test makes one) starts with fresh
    // ones, and two worlds never hand each other a wait.
    static Stack<WaitForSeconds> GameTimePool => World.Current.Services.Get<WaitPools>().GameTime;

    static Stack<WaitForSecondsRealtime> RealTimePool => World.Current.Services.Get<WaitPools>().RealTime;

    sealed class WaitPools
    {
        public readonly Stack<WaitForSeconds> GameTime = new(POOL_INITIAL_SIZE);
        public readonly Stack<WaitForSecondsRealtime> RealTime = new(POOL_INITIAL_SIZE);

        public WaitPools()
        {
            for (int i = 0; i < POOL_INITIAL_SIZE; i++)
            {
                GameTime.Push(new WaitForSeconds { IsLent = false });
                RealTime.Push(new WaitForSecondsRealtime { IsLent = false });
            }
        }
    }

    // The clock is read when asked, not kept: a wait object outlives the world it was first used in.
    static Clock CurrentClock => World.Current.Clock;

    /// <summary>Waits until a point of game time; returns itself to the pool when that point is reached.</summary>
    public sealed class WaitForSeconds : IWait
    {
        public float waitUntil;
        internal bool IsLent = true;

        internal WaitForSeconds() { }

        public void Initialize(float seconds)
        {
            if (float.IsNaN(seconds)) throw new ArgumentException("A wait needs a number of seconds, not NaN.", nameof(seconds));
            waitUntil = CurrentClock.Time + seconds;
        }

        public bool KeepWaiting
        {
            get
            {
                if (CurrentClock.Time < waitUntil) return true;
                Pool(this);
                return false;
            }
        }
    }

    /// <summary>Waits until a point of real time; returns itself to the pool when that point is reached.</summary>
    public sealed class WaitForSecondsRealtime : IWait
    {
        public float waitUntil;
        internal bool IsLent = true;

        internal WaitForSecondsRealtime() { }

        public void Initialize(float seconds)
        {
            if (float.IsNaN(seconds)) throw new ArgumentException("A wait needs a number of seconds, not NaN.", nameof(seconds));
            waitUntil = CurrentClock.RealTime + seconds;
        }

        public bool KeepWaiting
        {
            get
            {
                if (CurrentClock.RealTime < waitUntil) return true;
                Pool(this);
                return false;
            }
        }
    }
}
