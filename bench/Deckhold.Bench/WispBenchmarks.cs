using BenchmarkDotNet.Attributes;
using Engine;
using WispSDK;
using WispSDK.DataModels;
using WispSDK.Desktop;

namespace Deckhold.Bench;

/// <summary>
/// A progression record built and written as its request body, against Newtonsoft.Json writing
/// the same record. Run: dotnet run -c Release --project bench/Deckhold.Bench -- --filter '*ProgressionRecord*'
/// </summary>
[MemoryDiagnoser]
public class ProgressionRecordBenchmarks
{
    readonly RecordWriter _writer = new();
    /// <summary>
    /// Made once, so the cost of writing the custom data's own JSON is in none of the benchmarks.
    /// </summary>
    readonly string _custom = Utilities.BuildCustomJson(new CustomData().AddObject("score", 120));

    /// <summary>
    /// Makes a new record with the same constant values each time, so differences between results
    /// come from the writers and not from the data.
    /// </summary>
    ProgressionData Build()
    {
        var p = new ProgressionData(WispEnvironment.Development, "12")
        {
            creation_date = 1766530000123,
            session_id = 1766530000000,
            session_num = 4,
            real_time_since_start_up = 123.25,
            user_id = "u-3f2a9c1d0b7e4a55",
            idfa = "7c1f0d52-9a43-4f7e-b1de-2f0a6c9e8d11",
            idfv = "c0ffee00c0ffee00c0ffee00c0ffee00",
            country_code = "DE",
            bundle_id = "deckhold",
            app_version = "1.0.0",
            build_no = "1.0.0.0",
            device_model = "desk (X64)",
            os_version = "Debian GNU/Linux 13",
            sdk_version = WispBase.wispSdkVersion,
            engine_version = "1.0.0",
            lang = "EN",
            timezone_offset = "01:00:00",
            connection_type = "wifi",
            consent_status = "NotDetermined",
            order = 4711,
            api = WispBase.wispApiVersion,
            type = "complete",
            level_try_count = 3,
            level_duration = 41.7,
            custom_data = _custom,
        };
        return p;
    }

    [Benchmark]
    public string Wisp_build_and_write() => Build().ToJson(_writer);

    /// <summary>
    /// Made by the first call of a write-only benchmark and reused after that, so later calls
    /// measure writing alone.
    /// </summary>
    ProgressionData? _built;

    /// <summary>
    /// Returns the byte count without making a string; the gap to Wisp_write_only shows what the
    /// string costs.
    /// </summary>
    [Benchmark]
    public int Wisp_write_bytes_only()
    {
        _built ??= Build();
        _built.WriteJson(_writer.Begin(), _writer);
        return _writer.FinishBytes().Length;
    }

    [Benchmark]
    public string Wisp_write_only()
    {
        _built ??= Build();
        return _built.ToJson(_writer);
    }

    /// <summary>
    /// The other results are shown relative to this one. It includes Build, so Wisp_build_and_write
    /// is its direct counterpart.
    /// </summary>
    [Benchmark(Baseline = true)]
    public string Newtonsoft_build_and_write() => Newtonsoft.Json.JsonConvert.SerializeObject(Build());
}

/// <summary>
/// Saving and rebuilding a stored queue of 10,000 records with the client's own queue.
/// Run: dotnet run -c Release --project bench/Deckhold.Bench -- --filter '*QueueFile*'
/// </summary>
[MemoryDiagnoser]
public class QueueFileBenchmarks
{
    World _world = null!;
    Wisp _wisp = null!;
    string _dir = "";

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("wisp-bench-").FullName;
        _world = new World(new WorldOptions { DataDirectory = _dir });
        _wisp = BenchClient.Add(_world);
        for (int i = 0; i < RequestQueueSystem.MaxStoredRequests; i++)
        {
            var p = _wisp.Base.CreateProgressionData();
            p.type = i % 2 == 0 ? "start" : "complete";
            _wisp.Queue.requestQueue.Enqueue(_wisp.Base.Request(RequestType.PROGRESSION, p));
        }
        _wisp.Queue.SaveNow();
    }

    [Benchmark]
    public void Save_10000() => _wisp.Queue.SaveNow();

    /// <summary>
    /// Without this, records from the last rebuild would still be in memory and be counted again.
    /// It targets the rebuild only, since Save_10000 needs the queue full.
    /// </summary>
    [IterationSetup(Target = nameof(Rebuild_10000))]
    public void ForgetLoaded()
    {
        _wisp.Queue.failedRequestQueue.Clear();
        _wisp.Queue.requestQueue.Clear();
    }

    /// <summary>
    /// The rebuilt records are counted in failedRequestQueue, so that count is the result.
    /// </summary>
    [Benchmark]
    public int Rebuild_10000()
    {
        _wisp.Queue.RebuildQueue();
        return _wisp.Queue.failedRequestQueue.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, true);
}

/// <summary>
/// A record as the game makes one at a level's end: built by the client with the desktop's device
/// facts (connection, battery, time zone), its order counted, and written as its request body.
/// Run: dotnet run -c Release --project bench/Deckhold.Bench -- --filter '*RecordBuild*'
/// </summary>
[MemoryDiagnoser]
public class RecordBuildBenchmarks
{
    World _world = null!;
    Wisp _wisp = null!;
    DesktopDevice _device = null!;
    string _dir = "";

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("wisp-bench-").FullName;
        _world = new World(new WorldOptions { DataDirectory = _dir });
        _world.MakeCurrent();
        _wisp = BenchClient.Add(_world);
        _device = (DesktopDevice)_wisp.Device;
    }

    [Benchmark]
    public WispRequest Progression_record()
    {
        var p = _wisp.Base.CreateProgressionData();
        p.type = "complete";
        return _wisp.Base.Request(RequestType.PROGRESSION, p);
    }

    [Benchmark]
    public string Connection_type() => _device.ConnectionType;

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, true);
}

/// <summary>
/// What analytics adds to a won level's frame: the completion and the reward's transaction made by
/// a ready client on the game's SQLite store, inside the one transaction of the level's end, against
/// that transaction with the same game writes and no client.
/// Run: dotnet run -c Release --project bench/Deckhold.Bench -- --filter '*LevelEndRecords*'
/// </summary>
[MemoryDiagnoser]
public class LevelEndRecordsBenchmarks
{
    World _world = null!;
    Wisp _wisp = null!;
    SqlitePreferenceStore _prefs = null!;
    string _dir = "";
    int _level = 1;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("wisp-bench-").FullName;
        _prefs = SqlitePreferenceStore.Open(_dir);
        _world = new World(new WorldOptions { DataDirectory = _dir, Prefs = _prefs });
        _world.MakeCurrent();
        _wisp = BenchClient.Add(_world);
        // Nobody listens at its address: the handshake fails at once and the client counts as ready.
        _wisp.Init();
        while (!_wisp.IsInitialized)
        {
            _world.Step(1f / 60f);
            Thread.Sleep(1);
        }
    }

    // The level end's own writes, as the game stores them.
    void GameWrites()
    {
        _prefs.SetInt("CurrentLevel", _level + 1);
        _prefs.SetInt("ReachedLevel", _level + 1);
        _prefs.SetFloat("PlayerMoney", 50f * _level);
    }

    [Benchmark(Baseline = true)]
    public void Level_end_without_analytics() => _prefs.Batch(() =>
    {
        GameWrites();
        _level++;
    });

    [Benchmark]
    public void Level_end_with_analytics()
    {
        var level = _level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The level's start was recorded in an earlier frame (and its own transaction).
        _wisp.Progression.LastPostedProgressionEvent = LevelEvent.Start;
        _wisp.Progression.IsLevelPlaying = true;
        _prefs.Batch(() =>
        {
            Wisp.SendProgressionData(LevelEvent.Complete, level, null);
            GameWrites();
            Wisp.SendTransactionEvent("earn", 50, 50L * _level, "level_end");
            _level++;
        });
        _wisp.Queue.requestQueue.Clear();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.DestroyImmediate(_wisp.GameObject);
        _prefs.Dispose();
        Directory.Delete(_dir, true);
    }
}

/// <summary>A client as the game has one (the desktop's device facts), addressed to a port nobody listens on.</summary>
static class BenchClient
{
    public static Wisp Add(World world)
    {
        using (world.BeginConstruction())
        {
            var wisp = new GameObject(world, Wisp.ObjectName).AddComponent<Wisp>();
            wisp.initManually = true;
            wisp.isLogModeActive = false;
            wisp.EnvironmentVariables = _ => null;
            wisp.Settings = new WispSettingsSO { AppID = "bench", AppSecret = "bench", ServiceUrl = "http://127.0.0.1:9" };
            wisp.DeviceInfo = new DesktopDevice(world.Prefs);
            return wisp;
        }
    }
}
