using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Copies the mouse and keyboard into the world's input once a frame. The left button's edges come from the X
/// server's raw events (<see cref="RawButtonListener"/>), every one in order, so a click shorter than a frame is a
/// press on one frame and a release on the next; where those cannot be had, from raylib's once-a-frame reading.
/// One source at a time, or an edge could count twice. Keys pressed and let go inside a frame come from raylib's
/// queue of presses. The first gamepad is read when one is plugged in; without one the game sees a gamepad at rest.
/// </summary>
internal sealed class WindowInput(bool rawButtons) : IDisposable
{
    const int Gamepad = 0;
    bool _lastDown;
    bool _padConnected;
    RawButtonListener? _raw;
    bool _rawTried;
    bool _polled;
    readonly RawPointerEdges _rawEdges = new();
    readonly bool[] _edges = new bool[InputState.MaxPendingPointerEdges];

    public void Feed(World world)
    {
        var input = world.Input;
        var mouse = RL.GetMousePosition();
        // Window pixels run from the top-left; the engine's from the bottom-left, y up.
        var position = new Vector2(mouse.X, world.Screen.Height - mouse.Y);
        bool down = RL.IsMouseButtonDown(MouseButton.Left);
        // Connected after the first frame, so the window comes up no later; and only while the button is up, so
        // the press raylib saw is not ended twice.
        if (!_rawTried && _polled && !down && !_lastDown) OpenRaw(world.Log);
        _polled = true;
        if (_raw != null)
        {
            int count = _raw.Drain(_edges);
            _rawEdges.Feed(input, _edges.AsSpan(0, count), RL.IsWindowFocused(), RL.IsCursorOnScreen(), position);
        }
        else
        {
            bool pressed = RL.IsMouseButtonPressed(MouseButton.Left);
            bool released = RL.IsMouseButtonReleased(MouseButton.Left);
            FeedPointer(input, _lastDown, down, pressed, released, position);
        }
        _lastDown = down;
        float wheel = RL.GetMouseWheelMove();
        if (wheel != 0) input.AddScroll(wheel);

        // Typed characters (after the layout and shift) for text fields.
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            if (c <= char.MaxValue) input.AddText((char)c);
            else if (c <= 0x10FFFF)
            {
                // Beyond the basic plane: the pair of UTF-16 halves.
                input.AddText((char)(0xD800 + ((c - 0x10000) >> 10)));
                input.AddText((char)(0xDC00 + ((c - 0x10000) & 0x3FF)));
            }
        }

        var keys = KeyMap.Pairs;
        for (int i = 0; i < keys.Length; i++) input.SetKey(keys[i].Key, RL.IsKeyDown(keys[i].Native));
        // Raylib queues every key press, even one let go before this poll; those are the taps.
        for (int native = RL.GetKeyPressed(); native != 0; native = RL.GetKeyPressed())
        {
            for (int i = 0; i < keys.Length; i++)
            {
                if ((int)keys[i].Native != native) continue;
                if (!RL.IsKeyDown(keys[i].Native)) input.TapKey(keys[i].Key);
                break;
            }
        }
        FeedGamepad(input);
    }

    void FeedGamepad(InputState input)
    {
        bool connected = RL.IsGamepadAvailable(Gamepad);
        if (connected != _padConnected)
        {
            _padConnected = connected;
            input.SetGamepadConnected(connected);
        }
        if (!connected) return;
        var pads = PadMap.Pairs;
        for (int i = 0; i < pads.Length; i++)
        {
            bool down = RL.IsGamepadButtonDown(Gamepad, pads[i].Native);
            input.SetPadButton(pads[i].Button, down);
            // Raylib marks a press even when the button is up again by this poll.
            if (!down && RL.IsGamepadButtonPressed(Gamepad, pads[i].Native)) input.TapPadButton(pads[i].Button);
        }
        // Raylib's y runs down the pad; the engine's up.
        input.SetPadStick(new Vector2(RL.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX), -RL.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftY)));
    }

    void OpenRaw(LogChannel? log)
    {
        _rawTried = true;
        if (!rawButtons)
        {
            log?.Info("input: the left button is read once a frame (raw button events are turned off)");
            return;
        }
        try
        {
            _raw = RawButtonListener.TryOpen(out var problem);
            if (_raw == null) log?.Info($"input: no raw button events ({problem}); the left button is read once a frame");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log?.Info($"input: no raw button events ({e.Message}); the left button is read once a frame");
        }
    }

    /// <summary>
    /// Whether the left button went down over the window since the last call, however briefly; for screens that
    /// wait for any click outside the game's frames.
    /// </summary>
    public bool TakeClick()
    {
        if (!_rawTried && !RL.IsMouseButtonDown(MouseButton.Left)) OpenRaw(null);
        if (_raw == null) return RL.IsMouseButtonPressed(MouseButton.Left);
        bool clicked = false;
        int count = _raw.Drain(_edges);
        for (int i = 0; i < count; i++) clicked |= _edges[i];
        return clicked && RL.IsWindowFocused() && RL.IsCursorOnScreen();
    }

    /// <summary>Closes the raw events' connection; a window opened again connects again.</summary>
    public void Dispose()
    {
        _raw?.Dispose();
        _raw = null;
        _rawTried = _polled = _lastDown = false;
        _rawEdges.Reset();
    }

    /// <summary>
    /// Turns one frame's button readings into the engine's input: <paramref name="wasDown"/> is what was fed last
    /// frame; <paramref name="pressed"/> and <paramref name="released"/> are raylib's edges for this frame.
    /// </summary>
    internal static void FeedPointer(InputState input, bool wasDown, bool down, bool pressed, bool released, Vector2 position)
    {
        if (!wasDown && !down && released)
        {
            // Pressed and let go between two polls.
            input.QueuePointerEdge(true, position);
            input.QueuePointerEdge(false, position);
        }
        else if (wasDown && down && pressed)
        {
            // Let go and pressed again between two polls.
            input.QueuePointerEdge(false, position);
            input.QueuePointerEdge(true, position);
        }
        else if (input.PendingPointerEdges > 0 && down == wasDown)
        {
            // Edges of an earlier frame are still playing out; they end in this state already.
            input.MovePointer(position);
        }
        else
        {
            input.SetPointer(down, position);
        }
    }
}

/// <summary>
/// Which of the raw button edges are the game's. A press counts only while the window has the focus and the
/// cursor is over it (a press elsewhere is another window's); a release always ends a press that counted, and
/// losing the focus ends it at once, as the window library does for its own buttons.
/// </summary>
internal sealed class RawPointerEdges
{
    /// <summary>A press that counted has not yet been let go.</summary>
    public bool Held { get; private set; }

    public void Reset() => Held = false;

    public void Feed(InputState input, ReadOnlySpan<bool> edges, bool focused, bool overWindow, Vector2 position)
    {
        bool queued = false;
        if (Held && !focused)
        {
            Held = false;
            input.QueuePointerEdge(false, position);
            queued = true;
        }
        foreach (bool pressed in edges)
        {
            if (pressed == Held || (pressed && !(focused && overWindow))) continue;
            Held = pressed;
            input.QueuePointerEdge(pressed, position);
            queued = true;
        }
        // A held button still drags.
        if (!queued) input.MovePointer(position);
    }
}
