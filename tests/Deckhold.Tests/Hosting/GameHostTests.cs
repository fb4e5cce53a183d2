/*
 * Runs GameHost from options to exit code and checks what the outside sees: the code, the summary
 * on stdout, the causes on stderr, and what becomes of the device and the data folder. Tests shape
 * a run through HostSetup, with their own scenes, assets, content check, backend or preference
 * store, and Run adds the writers that capture the output. Scenes registered through
 * ConfigureScenes let a test watch app events or fail a load without playing the real game. A
 * set-up error must leave stdout empty, even when it is met in mid-run.
 */
using Deckhold.Hosting;
using Deckhold.Hosting.Frames;
using Engine;

namespace Deckhold.Tests.Hosting;

public class GameHostTests
{
    /// <summary>
    /// The smallest asset that can be refused: a target of 0 is sound JSON, so it is Validate and
    /// not the parser that reports it, under the field's name.
    /// </summary>
    public sealed class Level : IValidatable
    {
        public int target { get; set; }
        public void Validate(AssetErrors errors) => errors.Require(target > 0, "target", "must be above 0");
    }

    sealed class LoadLevelAtFrame : Component
    {
        protected override void Update()
        {
            if (World.Clock.FrameCount == 30) World.Scenes.LoadScene("Broken");
        }
    }

    /// <summary>
    /// The with expression makes a copy, so the caller's setup stays unchanged and any writers it
    /// held are replaced in the copy.
    /// </summary>
    static (int Exit, string Out, string Err, GameHost Host) Run(RunOptions options, HostSetup setup)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var host = new GameHost(options, setup with { Stdout = stdout, Stderr = stderr });
        int exit = host.Run();
        return (exit, stdout.ToString(), stderr.ToString(), host);
    }

    [Fact]
    public void Stopping_loses_focus_then_quits_and_ends_stdout_with_the_summary()
    {
        using var dir = new TempDir();
        var heard = new List<string>();
        var setup = new HostSetup
        {
            ConfigureScenes = r =>
            {
                // The list belongs to the test, so what was heard can be read after the host has
                // stopped.
                r.Add("Recorder", _ => new GameObject("rec").AddComponent<Recorder>().Heard = heard);
                r.BootScene = "Recorder";
            },
        };

        var (exit, stdout, stderr, _) = Run(new RunOptions { Headless = true, Frames = 90, DataDirectory = dir.Path }, setup);

        Assert.Equal(ExitCodes.Ok, exit);
        Assert.Equal(new[] { "focus:False", "quit" }, heard);
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Assert.Single also fails if anything besides the summary reaches stdout. This scene
        // plays no level, so the counts stay 0 and the level is the 1 of an empty store.
        Assert.Equal("summary: levels=0 won=0 lost=0 frames=90 level=1 money=0 boosters=0 spent=0", Assert.Single(lines));
        // An idle scene's frames allocate nothing once warmed up.
        Assert.Matches(@"stopped: frame limit reached after 90 frames \(\d+ fps, 0 bytes allocated per frame\)", stderr);
    }

    /// <summary>Writes down the app events it hears, in order.</summary>
    sealed class Recorder : Component
    {
        public List<string> Heard = new();
        protected override void OnApplicationFocus(bool hasFocus) => Heard.Add("focus:" + hasFocus);
        protected override void OnApplicationQuit() => Heard.Add("quit");
    }

    [Fact]
    public void A_broken_shipped_file_stops_the_run_before_it_starts_naming_file_and_field()
    {
        using var dir = new TempDir();
        var assets = Path.Combine(dir.Path, "assets");
        // The test damages a file, so it works on a copy and leaves the assets beside the test
        // binaries whole.
        CopyTree(Path.Combine(AppContext.BaseDirectory, "assets"), assets);
        var level = Path.Combine(assets, "Levels", "GameScene3.json");
        // A number becomes a string, so the file still parses as JSON and the error has to name
        // the field. If the pattern matched nothing, the run would succeed and the exit code below
        // would show it.
        File.WriteAllText(level, System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(level), "\"maxMatchCount\": [0-9]+", "\"maxMatchCount\": \"lots\""));

        var (exit, stdout, stderr, host) = Run(new RunOptions { Headless = true, Frames = 600, DataDirectory = dir.File("data") },
            new HostSetup { AssetsDirectory = assets });

        Assert.Equal(ExitCodes.SetupError, exit);
        Assert.Contains("error: assets/Levels/GameScene3.json: maxMatchCount", stderr);
        Assert.Equal("", stdout);
        // No loop was made, so the fault was found before any frame, although 600 were asked for.
        Assert.Null(host.Loop);
    }

    /// <summary>
    /// File.Copy neither creates folders nor overwrites here, so the folders come first and the
    /// target must not hold the same files yet.
    /// </summary>
    static void CopyTree(string from, string to)
    {
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, d)));
        // The search lists subfolders only, so the root needs its own call; in a tree without
        // subfolders nothing else would create it.
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
    }

    /// <summary>
    /// The same broken asset is met in two ways: in the boot scene, or in a scene loaded at frame
    /// 30 of a running game. The content check is replaced by an empty one, since the fault has to
    /// be met by the scene builder.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_broken_file_met_while_building_a_scene_fails_the_run(bool atBoot)
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(Path.Combine(dir.Path, "assets", "Levels"));
        File.WriteAllText(Path.Combine(dir.Path, "assets", "Levels", "Level01.json"), """{ "target": 0 }""");
        var heard = new List<string>();
        var setup = new HostSetup
        {
            AssetsDirectory = Path.Combine(dir.Path, "assets"),
            ContentCheck = _ => [],
            ConfigureScenes = r =>
            {
                r.Add("Broken", _ => World.Current.Resources.LoadRequired<Level>("Levels/Level01"));
                r.Add("Start", _ =>
                {
                    var go = new GameObject("start");
                    go.AddComponent<Recorder>().Heard = heard;
                    go.AddComponent<LoadLevelAtFrame>();
                    // The object has to outlive the change of scene, or the recorder would be gone
                    // before the focus and quit events that follow the failure.
                    GameObject.DontDestroyOnLoad(go);
                });
                r.BootScene = atBoot ? "Broken" : "Start";
            },
        };

        var (exit, stdout, stderr, host) = Run(new RunOptions { Headless = true, Frames = 600, DataDirectory = Path.Combine(dir.Path, "data") }, setup);

        Assert.Equal(ExitCodes.SetupError, exit);
        Assert.Contains("error: assets/Levels/Level01.json: target: must be above 0", stderr);
        Assert.Equal("", stdout);
        // With the broken scene at boot no recorder was ever created and frame 30 was never
        // reached, so the rest holds for the mid-run case only.
        if (atBoot) return;
        Assert.Equal(30, host.Loop!.FramesRun);
        // Mid-run, the game still got its chance to save.
        Assert.Equal(new[] { "focus:False", "quit" }, heard);
    }

    /// <summary>A device whose preparing fails, or that notes which thread prepared it and whether the world existed then.</summary>
    sealed class PreparedDevice(string? fails) : IFrameBackend
    {
        public readonly HeadlessBackend Inner = new();
        /// <summary>
        /// Managed thread ids are positive, so -1 means the method was not called.
        /// </summary>
        public int PreparedOn = -1, OpenedOn = -1;
        public bool Disposed;

        public void Prepare(string assetsDirectory)
        {
            // Noted before the throw, so the thread can be checked in the failing cases too.
            PreparedOn = Environment.CurrentManagedThreadId;
            if (fails != null) throw new SetupException(fails);
        }

        public void Open(World world) => OpenedOn = Environment.CurrentManagedThreadId;
        public bool PollEvents(World world) => Inner.PollEvents(world);
        public float FrameDelta(World world) => Inner.FrameDelta(world);
        public void Present(World world, string? screenshotPath) { }
        public void Close(World world) { }
        public void Dispose() => Disposed = true;
    }

    /// <summary>
    /// The last case fails on both sides and expects the content error. Whenever set-up fails, the
    /// device must never be opened and yet be disposed, even if its own Prepare was what threw.
    /// </summary>
    [Theory]
    [InlineData(false, false, null)]
    [InlineData(true, false, "no window here")]
    [InlineData(false, true, "broken.json: field")]
    [InlineData(true, true, "broken.json: field")]
    public void The_device_is_prepared_on_the_running_thread_beside_the_set_up_and_a_set_up_error_wins(bool deviceFails, bool contentFails, string? error)
    {
        using var dir = new TempDir();
        var device = new PreparedDevice(deviceFails ? "no window here" : null);
        var setup = new HostSetup
        {
            Backend = _ => device,
            ContentCheck = _ => contentFails ? ["broken.json: field"] : [],
        };

        var (exit, stdout, stderr, host) = Run(new RunOptions { Headless = true, Frames = 3, DataDirectory = dir.Path }, setup);

        Assert.Equal(Environment.CurrentManagedThreadId, device.PreparedOn);
        if (error == null)
        {
            Assert.Equal(ExitCodes.Ok, exit);
            Assert.Equal(Environment.CurrentManagedThreadId, device.OpenedOn);
            Assert.Equal(3, host.Loop!.FramesRun);
            return;
        }
        Assert.Equal(ExitCodes.SetupError, exit);
        Assert.Contains("error: " + error, stderr);
        // Only one cause may be reported. With both failing, this shows that the device's message
        // is dropped and not printed beside the content error.
        Assert.DoesNotContain(error == "no window here" ? "broken" : "no window", stderr);
        Assert.Equal(-1, device.OpenedOn);
        Assert.Equal("", stdout);
        Assert.True(device.Disposed, "the prepared device is let go");
    }

    // Alone in its process a headless run reads its content beside the preferences' opening; one of a
    // tool's many runs starts no thread of its own.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_content_is_checked_beside_the_set_up_unless_the_run_shares_its_process(bool shares)
    {
        using var dir = new TempDir();
        int checkedOn = -1;
        var setup = new HostSetup
        {
            Backend = _ => new SharingDevice(shares),
            ContentCheck = _ =>
            {
                checkedOn = Environment.CurrentManagedThreadId;
                return [];
            },
        };

        var (exit, _, _, _) = Run(new RunOptions { Headless = true, Frames = 1, DataDirectory = dir.Path }, setup);

        Assert.Equal(ExitCodes.Ok, exit);
        // A run that shares its process must check the content on the test's own thread; one that
        // is alone must not.
        Assert.Equal(shares, checkedOn == Environment.CurrentManagedThreadId);
    }

    /// <summary>
    /// HasDevices is false in both cases, so SharesProcess is the only difference between the two
    /// runs.
    /// </summary>
    sealed class SharingDevice(bool shares) : IFrameBackend
    {
        readonly HeadlessBackend _inner = new();
        public bool HasDevices => false;
        public bool SharesProcess => shares;
        public void Open(World world) { }
        public bool PollEvents(World world) => _inner.PollEvents(world);
        public float FrameDelta(World world) => _inner.FrameDelta(world);
        public void Present(World world, string? screenshotPath) { }
        public void Close(World world) { }
        public void Dispose() { }
    }

    [Fact]
    public void A_data_directory_that_is_a_file_is_a_setup_error()
    {
        using var dir = new TempDir();
        var file = dir.File("taken");
        File.WriteAllText(file, "x");

        var (exit, stdout, stderr, _) = Run(new RunOptions { Headless = true, Frames = 1, DataDirectory = file }, new HostSetup());

        Assert.Equal(ExitCodes.SetupError, exit);
        Assert.Contains("is a file, not a folder", stderr);
        Assert.Equal("", stdout);
    }

    [Fact]
    public void Preferences_held_in_memory_play_the_same_game_and_leave_the_data_folder_empty()
    {
        using var withFile = new TempDir();
        using var inMemory = new TempDir();
        // Both runs copy these options and change only the folder, so a difference in stdout can
        // come only from where the preferences are kept.
        var options = new RunOptions { Headless = true, Autoplay = true, Levels = 2, Seed = 3, Frames = 20_000 };

        var (fileExit, fileOut, fileErr, _) = Run(options with { DataDirectory = withFile.Path }, new HostSetup());
        var (exit, stdout, stderr, host) = Run(options with { DataDirectory = inMemory.Path }, new HostSetup { Preferences = () => new MemoryPreferenceStore() });

        // The run's stderr is passed as the message, so a failure shows its cause and not just two
        // exit codes.
        Assert.True(fileExit == ExitCodes.Ok, fileErr);
        Assert.True(exit == ExitCodes.Ok, stderr);
        Assert.Equal(fileOut, stdout);
        // Two wins starting from level 1 store 3. It is read from the world because this run has
        // no file to open afterwards.
        Assert.Equal(3, host.World!.Prefs.GetInt("CurrentLevel"));
        // Any entry fails this, a leftover lock file as much as a database. It has to come before
        // the recording run below, which is given the same folder.
        Assert.Empty(Directory.EnumerateFileSystemEntries(inMemory.Path));

        // A recording starts from the file's preferences, which such a run does not have.
        var (recordExit, _, recordErr, _) = Run(options with { DataDirectory = inMemory.Path, Record = inMemory.File("run.rec") },
            new HostSetup { Preferences = () => new MemoryPreferenceStore() });
        Assert.Equal(ExitCodes.SetupError, recordExit);
        Assert.Contains("keeps its preferences in memory", recordErr);
    }
}
