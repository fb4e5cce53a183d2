using System.Text.Json;
using WispSDK.DataModels;

namespace WispSDK;

/// <summary>
/// An advertising configuration (network ids and interstitial pacing) that remote entries can
/// override. Overrides apply to the built-in pacing when no configuration has been parsed, so a
/// remote "time_interval" alone still takes effect.
/// </summary>
public sealed class AdConfigs(RemoteConfigs remote, WispLogger logger)
{
    AdConfigData? _adConfigData;
    InterstitialLogic _interstitialLogic = new();
    NetworkId[] _networkIds = [];

    public AdConfigData? ADConfigData => _adConfigData;
    public InterstitialLogic interLogic => _interstitialLogic;
    public NetworkId[] NetworkIds => _networkIds;
    public Action? OnAdConfigLoaded;

    public void SetAdConfigs(string? adData)
    {
        if (!string.IsNullOrEmpty(adData))
        {
            try
            {
                var parsed = JsonSerializer.Deserialize(adData, WispJsonContext.Default.AdConfigData);
                if (parsed != null)
                {
                    _adConfigData = parsed;
                    _interstitialLogic = parsed.interstitial_logic ?? new InterstitialLogic();
                    _networkIds = parsed.network_ids ?? [];
                }
            }
            catch (JsonException e)
            {
                // A broken configuration keeps the one in use.
                logger.LogWarning("(Wisp) ad configuration unusable: " + e.Message);
            }
        }

        bool firstLevelOn = remote.Get<bool>("is_first_level_on");
        double timeInterval = remote.Get<double>("time_interval");
        int levelFrequency = remote.Get<int>("level_frequency");
        if (firstLevelOn) _interstitialLogic.is_first_level_on = true;
        if (timeInterval != 0) _interstitialLogic.time_interval = timeInterval;
        if (levelFrequency != 0) _interstitialLogic.level_frequency = levelFrequency;
        OnAdConfigLoaded?.Invoke();
    }
}
