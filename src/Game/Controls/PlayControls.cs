using Engine;

namespace Game.Controls;

/// <summary>What the player asked for this frame, by keys or a gamepad; several may come at once.</summary>
[Flags]
public enum PlayActions
{
    None = 0,
    /// <summary>The stack, or a booster's choice, one holder to the left.</summary>
    Left = 1 << 0,
    Right = 1 << 1,
    /// <summary>Drop the stack, confirm a booster's holder, or take an end panel's main button.</summary>
    Confirm = 1 << 2,
    /// <summary>Cancel a booster's choice, or close the settings.</summary>
    Back = 1 << 3,
    /// <summary>Open or close the settings (cancels a booster's choice first).</summary>
    Menu = 1 << 4,
    Hammer = 1 << 5,
    Shuffle = 1 << 6,
    Swap = 1 << 7,
    Fullscreen = 1 << 8,
}

/// <summary>
/// The one map from keys and gamepad buttons to play actions. Keyboard: Left/A and Right/D move,
/// Space/Enter/Down confirm, Escape is the menu, 1/2/3 the boosters, F11 full screen. Gamepad: d-pad or
/// left stick left/right move, d-pad down or A confirm, B goes back, Start is the menu, X/Y/RB the boosters.
/// </summary>
public static class PlayControls
{
    static readonly (Key Key, PlayActions Action)[] Keys =
    [
        (Key.Left, PlayActions.Left), (Key.A, PlayActions.Left),
        (Key.Right, PlayActions.Right), (Key.D, PlayActions.Right),
        (Key.Space, PlayActions.Confirm), (Key.Enter, PlayActions.Confirm), (Key.Down, PlayActions.Confirm),
        (Key.Escape, PlayActions.Menu),
        (Key.Digit1, PlayActions.Hammer), (Key.Digit2, PlayActions.Shuffle), (Key.Digit3, PlayActions.Swap),
        (Key.F11, PlayActions.Fullscreen),
    ];

    static readonly (PadButton Button, PlayActions Action)[] Pad =
    [
        (PadButton.DpadLeft, PlayActions.Left), (PadButton.StickLeft, PlayActions.Left),
        (PadButton.DpadRight, PlayActions.Right), (PadButton.StickRight, PlayActions.Right),
        (PadButton.A, PlayActions.Confirm), (PadButton.DpadDown, PlayActions.Confirm),
        (PadButton.B, PlayActions.Back),
        (PadButton.Start, PlayActions.Menu),
        (PadButton.X, PlayActions.Hammer), (PadButton.Y, PlayActions.Shuffle), (PadButton.RightBumper, PlayActions.Swap),
    ];

    /// <summary>The actions whose key or button went down this frame.</summary>
    public static PlayActions Read(InputState input)
    {
        var actions = PlayActions.None;
        if (input.AnyKeyDown)
            foreach (var (key, action) in Keys)
                if (input.GetKeyDown(key)) actions |= action;
        if (!input.GamepadConnected || !input.AnyPadButtonDown) return actions;
        foreach (var (button, action) in Pad)
            if (input.GetPadButtonDown(button)) actions |= action;
        return actions;
    }
}
