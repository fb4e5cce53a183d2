using System.Text.Json.Serialization;
using Engine;

namespace Game.Puzzle.Level;

/// <summary>
/// Where a level scene puts its pieces: the holders along x (their base at y = 0, z = 0), the
/// dashed line's height above that base and the point where stacks spawn.
/// </summary>
public sealed class LevelLayout : IValidatable
{
    /// <summary>Half-width of the drag range; a holder beyond it could not be reached.</summary>
    public const float DragBoundX = 2.5f;
    /// <summary>Height of one card in a pile.</summary>
    public const float CardSpacing = 0.1f;
    /// <summary>Closest two holders may stand; nearer, their piles would overlap.</summary>
    public const float MinHolderSpacing = 0.8f;
    /// <summary>Holders that fit the drag range at the closest spacing.</summary>
    public const int MaxHolders = 7;
    /// <summary>Highest dashed line: room for 50 cards a pile, where a level can still be lost.</summary>
    public const float MaxLineHeight = 5f;
    /// <summary>How far above the line stacks may spawn, and how far from the row in depth.</summary>
    public const float MaxSpawnAboveLine = 3f, MaxSpawnDepth = 5f;

    float _dashedLineHeight;
    bool _hasLineHeight;
    List<HolderLayout> _holders = new();

    /// <summary>World height of the dashed line; a top card at or above it loses the level.</summary>
    [JsonPropertyName("dashedLineHeight")]
    public float dashedLineHeight
    {
        get => _dashedLineHeight;
        set
        {
            _dashedLineHeight = value;
            _hasLineHeight = true;
        }
    }

    public LevelPoint? spawnPoint;

    public List<HolderLayout> holders
    {
        get => _holders;
        set => _holders = value ?? new();
    }

    /// <summary>How many cards a pile holds before its top card touches the line.</summary>
    [JsonIgnore]
    public int CardsBelowLine => (int)MathF.Ceiling(Math.Clamp(dashedLineHeight, 0, MaxLineHeight) / CardSpacing - 1e-4f);

    public void Validate(AssetErrors errors)
    {
        ValidateLine(errors);
        ValidateSpawnPoint(errors);
        ValidateHolders(errors);
    }

    void ValidateLine(AssetErrors errors)
    {
        if (!_hasLineHeight)
        {
            errors.Add("dashedLineHeight", "missing");
            return;
        }
        if (!float.IsFinite(dashedLineHeight) || dashedLineHeight > MaxLineHeight)
        {
            errors.Add("dashedLineHeight", $"{dashedLineHeight} is above {MaxLineHeight}; with the line that high a level could not be lost");
            return;
        }
        if (dashedLineHeight <= 0)
        {
            errors.Add("dashedLineHeight", $"{dashedLineHeight} is not above the holders (their base is at 0)");
            return;
        }
        // A run that blasts has to fit below the line, or no pile could ever blast.
        float blastTop = (CoreGameValues.MinBlastValue - 1) * CardSpacing;
        errors.Require(dashedLineHeight > blastTop + 1e-4f, "dashedLineHeight",
            $"{dashedLineHeight} leaves no room for a run of {CoreGameValues.MinBlastValue} cards; it must be above {blastTop:0.0#}");
    }

    void ValidateSpawnPoint(AssetErrors errors)
    {
        if (spawnPoint == null)
        {
            errors.Add("spawnPoint", "missing");
            return;
        }
        errors.Require(MathF.Abs(spawnPoint.x) <= DragBoundX, "spawnPoint.x", $"{spawnPoint.x} is outside the drag range ±{DragBoundX}");
        errors.Require(MathF.Abs(spawnPoint.z) <= MaxSpawnDepth, "spawnPoint.z", $"{spawnPoint.z} is more than {MaxSpawnDepth} from the row");
        if (_hasLineHeight)
        {
            errors.Require(spawnPoint.y > dashedLineHeight, "spawnPoint.y",
                $"{spawnPoint.y} is not above the dashed line at {dashedLineHeight}; stacks spawn above it");
            errors.Require(spawnPoint.y <= dashedLineHeight + MaxSpawnAboveLine, "spawnPoint.y",
                $"{spawnPoint.y} is more than {MaxSpawnAboveLine} above the dashed line at {dashedLineHeight}");
        }
    }

    void ValidateHolders(AssetErrors errors)
    {
        if (holders.Count == 0)
        {
            errors.Add("holders", "no holders; a level needs at least one");
            return;
        }
        // Before the pairwise checks, which grow with the square of the count.
        if (holders.Count > MaxHolders)
        {
            errors.Add("holders", $"{holders.Count} holders; at most {MaxHolders} fit the drag range ±{DragBoundX} at {MinHolderSpacing} apart");
            return;
        }
        for (int i = 0; i < holders.Count; i++)
        {
            var h = holders[i];
            if (h == null)
            {
                errors.Add($"holders[{i}]", "missing");
                continue;
            }
            errors.Nested($"holders[{i}]", h);
            if (_hasLineHeight && h.manuelDesignedCardColors.Count > CardsBelowLine)
                errors.Add($"holders[{i}].manuelDesignedCardColors",
                    $"{h.manuelDesignedCardColors.Count} starting cards reach the dashed line at {dashedLineHeight}; at most {CardsBelowLine} fit below it");
        }
        for (int i = 0; i < holders.Count; i++)
            for (int j = 0; j < i; j++)
            {
                var a = holders[j];
                var b = holders[i];
                if (a == null || b == null) continue;
                if (a.holderOrderID == b.holderOrderID)
                    errors.Add($"holders[{i}].holderOrderID", $"{b.holderOrderID} is already used by holders[{j}]");
                if (MathF.Abs(a.x - b.x) < MinHolderSpacing - 1e-4f)
                    errors.Add($"holders[{i}].x", $"{b.x} is closer than {MinHolderSpacing} to holders[{j}] at {a.x}; their piles would overlap");
            }
        // Neighbours are linked by order id; ids that do not follow the row would link holders far apart.
        var byX = holders.Select((h, i) => (h, i)).Where(p => p.h != null).OrderBy(p => p.h.x).ToList();
        for (int k = 1; k < byX.Count; k++)
            if (byX[k].h.holderOrderID < byX[k - 1].h.holderOrderID)
                errors.Add($"holders[{byX[k].i}].holderOrderID",
                    $"{byX[k].h.holderOrderID} stands right of holders[{byX[k - 1].i}] (id {byX[k - 1].h.holderOrderID}) but has a lower id; ids must rise from left to right");
    }
}

/// <summary>One card holder of a level.</summary>
public sealed class HolderLayout : IValidatable
{
    int _holderOrderID;
    float _x;
    bool _hasOrderID;
    bool _hasX;
    List<ColorType> _cards = new();

    /// <summary>The holder's place in the row; neighbours are linked by it.</summary>
    [JsonPropertyName("holderOrderID")]
    public int holderOrderID
    {
        get => _holderOrderID;
        set
        {
            _holderOrderID = value;
            _hasOrderID = true;
        }
    }

    /// <summary>World x of the holder's centre.</summary>
    [JsonPropertyName("x")]
    public float x
    {
        get => _x;
        set
        {
            _x = value;
            _hasX = true;
        }
    }

    /// <summary>Cards the holder starts the level with, bottom first.</summary>
    [JsonPropertyName("manuelDesignedCardColors"), JsonConverter(typeof(ColorListJsonConverter))]
    public List<ColorType> manuelDesignedCardColors
    {
        get => _cards;
        set => _cards = value ?? new();
    }

    public void Validate(AssetErrors errors)
    {
        errors.Require(_hasOrderID, "holderOrderID", "missing");
        if (!_hasX) errors.Add("x", "missing");
        else errors.Require(MathF.Abs(x) <= LevelLayout.DragBoundX, "x", $"{x} is outside the drag range ±{LevelLayout.DragBoundX}");
    }
}

/// <summary>A point in the level scene.</summary>
public sealed class LevelPoint
{
    public float x;
    public float y;
    public float z;

    public Vector3 ToVector3() => new(x, y, z);
}
