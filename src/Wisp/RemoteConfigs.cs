using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using WispSDK.DataModels;

namespace WispSDK;

/// <summary>
/// The init reply's remote entries: the last successful reply is cached in "WISP_REMOTE_DATA" so a
/// run without a successful init still has configuration; typed look-ups read the installed entries.
/// </summary>
public sealed class RemoteConfigs(WispStorage storage, WispLogger logger, Action<string, CustomData> reportJsonError)
{
    public const string WISP_REMOTE_DATA_STR = "WISP_REMOTE_DATA";

    public RemoteConfigData[]? remoteConfigData;
    public InitResponse? RemoteContainer;
    public Action? OnRemoteConfigLoaded;

    /// <summary>
    /// The most the cache may hold: a reply is read up to 1 MiB, and written again its text may
    /// grow by escaping.
    /// </summary>
    public const long MaxCacheBytes = 4L * WispHttp.DefaultMaxReplyBytes;

    public void TryGetLocalRemoteContainer()
    {
        var file = storage.Read(WISP_REMOTE_DATA_STR, MaxCacheBytes);
        if (file.Missing) return;
        if (file.Bytes == null)
        {
            logger.LogWarning("(Wisp) the cached configuration is not used: " + file.Problem);
            return;
        }
        try
        {
            RemoteContainer = JsonSerializer.Deserialize(file.Bytes, WispJsonContext.Default.InitResponse)?.Normalize();
        }
        catch (JsonException e)
        {
            RemoteContainer = null;
            reportJsonError("json_convert_error", new CustomData().AddObject("error", e.Message));
        }
    }

    public void TrySetLocalRemoteContainer(InitResponse reply)
    {
        var bytes = JsonSerializer.SerializeToUtf8Bytes(reply, WispJsonContext.Default.InitResponse);
        if (bytes.Length > MaxCacheBytes)
        {
            logger.LogWarning($"(Wisp) the configuration is not cached: {bytes.Length} bytes, more than {MaxCacheBytes}");
            return;
        }
        try
        {
            storage.WriteAtomic(WISP_REMOTE_DATA_STR, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logger.Log("(Wisp) cannot cache the configuration: " + e.Message);
        }
    }

    public void SetRemoteConfigs(InitResponse reply)
    {
        logger.Log("(Wisp RCDATA str) " + reply);
        remoteConfigData = reply.configs;
        OnRemoteConfigLoaded?.Invoke();
    }

    public void SetRemoteConfigsFromLocal()
    {
        if (RemoteContainer != null) remoteConfigData = RemoteContainer.configs;
        OnRemoteConfigLoaded?.Invoke();
    }

    public T? Get<T>(string key) => GetWithDefaultValue<T?>(key, default);

    /// <summary>
    /// The first entry with the key converted to T; <paramref name="defaultValue"/> when absent, T's
    /// default when it does not convert. Numbers are read in the invariant culture: the service
    /// writes "1.5" whatever the player's machine is set to.
    /// </summary>
    public T GetWithDefaultValue<T>(string key, T defaultValue)
    {
        var entry = Find(key);
        if (entry == null) return defaultValue;
        try
        {
            var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
            return (T)Convert.ChangeType(entry.value ?? "", target, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            logger.LogWarning(e.Message);
            return default!;
        }
    }

    /// <summary>
    /// An entry whose value is a JSON object. True when the key is installed, even if its value
    /// does not parse (then <paramref name="jsonClass"/> is null and a warning says why).
    /// </summary>
    public bool Get<T>(string key, out T? jsonClass, JsonTypeInfo<T>? typeInfo = null) where T : class
    {
        jsonClass = null;
        var entry = Find(key);
        if (entry == null) return false;
        logger.Log(entry.value ?? "");
        try
        {
            jsonClass = typeInfo != null
                ? JsonSerializer.Deserialize(entry.value ?? "", typeInfo)
                : JsonSerializer.Deserialize<T>(entry.value ?? "", FieldOptions);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            jsonClass = null;
            logger.LogWarning(e.Message);
        }
        return true;
    }

    static readonly JsonSerializerOptions FieldOptions = new() { IncludeFields = true };

    // The first entry with the key decides (keys are case-sensitive).
    RemoteConfigData? Find(string key)
    {
        if (remoteConfigData == null) return null;
        foreach (var entry in remoteConfigData)
            if (entry != null && entry.key == key) return entry;
        return null;
    }
}
