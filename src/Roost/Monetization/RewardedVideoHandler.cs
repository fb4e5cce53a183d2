using Engine;

namespace Ark.Roost.Monetization;

/// <summary>
/// One rewarded-video request: callbacks registered while a video is available, then a show. In
/// this build a video succeeds only in the debug-ads mode, at once; the other entry points are
/// where an ad network would report.
/// </summary>
public sealed class RewardedVideoHandler(RWStatusHandler rwStatusHandler)
{
    string _eventID = "";
    Action? _onRwSuccess;
    Action? _onRwFail;
    Action? _onRwSkip;
    readonly RWStatusHandler _rwStatusHandler = rwStatusHandler;

    public string EventID => _eventID;

    /// <summary>
    /// Whether a video can be shown at all. No ad network is attached, so only the debug-ads mode shows one (and
    /// it always succeeds); an offer that needs a video is not made otherwise.
    /// </summary>
    public static bool CanShowVideo => RWConfig.IsDebugAdsEnable;

    public RewardedVideoHandler OnSuccess(Action? callback)
    {
        if (Available) _onRwSuccess = callback;
        return this;
    }

    public RewardedVideoHandler OnFail(Action? callback)
    {
        if (Available) _onRwFail = callback;
        return this;
    }

    public RewardedVideoHandler OnSkip(Action? callback)
    {
        if (Available) _onRwSkip = callback;
        return this;
    }

    bool Available => _rwStatusHandler.RwStatus == RWStatus.Available;

    public void ShowRewarded(string eventID)
    {
        if (_rwStatusHandler.RwStatus == RWStatus.Watching) return;
        _eventID = eventID;
        if (RWConfig.IsDebugAdsEnable) RwSuccess();
    }

    /// <summary>A video watched to the end: the running journey keeps at least its delay before the next interstitial.</summary>
    public void RwSuccess()
    {
        UserJourneyReporter.Instance?.ResetTimer();
        _onRwSuccess?.Invoke();
    }

    public void RwFail() => _onRwFail?.Invoke();

    public void OnRewardedVideoOpened()
    {
        var reporter = UserJourneyReporter.Instance;
        reporter?.PauseTimer();
        reporter?.Pause();
        Time.TimeScale = 0;
    }

    public void ResetEventResults()
    {
        _eventID = "";
        _onRwSuccess = null;
        _onRwFail = null;
        _onRwSkip = null;
    }

    public void ResetRwCheck()
    {
        if (_rwStatusHandler.RwStatus != RWStatus.Unavailable) _rwStatusHandler.RwStatus = RWStatus.Unavailable;
        ResetEventResults();
    }

    // Kept for an ad network that reports skips; nothing calls it today.
    internal Action? SkipCallback => _onRwSkip;
}
