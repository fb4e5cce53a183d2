using Ark.Roost.DebugSystems;
using Ark.Roost.Settings;
using Engine;

namespace Game.Scenes;

/// <summary>
/// The debug build's tools for the whole run: the warning and its marker over every scene, and the
/// options the debug panel lists. The canvas counts in screen pixels, as the warning is laid out in them.
/// A release build gets the canvas with nothing in it.
/// </summary>
public static class DebugOverlay
{
    public const string CanvasName = "DebugCanvas";
    /// <summary>Over the effects overlay and every panel.</summary>
    public const int SortingOrder = 1000;

    public static TestDebugMode Build()
    {
        var world = World.Current;
        using var scope = world.BeginConstruction();
        if (GameSettings.GameSettingsSo?.IsDebugBuild == true) DebugOptions.Create(world);
        var canvas = UiObject.CreateCanvas(CanvasName, SortingOrder);
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        return canvas.GameObject.AddComponent<TestDebugMode>();
    }
}
