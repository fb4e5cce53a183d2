using System.Text.Json.Serialization;
using System.Text.Json;

namespace Game.Puzzle.Level;

/// <summary>Card colours. Stacks sort their cards by this number, so the order is part of the game.</summary>
[JsonConverter(typeof(ColorTypeJsonConverter))]
public enum ColorType
{
    Blue = 0,
    Red = 1,
    Green = 2,
    Yellow = 3,
    Purple = 4,
    Orange = 5,
    Pink = 6,
    White = 7,
}

/// <summary>
/// Reads colours by their exact name only ("Blue"), so a typo in a level file is an error that
/// lists the valid names instead of a silent number. Set on the members that hold colours: a
/// converter given to the serializer's options would otherwise take precedence over this one.
/// </summary>
public sealed class ColorTypeJsonConverter : JsonConverter<ColorType>
{
    static readonly string ValidNames = string.Join(", ", Enum.GetNames<ColorType>());

    public override ColorType Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String)
            throw new JsonException($"a colour must be a name, one of {ValidNames}");
        var name = reader.GetString() ?? "";
        return Parse(name) ?? throw new JsonException($"unknown colour '{name}', expected one of {ValidNames}");
    }

    internal static ColorType? Parse(string name)
    {
        foreach (var value in Enum.GetValues<ColorType>())
            if (string.Equals(value.ToString(), name, StringComparison.Ordinal))
                return value;
        return null;
    }

    internal static string Problem(JsonTokenType token, string? name) =>
        token != JsonTokenType.String ? $"a colour must be a name, one of {ValidNames}" : $"unknown colour '{name}', expected one of {ValidNames}";

    public override void Write(Utf8JsonWriter writer, ColorType value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.ToString());
}

/// <summary>A list of colours by name; a bad entry is reported with its index.</summary>
public sealed class ColorListJsonConverter : JsonConverter<List<ColorType>>
{
    public override List<ColorType> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("expected a list of colour names");
        var list = new List<ColorType>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            var name = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
            var color = name == null ? null : ColorTypeJsonConverter.Parse(name);
            if (color == null) throw new JsonException($"entry {list.Count}: {ColorTypeJsonConverter.Problem(reader.TokenType, name)}");
            list.Add(color.Value);
        }
        return list;
    }

    public override void Write(Utf8JsonWriter writer, List<ColorType> value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (var c in value) writer.WriteStringValue(c.ToString());
        writer.WriteEndArray();
    }
}
