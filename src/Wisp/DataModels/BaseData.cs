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

    public BaseData(WispEnvironment env = WispEnvironment.Development) => environment = EnvironmentText(env);

    public static string EnvironmentText(WispEnvironment env) => env == WispEnvironment.Production ? "production" : "development";

    /// <summary>The stored replies' fields: test group, tag and debug flag from init, country and user from user.</summary>
    public void SetResponseData(InitResponse init, UserResponse user)
    {
        ab_test_id = init.ab_test_id ?? "";
        user_tag = init.user_tag ?? "";
        is_debug = init.is_debug;
        country_code = user.country_code ?? "";
        user_id = user.user_id ?? "";
    }

    public void SetUserData(UserResponse user) => user_id = user.user_id ?? "";

    public void WriteJson(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        WriteBase(w);
        WriteExtra(w);
        w.WriteEndObject();
    }

    void WriteBase(Utf8JsonWriter w)
    {
        w.WriteString("platform"u8, platform);
        w.WriteString("environment"u8, environment);
        w.WriteNumber("creation_date"u8, creation_date);
        w.WriteNumber("session_id"u8, session_id);
        w.WriteNumber("session_num"u8, session_num);
        w.WriteNumber("real_time_since_start_up"u8, real_time_since_start_up);
        w.WriteString("user_id"u8, user_id);
        w.WriteBoolean("is_debug"u8, is_debug);
        w.WriteString("idfa"u8, idfa);
        w.WriteString("idfv"u8, idfv);
        w.WriteString("ab_test_id"u8, ab_test_id);
        w.WriteString("user_tag"u8, user_tag);
        w.WriteStartArray("user_labels"u8);
        foreach (var label in user_labels) w.WriteStringValue(label);
        w.WriteEndArray();
        w.WriteString("country_code"u8, country_code);
        w.WriteString("bundle_id"u8, bundle_id);
        w.WriteString("app_version"u8, app_version);
        w.WriteString("build_no"u8, build_no);
        w.WriteString("device_model"u8, device_model);
        w.WriteString("os_version"u8, os_version);
        w.WriteString("sdk_version"u8, sdk_version);
        w.WriteString("engine_version"u8, engine_version);
        w.WriteString("lang"u8, lang);
        w.WriteString("timezone_offset"u8, timezone_offset);
        w.WriteString("connection_type"u8, connection_type);
        w.WriteString("consent_status"u8, consent_status);
        w.WriteNumber("order"u8, order);
        w.WriteString("api"u8, api);
    }

    /// <summary>The record type's own fields, after the base ones.</summary>
    protected virtual void WriteExtra(Utf8JsonWriter w) { }
}

public sealed class InitData : BaseData
{
    public bool is_first_open;
    public InitData(WispEnvironment env) : base(env) { }
    protected override void WriteExtra(Utf8JsonWriter w) => w.WriteBoolean("is_first_open"u8, is_first_open);
}

public sealed class OpenData : BaseData
{
    public bool is_first_open = true;
    public bool update_ab = true;
    public OpenData(WispEnvironment env) : base(env) { }

    protected override void WriteExtra(Utf8JsonWriter w)
    {
        w.WriteBoolean("is_first_open"u8, is_first_open);
        w.WriteBoolean("update_ab"u8, update_ab);
    }
}

public sealed class SessionData : BaseData
{
    public long start_time;
    public long end_time;
    public double duration;
    public SessionData(WispEnvironment env) : base(env) { }

    public long GetSessionID() => start_time;

    /// <summary>Seconds in single precision, then one decimal with ties to even.</summary>
    public void AssignEndTimeAndDuration(long endTime)
    {
        end_time = endTime;
        float seconds = (end_time - start_time) * 0.001f;
        duration = Math.Round((double)seconds, 1, MidpointRounding.ToEven);
    }

    protected override void WriteExtra(Utf8JsonWriter w)
    {
        w.WriteNumber("start_time"u8, start_time);
        w.WriteNumber("end_time"u8, end_time);
        w.WriteNumber("duration"u8, duration);
    }
}

public sealed class ProgressionData : BaseData
{
    public string type = "";
    public string level;
    public int level_try_count;
    public double level_duration;
    public string custom_data = "";
    public ProgressionData(WispEnvironment env, string level) : base(env) => this.level = level;

    protected override void WriteExtra(Utf8JsonWriter w)
    {
        w.WriteString("type"u8, type);
        w.WriteString("level"u8, level);
        w.WriteNumber("level_try_count"u8, level_try_count);
        w.WriteNumber("level_duration"u8, level_duration);
        w.WriteString("custom_data"u8, custom_data);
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
        w.WriteString("type"u8, type);
        w.WriteString("level"u8, level);
        w.WriteString("custom_data"u8, custom_data);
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
        w.WriteString("type"u8, type);
        w.WriteString("level"u8, level);
        w.WriteString("rev_data"u8, rev_data);
        w.WriteString("custom_data"u8, custom_data);
    }
}

public sealed class TransactionData : BaseData
{
    public string type = "";
    public long amount;
    public long final_amount;
    public string source = "";
    public string level;
    public TransactionData(WispEnvironment env, string level) : base(env) => this.level = level;

    protected override void WriteExtra(Utf8JsonWriter w)
    {
        w.WriteString("type"u8, type);
        w.WriteNumber("amount"u8, amount);
        w.WriteNumber("final_amount"u8, final_amount);
        w.WriteString("source"u8, source);
        w.WriteString("level"u8, level);
    }
}

public sealed class MmpData : BaseData
{
    public string mmp_user_id = "";
    public MmpData(WispEnvironment env) : base(env) { }
    protected override void WriteExtra(Utf8JsonWriter w) => w.WriteString("mmp_user_id"u8, mmp_user_id);
}

/// <summary>A device-health report; the payload is JSON text in every use.</summary>
public sealed class MonitoringData : BaseData
{
    public string type = "";
    public int battery_level;
    public string battery_status = "";
    public string lowPowerModeEnabled = "";
    public string level;
    public string log_data = "";

    public MonitoringData(WispEnvironment env, string level, float batteryFraction, string batteryStatus) : base(env)
    {
        this.level = level;
        battery_level = (int)(batteryFraction * 100);
        battery_status = batteryStatus;
    }

    protected override void WriteExtra(Utf8JsonWriter w)
    {
        w.WriteString("type"u8, type);
        w.WriteNumber("battery_level"u8, battery_level);
        w.WriteString("battery_status"u8, battery_status);
        w.WriteString("lowPowerModeEnabled"u8, lowPowerModeEnabled);
        w.WriteString("level"u8, level);
        w.WriteString("log_data"u8, log_data);
    }
}

public sealed class IapVerificationData : BaseData
{
    public string transaction_id = "";
    public string item_id = "";
    public string currency = "";
    public int price;
    public bool is_subscription;
    public IapVerificationData(WispEnvironment env) : base(env) { }

    protected override void WriteExtra(Utf8JsonWriter w)
    {
        w.WriteString("transaction_id"u8, transaction_id);
        w.WriteString("item_id"u8, item_id);
        w.WriteString("currency"u8, currency);
        w.WriteNumber("price"u8, price);
        w.WriteBoolean("is_subscription"u8, is_subscription);
    }
}

/// <summary>Payload of an error or exception report.</summary>
public sealed class LogData(string log_string, string stack_trace) : IWireRecord
{
    public string log_string = log_string;
    public string stack_trace = stack_trace;

    public void WriteJson(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteString("log_string"u8, log_string);
        w.WriteString("stack_trace"u8, stack_trace);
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
        w.WriteNumber("fps"u8, fps);
        w.WriteEndObject();
    }
}

/// <summary>Kept for the wire format; nothing sends it.</summary>
public sealed class CrashReportData
{
    public string time = "";
    public string text = "";
}

public sealed class GeoData
{
    public string country = "";
    public string region = "";
    public string city = "";
    public string timezone = "";
    public string eu = "";
}
