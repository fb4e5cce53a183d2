using Engine;
using Game.Puzzle.Level;

namespace Game.Puzzle.GamePlay.Cards;

/// <summary>How a card takes its colour: by swapping the renderer's material, or by tinting its own copy.</summary>
public enum MaterialAndColorHelperInitType
{
    Color = 0,
    Material = 1,
}

/// <summary>The look of one card colour.</summary>
public sealed class ColorData
{
    public ColorType colorType;
    public Material? material;
    public Color color = Color.White;
    public Sprite? sprite;
    /// <summary>The colour's mark as drawn across a card's face; the sprite when none is given.</summary>
    public Sprite? faceSprite;
}

/// <summary>Looks up a colour's material, tint and sprite, and applies them to a card's renderer.</summary>
public sealed class MaterialAndColorChangeHelper : Component
{
    public MeshRenderer renderer = null!;
    /// <summary>Shows the colour's mark on the card's face; optional.</summary>
    public SpriteRenderer? markRenderer;
    public List<ColorData> colorDataList = new();

    public void Init(ColorType colorType, MaterialAndColorHelperInitType initType)
    {
        if (initType == MaterialAndColorHelperInitType.Material) renderer.SharedMaterial = GetMaterial(colorType);
        else renderer.Material.Color = GetColor(colorType);
        if (markRenderer != null) markRenderer.Sprite = Find(colorType) is { } data ? data.faceSprite ?? data.sprite : null;
    }

    public Material? GetMaterial(ColorType colorType) => Find(colorType)?.material;

    /// <summary>The colour's tint; opaque white for a colour the list does not have.</summary>
    public Color GetColor(ColorType colorType) => Find(colorType)?.color ?? Color.White;

    public Sprite? GetSprite(ColorType colorType) => Find(colorType)?.sprite;

    ColorData? Find(ColorType colorType)
    {
        foreach (var data in colorDataList)
            if (data.colorType == colorType) return data;
        return null;
    }
}
