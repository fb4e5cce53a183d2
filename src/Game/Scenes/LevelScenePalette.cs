using System.Collections.Concurrent;
using Engine;
using Game.Puzzle.GamePlay.Cards;
using Game.Puzzle.Level;

namespace Game.Scenes;

/// <summary>
/// The card colours: a colour-blind friendly set with clearly different lightness, and a symbol
/// per colour so that no colour has to be told by hue alone.
/// </summary>
public static class LevelScenePalette
{
    public enum Symbol { Circle, Square, Triangle, Diamond, Plus, Cross, Ring, Bars }

    public readonly record struct Entry(ColorType Type, Color Color, Symbol Symbol);

    public static readonly IReadOnlyList<Entry> Entries = new Entry[]
    {
        new(ColorType.Blue, Hex(0x0072B2), Symbol.Circle),
        // A true red, darker than the orange, so the name matches what players see.
        new(ColorType.Red, Hex(0xD7263D), Symbol.Square),
        new(ColorType.Green, Hex(0x009E73), Symbol.Triangle),
        new(ColorType.Yellow, Hex(0xF0E442), Symbol.Diamond),
        new(ColorType.Purple, Hex(0x5E3C99), Symbol.Plus),
        new(ColorType.Orange, Hex(0xE69F00), Symbol.Cross),
        new(ColorType.Pink, Hex(0xCC79A7), Symbol.Ring),
        new(ColorType.White, Hex(0xF2F2F2), Symbol.Bars),
    };

    public const int SymbolPixels = 48;
    /// <summary>The face strip: symbols in cells of this many pixels, across a card's front face.</summary>
    public const int FaceCell = 10;
    public const int FaceSymbols = 5;

    public static Color ColorOf(ColorType type) => Entries[(int)type].Color;

    /// <summary>
    /// One material, tint and pair of sprites per colour, shared by every card of a scene: a tile
    /// with the symbol (the floating sprite of a blast) and a strip of symbols for the card's face.
    /// </summary>
    public static List<ColorData> BuildColorData(Vector2 faceSize)
    {
        var sprites = Painted(faceSize);
        var list = new List<ColorData>(Entries.Count);
        for (int i = 0; i < Entries.Count; i++)
        {
            var e = Entries[i];
            list.Add(new ColorData
            {
                colorType = e.Type,
                color = e.Color,
                material = new Material("Card " + e.Type, e.Color),
                sprite = sprites[i].Tile,
                faceSprite = sprites[i].Face,
            });
        }
        return list;
    }

    // The sprites are painted once per process and shared by every world, as the interface's artwork
    // is: a texture never changes after painting, and painting them takes a millisecond that every
    // level's build would pay. Two worlds that paint at the same moment both paint; one set is kept.
    static readonly ConcurrentDictionary<Vector2, (Sprite Tile, Sprite Face)[]> _painted = new();

    static (Sprite Tile, Sprite Face)[] Painted(Vector2 faceSize) => _painted.GetOrAdd(faceSize, size =>
    {
        var sprites = new (Sprite, Sprite)[Entries.Count];
        for (int i = 0; i < Entries.Count; i++)
        {
            var strip = FaceTexture(Entries[i], size);
            sprites[i] = (new Sprite(TileTexture(Entries[i])) { PixelsPerUnit = SymbolPixels }, new Sprite(strip) { PixelsPerUnit = strip.Width / size.X });
        }
        return sprites;
    });

    static Color Hex(int rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    static float Luminance(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    // Dark ink on light colours, light ink on dark ones.
    static Color InkFor(Color c) => Luminance(c) > 0.45f ? new Color(0.1f, 0.1f, 0.12f, 0.85f) : new Color(0.97f, 0.97f, 0.97f, 0.9f);

    // A rounded tile in the card's colour with its symbol.
    static Texture TileTexture(Entry e)
    {
        var ink = InkFor(e.Color);
        var texture = new Texture("Symbol " + e.Type, SymbolPixels, SymbolPixels);
        for (int y = 0; y < SymbolPixels; y++)
            for (int x = 0; x < SymbolPixels; x++)
            {
                // Centred coordinates in -1..1, y up.
                float u = (x + 0.5f) / SymbolPixels * 2 - 1;
                float v = 1 - (y + 0.5f) / SymbolPixels * 2;
                texture.SetPixel(x, y, Inside(e.Symbol, u, v) ? ink : InTile(u, v) ? e.Color : Color.Clear);
            }
        texture.MarkChanged();
        return texture;
    }

    // Symbols spread evenly across a transparent strip with the face's proportions.
    static Texture FaceTexture(Entry e, Vector2 faceSize)
    {
        var ink = InkFor(e.Color);
        int height = FaceCell;
        int width = Math.Max(FaceCell * FaceSymbols, (int)MathF.Round(height * faceSize.X / faceSize.Y));
        var texture = new Texture("Face " + e.Type, width, height);
        float pitch = (float)width / FaceSymbols;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float cell = x / pitch;
                float u = ((cell - MathF.Floor(cell)) * pitch - pitch / 2) / (height / 2f);
                float v = 1 - (y + 0.5f) / height * 2;
                texture.SetPixel(x, y, MathF.Abs(u) <= 1 && Inside(e.Symbol, u, v) ? ink : Color.Clear);
            }
        texture.MarkChanged();
        return texture;
    }

    static bool InTile(float u, float v)
    {
        // A rounded square.
        float dx = MathF.Max(MathF.Abs(u) - 0.7f, 0), dy = MathF.Max(MathF.Abs(v) - 0.7f, 0);
        return dx * dx + dy * dy <= 0.25f * 0.25f;
    }

    static bool Inside(Symbol symbol, float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        float au = MathF.Abs(u), av = MathF.Abs(v);
        return symbol switch
        {
            Symbol.Circle => r <= 0.55f,
            Symbol.Square => au <= 0.45f && av <= 0.45f,
            Symbol.Triangle => v >= -0.45f && v <= 0.55f && au <= (0.55f - v) * 0.6f,
            Symbol.Diamond => au + av <= 0.62f,
            Symbol.Plus => (au <= 0.16f && av <= 0.58f) || (av <= 0.16f && au <= 0.58f),
            Symbol.Cross => MathF.Abs(au - av) <= 0.22f && au <= 0.5f,
            Symbol.Ring => r <= 0.58f && r >= 0.32f,
            Symbol.Bars => au <= 0.55f && (MathF.Abs(v - 0.25f) <= 0.13f || MathF.Abs(v + 0.25f) <= 0.13f),
            _ => false,
        };
    }
}
