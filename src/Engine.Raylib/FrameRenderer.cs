using Engine.Raylib.Drawing;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>Draws one frame of a world: the 3D scene through its cameras, then the screen interface.</summary>
internal sealed class FrameRenderer : IDisposable
{
    // Shown when no camera clears the screen.
    static readonly Raylib_cs.Color NoCameraBackground = new(30, 34, 48, 255);

    readonly TextureCache _textures = new();
    readonly UiRenderer _ui;
    readonly SceneRenderer _scene;
    readonly PassClock _passes;
    readonly DebugPanelRenderer _debugPanel = new();

    public FrameRenderer(FontLibrary fonts, PassClock passes, DrawLeaveOut leaveOut = DrawLeaveOut.None)
    {
        _passes = passes;
        _ui = new UiRenderer(fonts, _textures) { LeaveOut = leaveOut };
        _scene = new SceneRenderer(_textures, _ui, passes) { LeaveOut = leaveOut };
    }

    /// <summary>Screen canvases drawn element by element and glyph by glyph, unbatched (to compare pictures against).</summary>
    public bool ElementByElement
    {
        get => _ui.ElementByElement;
        set => _ui.ElementByElement = value;
    }

    public void Draw(World world)
    {
        // Mirroring z for OpenGL flips every triangle's winding; nothing here relies on culling.
        Rlgl.DisableBackfaceCulling();
        var items = world.Ui.BuildDrawList();
        if (!_scene.Draw(world, items))
        {
            GlCalls.ClearScreen(NoCameraBackground);
            _passes.Lap(DrawPass.Clear);
        }
        _ui.Draw(items, worldSpace: false, world.Screen.Height);
        Rlgl.DrawRenderBatchActive();
        // Only a debug build makes the panel; over everything else.
        if (DebugPanel.Find(world) is { } panel) _debugPanel.Draw(panel, world.Screen.Width, world.Screen.Height);
        _passes.Lap(DrawPass.Interface);
        Rlgl.EnableBackfaceCulling();
        _textures.EndFrame();
    }

    public void Dispose()
    {
        _textures.Dispose();
        _debugPanel.Dispose();
    }
}
