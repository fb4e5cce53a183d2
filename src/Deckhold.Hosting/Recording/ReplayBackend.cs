using Ark.Roost.Analytics;
using Deckhold.Hosting.Frames;
using Engine;

namespace Deckhold.Hosting.Recording;

/// <summary>
/// Plays a recording into the world: each poll feeds one recorded frame's events in their order and each
/// step takes its recorded time step. The run ends when the frames run out, unless it stopped itself first
/// as the recorded one did (its frame or level limit, the game's quit).
/// </summary>
public sealed class ReplayBackend(RecordingReader reader) : IFrameBackend, IFrameSink
{
    readonly Func<string, RecordingException> _fail = reader.ChunkFailure;
    World _world = null!;
    ReadOnlyMemory<byte> _chunk;
    int _position;
    uint _leftInChunk;
    uint _played;
    float _delta = HeadlessBackend.Step;
    bool _bootReady;

    /// <summary>As the recorded run: a window's input came from devices, and the bot's pointer was put back over them.</summary>
    public bool HasDevices => reader.Header.FromWindow;
    public uint FramesPlayed => _played;

    public void Open(World world)
    {
        _world = world;
        // Layouts and hit tests follow the screen, so the replay lays out for the size the window had.
        world.Screen.SetSize(reader.Header.ScreenWidth, reader.Header.ScreenHeight);
        AnalyticsManager.SetClientReadiness(world, () => _bootReady);
    }

    public bool PollEvents(World world)
    {
        if (_played >= reader.FrameCount) return false;
        if (_leftInChunk == 0)
        {
            if (!reader.NextFramesChunk(out _chunk)) return false;
            var start = new FrameChunk(_chunk.Span, _fail);
            _leftInChunk = start.Count;
            _position = start.Position;
        }
        var frames = new FrameChunk(_chunk.Span, _fail, _position);
        frames.Next(this);
        _position = frames.Position;
        _leftInChunk--;
        _played++;
        return true;
    }

    public float FrameDelta(World world) => _delta;

    public void Present(World world, string? screenshotPath)
    {
        if (screenshotPath != null) throw new InvalidOperationException("A replay has no picture to save.");
    }

    public void Close(World world) { }
    public void Dispose() { }

    void IFrameSink.Delta(float dt) => _delta = dt;
    void IFrameSink.BootReady() => _bootReady = true;

    void IFrameSink.Event(InputOp op, Vector2 point, int number)
    {
        var input = _world.Input;
        switch (op)
        {
            case InputOp.Move: input.MovePointer(point); break;
            case InputOp.SetPointerUp: input.SetPointer(false, point); break;
            case InputOp.SetPointerDown: input.SetPointer(true, point); break;
            case InputOp.EdgeUp: input.QueuePointerEdge(false, point); break;
            case InputOp.EdgeDown: input.QueuePointerEdge(true, point); break;
            case InputOp.TouchCount: input.SetTouchCount(number); break;
            case InputOp.KeyUp: input.SetKey((Key)number, false); break;
            case InputOp.KeyDown: input.SetKey((Key)number, true); break;
            case InputOp.TapKey: input.TapKey((Key)number); break;
            case InputOp.Scroll: input.AddScroll(point.X); break;
            case InputOp.Resize: _world.Screen.SetSize((int)point.X, (int)point.Y); break;
            case InputOp.FocusLost: _world.SetFocus(false); break;
            case InputOp.FocusGained: _world.SetFocus(true); break;
            case InputOp.GamepadOut: input.SetGamepadConnected(false); break;
            case InputOp.GamepadIn: input.SetGamepadConnected(true); break;
            case InputOp.PadUp: input.SetPadButton((PadButton)number, false); break;
            case InputOp.PadDown: input.SetPadButton((PadButton)number, true); break;
            case InputOp.PadTap: input.TapPadButton((PadButton)number); break;
            case InputOp.PadStick: input.SetPadStick(point); break;
            case InputOp.Text: input.AddText((char)number); break;
            case InputOp.FullscreenTaken: _world.Screen.TakeFullscreenRequest(out _); break;
            case InputOp.WindowedNow: _world.Screen.SetFullscreen(false); break;
            case InputOp.FullscreenNow: _world.Screen.SetFullscreen(true); break;
        }
    }
}
