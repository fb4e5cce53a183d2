using Raylib_cs;
using RlImage = Raylib_cs.Image;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib.Drawing;

/// <summary>
/// GPU copies of the textures made in code: uploaded on first use and again when their version
/// changes; copies unused for a while are released so textures the game dropped do not pile up.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    const int EvictAfterFrames = 600;

    sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public bool Filtered;
        public bool Repeat;
        public int LastUsed;
    }

    readonly Dictionary<Engine.Texture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    readonly List<Engine.Texture> _stale = new();
    int _frame;

    /// <param name="repeat">Wrap around at the edges (scrolled material textures) instead of clamping (sprites).</param>
    public Texture2D Get(Engine.Texture texture, bool repeat = false)
    {
        if (!_entries.TryGetValue(texture, out var e))
        {
            e = new Entry { Gpu = Upload(texture), Version = texture.Version, Filtered = !texture.Filtered };
            _entries[texture] = e;
        }
        else if (e.Version != texture.Version)
        {
            fixed (byte* p = texture.Pixels) RL.UpdateTexture(e.Gpu, p);
            e.Version = texture.Version;
        }
        if (e.Filtered != texture.Filtered)
        {
            e.Filtered = texture.Filtered;
            RL.SetTextureFilter(e.Gpu, texture.Filtered ? TextureFilter.Bilinear : TextureFilter.Point);
        }
        if (e.Repeat != repeat)
        {
            e.Repeat = repeat;
            RL.SetTextureWrap(e.Gpu, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        }
        e.LastUsed = _frame;
        return e.Gpu;
    }

    static Texture2D Upload(Engine.Texture texture)
    {
        fixed (byte* p = texture.Pixels)
        {
            var image = new RlImage
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            // Copies the pixels to the GPU; the image never owns them.
            var gpu = RL.LoadTextureFromImage(image);
            RL.SetTextureWrap(gpu, TextureWrap.Clamp);
            return gpu;
        }
    }

    /// <summary>Called once a frame after drawing.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        foreach (var (texture, e) in _entries)
            if (_frame - e.LastUsed > EvictAfterFrames) _stale.Add(texture);
        foreach (var t in _stale)
        {
            RL.UnloadTexture(_entries[t].Gpu);
            _entries.Remove(t);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) RL.UnloadTexture(e.Gpu);
        _entries.Clear();
    }
}
