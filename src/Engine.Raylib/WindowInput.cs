using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Copies the mouse and keyboard into the world's input once a frame.</summary>
internal static class WindowInput
{
    public static void Feed(World world)
    {
        var input = world.Input;
        var mouse = RL.GetMousePosition();
        // Window pixels run from the top-left; the engine's from the bottom-left, y up.
        var position = new Vector2(mouse.X, world.Screen.Height - mouse.Y);
        input.SetPointer(RL.IsMouseButtonDown(MouseButton.Left), position);
        float wheel = RL.GetMouseWheelMove();
        if (wheel != 0) input.AddScroll(wheel);

        var keys = KeyMap.Pairs;
        for (int i = 0; i < keys.Length; i++) input.SetKey(keys[i].Key, RL.IsKeyDown(keys[i].Native));
    }
}
