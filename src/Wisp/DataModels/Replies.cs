/*
 * Plain data holders for JSON that is read back: service replies and the stored request queue.
 * WispJsonContext at the end generates their parsers, matching JSON names to the public fields by
 * exact spelling. A field missing from the JSON keeps its initializer, while an explicit null
 * overwrites it, which is why the fields are nullable and two of the replies offer Normalize to
 * call after parsing.
 */
using System.Text.Json.Serialization;

namespace WispSDK.DataModels;

public sealed class ComplianceContent
{
    public string? header = "";
    public string? content = "";
    public string? tos_text = "";
    public string? pp_text = "";
    public string? tos_url = "";
    public string? pp_url = "";
    public string? ok_text = "";
}

public sealed class UserResponse
{
    public string? user_id = "";
    public ComplianceContent? compliance_content = new();
    public string? country_code = "";
    public bool is_first_open;

    /// <summary>Inner records are always there after parsing, texts are never null.</summary>
    public UserResponse Normalize()
    {
        user_id ??= "";
        country_code ??= "";
        compliance_content ??= new ComplianceContent();
        return this;
    }
}

public sealed class RemoteConfigData
{
    public string? key = "";
    public string? value = "";
}

public sealed class InitResponse
{
    public RemoteConfigData[]? configs = [];
    /// <summary>
    /// A reply without this field keeps "NO_TAG", but an explicit null becomes "" in Normalize, so
    /// the two cases stay distinguishable.
    /// </summary>
    public string? user_tag = "NO_TAG";
    public string? ab_test_id = "";
    public bool update_ab;
    public bool is_debug;

    /// <summary>
    /// Replaces nulls in place and returns the same instance, so it can be chained onto the parse
    /// call.
    /// </summary>
    public InitResponse Normalize()
    {
        configs ??= [];
        // A JSON array may hold null elements: [null, {...}] becomes an empty entry followed by
        // the parsed one, and the length and positions stay the same.
        for (int i = 0; i < configs.Length; i++) configs[i] ??= new RemoteConfigData();
        user_tag ??= "";
        ab_test_id ??= "";
        return this;
    }

    public override string ToString() => $"InitResponse(configs={configs?.Length ?? 0}, user_tag={user_tag}, ab_test_id={ab_test_id}, update_ab={update_ab}, is_debug={is_debug})";
}

public sealed class IapVerificationResponseData
{
    public bool is_verified;
    public bool is_purchase;
}

public sealed class NetworkId
{
    public string? key = "";
    public string[]? value = [];
}

public sealed class InterstitialLogic
{
    public bool is_first_level_on;
    public double time_interval;
    public int level_frequency;
}

public sealed class AdConfigData
{
    public NetworkId[]? network_ids = [];
    public InterstitialLogic? interstitial_logic = new();
}

/// <summary>The queue file's one object: the stored requests in list order.</summary>
public sealed class QueueData
{
    /// <summary>
    /// Can be null after parsing, or contain null entries; WispRequest.ParseQueue passes a null
    /// list through and removes null entries.
    /// </summary>
    public List<WispRequest>? queue = [];
}

/// <summary>Reply and stored-file parsing without reflection.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Disallow,
    NumberHandling = JsonNumberHandling.AllowReadingFromString)]
[JsonSerializable(typeof(UserResponse))]
[JsonSerializable(typeof(InitResponse))]
[JsonSerializable(typeof(IapVerificationResponseData))]
[JsonSerializable(typeof(AdConfigData))]
[JsonSerializable(typeof(QueueData))]
[JsonSerializable(typeof(WispRequest))]
public sealed partial class WispJsonContext : JsonSerializerContext;
