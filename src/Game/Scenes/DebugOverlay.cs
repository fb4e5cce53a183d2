using Ark.Roost.DebugSystems;
using Engine;

namespace Game.Scenes;

/// <summary>
/// The debug build's warning and its options panel, for the whole run: one canvas over every scene,
/// counted in screen pixels as the warning is laid out in them, with the warning's component and the
/// options the panel lists. A build without the debug-build flag gets none of it.
/// </summary>
public static class DebugOverlay
{
    public const string CanvasName = "DebugCanvas";
    /// <summary>Over the effects overlay, the frame-rate counter and every panel.</summary>
    public const int SortingOrder = 1000;

    public static TestDebugMode? Build()
    {
        if (!QaTools.Enabled) return null;
        var world = World.Current;
        using var scope = world.BeginConstruction();
        DebugOptions.Create(world);
        var canvas = UiObject.CreateCanvas(CanvasName, SortingOrder);
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        return canvas.GameObject.AddComponent<TestDebugMode>();
    }
}
