using System.Text.Json.Serialization;
using Engine;

namespace Game.Puzzle.Level;

/// <summary>A colour that random stacks may use once the match value reaches its threshold.</summary>
public sealed class LevelColorsData : IValidatable
{
    ColorType _color;
    bool _hasColor;

    public LevelColorsData() { }

    public LevelColorsData(ColorType color, int matchValueToUnlock)
    {
        this.color = color;
        this.matchValueToUnlock = matchValueToUnlock;
    }

    [JsonPropertyName("color"), JsonConverter(typeof(ColorTypeJsonConverter))]
    public ColorType color
    {
        get => _color;
        set
        {
            _color = value;
            _hasColor = true;
        }
    }

    /// <summary>The colour may appear once the match value is at least this.</summary>
    public int matchValueToUnlock;

    public void Validate(AssetErrors errors)
    {
        errors.Require(_hasColor, "color", "missing");
        errors.Require(matchValueToUnlock >= 0, "matchValueToUnlock", $"{matchValueToUnlock} is negative; a threshold is a match value, 0 or more");
    }
}

/// <summary>The cards of one scripted stack, bottom card first.</summary>
public sealed class StackData : IValidatable
{
    /// <summary>Cards of one scripted stack: twice what a random stack gets.</summary>
    public const int MaxCards = 20;

    public StackData() { }

    public StackData(params ColorType[] colors) => this.colors = colors.ToList();

    [JsonConverter(typeof(ColorListJsonConverter))]
    public List<ColorType> colors = new();

    public void Validate(AssetErrors errors)
    {
        if (colors is not { Count: > 0 }) errors.Add("colors", "a scripted stack needs at least one card");
        else errors.Require(colors.Count <= MaxCards, "colors", $"{colors.Count} cards; a scripted stack has at most {MaxCards}");
    }
}
