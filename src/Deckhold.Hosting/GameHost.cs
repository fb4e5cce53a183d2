using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using Deckhold.Hosting.Frames;
using Deckhold.Hosting.Recording;
using Engine;
using Engine.Raylib;
using Game.GameFlow;

namespace Deckhold.Hosting;

/// <summary>
/// The composition root: builds the world for the options, registers the scenes, picks the
/// backend, runs the loop and writes the summary. Everything the game adds plugs in here.
/// </summary>
public sealed class GameHost
{
    readonly RunOptions _options;
    readonly HostSetup _setup;
    readonly TextWriter _out;
    readonly TextWriter _err;
    SqlitePreferenceStore? _prefs;
    DataFolderLock? _folderLock;
    volatile bool _interrupted;

    public GameHost(RunOptions options, HostSetup? setup = null)
    {
        _options = options;
        _setup = setup ?? new HostSetup();
        _out = _setup.Stdout ?? Console.Out;
        _err = _setup.Stderr ?? Console.Error;
    }

    /// <summary>The options this run was started with (the app's command line, or a tool's); the game reads its switches here.</summary>
    public RunOptions Options => _options;
    public RunSummary Summary { get; } = new();
    public World? World { get; private set; }
    public FrameLoop? Loop { get; private set; }
    /// <summary>The game's part of the run (level counter, bot); set once the world exists.</summary>
    public GameRun? Game { get; private set; }
    /// <summary>The process was asked to stop (Ctrl+C, SIGTERM) before the run ended by itself.</summary>
    public bool Interrupted => _interrupted;
    /// <summary>The summary line printed at the end; null until then, and for a run that failed.</summary>
    public string? PrintedSummary { get; private set; }

    /// <summary>Runs the game to its end; returns the process exit code.</summary>
    public int Run()
    {
        StartTimeline.Mark("host run");
        IFrameBackend? backend = null;
        FrameLoop? loop = null;
        bool opened = false, quitSent = false;
        // Taken before the set-up, so a stop asked for while it runs still ends the run with its summary.
        using var signals = InterruptOn(() =>
        {
            _interrupted = true;
            Loop?.Interrupt();
        });
        try
        {
            CheckScreenshotTarget(_options.Screenshot);

            var device = backend = (_setup.Backend ?? DefaultBackend)(_options);
            // Alone in its process the game keeps full collections in the background (the journey
            // timer's included): with concurrent collection on, the runtime then blocks for one only
            // when memory runs short.
            if (!device.SharesProcess) System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;
            // Alone in its process the data check starts first: it is the longest step before the first
            // frame, mostly the reader's first-time code, and needs nothing of the set-up but the assets.
            var resources = new ResourceStore(_setup.AssetsDirectory ?? ResourceStore.DefaultAssetsDirectory());
            var earlyCheck = device.SharesProcess ? null : ContentCheckRun.Start(resources, _setup.ContentCheck ?? ContentCheck.RunWithLevelsBeside, beside: true);
            var (world, game, recorder) = SetUpBesideDevice(device, resources, earlyCheck);
            StartTimeline.Mark("set up (data checked, preferences open)");
            if (recorder != null) device = recorder;
            backend = game.Wrap(device);
            backend.Open(world);
            opened = true;

            loop = Loop = new FrameLoop(world, backend) { MaxFrames = _options.Frames, ScreenshotPath = _options.Screenshot };
            if (_interrupted) loop.Interrupt();
            AddAppSummary(loop);
            game.AddSummary(Summary);
            WatchForFatalFaults(world, loop);

            var registry = new SceneRegistry();
            SceneRegistry.RegisterDefaults(registry, _options);
            _setup.ConfigureScenes?.Invoke(registry);
            registry.RegisterInto(world);
            registry.Boot(world);
            StartTimeline.Mark("booted");
            if (loop.FatalError != null) throw new SetupException(loop.FatalError);

            var stop = loop.Run();
            StartTimeline.Mark("frames run");

            // Stopping is the app going away: it loses focus, then quits. Even after a fault, so
            // the game saves what it still can.
            quitSent = true;
            TryQuit(world, loop);

            // A summary would read as success, so a fault gets none: its message is the last word.
            string? summary = null;
            if (loop.FatalError == null)
            {
                try
                {
                    summary = Summary.Format();
                }
                catch (Exception e) when (IsFatal(e) || e is SummaryException)
                {
                    loop.Fail(FaultMessage(e));
                }
            }
            if (loop.FatalError != null)
            {
                TryShowFault(backend, loop.FatalError);
                backend.Close(world);
                _err.WriteLine("error: " + loop.FatalError);
                _err.Flush();
                return ExitCodes.SetupError;
            }
            backend.Close(world);
            recorder?.Finish(summary!);
            // Allocation varies by a few bytes from run to run, so it stays out of the summary, which
            // the same command must print the same each time.
            world.Log.Info($"stopped: {Describe(stop)} after {loop.FramesRun} frames ({loop.FramesPerSecond:0} fps, {loop.AllocatedPerFrame} bytes allocated per frame)");
            _err.Flush();
            _out.WriteLine(summary);
            _out.Flush();
            PrintedSummary = summary;
            StartTimeline.Mark("summary written");
            return ExitCodes.Ok;
        }
        catch (Exception e) when (e is SetupException or AssetException or StorageException)
        {
            if (opened && !quitSent) TryShowFault(backend!, e.Message);
            _err.WriteLine("error: " + e.Message);
            return ExitCodes.SetupError;
        }
        catch (IOException e)
        {
            if (!quitSent && World != null) TryQuit(World, loop);
            if (opened && !quitSent) TryShowFault(backend!, e.Message);
            _err.WriteLine("error: " + e.Message);
            return ExitCodes.SetupError;
        }
        catch (Exception e)
        {
            // Not a setup fault but the run cannot go on; still let the game save what it can.
            if (!quitSent && World != null) TryQuit(World, loop);
            if (opened && !quitSent) TryShowFault(backend!, "the game stopped unexpectedly: " + e.Message);
            // The trace is for the log; the cause is the last line.
            _err.WriteLine("exception: " + e);
            _err.WriteLine("error: the game stopped unexpectedly: " + e.Message);
            return ExitCodes.SetupError;
        }
        finally
        {
            try
            {
                if (backend != null && World != null && !quitSent) backend.Close(World);
            }
            catch (Exception e)
            {
                _err.WriteLine("warning: closing the window failed: " + e.Message);
            }
            backend?.Dispose();
            _prefs?.Dispose();
            _folderLock?.Dispose();
        }
    }

    /// <summary>
    /// Sets the world up (data folder, preferences, the data check, the game's run) on a thread
    /// of its own while this thread prepares the device: in a window the GL stack's start is the
    /// longest step before the first frame, and none of the set-up needs the window. When both fail
    /// the set-up's error is the one reported: it names the player's data or files, which they can mend.
    /// </summary>
    (World World, GameRun Game, RecordingBackend? Recorder) SetUpBesideDevice(IFrameBackend device, ResourceStore resources, ContentCheckRun? earlyCheck)
    {
        World? world = null;
        GameRun? game = null;
        RecordingBackend? recorder = null;
        void SetUp()
        {
            world = World = CreateWorld(resources, earlyCheck, out var contentCheck);
            CheckContent(contentCheck);
            // The recording keeps the preferences as they were before the run's options touch them.
            if (_options.Record != null) recorder = StartRecording(world, device);
            game = Game = GameRun.Attach(_options, world);
        }
        // Without devices (headless) there is nothing to prepare, and a thread would only cost its start.
        if (!device.HasDevices)
        {
            SetUp();
            return (world!, game!, recorder);
        }
        ExceptionDispatchInfo? setUpFault = null;
        var setUp = new Thread(() =>
        {
            try
            {
                SetUp();
            }
            catch (Exception e)
            {
                setUpFault = ExceptionDispatchInfo.Capture(e);
            }
        }) { Name = "Set-up", IsBackground = true };
        setUp.Start();
        ExceptionDispatchInfo? deviceFault = null;
        try
        {
            device.Prepare(_setup.AssetsDirectory ?? ResourceStore.DefaultAssetsDirectory());
        }
        catch (Exception e)
        {
            deviceFault = ExceptionDispatchInfo.Capture(e);
        }
        setUp.Join();
        setUpFault?.Throw();
        deviceFault?.Throw();
        // The world was made current on the set-up thread; it steps on this one.
        world!.MakeCurrent();
        return (world, game!, recorder);
    }

    World CreateWorld(ResourceStore resources, ContentCheckRun? earlyCheck, out ContentCheckRun contentCheck)
    {
        if (_setup.Preferences != null && _options.Record != null)
            throw new SetupException("a recording starts from the preferences file; this run keeps its preferences in memory");
        var dataDir = DataDirectory.Resolve(_options.DataDirectory, Product.DataFolderName);
        // The lock guards the preferences file; a run that keeps them in memory has none to guard.
        if (_setup.Preferences == null) _folderLock = DataFolderLock.Acquire(dataDir, Product.LockFileName);
        var world = new World(new WorldOptions
        {
            Seed = _options.Seed,
            Headless = _options.Headless,
            EchoLog = true,
            DataDirectory = dataDir,
            Resources = resources,
        });
        world.Log.Output = _err;
        // Sharing its process, the run checks its data here, on this thread (no thread a play).
        contentCheck = earlyCheck ?? ContentCheckRun.Start(resources, _setup.ContentCheck ?? ContentCheck.Run, beside: false);
        // Opened after the world so a preferences file moved aside is reported on its log.
        IPreferenceStore prefs = _setup.Preferences?.Invoke() ?? (_prefs = SqlitePreferenceStore.Open(dataDir, world.Log));
        StartTimeline.Mark("preferences open");
        world.Prefs = _setup.WrapPreferences?.Invoke(prefs) ?? prefs;
        var analytics = AnalyticsSetup.Configure(world, _options, _setup.AnalyticsOff ? _ => null : _setup.Environment);
        if (_setup.AnalyticsOff) analytics.ServiceUrl = "";
        return world;
    }

    // The preferences are read before the game touches them (--level writes one), so the replay starts
    // from the progress the tester had.
    RecordingBackend StartRecording(World world, IFrameBackend device)
    {
        var prefs = PreferenceSnapshot.Take(_prefs!);
        var buildId = BuildIdentity.Compute(world.Resources.Root);
        RecordingWriter writer;
        try
        {
            writer = RecordingWriter.Create(_options.Record!);
        }
        catch (RecordingException e)
        {
            throw new SetupException(e.Message, e);
        }
        bool fromWindow = device.HasDevices;
        return new RecordingBackend(device, writer, w => RecordedOptions.Header(_options, buildId, fromWindow, w.Screen, prefs));
    }

    // The shipped data is checked before anything opens, so a broken file stops the run with
    // every problem named instead of failing in the middle of a level.
    static void CheckContent(ContentCheckRun check)
    {
        var problems = check.Wait();
        if (problems.Count == 0) return;
        throw new SetupException(string.Join(Environment.NewLine + "error: ", problems));
    }

    void AddAppSummary(FrameLoop loop)
    {
        Summary.Add("frames", () => loop.FramesRun);
    }

    // The engine logs an exception in a frame and goes on, which suits a glitch in one component.
    // A broken level file (read while a scene is built) or a store that can no longer write (a
    // full disk) is different: playing on would lose progress while looking fine, so the run ends
    // with the cause named.
    static void WatchForFatalFaults(World world, FrameLoop loop)
    {
        world.Log.MessageLogged += m =>
        {
            if (m.Exception != null && IsFatal(m.Exception)) loop.Fail(FaultMessage(m.Exception));
        };
    }

    static bool IsFatal(Exception e)
    {
        for (var x = e; x != null; x = x.InnerException)
            if (x is AssetException or StorageException) return true;
        return false;
    }

    static string FaultMessage(Exception e)
    {
        for (var x = e; x != null; x = x.InnerException)
            if (x is AssetException or StorageException) return x is StorageException ? x.Message.TrimEnd('.') + ". The game stopped so that nothing more is lost." : x.Message;
        return e.Message;
    }

    static IDisposable InterruptOn(Action interrupt)
    {
        var regs = new List<PosixSignalRegistration>();
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try
            {
                regs.Add(PosixSignalRegistration.Create(signal, ctx =>
                {
                    ctx.Cancel = true;
                    interrupt();
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Without it Ctrl+C ends the process the usual way.
            }
        }
        return new Registrations(regs);
    }

    sealed class Registrations(List<PosixSignalRegistration> regs) : IDisposable
    {
        public void Dispose()
        {
            foreach (var r in regs) r.Dispose();
        }
    }

    static void CheckScreenshotTarget(string? path)
    {
        if (path == null) return;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null && !Directory.Exists(dir))
            throw new SetupException($"cannot save the screenshot to '{path}': the folder '{dir}' does not exist");
    }

    // The window is open: the player learns why it closes, not only the log.
    void TryShowFault(IFrameBackend backend, string message)
    {
        try
        {
            backend.ShowFault(World!, message, () => _interrupted);
        }
        catch (Exception e)
        {
            _err.WriteLine("warning: the fault could not be shown in the window: " + e.Message);
        }
    }

    void TryQuit(World world, FrameLoop? loop)
    {
        try
        {
            world.SetFocus(false);
            world.NotifyQuit();
        }
        catch (Exception e) when (loop != null && IsFatal(e))
        {
            loop.Fail(FaultMessage(e));
        }
        catch (Exception e)
        {
            _err.WriteLine("warning: the quit steps failed: " + e.Message);
        }
    }

    static string Describe(StopReason stop) => stop switch
    {
        StopReason.FrameLimit => "frame limit reached",
        StopReason.QuitRequested => "the game asked to stop",
        StopReason.WindowClosed => "window closed",
        StopReason.Interrupted => "interrupted",
        _ => stop.ToString(),
    };

    static IFrameBackend DefaultBackend(RunOptions o) =>
        o.Headless ? new HeadlessBackend()
        : new WindowBackend(o.WindowSize is var (w, h) ? new WindowSettings { Width = w, Height = h } : null);
}

/// <summary>
/// The content check, on a thread of its own beside the whole set-up, or at once on the calling
/// thread for a run that shares its process. The store's cache is locked, so the set-up may read
/// other assets from it meanwhile; the first copy of an asset read is everyone's.
/// </summary>
sealed class ContentCheckRun
{
    readonly Thread? _thread;
    IReadOnlyList<string> _problems = Array.Empty<string>();
    ExceptionDispatchInfo? _failure;

    ContentCheckRun(ResourceStore resources, Func<ResourceStore, IReadOnlyList<string>> check, bool beside)
    {
        void Check()
        {
            try
            {
                StartTimeline.Mark("data check started");
                _problems = check(resources);
                StartTimeline.Mark("data check done");
            }
            catch (Exception e)
            {
                _failure = ExceptionDispatchInfo.Capture(e);
            }
        }
        if (beside) _thread = new Thread(Check) { IsBackground = true, Name = "content check" };
        else Check();
    }

    public static ContentCheckRun Start(ResourceStore resources, Func<ResourceStore, IReadOnlyList<string>> check, bool beside)
    {
        var run = new ContentCheckRun(resources, check, beside);
        run._thread?.Start();
        return run;
    }

    public IReadOnlyList<string> Wait()
    {
        _thread?.Join();
        _failure?.Throw();
        return _problems;
    }
}
