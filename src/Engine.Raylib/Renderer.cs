using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Draws one frame of a world: the 3D scene through its camera, then the interface.</summary>
internal sealed class Renderer : IDisposable
{
    readonly FontLibrary _fonts;
    readonly AudioDevice _audio;

    public Renderer(FontLibrary fonts, AudioDevice audio)
    {
        _fonts = fonts;
        _audio = audio;
    }

    public void Draw(World world)
    {
        RL.ClearBackground(new Raylib_cs.Color(30, 34, 48, 255));
        var text = _fonts.Utf8("Deckhold");
        _fonts.Draw(_fonts.Bold, text, new Vector2(40, 40), 64, 1, new Raylib_cs.Color(240, 240, 240, 255));
        _ = _audio;
    }

    public void Dispose() { }
}
