/*
 * Builds the SDK's outgoing records and holds the state stamped on them: the two service replies,
 * the current session, the consent text and two counters kept in the preference store. A public
 * call such as Event makes a typed record, Fill ties it to the current session, and CreateBaseData
 * stamps device, reply and counter fields. The caller then sets its own fields, and Queue turns
 * the record into a JSON request for the client's queue. HandleProgressionData and
 * HandleMonitoringData turn level events into tracker calls, the former also into a progression
 * record.
 */
using Engine;
using WispSDK.DataModels;
using WispSDK.Native;

namespace WispSDK;

/// <summary>
/// The client's shared state (stored replies, current session, consent, counters) and the record
/// builders: every record is made here, filled, and queued.
/// </summary>
public sealed class WispBase
{
    public const string wispSdkVersion = "v0.2.0";
    public const string wispApiVersion = "v2";
    public const string OrderKey = "WISP_ORDER";
    public const string SessionNumberKey = "WISP_SESSION_NUM";

    readonly Wisp _wisp;
    readonly World _world;
    readonly long _startTicks;
    SessionData? _session;

    /// <summary>
    /// Null until WispNetwork has accepted the matching reply. CreateBaseData copies reply fields
    /// only when both are set, so a record made earlier is queued without them and
    /// WispNetwork.FillReplyFields adds them to the JSON when it is posted.
    /// </summary>
    public InitResponse? _InitResponse;
    public UserResponse? _UserResponse;
    public WispEnvironment Environment = WispEnvironment.Development;
    /// <summary>
    /// Copied into a record when it is made, so a change shows only in records created afterwards.
    /// </summary>
    public string ConsentStatus = "NotDetermined";
    public readonly RecordWriter Writer = new();

    internal WispBase(Wisp wisp, World world, string appId, string appSecret)
    {
        _wisp = wisp;
        _world = world;
        AppID = appId;
        AppSecret = appSecret;
        _startTicks = ProcessStartTicks();
    }

    public string AppID { get; }
    /// <summary>Used only to sign bodies; never logged, shown or stored.</summary>
    internal string AppSecret { get; }

    IPreferenceStore Prefs => _world.Prefs;
    IWispDevice Device => _wisp.Device;
    WispAndroidPlugin Plugin => _wisp.Plugin;

    /// <summary>The next order number; the first record of an install has 1.</summary>
    public long Order
    {
        // Reading has a side effect: it takes the number and stores the next. With nothing stored,
        // the first read returns 1 and stores 2. A read made just to look, say for a log line,
        // would leave a gap in the sequence.
        get
        {
            int value = Prefs.GetInt(OrderKey, 1);
            Prefs.SetInt(OrderKey, value + 1);
            return value;
        }
    }

    /// <summary>The next session number; the first session is 0.</summary>
    public long SessionNumber
    {
        // Reading takes the number, as with Order, so it belongs only where a session is really
        // being created.
        get
        {
            int value = Prefs.GetInt(SessionNumberKey, 0);
            Prefs.SetInt(SessionNumberKey, value + 1);
            return value;
        }
    }

    public SessionData CurrentSession
    {
        // Created on first use, which takes a session number and an order number. Assigning a
        // session makes later records belong to it; assigning null makes the next read start a new
        // one.
        get => _session ??= CreateSessionData();
        set => _session = value;
    }

    /// <summary>
    /// The signature must cover exactly the text that is posted, so callers pass the same body
    /// string to both. WispNetwork also hands this method to the native side, to be called there.
    /// </summary>
    public string Sign(string body) => Utilities.SignString(body, AppSecret);

    // ---- record creation ----

    public void CreateBaseData(BaseData record, long sessionID)
    {
        record.creation_date = Utilities.Timestamp();
        record.session_id = sessionID;
        // With either reply missing, the record's reply fields stay as they were. CreateInitData
        // relies on this to keep the cached values it has already set.
        if (_InitResponse != null && _UserResponse != null) record.SetResponseData(_InitResponse, _UserResponse);
        record.idfa = Plugin.IDFA;
        record.build_no = Plugin.BuildNo;
        record.idfv = Device.DeviceId;
        record.os_version = Device.OperatingSystem;
        record.bundle_id = Device.BundleId;
        record.app_version = Device.AppVersion;
        record.sdk_version = wispSdkVersion;
        record.engine_version = Device.EngineVersion;
        record.device_model = Device.DeviceModel;
        record.lang = Utilities.GetISOCODE(Device.Language);
        record.real_time_since_start_up = Math.Round(RealTimeSinceStartup, 3);
        record.environment = BaseData.EnvironmentText(Environment);
        record.connection_type = Device.ConnectionType;
        record.api = wispApiVersion;
        record.timezone_offset = TimezoneOffset();
        // Takes an order number for each record stamped, sessions included, so this method should
        // run once per record.
        record.order = Order;
        record.consent_status = ConsentStatus;
    }

    /// <summary>
    /// A failing offset lookup must not stop a record from being made, so it is logged and the
    /// field is left empty.
    /// </summary>
    string TimezoneOffset()
    {
        try
        {
            return Utilities.FormatOffset(Device.UtcOffset());
        }
        catch (Exception e)
        {
            _wisp.Logger.Log(e.Message);
            return "";
        }
    }

    double RealTimeSinceStartup => (System.Diagnostics.Stopwatch.GetTimestamp() - _startTicks) / (double)System.Diagnostics.Stopwatch.Frequency;

    /// <summary>
    /// Places the process start on the Stopwatch scale, so uptime counts from process launch and
    /// later clock changes do not move it. For example, a process 2 seconds old at 10,000,000 ticks
    /// per second gives a start 20,000,000 ticks before now. If the start time cannot be read,
    /// uptime counts from this call instead.
    /// </summary>
    static long ProcessStartTicks()
    {
        try
        {
            using var self = System.Diagnostics.Process.GetCurrentProcess();
            var age = DateTime.Now - self.StartTime;
            return System.Diagnostics.Stopwatch.GetTimestamp() - (long)(age.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return System.Diagnostics.Stopwatch.GetTimestamp();
        }
    }

    T Fill<T>(T record) where T : BaseData
    {
        // Read before the record is stamped: if this creates the session, the session takes the
        // lower order number. On a new install whose first record comes through here, the session
        // has order 1 and the record 2.
        var session = CurrentSession;
        CreateBaseData(record, session.start_time);
        record.session_num = session.session_num;
        return record;
    }

    /// <summary>
    /// The start time doubles as the session id, and Fill passes it on to the session's records.
    /// CreateBaseData is called directly because Fill reads CurrentSession, which would call back
    /// into this method. The result is not stored here; the CurrentSession getter or the caller
    /// does that.
    /// </summary>
    public SessionData CreateSessionData()
    {
        var s = new SessionData(Environment) { start_time = Utilities.Timestamp() };
        CreateBaseData(s, s.start_time);
        s.session_num = SessionNumber;
        return s;
    }

    public BaseData CreateUserData() => Fill(new BaseData(Environment));

    public InitData CreateInitData(UserResponse user, InitResponse? cached)
    {
        var d = new InitData(Environment) { is_first_open = user.is_first_open, country_code = user.country_code ?? "" };
        // Set before Fill, so that if both live replies are already held, their fields are applied
        // afterwards and replace the cached ones.
        if (cached != null) d.SetResponseData(cached, user);
        return Fill(d);
    }

    public OpenData CreateOpenData(InitResponse init, UserResponse user)
    {
        var d = new OpenData(Environment) { is_first_open = user.is_first_open, update_ab = init.update_ab };
        return Fill(d);
    }

    public ProgressionData CreateProgressionData() => CreateProgressionData(_wisp.Progression.GetPlayerLevel);
    public ProgressionData CreateProgressionData(string level) => Fill(new ProgressionData(Environment, level));
    public EventData CreateEventData() => Fill(new EventData(Environment, _wisp.Progression.GetPlayerLevel));
    public RevenueData CreateRevenueData() => Fill(new RevenueData(Environment, _wisp.Progression.GetPlayerLevel));
    public MmpData CreateMmpData() => Fill(new MmpData(Environment));

    public TransactionData CreateTransactionData(string type, long amount, long final_amount, string source, string? level = null)
    {
        var d = new TransactionData(Environment, level ?? _wisp.Progression.GetPlayerLevel) { type = type, amount = amount, final_amount = final_amount, source = source };
        return Fill(d);
    }

    public MonitoringData CreateMonitoringData() =>
        Fill(new MonitoringData(Environment, _wisp.Progression.GetPlayerLevel, Device.BatteryLevel, Device.BatteryStatus));

    public IapVerificationData CreateIapVerificationData(string transaction_id, string item_id, string currency, int price, WispIAPType iapType)
    {
        var d = new IapVerificationData(Environment)
        {
            transaction_id = transaction_id,
            item_id = item_id,
            currency = currency,
            price = price,
            is_subscription = iapType == WispIAPType.Subscription,
        };
        return Fill(d);
    }

    /// <summary>A request for the record as it is now.</summary>
    public WispRequest Request(RequestType type, BaseData record) => new(_wisp.ServiceRoot, type, record.ToJson(Writer), record.user_id);

    // ---- builders ----

    void Queue(RequestType type, BaseData record) => _wisp.Queue.AddToQueue(Request(type, record));

    /// <summary>
    /// Only warns: the caller goes on to build and queue its record. The warning is written even
    /// when log mode is off.
    /// </summary>
    void WarnIfNotInit()
    {
        if (!_wisp.IsInitialized) _wisp.Logger.LogWarning("Wisp SDK isn't init!");
    }

    public void Event(string type, CustomData? customData)
    {
        WarnIfNotInit();
        var e = CreateEventData();
        e.type = type;
        // Null leaves custom_data as the constructor set it, whereas the string overload stores an
        // empty string.
        if (customData != null) e.custom_data = CustomJson(customData);
        Queue(RequestType.EVENT, e);
    }

    public void Event(string type, string? jsonData)
    {
        WarnIfNotInit();
        var e = CreateEventData();
        e.type = type;
        e.custom_data = jsonData ?? "";
        Queue(RequestType.EVENT, e);
    }

    public void Transaction(string type, long amount, long final_amount, string source, string? level = null) =>
        Queue(RequestType.TRANSACTION, CreateTransactionData(type, amount, final_amount, source, level));

    public void MmpEvent(string mmpUserId)
    {
        WarnIfNotInit();
        var m = CreateMmpData();
        m.mmp_user_id = mmpUserId;
        Queue(RequestType.MMP, m);
    }

    public void RevenueEvent(string type, CustomData? revData, CustomData? customData) =>
        Revenue(type, revData, customData == null ? "" : CustomJson(customData));

    public void RevenueEvent(string type, CustomData? revData, string? customData) => Revenue(type, revData, customData ?? "");

    public void AdImpressionEvent(CustomData? revData, CustomData? customData) => RevenueEvent("ad_impression", revData, customData);
    public void AdImpressionEvent(CustomData? revData, string? customData) => RevenueEvent("ad_impression", revData, customData);

    void Revenue(string type, CustomData? revData, string customText)
    {
        WarnIfNotInit();
        var r = CreateRevenueData();
        r.type = type;
        if (revData != null) r.rev_data = CustomJson(revData);
        r.custom_data = customText;
        Queue(RequestType.REVENUE, r);
    }

    public void MonitoringData(string type, string? jsonData)
    {
        WarnIfNotInit();
        var m = CreateMonitoringData();
        m.type = type;
        m.log_data = jsonData ?? "";
        Queue(RequestType.MONITORING, m);
    }

    /// <summary>
    /// Both branches yield a string, so this calls the overload above and not itself.
    /// </summary>
    public void MonitoringData(string type, CustomData? customData) => MonitoringData(type, customData == null ? "" : CustomJson(customData));

    public string CustomJson(CustomData c)
    {
        var json = Utilities.BuildCustomJson(c);
        if (_wisp.Logger.IsActive) _wisp.Logger.Log("-----> " + json);
        return json;
    }

    // ---- progression ----

    /// <param name="level">The stored player level when the caller has just read or written it; null reads it.</param>
    public void HandleProgressionData(LevelEvent eventType, CustomData? customData, string? level = null)
    {
        var tracker = _wisp.Progression;
        var last = tracker.LastPostedProgressionEvent;
        // Repeated events are dropped: a second Start in a row, or an end event after the level
        // has ended. In the sequence Start, Complete, Fail, the Fail returns on the next line
        // because the last event was Complete.
        if (eventType == LevelEvent.Start && last == LevelEvent.Start) return;
        if (eventType != LevelEvent.Start && last is LevelEvent.Fail or LevelEvent.Complete) return;
        tracker.LastPostedProgressionEvent = eventType;

        ProgressionData p;
        if (eventType == LevelEvent.Start)
        {
            level ??= tracker.GetPlayerLevel;
            // Counted before TryCountOf is read below, so that the record includes the try now
            // starting. Both calls must use the same level.
            tracker.IncrementLevelTryCount(level);
            tracker.StartLevelDurationRecord();
            p = CreateProgressionData(level);
            p.level_try_count = tracker.TryCountOf(level);
            p.type = "start";
        }
        else
        {
            // Without a level in play there is no duration to report, so no record is made.
            if (!tracker.IsLevelPlaying) return;
            if (eventType is not (LevelEvent.Complete or LevelEvent.Fail))
                throw new ArgumentOutOfRangeException(nameof(eventType), eventType, "Only Start, Complete and Fail make progression records.");
            level ??= tracker.GetPlayerLevel;
            // Built before IncrementPlayerLevel runs, so a complete record carries the level just
            // finished and not the next one.
            p = CreateProgressionData(level);
            p.level_try_count = tracker.TryCountOf(level);
            if (eventType == LevelEvent.Complete)
            {
                p.type = "complete";
                tracker.StopLevelDurationRecord();
                tracker.IncrementPlayerLevel(level);
            }
            else
            {
                p.type = "fail";
                tracker.StopLevelDurationRecord();
            }
            // Read after the recording has been stopped in both branches, then cleared so the next
            // level does not inherit it.
            p.level_duration = tracker.CurrentLevelDuration;
            tracker.CurrentLevelDuration = 0;
        }
        if (customData != null) p.custom_data = CustomJson(customData);
        if (_wisp.Logger.IsActive) _wisp.Logger.Log(WispLogger.PrintProgressionData(p));
        Queue(RequestType.PROGRESSION, p);
    }

    /// <summary>
    /// Unlike HandleProgressionData, this accepts Pause, which triggers the same frame-rate check
    /// as the end of a level. On Start, the reset comes before checking begins.
    /// </summary>
    public void HandleMonitoringData(LevelEvent eventType)
    {
        var m = _wisp.Monitoring;
        switch (eventType)
        {
            case LevelEvent.Start:
                m.ResetSystem();
                m.StartFPSCheckSystem();
                break;
            case LevelEvent.Fail or LevelEvent.Complete or LevelEvent.Pause:
                m.ReportLowAverageFPSIfNeeded();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(eventType), eventType, "Not a level event.");
        }
    }

    /// <summary>
    /// Missing texts become empty strings for the plugin. The content's tos_url and pp_url are not
    /// passed on.
    /// </summary>
    public void ShowConsentDialog(ComplianceContent content) =>
        Plugin.ShowConsentPopUp(content.header ?? "", content.content ?? "", content.tos_text ?? "", content.pp_text ?? "", content.ok_text ?? "");
}
