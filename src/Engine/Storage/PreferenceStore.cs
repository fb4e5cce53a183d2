namespace Engine;

/// <summary>
/// The device's key-value preference store: int, float and string values per key. Every write
/// is durable when the call returns.
/// </summary>
public interface IPreferenceStore
{
    /// <summary>The whole number under <paramref name="key"/>; one stored wider than 32 bits reads as the nearest end of the range.</summary>
    int GetInt(string key, int defaultValue = 0);
    /// <summary>The whole number under <paramref name="key"/> as stored, all 64 bits of it.</summary>
    long GetLong(string key, long defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);

    /// <summary>
    /// The kind of the value under <paramref name="key"/>; null when there is none, and
    /// <see cref="PreferenceKind.Unreadable"/> when what is stored fits no kind (changed behind
    /// the store's back), so such a value can be told apart from a missing one.
    /// </summary>
    PreferenceKind? KindOf(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>
    /// Runs <paramref name="writes"/> as one durable step: either every write in it is stored or,
    /// when it throws (or the process dies before it returns), none is. A batch inside a batch
    /// joins the outer one.
    /// </summary>
    void Batch(Action writes);
}

public enum PreferenceKind { Unreadable = 0, Int = 1, Float = 2, String = 3 }

/// <summary>A store held in memory, for unit tests.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    readonly Dictionary<string, (PreferenceKind Kind, object Value)> _values = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? (int)v.Value : defaultValue;

    public long GetLong(string key, long defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? (int)v.Value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? (float)v.Value : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? (string)v.Value : defaultValue;

    public void SetInt(string key, int value) => _values[key] = (PreferenceKind.Int, value);
    public void SetFloat(string key, float value) => _values[key] = (PreferenceKind.Float, value);
    public void SetString(string key, string value) => _values[key] = (PreferenceKind.String, value ?? "");
    public bool HasKey(string key) => _values.ContainsKey(key);
    public PreferenceKind? KindOf(string key) => _values.TryGetValue(key, out var v) ? v.Kind : null;
    public void DeleteKey(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();

    int _batchDepth;

    public void Batch(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        if (_batchDepth > 0)
        {
            writes();
            return;
        }
        var before = new Dictionary<string, (PreferenceKind Kind, object Value)>(_values, StringComparer.Ordinal);
        _batchDepth++;
        try
        {
            writes();
        }
        catch
        {
            _values.Clear();
            foreach (var (k, v) in before) _values[k] = v;
            throw;
        }
        finally
        {
            _batchDepth--;
        }
    }
}

/// <summary>Static view of the current world's preference store.</summary>
public static class PlayerPrefs
{
    static IPreferenceStore S => World.Current.Prefs;
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static long GetLong(string key, long defaultValue = 0) => S.GetLong(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static PreferenceKind? KindOf(string key) => S.KindOf(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Batch(Action writes) => S.Batch(writes);
}
