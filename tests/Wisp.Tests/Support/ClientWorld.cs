/*
 * Builds a complete client in a World of its own for the tests, with the collector's credentials,
 * fixed device facts and a captured log. The test drives the frames itself through Step and
 * StepUntil, usually after InitAndWait, and leaves through Quit or Dispose. Giving a second
 * instance the same data directory and preference store imitates a restart.
 */
using System.Diagnostics;
using System.Text.Json;
using Engine;

namespace WispSDK.Tests.Support;

/// <summary>A world of its own with a client component, a temporary data directory and fixed device facts.</summary>
public sealed class ClientWorld : IDisposable
{
    public World World { get; }
    public Wisp Wisp { get; private set; } = null!;
    public FixedDevice Device { get; } = new();
    public string DataDir { get; }
    public List<LogMessage> Lines { get; } = new();
    public IPreferenceStore Prefs { get; }

    public ClientWorld(string? serviceUrl, Action<Wisp>? configure = null, string? dataDir = null, IPreferenceStore? prefs = null)
    {
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("wisp-client-").FullName;
        Prefs = prefs ?? new MemoryPreferenceStore();
        World = new World(new WorldOptions { DataDirectory = DataDir, Prefs = Prefs });
        // Messages may arrive on another thread, so adding takes the same lock that ErrorLines
        // holds while reading.
        World.Log.MessageLogged += m => { lock (Lines) Lines.Add(m); };
        Build(serviceUrl, configure);
    }

    void Build(string? serviceUrl, Action<Wisp>? configure)
    {
        World.MakeCurrent();
        using (World.BeginConstruction())
        {
            var go = new GameObject(World, Wisp.ObjectName);
            Wisp = go.AddComponent<Wisp>();
            Wisp.Settings = new WispSettingsSO { AppID = Collector.AppId, AppSecret = Collector.Secret, ServiceUrl = serviceUrl ?? "" };
            Wisp.DeviceInfo = Device;
            // Answers null for every name, so variables set on the machine can't influence a test.
            Wisp.EnvironmentVariables = _ => null;
            Wisp.isLogModeActive = false;
            Wisp.RequestTimeout = TimeSpan.FromSeconds(2);
            // Runs last, so a test can override any of the settings above.
            configure?.Invoke(Wisp);
        }
    }

    public void Step(int frames = 1, float dt = 1f / 60f)
    {
        // Another world may have become current since the last step, so this one is selected
        // again.
        World.MakeCurrent();
        for (int i = 0; i < frames; i++) World.Step(dt);
    }

    /// <summary>Steps frames until the condition holds; fails after a few seconds of real time.</summary>
    public void StepUntil(Func<bool> condition, string what, double seconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds) throw new TimeoutException("timed out waiting for " + what);
            Step();
            // The limit above is in real time, and replies from the network need real time too, so
            // each round pauses briefly instead of racing through frames.
            Thread.Sleep(1);
        }
    }

    public void InitAndWait()
    {
        Wisp.Init();
        StepUntil(() => Wisp.IsInitialized, "the client to initialize");
    }

    public string[] ErrorLines() { lock (Lines) return Lines.Where(l => l.Type is LogType.Error or LogType.Exception).Select(l => l.Text).ToArray(); }

    /// <summary>Leaves the app (focus loss, quit) and destroys the component, as a process end would.</summary>
    public void Quit()
    {
        World.MakeCurrent();
        // Focus loss comes first because it stores the waiting requests; the quit notice and the
        // destruction follow.
        World.SetFocus(false);
        World.NotifyQuit();
        World.DestroyImmediate(Wisp.GameObject);
    }

    public static JsonElement Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        // The clone outlives the document, which is disposed on return; the plain root element
        // would be unusable by then.
        return doc.RootElement.Clone();
    }

    public void Dispose()
    {
        try
        {
            // After Quit the component is already destroyed, so there is nothing left to do. The
            // data directory is left in place, where a later instance may still need it.
            if (Wisp.IsAlive()) World.DestroyImmediate(Wisp.GameObject);
        }
        catch (InvalidOperationException)
        {
        }
    }
}
