using Engine;

namespace Ark.Roost.Monetization;

/// <summary>
/// An interstitial request. No ad network is attached: with ads on and the debug-ads mode off the
/// opened and closed steps run back to back, with their time-scale changes and journey bookkeeping.
/// </summary>
public sealed class InterHandler
{
    public const string TryingLine = "-----> Trying Show Inter";
    public const string ShowLine = "-----> Show Inter";

    public Action? OnInterDisplayed;
    public Action? OnInterClosed;

    public void ShowInterstitial()
    {
        if (!RWConfig.IsAdsEnable || RWConfig.IsDebugAdsEnable) return;
        Log.Info(TryingLine);
        OnInterstitialAdOpenedEvent();
        OnInterstitialAdClosedEvent();
    }

    public void OnInterstitialAdOpenedEvent()
    {
        Log.Info(ShowLine);
        UserJourneyReporter.Instance?.PauseTimer();
        OnInterDisplayed?.Invoke();
        Time.TimeScale = 0;
    }

    public void OnInterstitialAdClosedEvent()
    {
        // Back to normal speed whatever the scale was before the ad.
        Time.TimeScale = 1;
        var reporter = UserJourneyReporter.Instance;
        reporter?.Continue();
        OnInterClosed?.Invoke();
        reporter?.LogUserJourneyStartEvent(true);
    }
}
