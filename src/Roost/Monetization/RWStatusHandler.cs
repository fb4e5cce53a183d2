using System.Collections;
using Ark.Roost.Singletons;
using Engine;

namespace Ark.Roost.Monetization;

/// <summary>
/// Whether a rewarded video can be shown, with a notification on every change. No ad network is
/// attached, so the poll simply marks a video available every tenth of a second of real time.
/// </summary>
public class RWStatusHandler : Component
{
    public const float PollSeconds = 0.1f;

    public Action<RWStatus>? OnRwStatusChange;
    RWStatus _rwStatus = RWStatus.Unavailable;
    Routine? _rwCheckCor;

    public RWStatus RwStatus
    {
        get => _rwStatus;
        set
        {
            if (value == _rwStatus) return;
            _rwStatus = value;
            OnRwStatusChange?.Invoke(value);
        }
    }

    public bool IsPolling => _rwCheckCor is { IsRunning: true };

    /// <summary>Starts the availability poll (once; a second call keeps the running one).</summary>
    public void Setup()
    {
        if (IsPolling) return;
        _rwCheckCor = StartRoutine(Poll());
    }

    IEnumerator Poll()
    {
        while (true)
        {
            yield return BetterWaitForSeconds.WaitRealtime(PollSeconds);
            if (RwStatus != RWStatus.Available) RwStatus = RWStatus.Available;
        }
    }
}
