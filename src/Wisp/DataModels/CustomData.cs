/*
 * Collects custom fields through chained AddObject calls. The overload chosen by the value's
 * static type turns it into culture-independent text and picks the map, and Add stores it or
 * throws. Order is kept within each map but not across them, and keys are case-sensitive.
 */
using System.Globalization;

namespace WispSDK.DataModels;

/// <summary>
/// Custom key/value fields of a record, kept as their value texts in insertion order. Four maps
/// (ints, bools, texts and chars together; longs; doubles; floats) each refuse a repeated key.
/// </summary>
public sealed class CustomData
{
    public readonly OrderedDictionary<string, string> fields = new(StringComparer.Ordinal);
    public readonly OrderedDictionary<string, string> fieldsLong = new(StringComparer.Ordinal);
    public readonly OrderedDictionary<string, string> fieldsDouble = new(StringComparer.Ordinal);
    public readonly OrderedDictionary<string, string> fieldsFloat = new(StringComparer.Ordinal);

    public CustomData AddObject(string key, int value) => Add(fields, key, value.ToString(CultureInfo.InvariantCulture));
    /// <summary>
    /// Shares its map with ints, texts and chars, so "a" set to 1 and then to true throws, while 1
    /// followed by 1L is accepted because longs have their own map.
    /// </summary>
    public CustomData AddObject(string key, bool value) => Add(fields, key, value ? "True" : "False");
    public CustomData AddObject(string key, string value) => Add(fields, key, value ?? throw new ArgumentNullException(nameof(value)));
    public CustomData AddObject(string key, char value) => Add(fields, key, value.ToString());
    public CustomData AddObject(string key, long value) => Add(fieldsLong, key, value.ToString(CultureInfo.InvariantCulture));
    public CustomData AddObject(string key, double value) => Add(fieldsDouble, key, value.ToString("R", CultureInfo.InvariantCulture));
    /// <summary>
    /// "R" gives text that parses back to the same float: 0.1f is stored as "0.1".
    /// </summary>
    public CustomData AddObject(string key, float value) => Add(fieldsFloat, key, value.ToString("R", CultureInfo.InvariantCulture));

    public bool IsEmpty => fields.Count + fieldsLong.Count + fieldsDouble.Count + fieldsFloat.Count == 0;

    CustomData Add(OrderedDictionary<string, string> map, string key, string text)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!map.TryAdd(key, text)) throw new ArgumentException($"The custom field \"{key}\" is already set.", nameof(key));
        return this;
    }
}
