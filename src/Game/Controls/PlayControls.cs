using Engine;

namespace Game.Controls;

/// <summary>What the player asked for this frame, by keys or a gamepad; several may come at once.</summary>
[Flags]
public enum PlayActions
{
    None = 0,
    /// <summary>The stack, a booster's choice or a panel's focus, one step to the left.</summary>
    Left = 1 << 0,
    Right = 1 << 1,
    /// <summary>Drop the stack, confirm a booster's holder, or press the focused button.</summary>
    Confirm = 1 << 2,
    /// <summary>Cancel a booster's choice, or back out of a panel.</summary>
    Back = 1 << 3,
    /// <summary>Open the settings, or back out of a panel (cancels a booster's choice first).</summary>
    Menu = 1 << 4,
    Hammer = 1 << 5,
    Shuffle = 1 << 6,
    Swap = 1 << 7,
    Fullscreen = 1 << 8,
    /// <summary>A panel's focus one step up.</summary>
    Up = 1 << 9,
    /// <summary>A panel's focus one step down; in a level it drops the stack, as confirm does.</summary>
    Down = 1 << 10,
}

/// <summary>
/// The one map from keys and gamepad buttons to play actions. Keyboard: arrows, or W/A/S/D, move,
/// Space/Enter confirm, Escape is the menu, 1/2/3 the boosters, F11 full screen. Gamepad: d-pad or
/// left stick move, A confirms, B goes back, Start is the menu, X/Y/RB the boosters.
/// </summary>
public static class PlayControls
{
    /// <summary>The actions that move: held, they repeat.</summary>
    public const PlayActions Directions = PlayActions.Left | PlayActions.Right | PlayActions.Up | PlayActions.Down;

    static readonly (Key Key, PlayActions Action)[] Keys =
    [
        (Key.Left, PlayActions.Left), (Key.A, PlayActions.Left),
        (Key.Right, PlayActions.Right), (Key.D, PlayActions.Right),
        (Key.Up, PlayActions.Up), (Key.W, PlayActions.Up),
        (Key.Down, PlayActions.Down), (Key.S, PlayActions.Down),
        (Key.Space, PlayActions.Confirm), (Key.Enter, PlayActions.Confirm),
        (Key.Escape, PlayActions.Menu),
        (Key.Digit1, PlayActions.Hammer), (Key.Digit2, PlayActions.Shuffle), (Key.Digit3, PlayActions.Swap),
        (Key.F11, PlayActions.Fullscreen),
    ];

    static readonly (PadButton Button, PlayActions Action)[] Pad =
    [
        (PadButton.DpadLeft, PlayActions.Left), (PadButton.StickLeft, PlayActions.Left),
        (PadButton.DpadRight, PlayActions.Right), (PadButton.StickRight, PlayActions.Right),
        (PadButton.DpadUp, PlayActions.Up), (PadButton.StickUp, PlayActions.Up),
        (PadButton.DpadDown, PlayActions.Down), (PadButton.StickDown, PlayActions.Down),
        (PadButton.A, PlayActions.Confirm),
        (PadButton.B, PlayActions.Back),
        (PadButton.Start, PlayActions.Menu),
        (PadButton.X, PlayActions.Hammer), (PadButton.Y, PlayActions.Shuffle), (PadButton.RightBumper, PlayActions.Swap),
    ];

    /// <summary>The actions whose key or button went down this frame.</summary>
    public static PlayActions Read(InputState input)
    {
        var actions = PlayActions.None;
        if (input.AnyKeyDown && !input.KeysCaptured)
            foreach (var (key, action) in Keys)
                if (input.GetKeyDown(key)) actions |= action;
        if (!input.GamepadConnected || !input.AnyPadButtonDown) return actions;
        foreach (var (button, action) in Pad)
            if (input.GetPadButtonDown(button)) actions |= action;
        return actions;
    }

    /// <summary>Which of <paramref name="wanted"/> some key or button still holds.</summary>
    public static PlayActions Held(InputState input, PlayActions wanted)
    {
        var actions = PlayActions.None;
        if (input.AnyKeyHeld && !input.KeysCaptured)
            foreach (var (key, action) in Keys)
                if ((action & wanted) != 0 && input.GetKey(key)) actions |= action;
        if (!input.GamepadConnected || !input.AnyPadButtonHeld) return actions;
        foreach (var (button, action) in Pad)
            if ((action & wanted) != 0 && input.GetPadButton(button)) actions |= action;
        return actions;
    }
}

/// <summary>
/// Repeats a held direction as a text field repeats a held key: once at the press, again after
/// <see cref="Delay"/>, then every <see cref="Interval"/> (seconds of real time) until it is let go. Only the
/// direction pressed last repeats.
/// </summary>
public sealed class KeyRepeat
{
    public const float Delay = 0.4f;
    public const float Interval = 0.12f;

    PlayActions _held;
    float _next;

    /// <summary>This frame's actions with the repeat added, from the actions that went down and the real clock.</summary>
    public PlayActions Step(PlayActions down, InputState input, float now)
    {
        var pressed = down & PlayControls.Directions;
        if (pressed != 0)
        {
            _held = (PlayActions)((int)pressed & -(int)pressed); // one direction: the lowest bit
            _next = now + Delay;
            return down;
        }
        if (_held == PlayActions.None) return down;
        if (PlayControls.Held(input, _held) == PlayActions.None)
        {
            _held = PlayActions.None;
            return down;
        }
        if (now + 1e-4f < _next) return down;
        // A long frame repeats once, not in a burst.
        _next = _next + Interval > now ? _next + Interval : now + Interval;
        return down | _held;
    }

    /// <summary>A direction is held and may repeat.</summary>
    public bool Armed => _held != PlayActions.None;

    public void Reset() => _held = PlayActions.None;
}
