using System.ComponentModel;
using System.Reflection;
using ImGuiNET;

namespace Engine;

/// <summary>What a row of the debug panel does with its member of the options object.</summary>
public enum DebugOptionKind
{
    /// <summary>A public method without parameters: a button that calls it.</summary>
    Action,
    /// <summary>A public read-write bool property: a checkbox.</summary>
    Toggle,
    /// <summary>A public read-write string property: a text field.</summary>
    Text,
    /// <summary>Any other public property: its value as text.</summary>
    Value,
}

/// <summary>One row of the panel and where it was drawn last frame (screen pixels, origin bottom-left, y up).</summary>
public sealed class DebugOptionItem
{
    internal DebugOptionItem(object target, string name, DebugOptionKind kind, MethodInfo? method, PropertyInfo? property)
    {
        Target = target;
        Name = name;
        Kind = kind;
        Method = method;
        Property = property;
    }

    public object Target { get; }
    public string Name { get; }
    public DebugOptionKind Kind { get; }
    internal MethodInfo? Method { get; }
    internal PropertyInfo? Property { get; }
    /// <summary>Empty while the panel is closed or the row was not drawn.</summary>
    public Rect ScreenRect { get; internal set; }
    // A value row's text, read again only when the options object says the property changed.
    internal string? Text;
    internal bool ReadFailed;
}

/// <summary>
/// The in-game debug options panel of a world: an immediate-mode window over the game that lists the
/// members of the options objects registered with it. This is its model side: it feeds the world's
/// input to the interface library, runs its frame in <see cref="DebugPanelRunner"/>'s late update and
/// copies the result into <see cref="DrawData"/>; it needs no GPU, so a headless world runs it as the
/// window does. A backend draws <see cref="DrawData"/> and uploads <see cref="FontPixels"/> once.
/// <para>
/// Nothing loads the native library until <see cref="Start"/>; a release build never calls it. When
/// the library cannot be loaded the panel says so once on the log and stays off; the game plays on.
/// </para>
/// </summary>
public sealed class DebugPanel : IDisposable
{
    public const string WindowTitle = "Debug Options";
    public const string ObjectName = "DebugPanel";
    /// <summary>The texture id the panel's draw commands carry for its font atlas; any other id is the backend's own.</summary>
    public const nint FontTextureId = 1;
    public const float FontSize = 18f;
    public const string FontFile = "DejaVuSans.ttf";
    public const uint MaxTextLength = 256;

    // The library keeps its current context in one process-wide variable, so frames of two worlds
    // (parallel tests) must never interleave.
    static readonly object NativeGate = new();

    readonly World _world;
    readonly List<object> _containers = new();
    readonly List<DebugOptionItem> _items = new();
    IntPtr _context;
    // What a row asked for this frame, done once the library's frame is over.
    int _pendingAction = -1, _pendingWrite = -1;
    object? _pendingValue;

    DebugPanel(World world) => _world = world;

    /// <summary>The world's panel, made (not started) on first use.</summary>
    public static DebugPanel Of(World world)
    {
        var panel = world.Services.Find<DebugPanel>();
        if (panel != null) return panel;
        panel = new DebugPanel(world);
        world.Services.Set(panel);
        return panel;
    }

    /// <summary>The world's panel if anything made one.</summary>
    public static DebugPanel? Find(World world) => world.Services.Find<DebugPanel>();

    public bool IsStarted => _context != IntPtr.Zero;
    /// <summary>Why the panel could not start; null when it started or was never asked to.</summary>
    public string? Problem { get; private set; }
    /// <summary>Whether the options window is shown; the window's close box clears it.</summary>
    public bool IsOpen { get; set; }
    /// <summary>The pointer was over the panel (or pressed on it) last frame; the world's input then keeps new presses from the game.</summary>
    public bool WantsPointer { get; private set; }
    public DebugDrawData DrawData { get; } = new();
    /// <summary>The options window last frame, in screen pixels (origin bottom-left, y up); empty while closed.</summary>
    public Rect WindowRect { get; private set; }
    /// <summary>The window's title bar last frame, as <see cref="WindowRect"/>.</summary>
    public Rect TitleBarRect { get; private set; }
    public IReadOnlyList<DebugOptionItem> Items => _items;
    public IReadOnlyList<object> OptionContainers => _containers;

    /// <summary>The font atlas as RGBA bytes, rows from the top; drawn under <see cref="FontTextureId"/>.</summary>
    public byte[] FontPixels { get; private set; } = [];
    public int FontWidth { get; private set; }
    public int FontHeight { get; private set; }

    public void Toggle() => IsOpen = !IsOpen;

    /// <summary>Lists <paramref name="options"/>' public members as rows; a property change it announces refreshes its row.</summary>
    public void AddOptionContainer(object options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (_containers.Contains(options)) return;
        _containers.Add(options);
        foreach (var item in Describe(options)) _items.Add(item);
        if (options is INotifyPropertyChanged notify) notify.PropertyChanged += OnOptionChanged;
    }

    public void RemoveOptionContainer(object options)
    {
        if (!_containers.Remove(options)) return;
        _items.RemoveAll(i => ReferenceEquals(i.Target, options));
        if (options is INotifyPropertyChanged notify) notify.PropertyChanged -= OnOptionChanged;
    }

    void OnOptionChanged(object? sender, PropertyChangedEventArgs e)
    {
        foreach (var item in _items)
            if (ReferenceEquals(item.Target, sender) && (string.IsNullOrEmpty(e.PropertyName) || item.Name == e.PropertyName))
                item.Text = null;
    }

    // Declared public members in declaration order (a property by its getter): methods without parameters become buttons,
    // read-write bool properties checkboxes, read-write strings text fields, the rest read-only values.
    static IEnumerable<DebugOptionItem> Describe(object options)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        var type = options.GetType();
        var members = new List<(int Order, DebugOptionItem Item)>();
        foreach (var m in type.GetMethods(flags))
        {
            if (m.IsSpecialName || m.GetParameters().Length != 0 || m.ContainsGenericParameters) continue;
            members.Add((m.MetadataToken, new DebugOptionItem(options, m.Name, DebugOptionKind.Action, m, null)));
        }
        foreach (var p in type.GetProperties(flags))
        {
            if (p.GetIndexParameters().Length != 0 || p.GetMethod is not { IsPublic: true }) continue;
            bool writable = p.SetMethod is { IsPublic: true };
            var kind = !writable ? DebugOptionKind.Value
                : p.PropertyType == typeof(bool) ? DebugOptionKind.Toggle
                : p.PropertyType == typeof(string) ? DebugOptionKind.Text
                : DebugOptionKind.Value;
            members.Add((p.GetMethod.MetadataToken, new DebugOptionItem(options, p.Name, kind, null, p)));
        }
        return members.OrderBy(m => m.Order).Select(m => m.Item);
    }

    /// <summary>
    /// Loads the native library, makes the panel's context and font atlas, and puts the object that runs
    /// its frames in the persistent scene. False, with <see cref="Problem"/> set and one warning logged,
    /// when the library cannot be loaded.
    /// </summary>
    public bool Start()
    {
        if (IsStarted) return true;
        if (Problem != null) return false;
        try
        {
            lock (NativeGate) CreateContext();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or TypeInitializationException)
        {
            Problem = "the debug options panel is off: its native library cimgui could not be loaded (" + LoadFailure(e) + "); the game plays on without it";
            _world.Log.Warning(Problem);
            return false;
        }
        var runner = new GameObject(_world, ObjectName);
        GameObject.DontDestroyOnLoad(runner);
        runner.AddComponent<DebugPanelRunner>().Panel = this;
        return true;
    }

    // The loader's message lists every place it looked; the line that says why is the one worth showing.
    static string LoadFailure(Exception e)
    {
        var lines = e.Message.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        const string missing = "cannot open shared object file";
        var telling = lines.FirstOrDefault(l => l.Contains("cimgui", StringComparison.Ordinal)
            && !l.Contains(missing, StringComparison.Ordinal) && !l.StartsWith("Unable to load", StringComparison.Ordinal));
        if (telling != null) return telling.TrimEnd(':');
        if (lines.Any(l => l.Contains(missing, StringComparison.Ordinal))) return "no libcimgui beside the game";
        return lines.FirstOrDefault()?.TrimEnd(':') ?? e.GetType().Name;
    }

    unsafe void CreateContext()
    {
        _context = ImGui.CreateContext();
        ImGui.SetCurrentContext(_context);
        var io = ImGui.GetIO();
        // Nothing is written beside the game: window positions start afresh each run.
        io.NativePtr->IniFilename = null;
        io.NativePtr->LogFilename = null;
        var fontPath = Path.Combine(_world.Resources.Root, "fonts", FontFile);
        if (LooksLikeFont(fontPath)) io.Fonts.AddFontFromFileTTF(fontPath, FontSize);
        else
        {
            _world.Log.Warning($"the debug options panel uses its built-in font: '{fontPath}' is missing or not a font");
            io.Fonts.AddFontDefault();
        }
        io.Fonts.GetTexDataAsRGBA32(out byte* pixels, out int width, out int height, out int bytesPerPixel);
        FontPixels = new ReadOnlySpan<byte>(pixels, width * height * bytesPerPixel).ToArray();
        FontWidth = width;
        FontHeight = height;
        io.Fonts.SetTexID(FontTextureId);
        io.Fonts.ClearTexData();
        var style = ImGui.GetStyle();
        style.WindowRounding = 6;
        style.FrameRounding = 4;
        style.FramePadding = new Vector2(10, 6);
    }

    // The library takes a broken font file down with it, so only a TrueType or OpenType file is handed over.
    static bool LooksLikeFont(string path)
    {
        try
        {
            Span<byte> head = stackalloc byte[4];
            using var file = File.OpenRead(path);
            if (file.Length < 12 || file.ReadAtLeast(head, 4, throwOnEndOfStream: false) < 4) return false;
            return head.SequenceEqual((ReadOnlySpan<byte>)[0, 1, 0, 0]) || head.SequenceEqual("true"u8) || head.SequenceEqual("OTTO"u8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>One frame of the panel from the world's input of this frame; runs a pressed option after it.</summary>
    internal void Frame()
    {
        if (!IsStarted) return;
        if (!IsOpen)
        {
            DrawData.Clear();
            if (WantsPointer) _world.Input.PointerCaptured = false;
            WantsPointer = false;
            _world.Input.KeysCaptured = false;
            WindowRect = TitleBarRect = default;
            foreach (var item in _items) item.ScreenRect = default;
            return;
        }
        lock (NativeGate)
        {
            ImGui.SetCurrentContext(_context);
            var io = ImGui.GetIO();
            int height = _world.Screen.Height;
            io.DisplaySize = new Vector2(_world.Screen.Width, height);
            io.DeltaTime = MathF.Max(_world.Clock.UnscaledDeltaTime, 1e-4f);
            Feed(io, _world.Input, height);
            ImGui.NewFrame();
            DrawWindow(height);
            ImGui.Render();
            DrawData.CopyFrom(ImGui.GetDrawData());
            WantsPointer = io.WantCaptureMouse;
        }
        // A press on the panel is the panel's, not the game's underneath; while it is open, so are the keys.
        _world.Input.PointerCaptured = WantsPointer;
        _world.Input.KeysCaptured = true;
        // Outside the gate, after the frame: an option may take its time, log, throw or touch another world.
        if (_pendingAction >= 0)
        {
            var item = _items[_pendingAction];
            _pendingAction = -1;
            Guarded(item, () => item.Method!.Invoke(item.Target, null));
        }
        if (_pendingWrite >= 0)
        {
            var item = _items[_pendingWrite];
            var value = _pendingValue;
            _pendingWrite = -1;
            _pendingValue = null;
            Guarded(item, () => item.Property!.SetValue(item.Target, value));
        }
    }

    void Guarded(DebugOptionItem item, Action use)
    {
        try
        {
            use();
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            _world.Log.Exception(e.InnerException, item.Target);
        }
    }

    // A getter that throws shows its type's default; it is logged once, not every frame.
    object? Read(DebugOptionItem item)
    {
        try
        {
            return item.Property!.GetValue(item.Target);
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            if (!item.ReadFailed) _world.Log.Exception(e.InnerException, item.Target);
            item.ReadFailed = true;
            return null;
        }
    }

    void Write(int index, object value)
    {
        _pendingWrite = index;
        _pendingValue = value;
    }

    static void Feed(ImGuiIOPtr io, InputState input, int screenHeight)
    {
        // The engine's screen has y up from the bottom; the panel's window pixels run down from the top.
        var p = input.PointerPosition;
        io.AddMousePosEvent(p.X, screenHeight - p.Y);
        io.AddMouseButtonEvent(0, input.DevicePointerHeld);
        if (input.Scroll != 0) io.AddMouseWheelEvent(0, input.Scroll);
        var keys = KeyPairs;
        for (int i = 0; i < keys.Length; i++)
        {
            if (input.GetKeyDown(keys[i].Key)) io.AddKeyEvent(keys[i].Native, true);
            if (input.GetKeyUp(keys[i].Key)) io.AddKeyEvent(keys[i].Native, false);
        }
        foreach (char c in input.Text) io.AddInputCharacterUTF16(c);
    }

    void DrawWindow(int screenHeight)
    {
        ImGui.SetNextWindowPos(new Vector2(10, 215), ImGuiCond.FirstUseEver);
        bool open = true;
        if (ImGui.Begin(WindowTitle, ref open, ImGuiWindowFlags.AlwaysAutoResize | ImGuiWindowFlags.NoCollapse))
        {
            var pos = ImGui.GetWindowPos();
            var size = ImGui.GetWindowSize();
            WindowRect = ToScreen(pos, pos + size, screenHeight);
            TitleBarRect = ToScreen(pos, pos + new Vector2(size.X, ImGui.GetFrameHeight()), screenHeight);
            if (_items.Count == 0) ImGui.TextDisabled("No options registered.");
            for (int i = 0; i < _items.Count; i++)
            {
                var item = _items[i];
                switch (item.Kind)
                {
                    case DebugOptionKind.Action:
                        if (ImGui.Button(item.Name)) _pendingAction = i;
                        break;
                    case DebugOptionKind.Toggle:
                        bool value = Read(item) is true;
                        if (ImGui.Checkbox(item.Name, ref value)) Write(i, value);
                        break;
                    case DebugOptionKind.Text:
                        var text = Read(item) as string ?? "";
                        if (ImGui.InputText(item.Name, ref text, MaxTextLength)) Write(i, text);
                        break;
                    default:
                        item.Text ??= item.Name + ": " + Read(item);
                        ImGui.TextUnformatted(item.Text);
                        break;
                }
                item.ScreenRect = ToScreen(ImGui.GetItemRectMin(), ImGui.GetItemRectMax(), screenHeight);
            }
        }
        ImGui.End();
        if (!open) IsOpen = false;
    }

    static Rect ToScreen(Vector2 min, Vector2 max, int screenHeight) =>
        new(min.X, screenHeight - max.Y, max.X - min.X, max.Y - min.Y);

    static readonly (Key Key, ImGuiKey Native)[] KeyPairs = BuildKeys();

    static (Key, ImGuiKey)[] BuildKeys()
    {
        var list = new List<(Key, ImGuiKey)>();
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, ImGuiKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Digit0 + i, ImGuiKey._0 + i));
        list.Add((Key.Space, ImGuiKey.Space));
        list.Add((Key.Enter, ImGuiKey.Enter));
        list.Add((Key.Escape, ImGuiKey.Escape));
        list.Add((Key.Backspace, ImGuiKey.Backspace));
        list.Add((Key.Tab, ImGuiKey.Tab));
        list.Add((Key.Left, ImGuiKey.LeftArrow));
        list.Add((Key.Right, ImGuiKey.RightArrow));
        list.Add((Key.Up, ImGuiKey.UpArrow));
        list.Add((Key.Down, ImGuiKey.DownArrow));
        return list.ToArray();
    }

    /// <summary>Frees the native context; the panel stays registered but draws nothing more.</summary>
    public void Dispose()
    {
        if (!IsStarted) return;
        lock (NativeGate) ImGui.DestroyContext(_context);
        _context = IntPtr.Zero;
        DrawData.Clear();
    }
}

/// <summary>Runs the world's debug panel once a frame, after the game's updates, so its picture shows the frame's end.</summary>
public sealed class DebugPanelRunner : Component
{
    public DebugPanel? Panel { get; internal set; }

    protected internal override void LateUpdate() => Panel?.Frame();

    protected internal override void OnDestroy() => Panel?.Dispose();
}
