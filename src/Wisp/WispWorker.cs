using System.Collections.Concurrent;

namespace WispSDK;

/// <summary>
/// The client's background thread. Work is handed over by putting it in a queue the thread looks at
/// every millisecond or so (every 20 ms once idle), so the frame that hands work over never wakes a
/// thread: a wake-up costs a frame tens of microseconds, more than most of the work it hands over.
/// </summary>
public sealed class WispWorker : IDisposable
{
    readonly ConcurrentQueue<Action> _work = new();
    readonly Thread _thread;
    volatile bool _stopped;
    int _pending;

    public WispWorker()
    {
        _thread = new Thread(Run) { IsBackground = true, Name = "Wisp worker" };
        _thread.Start();
    }

    /// <summary>Work handed over and not yet done.</summary>
    public int Pending => Volatile.Read(ref _pending);

    /// <summary>Runs <paramref name="work"/> on the worker soon; an exception it throws is its own to catch.</summary>
    public void Post(Action work)
    {
        Interlocked.Increment(ref _pending);
        _work.Enqueue(work);
    }

    /// <summary>Waits until everything handed over so far is done, at most <paramref name="timeout"/>.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var until = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        while (Pending > 0)
        {
            if (Environment.TickCount64 >= until || _stopped) return false;
            Thread.Sleep(1);
        }
        return true;
    }

    void Run()
    {
        int idle = 0;
        while (!_stopped)
        {
            bool worked = false;
            while (_work.TryDequeue(out var work))
            {
                worked = true;
                try
                {
                    work();
                }
                catch (Exception e)
                {
                    // Nothing on this thread may reach the game; the work reports its own faults.
                    System.Diagnostics.Debug.WriteLine("(Wisp) background work failed: " + e);
                }
                finally
                {
                    Interlocked.Decrement(ref _pending);
                }
            }
            idle = worked ? 0 : Math.Min(idle + 1, 100);
            Thread.Sleep(idle < 100 ? 1 : 20);
        }
    }

    public void Dispose()
    {
        _stopped = true;
        _thread.Join(TimeSpan.FromSeconds(1));
    }
}
