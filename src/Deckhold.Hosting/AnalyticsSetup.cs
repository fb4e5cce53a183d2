using Engine;
using WispSDK;

namespace Deckhold.Hosting;

/// <summary>
/// Where the analytics client sends to: --analytics-url, else WISP_URL, else the settings asset's
/// address; none of them leaves analytics off. The credentials stay in the settings asset and
/// the client's own environment overrides (WISP_APP_ID, WISP_APP_SECRET).
/// </summary>
public static class AnalyticsSetup
{
    public const string UrlVariable = "WISP_URL";

    /// <summary>Why the analytics client could not send to <paramref name="url"/> (plain http off loopback, say), or null when it can.</summary>
    public static string? UrlProblem(string url) =>
        Endpoints.NormalizeRoot(url, out var problem) == null ? problem ?? $"analytics address \"{url}\" cannot be used" : null;

    /// <summary>Puts the run's settings into the world; a bad address stops the run with its reason.</summary>
    public static WispSettingsSO Configure(World world, RunOptions options, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var settings = world.Resources.Load<WispSettingsSO>(WispSettingsSO.ResourcePath) ?? new WispSettingsSO();
        var fromEnvironment = environment(UrlVariable);
        var (url, source) = options.AnalyticsUrl != null ? (options.AnalyticsUrl.OriginalString, "from --analytics-url")
            : !string.IsNullOrWhiteSpace(fromEnvironment) ? (fromEnvironment, "from " + UrlVariable)
            : (settings.ServiceUrl ?? "", WispSettingsSO.AssetSource);
        if (url.Length > 0 && UrlProblem(url) is { } problem) throw new SetupException($"{problem} ({source})");
        settings.ServiceUrl = url;
        settings.ServiceUrlSource = source;
        world.Services.Set(settings);
        return settings;
    }
}
