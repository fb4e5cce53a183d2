using Engine;

namespace Ark.Roost.Monetization;

public enum RWStatus
{
    Unavailable = 0,
    Available = 1,
    Watching = 2,
}

public enum RWCallback
{
    Success = 0,
    Fail = 1,
}

/// <summary>The two stored advertising switches. Nothing in the game writes them; testers set them in the preferences.</summary>
public static class RWConfig
{
    public const string AppKey = "e2c7f04aa";
    public const string IsAdsEnableKey = "IsAdsEnable";
    public const string IsDebugAdsEnableKey = "IsDebugAdsEnable";

    public static bool IsAdsEnable
    {
        get => PlayerPrefs.GetInt(IsAdsEnableKey, 1) != 0;
        set => PlayerPrefs.SetInt(IsAdsEnableKey, value ? 1 : 0);
    }

    /// <summary>Rewarded videos succeed at once and interstitials are skipped.</summary>
    public static bool IsDebugAdsEnable
    {
        get => PlayerPrefs.GetInt(IsDebugAdsEnableKey, 0) != 0;
        set => PlayerPrefs.SetInt(IsDebugAdsEnableKey, value ? 1 : 0);
    }
}
