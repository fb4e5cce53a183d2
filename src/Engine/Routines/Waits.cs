namespace Engine;

/// <summary>Something a routine can wait on; asked once a frame while the routine waits.</summary>
public interface IWait
{
    bool KeepWaiting { get; }
}

/// <summary>Waits the given seconds of game time (follows the time scale).</summary>
public sealed class WaitForSeconds : IWait
{
    readonly Clock _clock;
    readonly float _until;
    public WaitForSeconds(float seconds)
    {
        _clock = World.Current.Clock;
        _until = _clock.Time + seconds;
    }
    public bool KeepWaiting => _clock.Time < _until;
}

/// <summary>Waits the given seconds of real time (ignores the time scale).</summary>
public sealed class WaitForSecondsRealtime : IWait
{
    readonly Clock _clock;
    readonly float _until;
    public WaitForSecondsRealtime(float seconds)
    {
        _clock = World.Current.Clock;
        _until = _clock.RealTime + seconds;
    }
    public bool KeepWaiting => _clock.RealTime < _until;
}

/// <summary>Waits until the predicate holds.</summary>
public sealed class WaitUntil(Func<bool> predicate) : IWait
{
    public bool KeepWaiting => !predicate();
}

/// <summary>Waits while the predicate holds.</summary>
public sealed class WaitWhile(Func<bool> predicate) : IWait
{
    public bool KeepWaiting => predicate();
}

/// <summary>
/// Waits until the predicate holds or the timeout (game seconds) has passed; <see cref="TimedOut"/>
/// tells which.
/// </summary>
public sealed class WaitUntilWithTimeout : IWait
{
    readonly Func<bool> _predicate;
    readonly Clock _clock;
    readonly float _deadline;

    public WaitUntilWithTimeout(Func<bool> predicate, float timeoutSeconds)
    {
        _predicate = predicate;
        _clock = World.Current.Clock;
        _deadline = _clock.Time + timeoutSeconds;
    }

    public bool TimedOut { get; private set; }

    public bool KeepWaiting
    {
        get
        {
            if (_predicate()) return false;
            if (_clock.Time >= _deadline)
            {
                TimedOut = true;
                return false;
            }
            return true;
        }
    }
}
