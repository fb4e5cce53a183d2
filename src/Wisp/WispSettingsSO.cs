using Engine;

namespace WispSDK;

/// <summary>
/// The app's credentials at the analytics service and, optionally, the service's address, read
/// from the data asset "WispSettings". The environment variables WISP_APP_ID and WISP_APP_SECRET
/// override the pair; the host may set <see cref="ServiceUrl"/> from its command line.
/// </summary>
[AssetMetadata<WispSettingsJson>]
public sealed class WispSettingsSO
{
    public const string ResourcePath = "WispSettings";
    /// <summary>Where <see cref="ServiceUrl"/> comes from unless the host says otherwise.</summary>
    public const string AssetSource = "ServiceUrl in assets/WispSettings.json";

    public string AppID { get; set; } = "";
    public string AppSecret { get; set; } = "";
    /// <summary>The service's root ("https://host", "/v2" optional); empty turns analytics off.</summary>
    public string ServiceUrl { get; set; } = "";

    /// <summary>Where the address was given, for messages about it ("--analytics-url", "WISP_URL" …).</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public string ServiceUrlSource { get; set; } = AssetSource;

    /// <summary>The pair after the environment's overrides.</summary>
    public (string AppId, string Secret) Credentials(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var id = environment("WISP_APP_ID");
        var secret = environment("WISP_APP_SECRET");
        return (string.IsNullOrEmpty(id) ? AppID ?? "" : id, string.IsNullOrEmpty(secret) ? AppSecret ?? "" : secret);
    }

    // Never show the secret, not even by accident in a debugger line or a log.
    public override string ToString() => $"WispSettings(AppID={AppID}, ServiceUrl={ServiceUrl}, AppSecret={(string.IsNullOrEmpty(AppSecret) ? "unset" : "set")})";
}
