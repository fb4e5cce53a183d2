/*
 * Holds the SDK's records as plain mutable fields and writes each one as a single flat JSON
 * object. A concrete record hands its environment to BaseData, callers fill the fields, and
 * SetResponseData or SetUserData copies in values from the stored replies. WriteJson then writes
 * the base fields, followed by the type's own through its WriteExtra override. The middle run of
 * base fields can come ready encoded from a RecordWriter; for that reuse to hold, SameDeviceFields
 * and CopyDeviceFields have to cover the same texts as WriteDeviceFields. LogData and FPSData are
 * small payloads that write themselves without the base fields.
 */
using System.Text.Json;

namespace WispSDK.DataModels;

/// <summary>
/// The 27 fields every record starts with. Unset text is "" and the label list is always empty;
/// the fields are written in this order.
/// </summary>
public class BaseData : IWireRecord
{
    public string platform = "android";
    public string environment = "";
    public long creation_date;
    public long session_id;
    public long session_num;
    public double real_time_since_start_up;
    public string user_id = "";
    public bool is_debug;
    public string idfa = "";
    public string idfv = "";
    public string ab_test_id = "";
    public string user_tag = "NO_TAG";
    public string[] user_labels = [];
    public string country_code = "";
    public string bundle_id = "";
    public string app_version = "";
    public string build_no = "-1";
    public string device_model = "";
    public string os_version = "";
    public string sdk_version = "";
    public string engine_version = "";
    public string lang = "";
    public string timezone_offset = "";
    public string connection_type = "";
    public string consent_status = "";
    public long order;
    public string api = "";

    /// <summary>
    /// Runs after the field initializers, so the "" given to environment is replaced; without an
    /// argument the record says "development".
    /// </summary>
    public BaseData(WispEnvironment env = WispEnvironment.Development) => environment = EnvironmentText(env);

    /// <summary>
    /// Any value other than Production, even one the enum does not define, becomes "development".
    /// </summary>
    public static string EnvironmentText(WispEnvironment env) => env == WispEnvironment.Production ? "production" : "development";

    /// <summary>The stored replies' fields: test group, tag and debug flag from init, country and user from user.</summary>
    public void SetResponseData(InitResponse init, UserResponse user)
    {
        // A null in a reply becomes "", because the JSON writer would put out a null string as
        // null instead of text. A reply without a tag therefore replaces the "NO_TAG" default with
        // "".
        ab_test_id = init.ab_test_id ?? "";
        user_tag = init.user_tag ?? "";
        is_debug = init.is_debug;
        country_code = user.country_code ?? "";
        user_id = user.user_id ?? "";
    }

    /// <summary>
    /// Takes the id alone and leaves country_code as it was, unlike SetResponseData. A reply
    /// without an id resets the current one to "".
    /// </summary>
    public void SetUserData(UserResponse user) => user_id = user.user_id ?? "";

    /// <summary>
    /// The null cache sends WriteBase down the field-by-field path, so this form does not depend on
    /// the writer's validation setting.
    /// </summary>
    public void WriteJson(Utf8JsonWriter w) => WriteJson(w, null);

    /// <summary>Writes the record; <paramref name="cache"/> keeps the run's device fields encoded between records.</summary>
    public void WriteJson(Utf8JsonWriter w, RecordWriter? cache)
    {
        w.WriteStartObject();
        WriteBase(w, cache);
        // The extras go inside the object that is already open, so an override writes properties
        // only and must not open or close the record itself.
        WriteExtra(w);
        w.WriteEndObject();
    }

    /// <summary>
    /// The cached path writes a run of name/value pairs as if it were one value, with no property
    /// name before it. Utf8JsonWriter refuses that inside an object unless its SkipValidation
    /// option is on, and skipInputValidation covers just the raw bytes. A writer passed together
    /// with a cache therefore needs that option.
    /// </summary>
    void WriteBase(Utf8JsonWriter w, RecordWriter? cache)
    {
        w.WriteString(Names.platform, platform);
        w.WriteString(Names.environment, environment);
        w.WriteNumber(Names.creation_date, creation_date);
        w.WriteNumber(Names.session_id, session_id);
        w.WriteNumber(Names.session_num, session_num);
        // The value has to be finite: NaN or infinity falls through to WriteNumber, which throws
        // an ArgumentException.
        JsonNumbers.Write(w, Names.real_time_since_start_up, real_time_since_start_up);
        w.WriteString(Names.user_id, user_id);
        w.WriteBoolean(Names.is_debug, is_debug);
        // One label is enough to have the whole block encoded again, since CopyDeviceFields
        // carries no labels and SameDeviceFields refuses a record that has some.
        if (cache != null && user_labels.Length == 0)
        {
            // Raw bytes after a value: the writer puts the comma before them as before any field.
            w.WriteRawValue(cache.DeviceFields(this), skipInputValidation: true);
        }
        else
        {
            WriteDeviceFields(w);
        }
        w.WriteString(Names.timezone_offset, timezone_offset);
        w.WriteString(Names.connection_type, connection_type);
        w.WriteString(Names.consent_status, consent_status);
        w.WriteNumber(Names.order, order);
        w.WriteString(Names.api, api);
    }

    /// <summary>Fields 9 to 22 (idfa to lang), the same for every record of a run once the replies are in.</summary>
    internal void WriteDeviceFields(Utf8JsonWriter w)
    {
        // These fields must stay next to each other, because the cached bytes replace them as one
        // piece. A field added here also belongs in SameDeviceFields and CopyDeviceFields;
        // otherwise a changed value could go out as the old bytes.
        w.WriteString(Names.idfa, idfa);
        w.WriteString(Names.idfv, idfv);
        w.WriteString(Names.ab_test_id, ab_test_id);
        w.WriteString(Names.user_tag, user_tag);
        w.WriteStartArray(Names.user_labels);
        foreach (var label in user_labels) w.WriteStringValue(label);
        w.WriteEndArray();
        w.WriteString(Names.country_code, country_code);
        w.WriteString(Names.bundle_id, bundle_id);
        w.WriteString(Names.app_version, app_version);
        w.WriteString(Names.build_no, build_no);
        w.WriteString(Names.device_model, device_model);
        w.WriteString(Names.os_version, os_version);
        w.WriteString(Names.sdk_version, sdk_version);
        w.WriteString(Names.engine_version, engine_version);
        w.WriteString(Names.lang, lang);
    }

    /// <summary>
    /// Only the argument's labels are checked, which suits a receiver filled by CopyDeviceFields,
    /// as that leaves the receiver's own list untouched. Fields outside the block, such as user_id
    /// and order, may differ and the result is still true.
    /// </summary>
    internal bool SameDeviceFields(BaseData o) =>
        Same(idfa, o.idfa) && Same(idfv, o.idfv) && Same(ab_test_id, o.ab_test_id) && Same(user_tag, o.user_tag)
        && o.user_labels.Length == 0 && Same(country_code, o.country_code) && Same(bundle_id, o.bundle_id)
        && Same(app_version, o.app_version) && Same(build_no, o.build_no) && Same(device_model, o.device_model)
        && Same(os_version, o.os_version) && Same(sdk_version, o.sdk_version) && Same(engine_version, o.engine_version)
        && Same(lang, o.lang);

    /// <summary>
    /// Records that share a string instance, as they do after CopyDeviceFields, match without a
    /// look at the characters. Otherwise the comparison is exact, so "en" and "EN" differ.
    /// </summary>
    static bool Same(string a, string b) => ReferenceEquals(a, b) || string.Equals(a, b, StringComparison.Ordinal);

    /// <summary>
    /// Copying the references is enough because strings cannot change. A different tag assigned to
    /// the source later leaves this copy alone and shows up as a difference in SameDeviceFields.
    /// </summary>
    internal void CopyDeviceFields(BaseData from)
    {
        idfa = from.idfa; idfv = from.idfv; ab_test_id = from.ab_test_id; user_tag = from.user_tag;
        country_code = from.country_code; bundle_id = from.bundle_id; app_version = from.app_version;
        build_no = from.build_no; device_model = from.device_model; os_version = from.os_version;
        sdk_version = from.sdk_version; engine_version = from.engine_version; lang = from.lang;
    }

    /// <summary>The record type's own fields, after the base ones.</summary>
    protected virtual void WriteExtra(Utf8JsonWriter w) { }
}

public sealed class InitData : BaseData
{
    public bool is_first_open;
    public InitData(WispEnvironment env) : base(env) { }
    protected override void WriteExtra(Utf8JsonWriter w) => w.WriteBoolean(Names.is_first_open, is_first_open);
}

public sealed class OpenData : BaseData
{
    /// <summary>
    /// Both flags start as true, whereas InitData starts is_first_open as false, so a caller has to
    /// clear them to send false.
    /// </summary>
    public bool is_first_open = true;
    public bool update_ab = true;
    public OpenData(WispEnvironment env) : base(env) { }

    protected override void WriteExtra(Utf8JsonWriter w)
    {
        w.WriteBoolean(Names.is_first_open, is_first_open);
        w.WriteBoolean(Names.update_ab, update_ab);
    }
}

public sealed class SessionData : BaseData
{
    public long start_time;
    public long end_time;
    public double duration;
    public SessionData(WispEnvironment env) : base(env) { }

    /// <summary>
    /// Reads start_time and not the inherited session_id, so start_time must be set before this is
    /// called.
    /// </summary>
    public long GetSessionID() => start_time;

    /// <summary>Seconds in single precision, then one decimal with ties to even.</summary>
    public void AssignEndTimeAndDuration(long endTime)
    {
        // start_time has to be set first, in milliseconds like endTime. 12345 ms gives 12.3, and
        // 250 ms gives 0.25, a tie that goes to the even digit, 0.2. An end before the start gives
        // a negative duration.
        end_time = endTime;
        // Subtracting as long first keeps large timestamps from losing digits in the float. The
        // difference itself converts exactly up to 16,777,216 ms, about 4.7 hours.
        float seconds = (end_time - start_time) * 0.001f;
        duration = Math.Round((double)seconds, 1, MidpointRounding.ToEven);
    }

    protected override void WriteExtra(Utf8JsonWriter w)
    {
        w.WriteNumber(Names.start_time, start_time);
        w.WriteNumber(Names.end_time, end_time);
        JsonNumbers.Write(w, Names.duration, duration);
    }
}

public sealed class ProgressionData : BaseData
{
    public string type = "";
    /// <summary>
    /// Has no default; the constructor sets it, and a null passed there would be written as JSON
    /// null.
    /// </summary>
    public string level;
    public int level_try_count;
    public double level_duration;
    public string custom_data = "";
    public ProgressionData(WispEnvironment env, string level) : base(env) => this.level = level;

    protected override void WriteExtra(Utf8JsonWriter w)
    {
        w.WriteString(Names.type, type);
        w.WriteString(Names.level, level);
        w.WriteNumber(Names.level_try_count, level_try_count);
        JsonNumbers.Write(w, Names.level_duration, level_duration);
        // Goes out as a JSON string, so JSON text in it is escaped and arrives as text, not as a
        // nested object.
        w.WriteString(Names.custom_data, custom_data);
    }
}

public sealed class EventData : BaseData
{
    public string type = "";
    public string level;
    public string custom_data = "";
    public EventData(WispEnvironment env, string level) : base(env) => this.level = level;

    protected override void WriteExtra(Utf8JsonWriter w)
    {
        w.WriteString(Names.type, type);
        w.WriteString(Names.level, level);
        w.WriteString(Names.custom_data, custom_data);
    }
}

public sealed class RevenueData : BaseData
{
    public string type = "";
    public string level;
    public string rev_data = "";
    public string custom_data = "";
    public RevenueData(WispEnvironment env, string level) : base(env) => this.level = level;

    protected override void WriteExtra(Utf8JsonWriter w)
    {
        w.WriteString(Names.type, type);
        w.WriteString(Names.level, level);
        w.WriteString(Names.rev_data, rev_data);
        w.WriteString(Names.custom_data, custom_data);
    }
}

public sealed class TransactionData : BaseData
{
    public string type = "";
    public long amount;
    /// <summary>
    /// Not derived from amount: the caller sets both, and one left alone is written as 0.
    /// </summary>
    public long final_amount;
    public string source = "";
    public string level;
    public TransactionData(WispEnvironment env, string level) : base(env) => this.level = level;

    protected override void WriteExtra(Utf8JsonWriter w)
    {
        w.WriteString(Names.type, type);
        w.WriteNumber(Names.amount, amount);
        w.WriteNumber(Names.final_amount, final_amount);
        w.WriteString(Names.source, source);
        w.WriteString(Names.level, level);
    }
}

public sealed class MmpData : BaseData
{
    public string mmp_user_id = "";
    public MmpData(WispEnvironment env) : base(env) { }
    protected override void WriteExtra(Utf8JsonWriter w) => w.WriteString(Names.mmp_user_id, mmp_user_id);
}

/// <summary>A device-health report; the payload is JSON text in every use.</summary>
public sealed class MonitoringData : BaseData
{
    public string type = "";
    public int battery_level;
    public string battery_status = "";
    /// <summary>
    /// A text and not a bool, so it is written in quotes and can stay "" when unset.
    /// </summary>
    public string lowPowerModeEnabled = "";
    public string level;
    public string log_data = "";

    public MonitoringData(WispEnvironment env, string level, float batteryFraction, string batteryStatus) : base(env)
    {
        this.level = level;
        // The cast cuts off the decimals, so 0.456 gives 45 and 0.999 gives 99. The fraction is
        // not clamped: 1.2 gives 120.
        battery_level = (int)(batteryFraction * 100);
        battery_status = batteryStatus;
    }

    protected override void WriteExtra(Utf8JsonWriter w)
    {
        w.WriteString(Names.type, type);
        w.WriteNumber(Names.battery_level, battery_level);
        w.WriteString(Names.battery_status, battery_status);
        w.WriteString(Names.lowPowerModeEnabled, lowPowerModeEnabled);
        w.WriteString(Names.level, level);
        w.WriteString(Names.log_data, log_data);
    }
}

public sealed class IapVerificationData : BaseData
{
    public string transaction_id = "";
    public string item_id = "";
    public string currency = "";
    /// <summary>
    /// Holds whole numbers only, so a caller with a fractional price has to convert it first.
    /// </summary>
    public int price;
    public bool is_subscription;
    public IapVerificationData(WispEnvironment env) : base(env) { }

    protected override void WriteExtra(Utf8JsonWriter w)
    {
        w.WriteString(Names.transaction_id, transaction_id);
        w.WriteString(Names.item_id, item_id);
        w.WriteString(Names.currency, currency);
        w.WriteNumber(Names.price, price);
        w.WriteBoolean(Names.is_subscription, is_subscription);
    }
}

/// <summary>Payload of an error or exception report.</summary>
public sealed class LogData(string log_string, string stack_trace) : IWireRecord
{
    /// <summary>
    /// The initializer reads the constructor parameter of the same name, while WriteJson reads the
    /// field, so a value assigned after construction is the one written.
    /// </summary>
    public string log_string = log_string;
    public string stack_trace = stack_trace;

    public void WriteJson(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteString(Names.log_string, log_string);
        w.WriteString(Names.stack_trace, stack_trace);
        w.WriteEndObject();
    }
}

/// <summary>Payload of a low frame-rate report.</summary>
public sealed class FPSData(double fps) : IWireRecord
{
    public double fps = fps;

    public void WriteJson(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        // A rate of 29.97 is matched at two decimals and written as those digits; one such as 1/3
        // takes the general formatter.
        JsonNumbers.Write(w, Names.fps, fps);
        w.WriteEndObject();
    }
}

/// <summary>Kept for the wire format; nothing sends it.</summary>
public sealed class CrashReportData
{
    public string time = "";
    public string text = "";
}

/// <summary>
/// A plain holder that is not an IWireRecord, so it cannot be written the way the records above
/// are.
/// </summary>
public sealed class GeoData
{
    public string country = "";
    public string region = "";
    public string city = "";
    public string timezone = "";
    public string eu = "";
}
