/*
 * Two fixed tables pair the engine's input names with raylib's, one for the keyboard and one for
 * the gamepad. Both are filled once, when their class is first initialised, and hold plain pairs,
 * so a reader walks the array instead of looking a key up. An input without a pair here has no
 * native counterpart in these tables.
 */
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>The engine's keys and the keyboard keys that drive them.</summary>
internal static class KeyMap
{
    public static readonly (Key Key, KeyboardKey Native)[] Pairs = Build();

    static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>();
        // Adding i to an enum value needs letters to be consecutive in both enums: i = 2 pairs
        // Key.A + 2 with KeyboardKey.C. Reordering the engine's enum would silently mispair keys.
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        // KeyboardKey.Zero starts the main digit row; the keypad's digits are separate raylib keys
        // and get no pair.
        for (int i = 0; i < 10; i++) list.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        list.Add((Key.Space, KeyboardKey.Space));
        list.Add((Key.Enter, KeyboardKey.Enter));
        list.Add((Key.Escape, KeyboardKey.Escape));
        list.Add((Key.Backspace, KeyboardKey.Backspace));
        list.Add((Key.Tab, KeyboardKey.Tab));
        list.Add((Key.Left, KeyboardKey.Left));
        list.Add((Key.Right, KeyboardKey.Right));
        list.Add((Key.Up, KeyboardKey.Up));
        list.Add((Key.Down, KeyboardKey.Down));
        list.Add((Key.BackQuote, KeyboardKey.Grave));
        return list.ToArray();
    }
}

/// <summary>The engine's gamepad buttons and raylib's, by place on the pad.</summary>
internal static class PadMap
{
    /// <summary>
    /// Raylib names the right-hand buttons by position, so A is the bottom one and Y the top. Its
    /// Trigger1 values are the bumpers; Trigger2, the lower triggers, is not paired.
    /// </summary>
    public static readonly (PadButton Button, GamepadButton Native)[] Pairs =
    [
        (PadButton.DpadUp, GamepadButton.LeftFaceUp),
        (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.A, GamepadButton.RightFaceDown),
        (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft),
        (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LeftBumper, GamepadButton.LeftTrigger1),
        (PadButton.RightBumper, GamepadButton.RightTrigger1),
        (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.Select, GamepadButton.MiddleLeft),
    ];
}
