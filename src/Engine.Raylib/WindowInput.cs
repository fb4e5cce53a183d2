using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Copies the mouse and keyboard into the world's input once a frame. Raylib reads the button once a frame too,
/// but it marks a release even when the press came in the same frame; with what it fed last time, this finds a
/// click shorter than a frame and queues both its edges, so the game sees the press and then the release. Keys
/// pressed and let go inside a frame come from raylib's queue of presses. The first gamepad is read when one is
/// plugged in; without one the game sees a gamepad at rest.
/// </summary>
internal sealed class WindowInput
{
    const int Gamepad = 0;
    bool _lastDown;
    bool _padConnected;

    public void Feed(World world)
    {
        var input = world.Input;
        var mouse = RL.GetMousePosition();
        // Window pixels run from the top-left; the engine's from the bottom-left, y up.
        var position = new Vector2(mouse.X, world.Screen.Height - mouse.Y);
        bool down = RL.IsMouseButtonDown(MouseButton.Left);
        bool pressed = RL.IsMouseButtonPressed(MouseButton.Left);
        bool released = RL.IsMouseButtonReleased(MouseButton.Left);
        FeedPointer(input, _lastDown, down, pressed, released, position);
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
