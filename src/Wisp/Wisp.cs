using System.Collections;
using System.Text.RegularExpressions;
using Engine;
using WispSDK.DataModels;
using WispSDK.Desktop;
using WispSDK.Native;

namespace WispSDK;

/// <summary>
/// The analytics client's component and entry point: credentials, the initialization sequence
/// (user, optional consent, init, open), consent state, and the per-frame and focus hooks that
/// drive the queue, sessions and monitoring. Its state belongs to the world it lives in; the
/// static operations reach the current world's component.
/// </summary>
public sealed partial class Wisp : Component
{
    public const string ObjectName = "Wisp";

    // ---- settings (set before the component wakes) ----
    public bool initManually;
    /// <summary>
    /// The prompt also needs a usable header in the user reply; without both, InitSequence goes on
    /// without asking.
    /// </summary>
    public bool isEnableCompliancePrompt;
    public bool isLogModeActive = true;
    /// <summary>
    /// When set, InitSequence waits for a connection before its first request, with no time limit.
    /// </summary>
    public bool isNetworkCheckActive;
    /// <summary>
    /// Awake copies this into Base, so a later change here does not reach the records by itself. A
    /// duplicate component hands its own value to the one already standing.
    /// </summary>
    public WispEnvironment environment = WispEnvironment.Development;

    /// <summary>The settings to use; null takes the world's (set by the host) or loads the data asset "WispSettings".</summary>
    public WispSettingsSO? Settings;
    /// <summary>Makes the native controller; null uses the desktop one.</summary>
    public Func<Wisp, IWispNativeController>? NativeControllerFactory;
    /// <summary>Device facts; null reads the desktop's.</summary>
    public IWispDevice? DeviceInfo;
    /// <summary>Reads an environment variable (credential overrides); null reads the process's.</summary>
    public Func<string, string?>? EnvironmentVariables;
    /// <summary>Where the client keeps its files; null uses the world's data directory.</summary>
    public string? DataDirectory;
    /// <summary>How long one HTTP request may take.</summary>
    public TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);

    // ---- instance state ----
    public bool isComplianceAccepted;
    public Action? OnShowAlertCallBack;
    public Action<IDFAStatus>? OnSetConsentStatus;
    public Action? OnInitialized;

    bool isInitStarted;
    bool isInit;
    bool isConsentSet;
    bool isComplianceRequired;
    bool _duplicate;
    bool _inLogHook;
    int _mainThread;
    WispHttp? _http;
    WispWorker? _worker;
    readonly List<NativeMessage> _messages = new();

    public WispLogger Logger { get; private set; } = null!;
    /// <summary>
    /// From here down, the parts are built only when a service address was found; with IsOff set
    /// they stay null. Logger is made before any early return.
    /// </summary>
    public WispBase Base { get; private set; } = null!;
    public WispNetwork Network { get; private set; } = null!;
    public RequestQueueSystem Queue { get; private set; } = null!;
    public ProgressionTracker Progression { get; private set; } = null!;
    public MonitoringSystem Monitoring { get; private set; } = null!;
    public RemoteConfigs Remote { get; private set; } = null!;
    public AdConfigs Ads { get; private set; } = null!;
    public WispAndroidPlugin Plugin { get; private set; } = null!;
    public IWispDevice Device { get; private set; } = null!;
    public WispStorage Storage { get; private set; } = null!;

    /// <summary>The service's root address ("https://host"); empty when analytics is off.</summary>
    public string ServiceRoot { get; private set; } = "";
    /// <summary>No usable service address: nothing is queued, stored or sent.</summary>
    public bool IsOff { get; private set; }
    /// <summary>
    /// True once InitSequence has reached its end, even if the user or init request failed, and at
    /// once when Init runs with analytics off. It does not prove that the service answered.
    /// </summary>
    public bool IsInitialized => isInit;
    public bool IsConsentSet => isConsentSet;
    public bool ComplianceRequired => isComplianceRequired;

    // ---- hooks ----

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        _mainThread = Environment.CurrentManagedThreadId;
        Logger = new WispLogger(World.Log, () => isLogModeActive);
        var all = World.FindAll<Wisp>(includeInactive: true);
        if (all.Count > 1)
        {
            _duplicate = true;
            IsOff = true;
            foreach (var other in all)
                if (other != this && other.Base != null) other.Base.Environment = environment;
            GameObject.Destroy(GameObject);
            return;
        }

        var settings = Settings ?? World.Services.Find<WispSettingsSO>() ?? LoadSettings();
        var (appId, secret) = settings.Credentials(EnvironmentVariables);
        var root = Endpoints.NormalizeRoot(settings.ServiceUrl, out var problem);
        if (root == null)
        {
            IsOff = true;
            if (problem != null) Logger.LogWarning($"(Wisp) analytics off: {problem} ({settings.ServiceUrlSource})");
            else World.Log.Info("(Wisp) analytics off: no service address", Logger);
            return;
        }
        ServiceRoot = root;
        Storage = new WispStorage(DataDirectory ?? World.DataDirectory);
        Device = DeviceInfo ?? new DesktopDevice(World.Prefs);
        _http = new WispHttp(RequestTimeout);
        _worker = new WispWorker();
        Plugin = new WispAndroidPlugin(NativeControllerFactory?.Invoke(this) ?? new DesktopWispController(World, _http, worker: _worker), Logger);
        Base = new WispBase(this, World, appId, secret) { Environment = environment };
        Progression = new ProgressionTracker(World);
        Progression.PruneTryCounts();
        Monitoring = new MonitoringSystem(World, () => Progression.GetPlayerLevel, (type, json) => Base.MonitoringData(type, json));
        Remote = new RemoteConfigs(Storage, Logger, (type, data) => Base.Event(type, data));
        Ads = new AdConfigs(Remote, Logger);
        Network = new WispNetwork(this, _http);
        Queue = new RequestQueueSystem(this, Storage, Logger, () => ServiceRoot, _worker);
        Plugin.Controller.NoteDeliveries(Queue.Deliveries.Note);
        // The app starts focused: the first session begins and the stored queue comes back.
        FocusGained();
    }

    /// <summary>
    /// A missing asset and an AssetException both end in default settings, so Awake gets a non-null
    /// object in either case; other exceptions pass through.
    /// </summary>
    WispSettingsSO LoadSettings()
    {
        try
        {
            return World.Resources.Load<WispSettingsSO>(WispSettingsSO.ResourcePath) ?? new WispSettingsSO();
        }
        catch (AssetException e)
        {
            Logger.LogWarning("(Wisp) settings unusable: " + e.Message);
            return new WispSettingsSO();
        }
    }

    protected override void OnEnable()
    {
        // Only Awake sets IsOff, so this and OnDisable make the same choice and the handler is
        // added and removed in pairs.
        if (!IsOff) World.Log.MessageLogged += HandleLogMessage;
    }

    protected override void OnDisable()
    {
        if (!IsOff) World.Log.MessageLogged -= HandleLogMessage;
    }

    protected override void Start()
    {
        if (!initManually && !_duplicate) Init();
    }

    protected override void Update()
    {
        if (IsOff) return;
        DeliverNativeMessages();
        Monitoring.RecordFPS();
    }

    protected override void LateUpdate()
    {
        if (IsOff) return;
        Queue.ProcessQueues(false);
        Queue.SaveIfDue();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (IsOff) return;
        if (hasFocus) FocusGained();
        else FocusLost();
    }

    protected override void OnApplicationQuit()
    {
        if (IsOff) return;
        // Posts handed over at the focus loss get a moment to be answered, so a delivered record
        // is not stored again and sent twice by the next run.
        Plugin.Controller.WaitForPosts(TimeSpan.FromSeconds(2));
        DeliverNativeMessages();
        if (Queue.SaveNow() || Queue.StoredCount == 0) return;
        // Neither sent nor stored: the run lost them, and says so as a store that cannot write does.
        var path = Storage.PathOf(RequestQueueSystem.QUEUE_DATA_FILE);
        var lost = new StorageException(path,
            $"{Queue.StoredCount} analytics records were neither sent nor stored: the request queue \"{path}\" cannot be written ({Queue.WriteFailure?.TrimEnd('.')}) and the service did not take them");
        World.Log.Write(LogType.Error, "(Wisp) " + lost.Message, "", Logger, lost);
    }

    protected override void OnDestroy()
    {
        if (_handshakeHold != null) World.Services.Find<FrameHolds>()?.Remove(_handshakeHold);
        if (IsOff) return;
        Plugin.Controller.Dispose();
        // The worker first: what it still runs may note a delivery.
        _worker?.Dispose();
        Queue.Close();
        _http?.Dispose();
    }

    /// <summary>
    /// Before initialization has finished, no session record is made. The queue is saved in either
    /// case, and last, so that a session record added here is part of what SaveQueues sees.
    /// </summary>
    void FocusLost()
    {
        Queue.processQueues = false;
        Progression.HandlePausedTime();
        if (isInit)
        {
            SendSessionData();
            Queue.ForceProcessQueue();
        }
        Queue.SaveQueues();
    }

    void FocusGained()
    {
        Logger.Log("Focus Gained");
        // CreateSessionData takes an order number and a session number, each a preference write,
        // so both run in one batch. Every focus gain therefore starts a session with a new number.
        World.Prefs.Batch(() => Base.CurrentSession = Base.CreateSessionData());
        if (Progression.LastPostedProgressionEvent == LevelEvent.Pause)
        {
            Progression.AddPausedDuration();
            Progression.IsLevelPlaying = true;
        }
        else if (Progression.IsLevelPlaying)
        {
            // Time away from the game is not time spent on the level.
            Progression.AddPausedDuration();
        }
        // FocusLost switched processing off; it comes back on only after the queue has been
        // rebuilt.
        Queue.RebuildQueue();
        Queue.processQueues = true;
    }

    /// <summary>
    /// The session was filled when it began, so the values that may have changed since are read
    /// again and the end time is set. Request turns the record into text right here, so later
    /// changes to the session do not reach the queued copy. Its order number is still the one taken
    /// at the start.
    /// </summary>
    public void SendSessionData()
    {
        var s = Base.CurrentSession;
        s.idfa = Plugin.IDFA;
        s.build_no = Plugin.BuildNo;
        s.AssignEndTimeAndDuration(Utilities.Timestamp());
        Queue.AddToQueue(Base.Request(RequestType.SESSION, s));
    }

    // ---- initialization ----

    public void Init()
    {
        if (isInitStarted) return;
        isInitStarted = true;
        if (IsOff)
        {
            // Nothing to wait for: the game goes on without analytics.
            isInit = true;
            return;
        }
        if (string.IsNullOrEmpty(Base.AppID))
        {
            Logger.LogWarning("(Wisp) APP ID empty");
            return;
        }
        World.Services.Get<FrameHolds>().Add(_handshakeHold ??= () => !isInit && Network.HoldsFrames);
        StartRoutine(InitSequence());
    }

    Func<bool>? _handshakeHold;

    IEnumerator InitSequence()
    {
        Remote.TryGetLocalRemoteContainer();
        if (isNetworkCheckActive)
        {
            if (!Device.IsConnected) Network.ShowNetworkOfflineDialog();
            while (!Device.IsConnected) yield return null;
        }
        // The first handshake may hold a fixed-clock host's frames, so it gets one time limit in all.
        Network.BeginHeldHandshake(RequestTimeout);
        yield return Handshake();
        Network.EndHeldHandshake();
        if (!Network.isUserRequestSuccess || !Network.isInitRequestSuccess)
        {
            Remote.SetRemoteConfigsFromLocal();
            yield return null;
        }
        isInit = true;
        if (_handshakeHold != null) World.Services.Find<FrameHolds>()?.Remove(_handshakeHold);
        OnInitialized?.Invoke();
        // Until the open request has gone through nothing is sent: keep trying while the run lasts.
        if (!Network.isOpenRequestSuccess) StartRoutine(RetryHandshake());
    }

    /// <summary>The steps of the handshake not yet done: user request, consent, init request, open request.</summary>
    IEnumerator Handshake()
    {
        if (!Network.isUserRequestSuccess)
        {
            UserRequest();
            while (!Network.isUserRequestDone) yield return null;
        }
        if (!Plugin.IsCreated && !_pluginTried)
        {
            _pluginTried = true;
            Plugin.Init();
        }
        if (!Network.isUserRequestSuccess) yield break;

        var user = Base._UserResponse!;
        if (!_consentHandled)
        {
            if (isEnableCompliancePrompt && IsComplianceRequired(user))
            {
                Logger.Log("Show Consent Dialog");
                Base.ShowConsentDialog(user.compliance_content!);
                while (!isComplianceAccepted) yield return null;
            }
            WispMediationHandler.SendComplianceAcceptedCallbacks();
            _consentHandled = true;
        }
        if (!Network.isInitRequestSuccess)
        {
            InitRequest(user);
            while (!Network.isInitRequestDone) yield return null;
            if (!Network.isInitRequestSuccess) yield break;
        }
        yield return null;
        var init = Base._InitResponse!;
        // Once per init reply: an open request tried again does not install the same reply again.
        if (!ReferenceEquals(_setUpWith, init))
        {
            Network.SetupOpenResponse(init, user);
            _setUpWith = init;
        }
        OpenRequest(init, user);
        while (Network.isOpenRequestProcessing) yield return null;
        yield return null;
    }

    bool _pluginTried, _consentHandled;
    InitResponse? _setUpWith;

    /// <summary>Attempts of the handshake after the first, this run.</summary>
    public int HandshakeRetries { get; private set; }

    // The queue's back-off on the wall clock (2, 4, 8, 16, 32, 1 s …): the service comes back in real
    // time, whatever the game's clock does.
    IEnumerator RetryHandshake()
    {
        int attempts = 1;
        while (!Network.isOpenRequestSuccess)
        {
            long due = Utilities.Timestamp() + RequestQueueSystem.RetryDelayMs(attempts);
            while (Utilities.Timestamp() < due) yield return null;
            if (isNetworkCheckActive && !Device.IsConnected) continue;
            attempts++;
            HandshakeRetries++;
            Network.ResetFailedSteps();
            yield return Handshake();
            if (Network.isOpenRequestSuccess) Logger.Log("(Wisp) handshake done on attempt " + attempts);
        }
    }

    public void UserRequest() => StartRoutine(Network.PostWithUserResponse(Base.CreateUserData()));

    public void InitRequest(UserResponse user) => StartRoutine(Network.PostWithInitResponse(Base.CreateInitData(user, Remote.RemoteContainer)));

    public void OpenRequest(InitResponse init, UserResponse user)
    {
        // Raised before the routine starts, so that the wait in InitSequence cannot see false and
        // move on before the post has begun.
        Network.isOpenRequestProcessing = true;
        var open = Base.CreateOpenData(init, user);
        StartRoutine(Network.DirectPost(Base.Request(RequestType.OPEN, open)));
    }

    /// <summary>Open requests until one succeeds (nothing starts it by itself).</summary>
    public IEnumerator OpenRequestLoop()
    {
        // Without both stored replies the loop ends and sends nothing. Otherwise each round waits
        // two real seconds, and longer if the request is still running, before success is checked
        // again.
        while (!Network.isOpenRequestSuccess && Base._InitResponse != null && Base._UserResponse != null)
        {
            OpenRequest(Base._InitResponse, Base._UserResponse);
            yield return new WaitForSecondsRealtime(2f);
            while (Network.isOpenRequestProcessing) yield return null;
        }
    }

    /// <summary>A consent header that is missing, empty or "null" asks for nothing.</summary>
    public bool IsComplianceRequired(UserResponse? userResponse)
    {
        var header = userResponse?.compliance_content?.header;
        if (string.IsNullOrEmpty(header) || header == "null") return false;
        // The answer is also remembered for ComplianceRequired; a later false result does not
        // clear it.
        isComplianceRequired = true;
        return true;
    }

    internal void StartPost(WispRequest request) => StartRoutine(Network.Post(request));

    internal void ReportJsonError(string message) => Base.Event("json_convert_error", new CustomData().AddObject("error", message));

    // ---- native callbacks, delivered by method name ----

    void DeliverNativeMessages()
    {
        _messages.Clear();
        Plugin.Controller.TakeMessages(_messages);
        foreach (var m in _messages)
        {
            // The queue is told about a finished post before the callback runs. Success is judged
            // by the method name alone: SuccessResponse means delivered, and any other name means
            // failed.
            if (m.PostedBody != null) Queue.PostFinished(m.PostedBody, m.Method == nameof(SuccessResponse));
            SendMessage(m.Method, m.Text);
        }
    }

    /// <summary>Calls the callback named <paramref name="method"/> with <paramref name="text"/>.</summary>
    public void SendMessage(string method, string text)
    {
        // The names come from nameof, so renaming one of these methods also changes the name a
        // native controller has to send.
        switch (method)
        {
            case nameof(OnConsentPopUpCallBack): OnConsentPopUpCallBack(text); break;
            case nameof(SetConsentStatus): SetConsentStatus(text); break;
            case nameof(ShowAlertCallBack): ShowAlertCallBack(); break;
            case nameof(SuccessResponse): SuccessResponse(text); break;
            case nameof(FailedRequest): FailedRequest(text); break;
            case nameof(UserCallbackAction): UserCallbackAction(text); break;
            default: Logger.LogWarning("(Wisp) no receiver for the native message " + method); break;
        }
    }

    /// <summary>
    /// Opening the terms or the privacy page is not an answer, so the dialog is shown again and
    /// InitSequence keeps waiting. Any text other than "tos" and "pp" counts as acceptance.
    /// </summary>
    public void OnConsentPopUpCallBack(string text)
    {
        var content = Base._UserResponse?.compliance_content;
        switch (text)
        {
            case "tos":
                Plugin.OpenWebPage(content?.tos_url ?? "");
                if (content != null) Base.ShowConsentDialog(content);
                break;
            case "pp":
                Plugin.OpenWebPage(content?.pp_url ?? "");
                if (content != null) Base.ShowConsentDialog(content);
                break;
            default:
                isComplianceAccepted = true;
                break;
        }
    }

    /// <summary>
    /// The status is stored before the handler runs, so records made in the handler already carry
    /// it. A null status is stored as empty text.
    /// </summary>
    public void SetConsentStatus(string status)
    {
        Base.ConsentStatus = status ?? "";
        OnSetConsentStatus?.Invoke(IDFAUtilities.GetType(status));
        isConsentSet = true;
    }

    public void ShowAlertCallBack() => OnShowAlertCallBack?.Invoke();

    public void SuccessResponse(string text) => Queue.SuccessResponse(text);

    public void FailedRequest(string text) => Queue.FailedRequest(text);

    public void UserCallbackAction(string action)
    {
        // Shows the offline dialog again while there is still no connection; once connected, the
        // polling in InitSequence goes on by itself.
        if (action == "RETRY_CONNECTION" && !Device.IsConnected) Network.ShowNetworkOfflineDialog();
    }

    // ---- log hook ----

    void HandleLogMessage(LogMessage m)
    {
        // The client's own lines would report themselves; other threads' lines wait for nobody.
        if (m.Context is WispLogger || Environment.CurrentManagedThreadId != _mainThread) return;
        HandleLog(m.Text, m.StackTrace, m.Type);
    }

    public void HandleLog(string logString, string stackTrace, LogType logType)
    {
        if (logType is not (LogType.Error or LogType.Exception) || _inLogHook || IsOff) return;
        var kind = logType == LogType.Error ? "error" : "exception";
        var key = ReportedKey(kind, logString, Progression.GetPlayerLevel);
        if (World.Prefs.HasKey(key)) return;
        _inLogHook = true;
        try
        {
            World.Prefs.Batch(() =>
            {
                // Cut to a size a stored queue has room for; the start of a text is what tells it apart.
                Base.MonitoringData(kind, new LogData(Cut(logString, MaxLogTextLength), Cut(stackTrace, MaxStackTraceLength)).ToJson(Base.Writer));
                World.Prefs.SetInt(key, 1);
            });
        }
        finally
        {
            _inLogHook = false;
        }
    }

    public const int MaxLogTextLength = 1000;
    public const int MaxStackTraceLength = 6000;

    static string Cut(string? text, int length) => text == null ? "" : text.Length <= length ? text : text[..length];

    /// <summary>
    /// The once-per-level key of a reported line. Digits are folded and the text is cut short, so
    /// texts that differ only in their numbers share one key and the keys stay few.
    /// </summary>
    public static string ReportedKey(string kind, string logString, string level)
    {
        // For example, kind "error", text "Timeout 30 of 120" and level "4" give "error_Timeout #
        // of #_4_reported". Digits in the level are kept.
        var text = Digits().Replace(logString ?? "", "#");
        // Cut after folding, so long numbers do not use up the 96 characters. Texts that differ
        // only beyond that point share a key.
        if (text.Length > 96) text = text[..96];
        return kind + "_" + text + "_" + level + "_reported";
    }

    /// <summary>
    /// Matches a whole run of digits, so 7 and 1200 both become a single "#".
    /// </summary>
    [GeneratedRegex("[0-9]+")]
    private static partial Regex Digits();
}
