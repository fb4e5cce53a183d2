namespace Engine;

/// <summary>Keys the game and its tools read.</summary>
public enum Key
{
    None, A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Backspace, Tab, Left, Right, Up, Down, BackQuote,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12
}

/// <summary>
/// Pointer and keys as data. The window backend fills it from the devices, tests and the
/// autoplay bot fill it themselves; either way the game reads the same fields.
/// Screen positions are pixels with the origin at the lower-left corner, y up.
/// </summary>
public sealed class InputState
{
    /// <summary>Hears every change made before a frame latches, in call order (a recording of a session).</summary>
    public IInputObserver? Observer { get; set; }

    readonly EdgeSet<Key> _keys = new();
    readonly EdgeSet<PadButton> _pad = new();

    public Vector2 PointerPosition { get; private set; }
    /// <summary>The primary button went down this frame.</summary>
    public bool PointerDown { get; private set; }
    /// <summary>The primary button is held this frame (also on the frame it went down).</summary>
    public bool PointerHeld { get; private set; }
    /// <summary>The primary button went up this frame.</summary>
    public bool PointerUp { get; private set; }
    /// <summary>The primary button as the device (or the bot) holds it, whether or not <see cref="PointerCaptured"/> hides it.</summary>
    public bool DevicePointerHeld { get; private set; }

    /// <summary>
    /// Something drawn over the game (the debug panel) has the pointer: from the next frame a new press is not the
    /// game's; <see cref="DevicePointerHeld"/> still shows it. A press the game already had goes on to its release.
    /// </summary>
    public bool PointerCaptured { get; set; }
    /// <summary>
    /// Something drawn over the game (the open debug panel) takes the keyboard: the keys still read as pressed for
    /// it, and the game's key readers pass them by while this is set.
    /// </summary>
    public bool KeysCaptured { get; set; }
    /// <summary>Touches on the screen; a mouse counts as one while pressed.</summary>
    public int TouchCount { get; private set; }
    /// <summary>Scroll amount this frame.</summary>
    public float Scroll { get; private set; }

    bool _nextPressed;
    int _nextTouches = -1;
    Vector2 _nextPosition;
    float _nextScroll;

    /// <summary>Most edges kept waiting; a device that sends more between two frames loses its oldest whole clicks.</summary>
    public const int MaxPendingPointerEdges = 64;

    // Press and release edges a device saw between two frames, in order. The frame reads one state, so
    // a click shorter than a frame would vanish; instead each frame takes one edge, and nothing is lost.
    readonly Queue<(bool Pressed, Vector2 Position)> _pointerEdges = new(MaxPendingPointerEdges);

    /// <summary>Edges queued that later frames will still play out.</summary>
    public int PendingPointerEdges => _pointerEdges.Count;

    /// <summary>Where the pointer is now.</summary>
    public void MovePointer(Vector2 position)
    {
        Observer?.MovePointer(position);
        _nextPosition = position;
    }

    /// <summary>
    /// Set the primary button's state for the next frame. It overrides whatever edges are still queued: the state
    /// set last is the one that counts (the bot's pointer over the window's, say).
    /// </summary>
    public void SetPointer(bool pressed, Vector2 position)
    {
        Observer?.SetPointer(pressed, position);
        _pointerEdges.Clear();
        _nextPressed = pressed;
        _nextPosition = position;
    }

    /// <summary>
    /// A press (true) or release (false) of the primary button at a point, as a device saw it, however soon after the
    /// last one. The following frames play the edges out one a frame, in order: a press and release inside one frame
    /// become a press on one frame and a release on the next. An edge that repeats the state before it is ignored.
    /// </summary>
    public void QueuePointerEdge(bool pressed, Vector2 position)
    {
        Observer?.QueuePointerEdge(pressed, position);
        // The state set or queued last is always the one an edge follows.
        _nextPosition = position;
        if (pressed == _nextPressed) return;
        if (_pointerEdges.Count >= MaxPendingPointerEdges)
        {
            // Drop the oldest press and release together, so what is left still alternates.
            _pointerEdges.Dequeue();
            if (_pointerEdges.Count > 0) _pointerEdges.Dequeue();
        }
        _pointerEdges.Enqueue((pressed, position));
        _nextPressed = pressed;
    }


    /// <summary>Override the touch count for the next frames (-1 goes back to "one while pressed").</summary>
    public void SetTouchCount(int touches)
    {
        Observer?.SetTouchCount(touches);
        _nextTouches = touches;
    }

    public void SetKey(Key key, bool held)
    {
        // Devices set every key every frame; only a change is worth hearing.
        if (_keys.Set(key, held)) Observer?.SetKey(key, held);
    }

    public void AddScroll(float amount)
    {
        Observer?.AddScroll(amount);
        _nextScroll += amount;
    }

    /// <summary>Most characters kept between two frames; typing faster than that loses the rest.</summary>
    public const int MaxTypedCharacters = 64;

    readonly char[] _typed = new char[MaxTypedCharacters];
    readonly char[] _nextTyped = new char[MaxTypedCharacters];
    int _typedCount, _nextTypedCount;

    /// <summary>Characters typed since the last frame (text, not keys); the next frame reads them as <see cref="Text"/>.</summary>
    public void AddText(char c)
    {
        Observer?.AddText(c);
        if (_nextTypedCount < MaxTypedCharacters) _nextTyped[_nextTypedCount++] = c;
    }

    /// <summary>Characters typed this frame, in order.</summary>
    public ReadOnlySpan<char> Text => _typed.AsSpan(0, _typedCount);

    /// <summary>
    /// A key pressed and let go between two frames: the next frame reads it as gone down (and held), the one after
    /// as come up. Each tap counts: two taps of one key before a frame play out as two presses over four frames.
    /// A key that is held anyway needs no tap.
    /// </summary>
    public void TapKey(Key key)
    {
        Observer?.TapKey(key);
        _keys.Tap(key);
    }

    /// <summary>Some key went down this frame (a cheap test before looking for which).</summary>
    public bool AnyKeyDown => _keys.AnyDown;
    /// <summary>Some key is held this frame.</summary>
    public bool AnyKeyHeld => _keys.AnyHeld;

    public bool GetKey(Key key) => _keys.Held(key);
    public bool GetKeyDown(Key key) => _keys.Down(key);
    public bool GetKeyUp(Key key) => _keys.Up(key);

    // ---- the gamepad ----

    /// <summary>How far the stick must lean to count as a press of its direction, and how far back it must come to let go.</summary>
    public const float StickPress = 0.5f, StickRelease = 0.35f;

    Vector2 _nextStick;

    /// <summary>A gamepad is plugged in. Without one every button reads up and the stick rests.</summary>
    public bool GamepadConnected { get; private set; }
    /// <summary>The left stick, each axis −1..1, y up.</summary>
    public Vector2 PadStick { get; private set; }

    /// <summary>Plugs the gamepad in or out; out lets go of everything it held.</summary>
    public void SetGamepadConnected(bool connected)
    {
        Observer?.SetGamepadConnected(connected);
        GamepadConnected = connected;
        if (connected) return;
        _pad.ReleaseAll();
        _nextStick = Vector2.Zero;
    }

    public void SetPadButton(PadButton button, bool held)
    {
        if (GamepadConnected && _pad.Set(button, held)) Observer?.SetPadButton(button, held);
    }

    /// <summary>A button pressed and let go between two frames, as <see cref="TapKey"/> for keys.</summary>
    public void TapPadButton(PadButton button)
    {
        if (!GamepadConnected) return;
        Observer?.TapPadButton(button);
        _pad.Tap(button);
    }

    /// <summary>The left stick's position for the next frame; its directions read as the Stick buttons.</summary>
    public void SetPadStick(Vector2 stick)
    {
        if (!GamepadConnected || stick == _nextStick) return;
        Observer?.SetPadStick(stick);
        _nextStick = stick;
    }

    /// <summary>Some gamepad button (or stick lean) went down this frame.</summary>
    public bool AnyPadButtonDown => _pad.AnyDown;
    /// <summary>Some gamepad button (or stick lean) is held this frame.</summary>
    public bool AnyPadButtonHeld => _pad.AnyHeld;

    public bool GetPadButton(PadButton button) => _pad.Held(button);
    public bool GetPadButtonDown(PadButton button) => _pad.Down(button);
    public bool GetPadButtonUp(PadButton button) => _pad.Up(button);

    // A lean past the press mark holds the direction until the stick comes back past the release mark,
    // so a stick resting near the mark does not chatter.
    void LatchStick()
    {
        PadStick = _nextStick;
        StickDirection(PadButton.StickLeft, -_nextStick.X);
        StickDirection(PadButton.StickRight, _nextStick.X);
        StickDirection(PadButton.StickDown, -_nextStick.Y);
        StickDirection(PadButton.StickUp, _nextStick.Y);
    }

    void StickDirection(PadButton button, float lean)
    {
        bool held = _pad.WillHold(button) ? lean >= StickRelease : lean >= StickPress;
        _pad.Set(button, held);
    }

    /// <summary>Turns the states set since the last frame into this frame's edges.</summary>
    internal void Latch()
    {
        bool was = PointerHeld;
        bool pressed = _nextPressed;
        var position = _nextPosition;
        if (_pointerEdges.Count > 0)
        {
            var edge = _pointerEdges.Dequeue();
            pressed = edge.Pressed;
            // An edge with more to come is read where it happened; the last one where the pointer is now.
            if (_pointerEdges.Count > 0) position = edge.Position;
        }
        DevicePointerHeld = pressed;
        if (PointerCaptured && !was) pressed = false;
        PointerHeld = pressed;
        PointerDown = pressed && !was;
        PointerUp = !pressed && was;
        PointerPosition = position;
        TouchCount = _nextTouches >= 0 ? _nextTouches : (pressed ? 1 : 0);
        Scroll = _nextScroll;
        _nextScroll = 0;
        _nextTyped.AsSpan(0, _nextTypedCount).CopyTo(_typed);
        _typedCount = _nextTypedCount;
        _nextTypedCount = 0;

        _keys.Latch();
        if (GamepadConnected) LatchStick();
        else PadStick = Vector2.Zero;
        _pad.Latch();
    }
}

/// <summary>Gamepad buttons by place (A is the lower face button); the Stick ones are the left stick's leans.</summary>
public enum PadButton
{
    DpadUp, DpadDown, DpadLeft, DpadRight,
    A, B, X, Y,
    LeftBumper, RightBumper,
    Start, Select,
    StickLeft, StickRight, StickUp, StickDown,
}

/// <summary>
/// Held buttons of one device and their edges each frame: the states set since the last frame, and taps (a
/// press and release between two frames) counted, so none is lost.
/// </summary>
sealed class EdgeSet<T> where T : struct, Enum
{
    readonly HashSet<T> _held = new();
    readonly HashSet<T> _down = new();
    readonly HashSet<T> _up = new();
    readonly HashSet<T> _nextHeld = new();
    readonly Dictionary<T, int> _taps = new();
    readonly List<T> _tapped = new();

    /// <summary>Sets the state for the next frame; true when that changed it.</summary>
    public bool Set(T button, bool held) => held ? _nextHeld.Add(button) : _nextHeld.Remove(button);

    public void Tap(T button) => _taps[button] = _taps.GetValueOrDefault(button) + 1;

    public void ReleaseAll()
    {
        _nextHeld.Clear();
        _taps.Clear();
    }

    public bool WillHold(T button) => _nextHeld.Contains(button);
    public bool AnyDown => _down.Count > 0;
    public bool AnyHeld => _held.Count > 0;
    public bool Held(T button) => _held.Contains(button);
    public bool Down(T button) => _down.Contains(button);
    public bool Up(T button) => _up.Contains(button);

    public void Latch()
    {
        // Most frames nothing is held or changes.
        if (_held.Count == 0 && _nextHeld.Count == 0 && _taps.Count == 0 && _down.Count == 0 && _up.Count == 0) return;
        _down.Clear();
        _up.Clear();
        foreach (var k in _nextHeld)
            if (!_held.Contains(k)) _down.Add(k);
        foreach (var k in _held)
            if (!_nextHeld.Contains(k)) _up.Add(k);
        _held.Clear();
        foreach (var k in _nextHeld) _held.Add(k);
        if (_taps.Count == 0) return;
        _tapped.Clear();
        foreach (var (k, _) in _taps)
        {
            // A button that comes up this frame goes down again on the next, so both edges are seen.
            if (_up.Contains(k)) continue;
            // Held for this one frame; the next latch finds it gone and reports it up. One held anyway needs no tap.
            if (_held.Add(k)) _down.Add(k);
            _tapped.Add(k);
        }
        foreach (var k in _tapped)
            if (--_taps[k] == 0) _taps.Remove(k);
    }
}

/// <summary>
/// The calls that change an <see cref="InputState"/> before a frame, as they are made; playing the same calls into a
/// fresh state in the same order gives the same frames. Key changes are heard only when they change something.
/// </summary>
public interface IInputObserver
{
    void MovePointer(Vector2 position);
    void SetPointer(bool pressed, Vector2 position);
    void QueuePointerEdge(bool pressed, Vector2 position);
    void SetTouchCount(int touches);
    void SetKey(Key key, bool held);
    void AddScroll(float amount);
    void TapKey(Key key);
    void SetGamepadConnected(bool connected);
    void SetPadButton(PadButton button, bool held);
    void TapPadButton(PadButton button);
    void SetPadStick(Vector2 stick);
    void AddText(char c);
}

/// <summary>The size of the screen (window or headless surface) in pixels.</summary>
public sealed class ScreenInfo
{
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;
    /// <summary>Raised after the size changed.</summary>
    public event Action? Resized;

    /// <summary>The window covers the whole monitor (the backend says so; headless never does).</summary>
    public bool IsFullscreen { get; private set; }

    /// <summary>What the game last asked of the window and the window has not done yet: full screen (true), a window (false), or nothing.</summary>
    public bool? FullscreenRequest { get; private set; }

    /// <summary>Asks the backend for full screen or the window; asking for what it already is cancels a request.</summary>
    public void RequestFullscreen(bool fullscreen) => FullscreenRequest = fullscreen == IsFullscreen ? null : fullscreen;

    /// <summary>Asks for the other of full screen and window (counting a request still waiting).</summary>
    public void ToggleFullscreen() => RequestFullscreen(!(FullscreenRequest ?? IsFullscreen));

    /// <summary>For the backend: the waiting request, taken once.</summary>
    public bool TakeFullscreenRequest(out bool fullscreen)
    {
        fullscreen = FullscreenRequest ?? IsFullscreen;
        if (FullscreenRequest == null) return false;
        FullscreenRequest = null;
        return true;
    }

    /// <summary>For the backend: what the window now is.</summary>
    public void SetFullscreen(bool fullscreen) => IsFullscreen = fullscreen;

    public void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Resized?.Invoke();
    }
}
