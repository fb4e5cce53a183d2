using Raylib_cs;
using RlImage = Raylib_cs.Image;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Drawing;

/// <summary>
/// Draws the debug panel's draw data over the finished frame: its font atlas uploaded once, then
/// each command's triangles through rlgl with the command's texture, cut to its clip rectangle by
/// the scissor. The panel's pixels already run from the top-left, as raylib's 2D pass does.
/// </summary>
internal sealed unsafe class DebugPanelRenderer : IDisposable
{
    // rlgl flushes its batch when a draw would not fit; chunks keep every draw well inside it.
    const int ChunkVertices = 3 * 1000;

    Texture2D _font;
    bool _uploaded;

    public void Draw(DebugPanel panel, int screenWidth, int screenHeight)
    {
        var data = panel.DrawData;
        if (data.IsEmpty) return;
        if (!_uploaded) Upload(panel);
        Rlgl.DrawRenderBatchActive();
        var commands = data.Commands;
        for (int c = 0; c < commands.Length; c++)
        {
            ref readonly var cmd = ref commands[c];
            var clip = cmd.ClipRect;
            int x = (int)MathF.Max(clip.X, 0), y = (int)MathF.Max(clip.Y, 0);
            int right = (int)MathF.Min(clip.Z, screenWidth), bottom = (int)MathF.Min(clip.W, screenHeight);
            if (right <= x || bottom <= y) continue;
            RL.BeginScissorMode(x, y, right - x, bottom - y);
            uint texture = cmd.TextureId == DebugPanel.FontTextureId ? _font.Id : (uint)cmd.TextureId;
            for (int start = 0; start < cmd.ElementCount; start += ChunkVertices)
            {
                int end = Math.Min(cmd.ElementCount, start + ChunkVertices);
                Rlgl.CheckRenderBatchLimit(end - start);
                Immediate3D.Begin(DrawMode.Triangles, texture);
                for (int e = start; e < end; e++)
                {
                    ref readonly var v = ref data.VertexOf(cmd, e);
                    uint col = v.Color;
                    Rlgl.Color4ub((byte)col, (byte)(col >> 8), (byte)(col >> 16), (byte)(col >> 24));
                    Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                    Rlgl.Vertex2f(v.Position.X, v.Position.Y);
                }
                Immediate3D.End();
            }
            RL.EndScissorMode();
        }
    }

    void Upload(DebugPanel panel)
    {
        _uploaded = true;
        if (panel.FontPixels.Length == 0) return;
        fixed (byte* p = panel.FontPixels)
        {
            var image = new RlImage
            {
                Data = p,
                Width = panel.FontWidth,
                Height = panel.FontHeight,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            _font = RL.LoadTextureFromImage(image);
        }
        RL.SetTextureFilter(_font, TextureFilter.Bilinear);
    }

    public void Dispose()
    {
        if (_font.Id != 0) RL.UnloadTexture(_font);
        _font = default;
        _uploaded = false;
    }
}
