using System.Text.Json;
using System.Text.Json.Serialization;

namespace LevelForge;

/// <summary>One point of a line of win rates: at this game level (1 = the first after the tutorials), this rate.</summary>
public sealed record CurvePoint(int Level, double Rate);

/// <summary>
/// The difficulty the forged levels follow, read from a file: the first game levels easy, then
/// teeth of <see cref="Period"/> levels, each harder than the one before up to the tooth's hard
/// last level, followed by the next tooth's easier first level (the relief). Rates are the bot's
/// wins without boosters.
/// </summary>
public sealed class Curve
{
    /// <summary>Game levels to make, after the tutorials.</summary>
    public int Levels { get; init; }
    /// <summary>Seeds each level is played with (1 to this).</summary>
    public int Seeds { get; init; } = 50;
    /// <summary>The first game levels, and how often at least the bot wins them.</summary>
    public int OpeningLevels { get; init; }
    public double OpeningRate { get; init; } = 0.9;
    /// <summary>Levels in one tooth of the saw; its last is the hard one.</summary>
    public int Period { get; init; } = 5;
    /// <summary>The rate a tooth's first level aims at, by level.</summary>
    public List<CurvePoint> Relief { get; init; } = new();
    /// <summary>The rate a tooth's last level aims at, by level.</summary>
    public List<CurvePoint> Hard { get; init; } = new();
    /// <summary>How far a level's rate may be from its aim.</summary>
    public double Tolerance { get; init; } = 0.08;
    /// <summary>No level is won less often than this.</summary>
    public double Floor { get; init; } = 0.1;
    /// <summary>A level that brings an element for the first time is won at least this often.</summary>
    public double Teach { get; init; } = 0.9;
    /// <summary>On a hard level the bot with boosters wins at least this much more often than without.</summary>
    public double BoosterGain { get; init; } = 0.1;

    static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    public static Curve Load(string file)
    {
        Curve? curve;
        try
        {
            curve = JsonSerializer.Deserialize<Curve>(File.ReadAllText(file), Options);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            throw new ForgeException($"{file}: {e.Message}");
        }
        if (curve == null) throw new ForgeException($"{file}: holds no curve");
        var problem = curve.Problem();
        if (problem != null) throw new ForgeException($"{file}: {problem}");
        return curve;
    }

    string? Problem()
    {
        if (Levels < 1 || Levels > 1000) return $"levels: {Levels}; make 1 to 1000 game levels";
        if (Seeds < 1 || Seeds > 10_000) return $"seeds: {Seeds}; play each level with 1 to 10000 seeds";
        if (OpeningLevels < 0 || OpeningLevels > Levels) return $"openingLevels: {OpeningLevels} is not 0 to {Levels}";
        if (Period < 2) return $"period: {Period}; a tooth needs a relief and a hard level";
        foreach (var (name, rate) in new[] { ("openingRate", OpeningRate), ("floor", Floor), ("teach", Teach), ("tolerance", Tolerance), ("boosterGain", BoosterGain) })
            if (!(rate >= 0 && rate <= 1)) return $"{name}: {rate} is not a rate from 0 to 1";
        foreach (var (name, line) in new[] { ("relief", Relief), ("hard", Hard) })
        {
            if (line.Count == 0) return $"{name}: no points; give at least one";
            for (int i = 0; i < line.Count; i++)
            {
                if (!(line[i].Rate > 0 && line[i].Rate <= 1)) return $"{name}[{i}].rate: {line[i].Rate} is not a rate above 0 and at most 1";
                if (i > 0 && line[i].Level <= line[i - 1].Level) return $"{name}[{i}].level: {line[i].Level} does not follow {line[i - 1].Level}";
            }
        }
        for (int level = OpeningLevels + 1; level <= Levels; level++)
            if (At(Relief, level) <= At(Hard, level)) return $"at level {level} the relief ({Percent(At(Relief, level))}) is not easier than the hard level ({Percent(At(Hard, level))})";
        return null;
    }

    public Curve WithSeeds(int seeds) => new()
    {
        Levels = Levels, Seeds = seeds, OpeningLevels = OpeningLevels, OpeningRate = OpeningRate, Period = Period, Relief = Relief, Hard = Hard,
        Tolerance = Tolerance, Floor = Floor, Teach = Teach, BoosterGain = BoosterGain,
    };

    public static string Percent(double rate) => $"{100 * rate:0} %";

    /// <summary>Straight lines between the points, flat before the first and after the last.</summary>
    static double At(List<CurvePoint> line, int level)
    {
        if (level <= line[0].Level) return line[0].Rate;
        for (int i = 1; i < line.Count; i++)
            if (level <= line[i].Level)
            {
                var (a, b) = (line[i - 1], line[i]);
                return a.Rate + (b.Rate - a.Rate) * (level - a.Level) / (b.Level - a.Level);
            }
        return line[^1].Rate;
    }

    /// <summary>What a game level is in the saw: 0 for the relief, Period − 1 for the hard one; −1 in the opening.</summary>
    public int PlaceInTooth(int level) => level <= OpeningLevels ? -1 : (level - OpeningLevels - 1) % Period;

    public bool IsHard(int level) => PlaceInTooth(level) == Period - 1;

    /// <summary>The rate a game level aims at without boosters.</summary>
    public double Aim(int level)
    {
        int place = PlaceInTooth(level);
        if (place < 0) return Math.Min(1, OpeningRate + Tolerance / 2);
        double relief = At(Relief, level), hard = At(Hard, level);
        return relief + (hard - relief) * place / (Period - 1);
    }
}
