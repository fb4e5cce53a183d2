using System.Diagnostics;
using System.Diagnostics.Tracing;
using Deckhold.Hosting;
using Deckhold.Hosting.Frames;
using Engine;
using Engine.Raylib;
using Engine.Raylib.Drawing;

namespace Deckhold.Bench;

/// <summary>
/// Runs the whole game headless in this process and prints what its frames cost: the step's
/// median, p99 and worst time, and the bytes a steady frame allocates. Frames from a scene load's
/// request to a few frames after its activation count as load frames and are reported apart.
/// </summary>
public static class FrameProfile
{
    // Frames after an activation that still count as the load: the new scene's starts run there.
    const int LoadTailFrames = 3;
    // The very first frames are start-up (their code is met for the first time); the first level's
    // load comes later, after the boot wait, and is counted.
    const int StartupFrames = 5;

    public static int Run(string[] args)
    {
        bool autoplay = args.Contains("--autoplay");
        bool window = args.Contains("--window");
        // Headless frames at the window's pace: tells the machine's share of a slow step from the window's.
        bool paced = args.Contains("--paced");
        // The window without its frame cap: whole frames then show the work, not the wait.
        bool uncapped = args.Contains("--uncapped");
        bool types = args.Contains("--alloc-types");
        // Methods compiled on the stepping thread during load steps: what precompiled code and the boot's warm-up left.
        bool jit = args.Contains("--jit");
        // The steady frames that allocated most, each with the log lines it wrote.
        int? top = IntArg(args, "--top-frames");
        // Each drawing pass timed apart (the GL is waited for after each, so frames run slower).
        bool passes = args.Contains("--passes");
        bool msaa = args.Contains("--msaa");
        // The screen interface drawn element by element, unbatched: the same picture, for comparison.
        bool unbatched = args.Contains("--unbatched");
        // Kinds of drawing left out of the picture (images, text, solid, edges, see-through): what each costs to draw.
        var leaveOut = LeaveOut(StringArg(args, "--leave-out"));
        // Every press and release of the pointer, frame by frame: the bot's moves, to compare two builds' play.
        var actions = StringArg(args, "--actions") is { } actionsPath ? new StreamWriter(actionsPath) : null;
        int levels = IntArg(args, "--levels") ?? 30;
        int frames = IntArg(args, "--frames") ?? 6000;
        var dataDir = Path.Combine(Path.GetTempPath(), "deckhold-profile-" + Environment.ProcessId);
        Directory.CreateDirectory(dataDir);
        var options = new RunOptions
        {
            Seed = 1,
            DataDirectory = dataDir,
            Headless = !window,
            NoBoosters = args.Contains("--no-boosters"),
            Autoplay = autoplay,
            Levels = autoplay ? levels : null,
            Frames = autoplay ? null : frames,
            // Against a running collector: what analytics adds to the frames (level ends above all).
            AnalyticsUrl = Array.IndexOf(args, "--analytics-url") is var at and >= 0 && at + 1 < args.Length ? new Uri(args[at + 1]) : null,
        };

        if (args.Contains("--empty")) return RunEmpty(window ? new WindowBackend(new WindowSettings { TimePasses = passes, Msaa = msaa, InterfaceElementByElement = unbatched, LeaveOut = leaveOut }) : new HeadlessBackend(), uncapped, frames);

        using var listener = types ? new AllocationListener() : null;
        using var jitListener = jit ? new JitListener() : null;
        var log = top is null ? null : new LineWatcher(TextWriter.Null);
        var backend = new RecordingBackend(window ? new WindowBackend(new WindowSettings { TimePasses = passes, Msaa = msaa, InterfaceElementByElement = unbatched, LeaveOut = leaveOut }) : new HeadlessBackend()) { Paced = paced, Uncapped = uncapped, Log = log, Top = top ?? 0, Actions = actions };
        var host = new GameHost(options, new HostSetup
        {
            Backend = _ => backend,
            Stdout = Console.Out,
            Stderr = (TextWriter?)log ?? TextWriter.Null,
        });
        int code = host.Run();
        actions?.Dispose();
        Directory.Delete(dataDir, true);
        backend.Report((window ? (uncapped ? "window without a frame cap, " : "window, ") + (msaa ? "multisampled, " : "") + (passes ? "passes timed, " : "") + (leaveOut != DrawLeaveOut.None ? $"without {leaveOut}, " : "") : paced ? "headless at 60 fps, " : "headless, ") + (autoplay ? $"autoplay, {levels} levels" : $"level waiting for a tap, {frames} frames"));
        listener?.Report();
        jitListener?.Report(backend.SteppingThread, backend.LoadSteps);
        return code;
    }

    // The floor the game's frames stand on: the same backend stepping a world with nothing in it but
    // a camera that clears the screen, so a frame is the clear, the finish and the swap.
    static int RunEmpty(IFrameBackend device, bool uncapped, int frames)
    {
        var world = new World(new WorldOptions { Headless = device is HeadlessBackend, Seed = 1 });
        var backend = new RecordingBackend(device) { Uncapped = uncapped };
        backend.Prepare(ResourceStore.DefaultAssetsDirectory());
        backend.Open(world);
        new GameObject(world, "Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        for (int i = 0; i < frames && backend.PollEvents(world); i++)
        {
            world.Step(backend.FrameDelta(world));
            backend.Present(world, null);
        }
        backend.Close(world);
        backend.Dispose();
        backend.Report((uncapped ? "window without a frame cap, " : "window, ") + $"empty world, {frames} frames");
        return 0;
    }

    static string? StringArg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    static DrawLeaveOut LeaveOut(string? names)
    {
        var leaveOut = DrawLeaveOut.None;
        foreach (var name in (names ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            leaveOut |= name switch
            {
                "images" => DrawLeaveOut.InterfaceImages,
                "text" => DrawLeaveOut.InterfaceText,
                "solid" => DrawLeaveOut.SolidShapes,
                "edges" => DrawLeaveOut.Edges,
                "see-through" => DrawLeaveOut.SeeThrough,
                _ => throw new ArgumentException($"--leave-out: '{name}' is none of images, text, solid, edges, see-through"),
            };
        return leaveOut;
    }

    /// <summary>
    /// Gives the number after the named flag, or null when the flag is absent or is the last
    /// argument. Anything else after the flag that is not a number makes int.Parse throw.
    /// </summary>
    static int? IntArg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1]) : null;
    }

    sealed class RecordingBackend(IFrameBackend inner) : IFrameBackend
    {
        readonly List<double> _steady = new(100_000);
        readonly List<double> _frames = new(100_000);
        readonly List<int> _frameNumbers = new(100_000);
        readonly List<double> _presents = new(100_000);
        readonly List<double> _late = new(100_000);
        readonly List<double> _shown = new(100_000);
        long _lastShown;
        readonly List<double>[] _passes = WindowBackend.PassNames.Select(_ => new List<double>(100_000)).ToArray();
        long _lastFrameEnd;
        long _presentBytes;
        readonly List<double> _load = new(10_000);
        readonly List<(double Us, int Frame)> _loadFrames = new(10_000);
        readonly List<(double Us, int Frame)> _loadWhole = new(10_000);
        long _steadyBytes;
        // Steady frames while a level plays (from its start until it is won or lost).
        bool _playingBefore;
        int _playFrames, _playAllocFrames;
        long _playBytes;
        // Steady frames in which a level was won or lost: its records are made there.
        readonly List<double> _levelEnds = new(2_000);
        long _levelEndBytes;
        long _stepStart, _bytesStart;
        int _collectionsBefore;
        int _sinceLoad = int.MaxValue;
        bool _loadingBefore;
        int _frame;
        // The boot scene is the first load; frames before the first level's are the boot wait.
        int _loads;
        int _bootFrames;
        DateTime _stepStartedAt;
        // The collector's pauses: all of them, and the most one frame (step and drawing) was stopped for.
        TimeSpan _pauseStart, _worstPause;
        int _worstPauseFrame, _framesPausedOver1Ms;
        readonly List<string> _longPauses = new();
        readonly int[] _collectionsAtStart = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
        readonly TimeSpan _pausedAtStart = GC.GetTotalPauseDuration();
        readonly Stopwatch _wall = Stopwatch.StartNew();

        public bool Paced { get; init; }
        /// <summary>The operating system's id of the thread that steps the world.</summary>
        public int SteppingThread { get; private set; }
        /// <summary>Each load step's frame and when it ran (UTC), for what the runtime reports about it.</summary>
        public List<(int Frame, DateTime From, DateTime To)> LoadSteps { get; } = new();
        public bool Uncapped { get; init; }
        public LineWatcher? Log { get; init; }
        public int Top { get; init; }
        public TextWriter? Actions { get; init; }
        readonly List<(long Bytes, int Frame, string Lines)> _allocating = new(10_000);

        public void Prepare(string assetsDirectory) => inner.Prepare(assetsDirectory);

        public void Open(World world)
        {
            inner.Open(world);
            world.Scenes.SceneLoaded += (_, _) =>
            {
                _sinceLoad = 0;
                _loads++;
            };
        }

        public bool PollEvents(World world)
        {
            Log?.Take();
            if (Uncapped) world.TargetFrameRate = 100_000;
            if (!inner.PollEvents(world)) return false;
            if (Paced)
                while (Stopwatch.GetElapsedTime(_lastFrameEnd).TotalMilliseconds < 1000.0 / 60) Thread.Sleep(1);
            _loadingBefore = world.Scenes.IsLoading;
            _playingBefore = Ark.Roost.SceneManagement.LevelManager.IsLevelPlaying;
            _bytesStart = GC.GetAllocatedBytesForCurrentThread();
            _collectionsBefore = GC.CollectionCount(0);
            if (SteppingThread == 0) SteppingThread = OsThreadId();
            _stepStartedAt = DateTime.UtcNow;
            _pauseStart = GC.GetTotalPauseDuration();
            _stepStart = Stopwatch.GetTimestamp();
            return true;
        }

        public float FrameDelta(World world) => inner.FrameDelta(world);

        public void Present(World world, string? screenshotPath)
        {
            double us = Stopwatch.GetElapsedTime(_stepStart).TotalMicroseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - _bytesStart;
            long presentStart = Stopwatch.GetTimestamp();
            long presentBytes = GC.GetAllocatedBytesForCurrentThread();
            inner.Present(world, screenshotPath);
            if (_frame > StartupFrames) _presentBytes += GC.GetAllocatedBytesForCurrentThread() - presentBytes;
            long now = Stopwatch.GetTimestamp();
            var paused = GC.GetTotalPauseDuration() - _pauseStart;
            if (paused.TotalMilliseconds >= 1)
            {
                _framesPausedOver1Ms++;
                // The last collection's kind: a full one in the background, or one that stopped the frame.
                var last = GC.GetGCMemoryInfo(GCKind.Any);
                _longPauses.Add($"{paused.TotalMilliseconds:0.0} ms at frame {_frame + 1} (gen {last.Generation}{(last.Concurrent ? ", background" : "")})");
            }
            if (paused > _worstPause)
            {
                _worstPause = paused;
                _worstPauseFrame = _frame + 1;
            }
            if (_frame > StartupFrames)
            {
                _presents.Add(Stopwatch.GetElapsedTime(presentStart, now).TotalMicroseconds);
                if (inner is WindowBackend shown)
                {
                    _late.Add(shown.LateMilliseconds * 1000);
                    _shown.Add(Stopwatch.GetElapsedTime(_lastShown, shown.ShownAt).TotalMicroseconds);
                }
                if (inner is WindowBackend window && window.PassMilliseconds is var ms && ms.Length == _passes.Length && ms[^1] > 0)
                    for (int i = 0; i < ms.Length; i++) _passes[i].Add(ms[i] * 1000);
                _frames.Add(Stopwatch.GetElapsedTime(_lastFrameEnd, now).TotalMicroseconds);
                _frameNumbers.Add(_frame + 1);
            }
            _lastFrameEnd = now;
            if (Actions != null && (world.Input.PointerDown || world.Input.PointerUp))
                Actions.WriteLine(FormattableString.Invariant($"{_frame} {(world.Input.PointerDown ? "press" : "release")} {world.Input.PointerPosition.X:R} {world.Input.PointerPosition.Y:R}"));
            if (inner is WindowBackend handed) _lastShown = handed.ShownAt;
            _frame++;
            if (_sinceLoad != int.MaxValue) _sinceLoad++;
            // The first frames warm the JIT; they are neither steady nor loads.
            if (_frame <= StartupFrames) return;
            if (_loadingBefore || world.Scenes.IsLoading || _sinceLoad <= LoadTailFrames)
            {
                _load.Add(us);
                _loadFrames.Add((us, _frame));
                if (_frames.Count > 0 && inner is not HeadlessBackend) _loadWhole.Add((_frames[^1], _frame));
                // The frame's drawing too: a new scene's first pictures meet drawing code and GL state for the first time.
                LoadSteps.Add((_frame, _stepStartedAt, DateTime.UtcNow));
            }
            else if (_loads < 2) _bootFrames++;
            else
            {
                _steady.Add(us);
                _steadyBytes += bytes;
                if (Top > 0 && bytes > 0) _allocating.Add((bytes, _frame, (_playingBefore && Ark.Roost.SceneManagement.LevelManager.IsLevelPlaying ? "in play" : "between levels") + (GC.CollectionCount(0) != _collectionsBefore ? " (a collection ran)" : "") + (Log?.Take() is { Length: > 0 } lines ? ": " + lines : "")));
                if (_playingBefore && !Ark.Roost.SceneManagement.LevelManager.IsLevelPlaying)
                {
                    _levelEnds.Add(us);
                    _levelEndBytes += bytes;
                }
                if (_playingBefore && Ark.Roost.SceneManagement.LevelManager.IsLevelPlaying)
                {
                    _playFrames++;
                    _playBytes += bytes;
                    if (bytes > 0) _playAllocFrames++;
                }
            }
        }

        public void Close(World world) => inner.Close(world);
        public void Dispose() => inner.Dispose();

        public void Report(string what)
        {
            Console.WriteLine($"profile: {what} ({_bootFrames} frames of the boot wait left out of the steady ones)");
            Console.WriteLine($"  steady frames: {_steady.Count}, step mean {Mean(_steady):0.0} us, median {Pct(_steady, 50):0.0} us, p99 {Pct(_steady, 99):0.0} us, max {Pct(_steady, 100):0.0} us, {(_steady.Count == 0 ? 0 : (double)_steadyBytes / _steady.Count):0.0} B allocated per frame");
            Console.WriteLine($"  of them while a level plays: {_playFrames}, {(_playFrames == 0 ? 0 : (double)_playBytes / _playFrames):0.0} B allocated per frame ({_playAllocFrames} frames allocated anything)");
            Console.WriteLine($"  of them a level's end: {_levelEnds.Count}, step mean {Mean(_levelEnds):0.0} us, median {Pct(_levelEnds, 50):0.0} us, max {Pct(_levelEnds, 100):0.0} us, {(_levelEnds.Count == 0 ? 0 : (double)_levelEndBytes / _levelEnds.Count):0} B allocated per frame");
            if (inner is not HeadlessBackend || Paced)
            {
                Console.WriteLine($"  whole frames: {_frames.Count}, median {Pct(_frames, 50) / 1000:0.00} ms, p99 {Pct(_frames, 99) / 1000:0.00} ms, p99.9 {Pct(_frames, 99.9) / 1000:0.00} ms, max {Pct(_frames, 100) / 1000:0.00} ms, {1e6 / Mean(_frames):0.0} fps");
                var slowest = _frames.Select((us, i) => (Us: us, Frame: _frameNumbers[i])).OrderByDescending(f => f.Us).Take(5);
                Console.WriteLine("  slowest whole frames: " + string.Join(", ", slowest.Select(f => $"{f.Us / 1000:0.0} ms at frame {f.Frame}")));
                Console.WriteLine($"  drawing and presenting: median {Pct(_presents, 50) / 1000:0.00} ms, p99 {Pct(_presents, 99) / 1000:0.00} ms, {(_presents.Count == 0 ? 0 : (double)_presentBytes / _presents.Count):0.0} B allocated per frame");
            }
            if (_late.Count > 0)
            {
                Console.WriteLine($"  pictures handed to the display: {_shown.Count}, apart by median {Pct(_shown, 50) / 1000:0.00} ms, p99 {Pct(_shown, 99) / 1000:0.00} ms, p99.9 {Pct(_shown, 99.9) / 1000:0.00} ms, max {Pct(_shown, 100) / 1000:0.00} ms");
                // Without the cap every picture is "late" for a deadline of microseconds.
                if (!Uncapped)
                    Console.WriteLine($"  pictures ready past their deadline: median {Pct(_late, 50) / 1000:0.000} ms, p99 {Pct(_late, 99) / 1000:0.00} ms, max {Pct(_late, 100) / 1000:0.00} ms");
            }
            if (_passes[0].Count > 0)
                Console.WriteLine("  drawing passes, median / p99: " + string.Join(", ",
                    WindowBackend.PassNames.Select((name, i) => $"{name} {Pct(_passes[i], 50) / 1000:0.00} / {Pct(_passes[i], 99) / 1000:0.00} ms")));
            if (Top > 0)
            {
                Console.WriteLine($"  steady frames that allocated: {_allocating.Count}, {_allocating.Sum(f => f.Bytes)} B in all; the top {Top}:");
                foreach (var f in _allocating.OrderByDescending(f => f.Bytes).Take(Top))
                    Console.WriteLine($"    {f.Bytes,8} B at frame {f.Frame}, {f.Lines}");
            }
            Console.WriteLine($"  collections: {GC.CollectionCount(0) - _collectionsAtStart[0]} / {GC.CollectionCount(1) - _collectionsAtStart[1]} / {GC.CollectionCount(2) - _collectionsAtStart[2]} (gen 0 / 1 / 2), paused {(GC.GetTotalPauseDuration() - _pausedAtStart).TotalMilliseconds:0.0} ms in all, the most in one frame {_worstPause.TotalMilliseconds:0.00} ms (frame {_worstPauseFrame}), {_framesPausedOver1Ms} frames paused 1 ms or more; {_wall.Elapsed.TotalSeconds:0.00} s from start to the last frame");
            if (_longPauses.Count > 0) Console.WriteLine("  frames paused 1 ms or more: " + string.Join(", ", _longPauses.Take(12)) + (_longPauses.Count > 12 ? ", …" : ""));
            if (_load.Count > 0)
            {
                Console.WriteLine($"  load frames: {_load.Count}, step median {Pct(_load, 50):0.0} us, max {Pct(_load, 100):0.0} us");
                var worst = _loadFrames.OrderByDescending(f => f.Us).Take(8).Select(f => $"{f.Us / 1000:0.0} ms at frame {f.Frame}");
                Console.WriteLine("  slowest load steps: " + string.Join(", ", worst));
                if (_loadWhole.Count > 0)
                    Console.WriteLine("  slowest whole load frames: " + string.Join(", ", _loadWhole.OrderByDescending(f => f.Us).Take(5).Select(f => $"{f.Us / 1000:0.0} ms at frame {f.Frame}")));
            }
        }

        static double Mean(List<double> v) => v.Count == 0 ? 0 : v.Average();

        static double Pct(List<double> v, double p)
        {
            if (v.Count == 0) return 0;
            var s = v.ToArray();
            Array.Sort(s);
            return s[Math.Min(s.Length - 1, (int)Math.Ceiling(p / 100 * s.Length) - 1 < 0 ? 0 : (int)Math.Ceiling(p / 100 * s.Length) - 1)];
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "gettid")]
    static extern int GetTid();

    /// <summary>
    /// The runtime's events carry the operating system's thread id, which a managed thread id would
    /// not match. Where the C library or its gettid cannot be found, the result is -1.
    /// </summary>
    static int OsThreadId()
    {
        try
        {
            return GetTid();
        }
        catch (EntryPointNotFoundException)
        {
            return -1;
        }
        catch (DllNotFoundException)
        {
            return -1;
        }
    }

    // The runtime's "method jitting started" events, with the thread and time they came from.
    sealed class JitListener : EventListener
    {
        /// <summary>
        /// Events may arrive on other threads while Report reads, so each access takes the lock on
        /// this list.
        /// </summary>
        readonly List<(long Thread, DateTime At, string Name)> _methods = new();

        /// <summary>
        /// The base constructor already calls this for sources that exist. Field initialisers run
        /// before it, so the list is there even for events that come at once.
        /// </summary>
        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x10);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // Compares only the start of the name, because the runtime adds a version suffix to
            // it.
            if (e.EventName == null || !e.EventName.StartsWith("MethodJittingStarted", StringComparison.Ordinal)) return;
            // Finds a payload value by its name, not its position; a missing or non-text value
            // becomes an empty string.
            string Field(string name) => e.PayloadNames!.IndexOf(name) is var i and >= 0 ? e.Payload![i] as string ?? "" : "";
            var name = Field("MethodNamespace") + "::" + Field("MethodName");
            // Converted to UTC because Report compares it with load step times taken from UtcNow.
            lock (_methods) _methods.Add((e.OSThreadId, e.TimeStamp.ToUniversalTime(), name));
        }

        public void Report(int thread, List<(int Frame, DateTime From, DateTime To)> loads)
        {
            // The runtime hands its events over late; give the last ones time to arrive.
            Thread.Sleep(1500);
            List<(long Thread, DateTime At, string Name)> all;
            // Works on a copy, so events that still arrive are not held up by the counting and
            // printing.
            lock (_methods) all = _methods.ToList();
            // Gives each method the load step whose time span contains its event. With no such
            // step the default tuple has frame 0, which no recorded step has, so those methods
            // drop out.
            var onLoads = all.Where(m => m.Thread == thread)
                .Select(m => (m.Name, Frame: loads.FirstOrDefault(l => m.At >= l.From && m.At <= l.To).Frame))
                .Where(m => m.Frame != 0).ToList();
            int first = loads.Count == 0 ? 0 : loads[0].Frame;
            // Reaches five frames past the first load step: with a first step at frame 10, methods
            // from frames 10 to 15 are kept.
            var firstLoad = onLoads.Where(m => m.Frame <= first + LoadTailFrames + 2).ToList();
            // Each count is a part of the one before it. The lines that follow group the first
            // load's methods by type, cutting the name at the generic mark so that all arities of
            // a type fall together.
            Console.WriteLine($"  methods compiled: {all.Count} in all, {all.Count(m => m.Thread == thread)} on the stepping thread, {onLoads.Count} of them in load steps, {firstLoad.Count} in the first level's");
            foreach (var group in firstLoad.GroupBy(m => m.Name.Split("::")[0].Split('`')[0]).OrderByDescending(g => g.Count()).Take(12))
                Console.WriteLine($"    {group.Count(),5}  {group.Key}  (e.g. {group.First().Name.Split("::")[^1]})");
        }
    }

    /// <summary>Passes the game's log on and keeps the lines written since the last look.</summary>
    public sealed class LineWatcher(TextWriter inner) : TextWriter
    {
        readonly System.Text.StringBuilder _lines = new();

        public override System.Text.Encoding Encoding => inner.Encoding;

        /// <summary>
        /// TextWriter's overloads that are not overridden here end up in this one, so their text is
        /// recorded too. A line end becomes a separator, which keeps a frame's log on one printed
        /// line.
        /// </summary>
        public override void Write(char value)
        {
            inner.Write(value);
            _lines.Append(value == '\n' ? " | " : value);
        }

        public override void Write(string? value)
        {
            inner.Write(value);
            _lines.Append(value?.Replace("\n", " | "));
        }

        /// <summary>
        /// Calls the inner writer and not the base method, which would come back through the Write
        /// overloads and record the text twice.
        /// </summary>
        public override void WriteLine(string? value)
        {
            inner.WriteLine(value);
            _lines.Append(value).Append(" | ");
        }

        /// <summary>
        /// Hands out the text and forgets it, so a line is reported for one frame at most. "a | b |
        /// " comes back as "a | b", and with nothing written the result is an empty string.
        /// </summary>
        public string Take()
        {
            var s = _lines.ToString().TrimEnd(' ', '|');
            _lines.Clear();
            return s;
        }
    }

    // Samples of the runtime's allocation ticks (one per ~100 KB), by type.
    sealed class AllocationListener : EventListener
    {
        /// <summary>
        /// Ticks per type name, guarded by its own lock because events can come from several
        /// threads.
        /// </summary>
        readonly Dictionary<string, int> _ticks = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // The event's name carries a version, and either of these two is accepted.
            if (e.EventName != "GCAllocationTick_V4" && e.EventName != "GCAllocationTick_V3") return;
            int i = e.PayloadNames!.IndexOf("TypeName");
            var name = i >= 0 ? e.Payload![i] as string ?? "?" : "?";
            lock (_ticks) _ticks[name] = _ticks.GetValueOrDefault(name) + 1;
        }

        /// <summary>
        /// Prints the 25 types with the most ticks. These are samples of the whole process,
        /// start-up and loads included: 12 ticks mean roughly 1.2 MB, and a type that allocates
        /// little may not appear.
        /// </summary>
        public void Report()
        {
            lock (_ticks)
                foreach (var (name, n) in _ticks.OrderByDescending(kv => kv.Value).Take(25))
                    Console.WriteLine($"  {n,6} x ~100 KB  {name}");
        }
    }
}
