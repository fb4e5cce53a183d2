using Engine.Raylib.Drawing;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Draws one frame of a world: the 3D scene through its camera, then the interface.</summary>
internal sealed class Renderer : IDisposable
{
    static readonly Raylib_cs.Color DefaultBackground = new(30, 34, 48, 255);

    readonly FontLibrary _fonts;
    readonly AudioDevice _audio;
    readonly TextureCache _textures = new();
    readonly UiRenderer _ui;

    public Renderer(FontLibrary fonts, AudioDevice audio)
    {
        _fonts = fonts;
        _audio = audio;
        _ui = new UiRenderer(fonts, _textures);
    }

    public void Draw(World world)
    {
        _ = _audio;
        // Mirroring z for OpenGL flips every triangle's winding; nothing here relies on culling.
        Rlgl.DisableBackfaceCulling();
        RL.ClearBackground(DefaultBackground);

        var items = world.Ui.BuildDrawList();
        _ui.Draw(items, worldSpace: false, world.Screen.Height);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        _textures.EndFrame();
    }

    public void Dispose() => _textures.Dispose();
}
