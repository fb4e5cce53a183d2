using System.Text.Json.Serialization;
using Engine;

namespace Game.Puzzle.Level;

/// <summary>
/// One level: the target, the colours of random stacks with their unlock thresholds, the
/// scripted first stacks and the scene layout. Loaded from "Levels/" + the scene's name.
/// </summary>
[AssetMetadata<LevelJson>]
public sealed class LevelDataSO : IValidatable
{
    /// <summary>Highest target: a hundred times the shipped hardest, still a level a player can finish.</summary>
    public const int MaxTarget = 10_000;
    /// <summary>Scripted stacks a level may list: far more than a tutorial needs.</summary>
    public const int MaxScriptedStacks = 100;
    /// <summary>One entry per colour at most.</summary>
    public const int MaxColors = 8;

    int _maxMatchCount;
    bool _hasTarget;
    List<LevelColorsData> _colors = new();
    List<StackData> _manuelStackData = new();

    /// <summary>Match value that wins the level.</summary>
    [JsonPropertyName("maxMatchCount")]
    public int MaxMatchCount
    {
        get => _maxMatchCount;
        set
        {
            _maxMatchCount = value;
            _hasTarget = true;
        }
    }

    /// <summary>Colours random stacks may use; empty allows all eight.</summary>
    [JsonPropertyName("colors")]
    public List<LevelColorsData> Colors
    {
        get => _colors;
        set => _colors = value ?? new();
    }

    /// <summary>Entry k gives the exact cards of the (k+1)-th stack of the level.</summary>
    [JsonPropertyName("manuelStackData")]
    public List<StackData> ManuelStackData
    {
        get => _manuelStackData;
        set => _manuelStackData = value ?? new();
    }

    [JsonPropertyName("layout")]
    public LevelLayout? Layout { get; set; }

    public void Validate(AssetErrors errors)
    {
        if (!_hasTarget) errors.Add("maxMatchCount", "missing; the level needs a target");
        else if (MaxMatchCount <= 0) errors.Add("maxMatchCount", $"{MaxMatchCount} is not a positive target");
        else errors.Require(MaxMatchCount <= MaxTarget, "maxMatchCount", $"{MaxMatchCount} is above {MaxTarget}; such a level could not be won in a sitting");

        // Counts first: the checks below walk every entry.
        if (Colors.Count > MaxColors) errors.Add("colors", $"{Colors.Count} entries; there are {MaxColors} colours, so at most {MaxColors}");
        if (ManuelStackData.Count > MaxScriptedStacks) errors.Add("manuelStackData", $"{ManuelStackData.Count} scripted stacks; at most {MaxScriptedStacks}");
        if (errors.Any) return;

        for (int i = 0; i < Colors.Count; i++)
        {
            var c = Colors[i];
            if (c == null)
            {
                errors.Add($"colors[{i}]", "missing");
                continue;
            }
            errors.Nested($"colors[{i}]", c);
            if (_hasTarget && MaxMatchCount > 0 && c.matchValueToUnlock >= MaxMatchCount)
                errors.Add($"colors[{i}].matchValueToUnlock",
                    $"{c.matchValueToUnlock} is not below the target {MaxMatchCount}; the colour would never appear");
        }
        // Random stacks draw only unlocked colours; with none open at the start there is nothing to draw.
        if (Colors.Count > 0 && !Colors.Any(c => c is { matchValueToUnlock: 0 }))
            errors.Add("colors", "no colour is unlocked at match value 0; the first random stack would have no colour");

        for (int i = 0; i < ManuelStackData.Count; i++)
        {
            var s = ManuelStackData[i];
            if (s == null) errors.Add($"manuelStackData[{i}]", "missing");
            else errors.Nested($"manuelStackData[{i}]", s);
        }

        if (Layout == null) errors.Add("layout", "missing");
        else errors.Nested("layout", Layout);
    }
}
