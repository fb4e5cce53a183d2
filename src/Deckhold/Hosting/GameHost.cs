using System.Runtime.InteropServices;
using Deckhold.Cli;
using Deckhold.Scenes;
using Engine;
using Game.GameFlow;

namespace Deckhold.Hosting;

/// <summary>Exit codes of the executable.</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    /// <summary>The run could not be set up (bad data file, unusable data directory, no window).</summary>
    public const int SetupError = 1;
    /// <summary>The command line was wrong.</summary>
    public const int Usage = 2;
}

/// <summary>Thrown while setting up a run; the message is shown as it is.</summary>
public sealed class SetupException(string message, Exception? inner = null) : Exception(message, inner);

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

    public GameHost(RunOptions options, HostSetup? setup = null)
    {
        _options = options;
        _setup = setup ?? new HostSetup();
        _out = _setup.Stdout ?? Console.Out;
        _err = _setup.Stderr ?? Console.Error;
    }

    /// <summary>The command line this run was started with; the game reads its switches here.</summary>
    public RunOptions Options => _options;
    public RunSummary Summary { get; } = new();
    public World? World { get; private set; }
    public FrameLoop? Loop { get; private set; }
    /// <summary>The game's part of the run (level counter, bot); set once the world exists.</summary>
    public GameRun? Game { get; private set; }

    /// <summary>Runs the game to its end; returns the process exit code.</summary>
    public int Run()
    {
        IFrameBackend? backend = null;
        FrameLoop? loop = null;
        bool quitSent = false;
        try
        {
            if (_options.Headless && _options.Screenshot != null)
                throw new SetupException("--screenshot needs a window; leave out --headless to take one");
            CheckScreenshotTarget(_options.Screenshot);

            var world = World = CreateWorld();
            CheckContent(world);
            var game = Game = GameRun.Attach(_options, world);
            backend = game.Wrap((_setup.Backend ?? DefaultBackend)(_options));
            backend.Open(world);

            loop = Loop = new FrameLoop(world, backend) { MaxFrames = _options.Frames, ScreenshotPath = _options.Screenshot };
            AddAppSummary(loop);
            game.AddSummary(Summary);
            WatchForBrokenAssets(world, loop);

            var registry = new SceneRegistry();
            SceneRegistry.RegisterDefaults(registry, _options);
            _setup.ConfigureScenes?.Invoke(registry);
            registry.RegisterInto(world);
            registry.Boot(world);
            if (loop.FatalError != null) throw new SetupException(loop.FatalError);

            StopReason stop;
            using (InterruptOn(loop))
                stop = loop.Run();

            // Stopping is the app going away: it loses focus, then quits.
            quitSent = true;
            world.SetFocus(false);
            world.NotifyQuit();
            backend.Close(world);

            if (stop == StopReason.Fatal)
            {
                _err.WriteLine("error: " + loop.FatalError);
                return ExitCodes.SetupError;
            }
            // Allocation varies by a few bytes from run to run, so it stays out of the summary, which
            // the same command must print the same each time.
            world.Log.Info($"stopped: {Describe(stop)} after {loop.FramesRun} frames ({loop.FramesPerSecond:0} fps, {loop.AllocatedPerFrame} bytes allocated per frame)");
            _err.Flush();
            _out.WriteLine(Summary.Format());
            _out.Flush();
            return ExitCodes.Ok;
        }
        catch (Exception e) when (e is SetupException or AssetException or StorageException)
        {
            _err.WriteLine("error: " + e.Message);
            return ExitCodes.SetupError;
        }
        catch (IOException e)
        {
            _err.WriteLine("error: " + e.Message);
            if (!quitSent && World != null) TryQuit(World);
            return ExitCodes.SetupError;
        }
        catch (Exception e)
        {
            // Not a setup fault but the run cannot go on; still let the game save what it can.
            _err.WriteLine("error: the game stopped unexpectedly: " + e);
            if (!quitSent && World != null) TryQuit(World);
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
        }
    }

    World CreateWorld()
    {
        var dataDir = DataDirectory.Resolve(_options.DataDirectory);
        var world = new World(new WorldOptions
        {
            Seed = _options.Seed,
            Headless = _options.Headless,
            EchoLog = true,
            DataDirectory = dataDir,
            AssetsDirectory = _setup.AssetsDirectory,
        });
        world.Log.Output = _err;
        // Opened after the world so a preferences file moved aside is reported on its log.
        _prefs = SqlitePreferenceStore.Open(dataDir, world.Log);
        world.Prefs = _prefs;
        AnalyticsSetup.Configure(world, _options, _setup.Environment);
        return world;
    }

    // The shipped data is checked before anything opens, so a broken file stops the run with
    // every problem named instead of failing in the middle of a level.
    void CheckContent(World world)
    {
        var problems = (_setup.ContentCheck ?? ContentCheck.Run)(world.Resources);
        if (problems.Count == 0) return;
        throw new SetupException(string.Join(Environment.NewLine + "error: ", problems));
    }

    void AddAppSummary(FrameLoop loop)
    {
        Summary.Add("frames", () => loop.FramesRun);
    }

    // Level files are read while scenes are built, where the engine logs and goes on; a broken
    // one must still end the run with its message, the way it would at start-up.
    static void WatchForBrokenAssets(World world, FrameLoop loop)
    {
        world.Log.MessageLogged += m =>
        {
            if (m.Exception is AssetException broken) loop.Fail(broken.Message);
        };
    }

    static IDisposable InterruptOn(FrameLoop loop)
    {
        var regs = new List<PosixSignalRegistration>();
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try
            {
                regs.Add(PosixSignalRegistration.Create(signal, ctx =>
                {
                    ctx.Cancel = true;
                    loop.Interrupt();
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

    void TryQuit(World world)
    {
        try
        {
            world.SetFocus(false);
            world.NotifyQuit();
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

    static IFrameBackend DefaultBackend(RunOptions o) => o.Headless ? new HeadlessBackend() : new WindowBackend();
}

/// <summary>What a host is built from besides the options; the defaults make the real game.</summary>
public sealed record HostSetup
{
    /// <summary>The data assets folder; null uses the one beside the program.</summary>
    public string? AssetsDirectory { get; init; }
    /// <summary>Adds or replaces scenes, and may choose the boot scene.</summary>
    public Action<SceneRegistry>? ConfigureScenes { get; init; }
    /// <summary>Checks the data assets before the run; null runs the game's own check. Returns one message per problem.</summary>
    public Func<ResourceStore, IReadOnlyList<string>>? ContentCheck { get; init; }
    /// <summary>Makes the backend; null picks headless or the window from the options.</summary>
    public Func<RunOptions, IFrameBackend>? Backend { get; init; }
    /// <summary>Reads environment variables (WISP_URL); null reads the process's.</summary>
    public Func<string, string?>? Environment { get; init; }
    public TextWriter? Stdout { get; init; }
    public TextWriter? Stderr { get; init; }
}
