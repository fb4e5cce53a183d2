using Engine.Raylib.Drawing;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>How the window opens.</summary>
public sealed record WindowSettings
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    /// <summary>The window's title; the product running in it names itself.</summary>
    public string Title { get; init; } = "";
    /// <summary>
    /// Read the left button from the system's raw events where they can be had, so a click shorter
    /// than a frame still counts; off reads raylib's button once a frame (a machine whose raw events
    /// misbehave).
    /// </summary>
    public bool RawButtons { get; init; } = true;
    /// <summary>
    /// Multisampled edges from the GL. Off by default: the shapes feather their own outlines, and
    /// under software GL four samples a pixel doubled what a frame cost to draw.
    /// </summary>
    public bool Msaa { get; init; }
    /// <summary>Time each drawing pass (waiting for the GL after each); costs time, for profiling only.</summary>
    public bool TimePasses { get; init; }
    /// <summary>
    /// Draws the screen interface element by element and its text glyph by glyph through raylib,
    /// without batching: slower, the same picture (to compare against).
    /// </summary>
    public bool InterfaceElementByElement { get; init; }
    /// <summary>Kinds of drawing left out of every picture: a changed picture, to see what each costs (profiling only).</summary>
    public DrawLeaveOut LeaveOut { get; init; }
    /// <summary>Longest frame the game steps; a stall (dragging the window, a debugger) is cut to this.</summary>
    public float MaxFrameDelta { get; init; } = 0.1f;
    /// <summary>Folder of the TTF fonts; null uses "fonts" under the world's assets.</summary>
    public string? FontDirectory { get; init; }
    /// <summary>Longest a message shown before the window closes stays up, unless the player dismisses it.</summary>
    public float MessageSeconds { get; init; } = 30f;
}

/// <summary>The window could not be opened (no display, no OpenGL).</summary>
public sealed class WindowUnavailableException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// The native window: opens it, feeds its input, size and focus into the world, draws the
/// world each frame and saves screenshots. The only code that talks to raylib's window.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    readonly WindowSettings _settings;
    readonly WindowInput _input;
    FontLibrary? _fonts;
    AudioDevice? _audio;
    FrameRenderer? _renderer;
    readonly FramePacer _pacer = new();
    readonly PassClock _passes = new();
    float _frameDelta;
    SoundPlayer? _sound;
    int _targetFps;
    (int Width, int Height) _windowedSize;
    bool _focused = true;
    bool _open;
    // Up once Prepare has opened the native window; open once a world is fed by it.
    bool _windowUp;
    Task<RasterisedFace?>[]? _glyphs;
    List<string>? _heldLog;

    public RaylibWindow(WindowSettings? settings = null)
    {
        _settings = settings ?? new WindowSettings();
        _input = new WindowInput(_settings.RawButtons);
    }

    public bool IsOpen => _open;
    public bool AudioReady => _audio?.Ready ?? false;
    /// <summary>Frames per second over the last whole second.</summary>
    public int Fps => _open ? _pacer.Fps : 0;
    /// <summary>Names of the drawing passes <see cref="PassMilliseconds"/> times.</summary>
    public static IReadOnlyList<string> PassNames => PassClock.Names;
    /// <summary>The last frame's time in each drawing pass, when <see cref="WindowSettings.TimePasses"/> is on.</summary>
    public ReadOnlySpan<double> PassMilliseconds => _passes.Milliseconds;
    /// <summary>When the last picture was handed to the display (a <see cref="System.Diagnostics.Stopwatch"/> timestamp).</summary>
    public long ShownAt { get; private set; }
    /// <summary>How far past its deadline the last picture was ready, in milliseconds.</summary>
    public double LateMilliseconds => _pacer.LateMilliseconds;

    /// <summary>
    /// Brings the window and its GL context up and starts drawing the glyphs, without a world:
    /// the slow part of opening (under software GL the GL stack's own start), so the caller can
    /// set its world up on another thread meanwhile. Call on the thread that will draw.
    /// </summary>
    public void Prepare(string assetsDirectory)
    {
        if (_windowUp) return;
        using var display = DisplayProbe.Hold(out var problem);
        if (problem != null) throw new WindowUnavailableException($"cannot open a window ({problem})");
        NativeLog.Install(TraceLogLevel.Warning);

        var flags = ConfigFlags.ResizableWindow;
        if (_settings.Msaa) flags |= ConfigFlags.Msaa4xHint;
        RL.SetConfigFlags(flags);
        // The glyphs are drawn while the window and its GL context come up.
        _glyphs = FontLibrary.Rasterise(_settings.FontDirectory ?? Path.Combine(assetsDirectory, "fonts"));
        SoftwareGl.LimitThreads();
        NativeLog.Hold();
        RL.InitWindow(_settings.Width, _settings.Height, _settings.Title);
        _heldLog = NativeLog.Release();
        if (!RL.IsWindowReady())
        {
            var reason = _heldLog.Count > 0 ? string.Join("; ", _heldLog) : "unknown reason";
            throw new WindowUnavailableException($"cannot open a window ({reason})");
        }
        _windowUp = true;
    }

    /// <summary>Opens the window for <paramref name="world"/> (preparing it first unless <see cref="Prepare"/> did) and feeds it the screen, fonts and sound.</summary>
    public void Open(World world)
    {
        if (_open) return;
        Prepare(world.Resources.Root);
        NativeLog.Sink = world.Log;
        foreach (var line in _heldLog ?? []) world.Log.Warning("raylib: " + line);
        _heldLog = null;
        _open = true;

        // The game decides what Escape means; only closing the window quits.
        RL.SetExitKey(KeyboardKey.Null);
        _targetFps = world.TargetFrameRate;
        // The pacer holds the frame rate; raylib's own wait is off.
        RL.SetTargetFPS(0);
        _passes.Enabled = _settings.TimePasses;
        world.Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());

        _fonts = FontLibrary.Load(_glyphs!, world.Log);
        _glyphs = null;
        _audio = new AudioDevice();
        _audio.Open(world.Log);
        _renderer = new FrameRenderer(_fonts, _passes, _settings.LeaveOut) { ElementByElement = _settings.InterfaceElementByElement };
        _sound = new SoundPlayer(_audio);
        // Layout measures text with the font that draws it.
        world.Ui.TextMeasurer = _fonts.Measure;
        world.Haptics.Sink = new GamepadRumble();
    }

    /// <summary>Feeds the devices into the world; false once the user closed the window.</summary>
    public bool PollEvents(World world)
    {
        if (!_open || RL.WindowShouldClose()) return false;
        _targetFps = world.TargetFrameRate;
        _frameDelta = _pacer.FrameStarted(_targetFps);
        if (world.Screen.TakeFullscreenRequest(out bool fullscreen)) SetFullscreen(world, fullscreen);
        if (RL.IsWindowResized()) world.Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
        bool focused = RL.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            world.SetFocus(focused);
        }
        _input.Feed(world);
        return true;
    }

    // Borderless full screen over the desktop, not a change of the monitor's video mode: a portrait window
    // would otherwise switch the monitor to its own size. Back in a window, the size it had before returns.
    void SetFullscreen(World world, bool fullscreen)
    {
        bool now = RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (fullscreen != now)
        {
            if (fullscreen) _windowedSize = (RL.GetScreenWidth(), RL.GetScreenHeight());
            RL.ToggleBorderlessWindowed();
            if (!fullscreen && _windowedSize.Width > 0) RL.SetWindowSize(_windowedSize.Width, _windowedSize.Height);
        }
        world.Screen.SetFullscreen(RL.IsWindowState(ConfigFlags.BorderlessWindowMode));
        world.Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
    }

    /// <summary>Real seconds of the last frame, cut to <see cref="WindowSettings.MaxFrameDelta"/>.</summary>
    public float FrameDelta(World world)
    {
        float dt = _frameDelta;
        if (!(dt > 0)) dt = 1f / Math.Max(1, world.TargetFrameRate);
        return MathF.Min(dt, _settings.MaxFrameDelta);
    }

    /// <summary>Draws the world; with a path, saves the finished picture as a PNG before showing it.</summary>
    public void Present(World world, string? screenshotPath)
    {
        if (!_open || _renderer == null) return;
        RL.BeginDrawing();
        _passes.Start();
        if (world.Rendering.TakeWarmUpDraw() is { } warmUp) DrawUnseen(warmUp, world);
        _renderer.Draw(world);
        if (screenshotPath != null) SaveScreenshot(screenshotPath);
        // The picture is finished first and held until its deadline, so pictures reach the screen
        // evenly however long each took to step and draw.
        GlCalls.Finish();
        _passes.Lap(DrawPass.Finish);
        _pacer.Wait(_targetFps);
        ShownAt = System.Diagnostics.Stopwatch.GetTimestamp();
        _passes.Restart();
        RL.EndDrawing();
        _passes.Lap(DrawPass.Present);
        _sound?.Update(world);
    }

    // Drawn into this frame before the world's own picture, which clears the screen and covers it.
    void DrawUnseen(World other, World world)
    {
        other.Screen.SetSize(world.Screen.Width, world.Screen.Height);
        other.MakeCurrent();
        try
        {
            _renderer!.Draw(other);
        }
        catch (Exception e)
        {
            world.Log.Warning("drawing the warm-up world failed (the first level may show slower): " + e.Message);
        }
        finally
        {
            world.MakeCurrent();
        }
    }

    /// <summary>
    /// Shows a message on its own screen until the player closes the window, presses a key or
    /// clicks, <paramref name="stop"/> says so (Ctrl+C), or <see cref="WindowSettings.MessageSeconds"/>
    /// have passed; with a path, the first frame of it is saved as a PNG.
    /// </summary>
    public void ShowMessage(string title, string text, string? screenshotPath = null, Func<bool>? stop = null)
    {
        if (!_open || _fonts == null) return;
        var started = RL.GetTime();
        bool first = true;
        while (!RL.WindowShouldClose() && RL.GetTime() - started < _settings.MessageSeconds)
        {
            int width = RL.GetScreenWidth();
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color(60, 18, 24, 255));
            float y = 60;
            y = DrawWrapped(title, 30, bold: true, width, y, new Raylib_cs.Color(255, 255, 255, 255)) + 24;
            y = DrawWrapped(text, 20, bold: false, width, y, new Raylib_cs.Color(255, 220, 220, 255)) + 24;
            DrawWrapped("Close the window or press any key.", 18, bold: false, width, y, new Raylib_cs.Color(220, 170, 170, 255));
            if (first && screenshotPath != null) SaveScreenshot(screenshotPath);
            GlCalls.Finish();
            _pacer.Wait(30);
            RL.EndDrawing();
            if (stop?.Invoke() == true) break;
            // The press that is still down from the game does not count as dismissing.
            bool clicked = _input.TakeClick();
            if (!first && (RL.GetKeyPressed() != 0 || clicked)) break;
            first = false;
        }
    }

    float DrawWrapped(string text, float size, bool bold, int width, float y, Raylib_cs.Color color)
    {
        var font = _fonts!.Face(bold);
        const float margin = 30;
        foreach (var paragraph in text.Replace("\r", "").Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var longer = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && _fonts.Measure(longer, size, bold).X > width - 2 * margin)
                {
                    _fonts.DrawLine(font, _fonts.Lines(line)[0], new Vector2(margin, y), size, color);
                    y += size * (1 + FontLibrary.LineGap);
                    line = word;
                }
                else line = longer;
            }
            _fonts.DrawLine(font, _fonts.Lines(line)[0], new Vector2(margin, y), size, color);
            y += size * (1 + FontLibrary.LineGap);
        }
        return y;
    }

    static void SaveScreenshot(string path)
    {
        // Flush the batched draws, and read back before the buffers swap: after that the back
        // buffer's contents are undefined.
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            if (!RL.ExportImage(image, path)) throw new IOException($"could not write the screenshot '{path}'");
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    public void Close(World? world = null)
    {
        if (!_windowUp) return;
        bool wasOpen = _open;
        _windowUp = false;
        _open = false;
        if (world != null && wasOpen)
        {
            world.Ui.TextMeasurer = null!;
            world.Haptics.Sink = null;
        }
        _input.Dispose();
        _renderer?.Dispose();
        _renderer = null;
        _sound?.Dispose();
        _sound = null;
        _audio?.Dispose();
        _audio = null;
        _fonts?.Dispose();
        _fonts = null;
        if (_glyphs != null)
        {
            // Prepared but never opened: the glyphs drawn for it are let go with the window.
            FontLibrary.Discard(_glyphs);
            _glyphs = null;
        }
        RL.CloseWindow();
        NativeLog.Sink = null;
    }

    public void Dispose() => Close();
}
