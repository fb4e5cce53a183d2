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
    /// <summary>The whole number under <paramref name="key"/>; out of range it is clamped into it, of another kind it becomes <paramref name="defaultValue"/>.</summary>
    public static int Int(string key, int defaultValue, int min = int.MinValue, int max = int.MaxValue)
    {
        var kind = PlayerPrefs.KindOf(key);
        if (kind == null) return defaultValue;
        if (kind != PreferenceKind.Int)
            return Repair(key, defaultValue, $"{Describe(kind.Value)}, not a whole number");
        int value = PlayerPrefs.GetInt(key, defaultValue);
        if (value >= min && value <= max) return value;
        return Repair(key, Math.Clamp(value, min, max), $"{value} is outside {min}..{max}");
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
