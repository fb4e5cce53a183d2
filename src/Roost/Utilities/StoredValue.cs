using System.Globalization;
using Engine;

namespace Ark.Roost.Utilities;

/// <summary>
/// Checked reads of the stored values the game builds on. The store is a file on the player's
/// disk and can be changed behind the game's back; a value of the wrong kind or outside its range
/// is reported once and replaced in the store by a safe one, so a bad value can neither stall the
/// game nor leak into its arithmetic. A missing key reads as its default without a word.
/// </summary>
public static class StoredValue
{
    /// <summary>
    /// The whole number under <paramref name="key"/>; out of range it is clamped into it, of another
    /// kind it becomes <paramref name="defaultValue"/>. The stored number is range-checked in all its
    /// 64 bits before it is narrowed, so 2³² + 5 is out of range, not 5.
    /// </summary>
    public static int Int(string key, int defaultValue, int min = int.MinValue, int max = int.MaxValue)
    {
        var kind = PlayerPrefs.KindOf(key);
        if (kind == null) return defaultValue;
        if (kind != PreferenceKind.Int)
            return Repair(key, defaultValue, $"{Describe(kind.Value)}, not a whole number");
        long value = PlayerPrefs.GetLong(key, defaultValue);
        if (value >= min && value <= max) return (int)value;
        return Repair(key, (int)Math.Clamp(value, min, max), $"{value} is outside {min}..{max}");
    }

    /// <summary>
    /// A count where the low end is the generous one (the first booster use is free): missing it reads
    /// 0, above <paramref name="max"/> it is clamped to it, and negative or of another kind it becomes
    /// <paramref name="whenDamaged"/>, so damage never hands out what 0 would.
    /// </summary>
    public static int Count(string key, int max, int whenDamaged)
    {
        var kind = PlayerPrefs.KindOf(key);
        if (kind == null) return 0;
        if (kind != PreferenceKind.Int)
            return Repair(key, whenDamaged, $"{Describe(kind.Value)}, not a whole number");
        long value = PlayerPrefs.GetLong(key);
        if (value >= 0 && value <= max) return (int)value;
        return Repair(key, value > max ? max : whenDamaged, $"{value} is outside 0..{max}");
    }

    /// <summary>
    /// The number under <paramref name="key"/>; above <paramref name="max"/> it is clamped to it,
    /// below <paramref name="min"/>, not finite or of another kind it becomes <paramref name="defaultValue"/>.
    /// </summary>
    public static float Float(string key, float defaultValue, float min, float max)
    {
        var kind = PlayerPrefs.KindOf(key);
        if (kind == null) return defaultValue;
        if (kind != PreferenceKind.Float)
            return Repair(key, defaultValue, $"{Describe(kind.Value)}, not a number");
        float value = PlayerPrefs.GetFloat(key, defaultValue);
        if (value >= min && value <= max) return value;
        float safe = value > max && float.IsFinite(value) ? max : defaultValue;
        return Repair(key, safe, $"{value.ToString(CultureInfo.InvariantCulture)} is outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}");
    }

    static int Repair(string key, int safe, string why)
    {
        PlayerPrefs.SetInt(key, safe);
        Warn(key, why, safe.ToString(CultureInfo.InvariantCulture));
        return safe;
    }

    static float Repair(string key, float safe, string why)
    {
        PlayerPrefs.SetFloat(key, safe);
        Warn(key, why, safe.ToString(CultureInfo.InvariantCulture));
        return safe;
    }

    static void Warn(string key, string why, string safe) =>
        Log.Warning($"Stored value \"{key}\" was damaged ({why}); repaired to {safe}");

    static string Describe(PreferenceKind kind) => kind switch
    {
        PreferenceKind.Int => "it holds a whole number",
        PreferenceKind.Float => "it holds a fractional number",
        PreferenceKind.String => "it holds text",
        _ => "what it holds fits no kind (a null or a blob)",
    };
}
