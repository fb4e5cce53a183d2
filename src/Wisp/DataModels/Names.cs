/*
 * Holds the JSON property names that record writers pass to Utf8JsonWriter, each turned into its
 * escaped UTF-8 form when the class is initialized. A write with one of these values copies the
 * prepared bytes, where a plain string name would be transcoded and scanned for escapes on each
 * call. The text of each name equals its identifier, letter for letter, so the mix of snake_case
 * and camelCase is part of the format. WispRequest takes its own property names and the queue's
 * array name from here, and its parsing finds them again through equally named C# fields. The list
 * is alphabetical apart from case; the order of fields in the output comes from the order of write
 * calls.
 */
using System.Text.Json;

namespace WispSDK.DataModels;

/// <summary>Field names encoded once, so writing a record does not check them again.</summary>
internal static class Names
{
    /// <summary>
    /// Encode runs with its default encoder although RecordWriter uses a relaxed one. That makes no
    /// difference here, because the names consist of ASCII letters and underscores, which neither
    /// encoder escapes. A name with other characters could come out differently from the two.
    /// </summary>
    public static readonly JsonEncodedText ab_test_id = JsonEncodedText.Encode("ab_test_id");
    public static readonly JsonEncodedText amount = JsonEncodedText.Encode("amount");
    public static readonly JsonEncodedText api = JsonEncodedText.Encode("api");
    public static readonly JsonEncodedText app_version = JsonEncodedText.Encode("app_version");
    public static readonly JsonEncodedText battery_level = JsonEncodedText.Encode("battery_level");
    public static readonly JsonEncodedText battery_status = JsonEncodedText.Encode("battery_status");
    public static readonly JsonEncodedText build_no = JsonEncodedText.Encode("build_no");
    public static readonly JsonEncodedText bundle_id = JsonEncodedText.Encode("bundle_id");
    public static readonly JsonEncodedText connection_type = JsonEncodedText.Encode("connection_type");
    public static readonly JsonEncodedText consent_status = JsonEncodedText.Encode("consent_status");
    public static readonly JsonEncodedText country_code = JsonEncodedText.Encode("country_code");
    public static readonly JsonEncodedText creation_date = JsonEncodedText.Encode("creation_date");
    public static readonly JsonEncodedText currency = JsonEncodedText.Encode("currency");
    public static readonly JsonEncodedText custom_data = JsonEncodedText.Encode("custom_data");
    /// <summary>
    /// WispRequest writes the finished record under this name as a JSON string, not as a nested
    /// object, so its quotes are escaped: {"a":1} is stored as "{\"a\":1}" and parsing gives back
    /// the exact body text.
    /// </summary>
    public static readonly JsonEncodedText data = JsonEncodedText.Encode("data");
    public static readonly JsonEncodedText device_model = JsonEncodedText.Encode("device_model");
    public static readonly JsonEncodedText duration = JsonEncodedText.Encode("duration");
    public static readonly JsonEncodedText end_time = JsonEncodedText.Encode("end_time");
    public static readonly JsonEncodedText engine_version = JsonEncodedText.Encode("engine_version");
    public static readonly JsonEncodedText environment = JsonEncodedText.Encode("environment");
    public static readonly JsonEncodedText final_amount = JsonEncodedText.Encode("final_amount");
    public static readonly JsonEncodedText fps = JsonEncodedText.Encode("fps");
    public static readonly JsonEncodedText idfa = JsonEncodedText.Encode("idfa");
    public static readonly JsonEncodedText idfv = JsonEncodedText.Encode("idfv");
    public static readonly JsonEncodedText is_debug = JsonEncodedText.Encode("is_debug");
    public static readonly JsonEncodedText is_first_open = JsonEncodedText.Encode("is_first_open");
    public static readonly JsonEncodedText is_subscription = JsonEncodedText.Encode("is_subscription");
    public static readonly JsonEncodedText item_id = JsonEncodedText.Encode("item_id");
    public static readonly JsonEncodedText lang = JsonEncodedText.Encode("lang");
    /// <summary>
    /// Must stay equal to the field WispRequest.lastTryTS. The generated parser matches names by
    /// case and has no naming policy, so a changed spelling would still be written, but reading it
    /// back would leave the field at 0.
    /// </summary>
    public static readonly JsonEncodedText lastTryTS = JsonEncodedText.Encode("lastTryTS");
    public static readonly JsonEncodedText level = JsonEncodedText.Encode("level");
    public static readonly JsonEncodedText level_duration = JsonEncodedText.Encode("level_duration");
    public static readonly JsonEncodedText level_try_count = JsonEncodedText.Encode("level_try_count");
    public static readonly JsonEncodedText log_data = JsonEncodedText.Encode("log_data");
    public static readonly JsonEncodedText log_string = JsonEncodedText.Encode("log_string");
    public static readonly JsonEncodedText lowPowerModeEnabled = JsonEncodedText.Encode("lowPowerModeEnabled");
    public static readonly JsonEncodedText mmp_user_id = JsonEncodedText.Encode("mmp_user_id");
    public static readonly JsonEncodedText order = JsonEncodedText.Encode("order");
    public static readonly JsonEncodedText os_version = JsonEncodedText.Encode("os_version");
    public static readonly JsonEncodedText platform = JsonEncodedText.Encode("platform");
    public static readonly JsonEncodedText price = JsonEncodedText.Encode("price");
    /// <summary>
    /// The only property of the stored queue object. QueueData.queue has to carry the same name, or
    /// ParseQueue would return its initial empty list and the stored requests would be lost.
    /// </summary>
    public static readonly JsonEncodedText queue = JsonEncodedText.Encode("queue");
    public static readonly JsonEncodedText real_time_since_start_up = JsonEncodedText.Encode("real_time_since_start_up");
    /// <summary>
    /// Written as the enum's number, so renumbering RequestType would change the endpoint that
    /// ReCreateUrl picks for requests already stored.
    /// </summary>
    public static readonly JsonEncodedText requestType = JsonEncodedText.Encode("requestType");
    public static readonly JsonEncodedText rev_data = JsonEncodedText.Encode("rev_data");
    public static readonly JsonEncodedText sdk_version = JsonEncodedText.Encode("sdk_version");
    public static readonly JsonEncodedText session_id = JsonEncodedText.Encode("session_id");
    public static readonly JsonEncodedText session_num = JsonEncodedText.Encode("session_num");
    public static readonly JsonEncodedText source = JsonEncodedText.Encode("source");
    public static readonly JsonEncodedText stack_trace = JsonEncodedText.Encode("stack_trace");
    public static readonly JsonEncodedText start_time = JsonEncodedText.Encode("start_time");
    public static readonly JsonEncodedText timezone_offset = JsonEncodedText.Encode("timezone_offset");
    public static readonly JsonEncodedText transaction_id = JsonEncodedText.Encode("transaction_id");
    public static readonly JsonEncodedText tryCount = JsonEncodedText.Encode("tryCount");
    public static readonly JsonEncodedText type = JsonEncodedText.Encode("type");
    public static readonly JsonEncodedText update_ab = JsonEncodedText.Encode("update_ab");
    public static readonly JsonEncodedText url = JsonEncodedText.Encode("url");
    /// <summary>
    /// Belongs to the request envelope and is distinct from user_id below, which differs in
    /// spelling and is looked up inside a record's body.
    /// </summary>
    public static readonly JsonEncodedText userId = JsonEncodedText.Encode("userId");
    /// <summary>
    /// DesktopWispController.UserIdOf searches a body for this same text as a literal of its own.
    /// Change both together, or failed requests built from such bodies would carry an empty userId.
    /// </summary>
    public static readonly JsonEncodedText user_id = JsonEncodedText.Encode("user_id");
    public static readonly JsonEncodedText user_labels = JsonEncodedText.Encode("user_labels");
    public static readonly JsonEncodedText user_tag = JsonEncodedText.Encode("user_tag");
}
