using Ark.Roost.Analytics;
using Deckhold.Hosting.Frames;
using Engine;

namespace Deckhold.Hosting.Recording;

/// <summary>
/// Wraps the device backend and writes down what it feeds into the world each frame (every input call in its
/// order, the screen size, the focus), the time step it gives, and the frame on which the boot's wait for the
/// analytics client ended, which in a window is real time.
/// </summary>
public sealed class RecordingBackend : IFrameBackend, IInputObserver
{
    readonly IFrameBackend _inner;
    readonly RecordingWriter _writer;
    readonly Func<World, RecordingHeader> _header;
    // This frame's events, copied behind its flags and time step once the frame has been stepped.
    readonly ByteBuffer _events = new(1024);
    uint _eventCount;
    bool _framePending;
    bool _polling;
    bool _bootReadySeen;
    byte _flags;
    float _delta;
    float _lastDelta = float.NaN;

    /// <param name="header">Made once the devices are open, so it holds the screen the window opened with.</param>
    public RecordingBackend(IFrameBackend inner, RecordingWriter writer, Func<World, RecordingHeader> header)
    {
        _inner = inner;
        _writer = writer;
        _header = header;
    }

    public bool HasDevices => _inner.HasDevices;
    public RecordingWriter Writer => _writer;

    public void Prepare(string assetsDirectory) => _inner.Prepare(assetsDirectory);

    public void Open(World world)
    {
        _inner.Open(world);
        _writer.WriteHeader(_header(world));
        // The window sets the size and the focus in its poll before it feeds the input; these keep that order.
        world.Screen.Resized += () =>
        {
            if (!_polling) return;
            Event(InputOp.Resize);
            _events.Int32(world.Screen.Width);
            _events.Int32(world.Screen.Height);
        };
        world.FocusChanged += focused =>
        {
            if (_polling) Event(focused ? InputOp.FocusGained : InputOp.FocusLost);
        };
        var ready = AnalyticsManager.ClientReadiness(world);
        AnalyticsManager.SetClientReadiness(world, () =>
        {
            if (!ready()) return false;
            if (!_bootReadySeen && _framePending)
            {
                _bootReadySeen = true;
                _flags |= RecordingFormat.BootReady;
            }
            return true;
        });
    }

    public bool PollEvents(World world)
    {
        CommitFrame();
        _events.Clear();
        _eventCount = 0;
        _flags = 0;
        _world = world;
        _request = world.Screen.FullscreenRequest;
        _fullscreen = world.Screen.IsFullscreen;
        world.Input.Observer = this;
        _polling = true;
        bool open;
        try
        {
            open = _inner.PollEvents(world);
        }
        finally
        {
            SyncFullscreen();
            _world = null;
            _polling = false;
            world.Input.Observer = null;
        }
        // Nothing is stepped after a poll that found the window closed.
        if (!open) return false;
        _framePending = true;
        return true;
    }

    public float FrameDelta(World world)
    {
        float dt = _inner.FrameDelta(world);
        _delta = dt;
        return dt;
    }

    public void Present(World world, string? screenshotPath) => _inner.Present(world, screenshotPath);

    public void Close(World world)
    {
        CommitFrame();
        _writer.FlushFrames();
        _inner.Close(world);
    }

    public void ShowFault(World world, string message, Func<bool> stopRequested) => _inner.ShowFault(world, message, stopRequested);

    /// <summary>Closes the file with the summary the run printed, so a replay can tell whether it went the same way.</summary>
    public void Finish(string summary)
    {
        CommitFrame();
        _writer.End(summary);
    }

    public void Dispose()
    {
        try
        {
            CommitFrame();
        }
        catch (IOException)
        {
            // The run's own error says what went wrong; the chunks before stay readable.
        }
        _writer.Dispose();
        _inner.Dispose();
    }

    /// <summary>A frame's record: its flags, the time step when it changed, then the count and the events.</summary>
    void CommitFrame()
    {
        if (!_framePending) return;
        _framePending = false;
        var b = _writer.FrameBuffer;
        bool newDelta = BitConverter.SingleToInt32Bits(_delta) != BitConverter.SingleToInt32Bits(_lastDelta);
        if (newDelta) _flags |= RecordingFormat.NewDelta;
        if (_eventCount > 0) _flags |= RecordingFormat.HasEvents;
        b.Byte(_flags);
        if (newDelta)
        {
            b.Single(_delta);
            _lastDelta = _delta;
        }
        if (_eventCount > 0)
        {
            b.UInt32(_eventCount);
            b.Bytes(_events.Span);
        }
        _writer.EndFrame();
    }

    void Event(InputOp op)
    {
        SyncFullscreen();
        _eventCount++;
        _events.Byte((byte)op);
    }

    // The window takes the game's full-screen request and says what it now is before it does anything else in
    // its poll; the screen only holds state, so it is compared before each event and after the poll.
    World? _world;
    bool? _request;
    bool _fullscreen;

    void SyncFullscreen()
    {
        if (_world == null) return;
        var screen = _world.Screen;
        if (_request != null && screen.FullscreenRequest == null)
        {
            _request = null;
            Write(InputOp.FullscreenTaken);
        }
        if (screen.IsFullscreen != _fullscreen)
        {
            _fullscreen = screen.IsFullscreen;
            Write(_fullscreen ? InputOp.FullscreenNow : InputOp.WindowedNow);
        }

        void Write(InputOp op)
        {
            _eventCount++;
            _events.Byte((byte)op);
        }
    }

    void Point(Vector2 p)
    {
        _events.Single(p.X);
        _events.Single(p.Y);
    }

    void IInputObserver.MovePointer(Vector2 position)
    {
        Event(InputOp.Move);
        Point(position);
    }

    void IInputObserver.SetPointer(bool pressed, Vector2 position)
    {
        Event(pressed ? InputOp.SetPointerDown : InputOp.SetPointerUp);
        Point(position);
    }

    void IInputObserver.QueuePointerEdge(bool pressed, Vector2 position)
    {
        Event(pressed ? InputOp.EdgeDown : InputOp.EdgeUp);
        Point(position);
    }

    void IInputObserver.SetTouchCount(int touches)
    {
        Event(InputOp.TouchCount);
        _events.Int32(touches);
    }

    void IInputObserver.SetKey(Key key, bool held)
    {
        Event(held ? InputOp.KeyDown : InputOp.KeyUp);
        _events.Byte((byte)key);
    }

    void IInputObserver.AddScroll(float amount)
    {
        Event(InputOp.Scroll);
        _events.Single(amount);
    }

    void IInputObserver.TapKey(Key key)
    {
        Event(InputOp.TapKey);
        _events.Byte((byte)key);
    }

    void IInputObserver.SetGamepadConnected(bool connected) => Event(connected ? InputOp.GamepadIn : InputOp.GamepadOut);

    void IInputObserver.SetPadButton(PadButton button, bool held)
    {
        Event(held ? InputOp.PadDown : InputOp.PadUp);
        _events.Byte((byte)button);
    }

    void IInputObserver.TapPadButton(PadButton button)
    {
        Event(InputOp.PadTap);
        _events.Byte((byte)button);
    }

    void IInputObserver.SetPadStick(Vector2 stick)
    {
        Event(InputOp.PadStick);
        Point(stick);
    }

    void IInputObserver.AddText(char c)
    {
        Event(InputOp.Text);
        _events.UInt16(c);
    }
}
