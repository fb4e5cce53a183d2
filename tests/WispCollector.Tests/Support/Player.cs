using TestSupport;
using System.Diagnostics;
using Engine;
using WispSDK;
using WispSDK.Native;

namespace WispCollector.Tests.Support;

/// <summary>
/// One player's device with the real analytics client in a world of its own: it plays levels on
/// game time and moves money as the game's facade reports them, and its records go to the service.
/// </summary>
public sealed class Player : IDisposable
{
    public const string AppId = "test-app", Secret = "test-secret";

    readonly World _world;
    readonly Wisp _wisp;
    readonly string _dataDir;
    long _balance;

    public Player(string serviceUrl, string deviceId)
    {
        _dataDir = Directory.CreateTempSubdirectory("wisp-player-").FullName;
        _world = new World(new WorldOptions { DataDirectory = _dataDir, Prefs = new MemoryPreferenceStore() });
        _world.MakeCurrent();
        using (_world.BeginConstruction())
        {
            _wisp = new GameObject(_world, Wisp.ObjectName).AddComponent<Wisp>();
            _wisp.Settings = new WispSettingsSO { AppID = AppId, AppSecret = Secret, ServiceUrl = serviceUrl };
            _wisp.DeviceInfo = new Device(deviceId);
            _wisp.EnvironmentVariables = _ => null;
            _wisp.isLogModeActive = false;
            _wisp.RequestTimeout = TimeSpan.FromSeconds(5);
            _wisp.initManually = true;
        }
        _wisp.Init();
        StepUntil(() => _wisp.IsInitialized, "the client to start");
    }

    /// <summary>One try at a level that lasts <paramref name="seconds"/> of game time.</summary>
    public void Play(int level, bool win, double seconds)
    {
        _world.MakeCurrent();
        var name = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Wisp.SendProgressionData(LevelEvent.Start, name, null);
        Step((int)Math.Round(seconds * 60));
        Wisp.SendProgressionData(win ? LevelEvent.Complete : LevelEvent.Fail, name, null);
        Step();
    }

    /// <summary>A money move as the game reports it: the signed amount, the balance after it and its source.</summary>
    public void Money(long amount, string source)
    {
        _world.MakeCurrent();
        _balance += amount;
        Wisp.SendTransactionEvent(amount >= 0 ? "earn" : "spend", amount, _balance, source);
        Step();
    }

    public void Event(string type, string data)
    {
        _world.MakeCurrent();
        Wisp.SendCustomEvent(type, data);
        Step();
    }

    /// <summary>Waits until every record has gone out, then leaves the game, which sends the session.</summary>
    public void Quit()
    {
        StepUntil(() => _wisp.Queue.StoredCount == 0, "the records to go out");
        _world.MakeCurrent();
        _world.SetFocus(false);
        _world.NotifyQuit();
        _world.DestroyImmediate(_wisp.GameObject);
    }

    void Step(int frames = 1)
    {
        _world.MakeCurrent();
        for (int i = 0; i < frames; i++) _world.Step(1f / 60f);
    }

    void StepUntil(Func<bool> done, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException("timed out waiting for " + what);
            Step();
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dataDir, true);
        }
        catch (IOException)
        {
        }
    }

    sealed class Device(string id) : IWispDevice
    {
        public string DeviceId => id;
        public string DeviceModel => "Test Board";
        public string OperatingSystem => "Linux";
        public string BundleId => "deckhold";
        public string AppVersion => "1.0.0";
        public string EngineVersion => "1.0.0";
        public SystemLanguage Language => SystemLanguage.English;
        public float BatteryLevel => -1f;
        public string BatteryStatus => "Unknown";
        public string ConnectionType => "wifi";
        public bool IsConnected => true;
        public TimeSpan UtcOffset() => TimeSpan.Zero;
    }
}
