using _Main.Scripts.Level;
using _Main.Scripts.Utilities.Helpers;
using Engine;

namespace _Main.Scripts.Scenes;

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
        new(ColorType.Red, Hex(0xD55E00), Symbol.Square),
        new(ColorType.Green, Hex(0x009E73), Symbol.Triangle),
        new(ColorType.Yellow, Hex(0xF0E442), Symbol.Diamond),
        new(ColorType.Purple, Hex(0x5E3C99), Symbol.Plus),
        new(ColorType.Orange, Hex(0xE69F00), Symbol.Cross),
        new(ColorType.Pink, Hex(0xCC79A7), Symbol.Ring),
        new(ColorType.White, Hex(0xF2F2F2), Symbol.Bars),
    };

    public const int SymbolPixels = 48;

    public static Color ColorOf(ColorType type) => Entries[(int)type].Color;

    /// <summary>One material, tint and sprite per colour, shared by every card of a scene.</summary>
    public static List<ColorData> BuildColorData(float spriteWorldSize)
    {
        var list = new List<ColorData>(Entries.Count);
        foreach (var e in Entries)
        {
            var texture = SymbolTexture(e);
            list.Add(new ColorData
            {
                colorType = e.Type,
                color = e.Color,
                material = new Material("Card " + e.Type, e.Color),
                sprite = new Sprite(texture) { PixelsPerUnit = SymbolPixels / spriteWorldSize },
            });
        }
        return list;
    }

    static Color Hex(int rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    static float Luminance(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    // A tile in the card's colour with its symbol in a dark or light ink, whichever stands out.
    static Texture SymbolTexture(Entry e)
    {
        var ink = Luminance(e.Color) > 0.45f ? new Color(0.1f, 0.1f, 0.12f) : new Color(0.97f, 0.97f, 0.97f);
        var texture = new Texture("Symbol " + e.Type, SymbolPixels, SymbolPixels);
        for (int y = 0; y < SymbolPixels; y++)
            for (int x = 0; x < SymbolPixels; x++)
            {
                // Centred coordinates in -1..1, y up.
                float u = (x + 0.5f) / SymbolPixels * 2 - 1;
                float v = 1 - (y + 0.5f) / SymbolPixels * 2;
                var color = Inside(e.Symbol, u, v) ? ink : InTile(u, v) ? e.Color : Color.Clear;
                texture.SetPixel(x, y, color);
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
