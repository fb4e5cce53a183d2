using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace WispSDK.DataModels;

/// <summary>
/// The base fields a record takes from the service's user and init replies. A record made before
/// both replies were in has an empty user id; when it is sent, the replies that have arrived
/// since fill all five fields, and the rest of the body stays byte for byte as it was.
/// </summary>
public static class ReplyFields
{
    static readonly JavaScriptEncoder Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    /// <summary>
    /// The body with ab_test_id, user_tag, is_debug, country_code and user_id from the replies;
    /// null when the body is not a record of the wire format (then it is left to the service to refuse).
    /// </summary>
    public static string? Fill(string body, InitResponse init, UserResponse user)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        var found = new (int Start, int End, byte[] Value)[5];
        int count = 0;
        try
        {
            var reader = new Utf8JsonReader(bytes);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return null;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var value = Replacement(ref reader, init, user);
                reader.Read();
                if (value != null && count < found.Length)
                {
                    found[count++] = ((int)reader.TokenStartIndex, (int)reader.BytesConsumed, value);
                }
                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) reader.Skip();
            }
        }
        catch (JsonException)
        {
            return null;
        }
        if (count == 0) return body;
        var output = new List<byte>(bytes.Length + 64);
        int at = 0;
        // The fields are met in the body's order, so the pieces join front to back.
        foreach (var (start, end, value) in found.AsSpan(0, count))
        {
            output.AddRange(bytes.AsSpan(at, start - at));
            output.AddRange(value);
            at = end;
        }
        output.AddRange(bytes.AsSpan(at));
        return Encoding.UTF8.GetString(output.ToArray());
    }

    static byte[]? Replacement(ref Utf8JsonReader reader, InitResponse init, UserResponse user)
    {
        if (reader.ValueTextEquals(Names.user_id.EncodedUtf8Bytes)) return Text(user.user_id);
        if (reader.ValueTextEquals(Names.country_code.EncodedUtf8Bytes)) return Text(user.country_code);
        if (reader.ValueTextEquals(Names.ab_test_id.EncodedUtf8Bytes)) return Text(init.ab_test_id);
        if (reader.ValueTextEquals(Names.user_tag.EncodedUtf8Bytes)) return Text(init.user_tag);
        if (reader.ValueTextEquals(Names.is_debug.EncodedUtf8Bytes)) return init.is_debug ? "true"u8.ToArray() : "false"u8.ToArray();
        return null;
    }

    static byte[] Text(string? value)
    {
        var encoded = JsonEncodedText.Encode(value ?? "", Encoder).EncodedUtf8Bytes;
        var text = new byte[encoded.Length + 2];
        text[0] = (byte)'"';
        encoded.CopyTo(text.AsSpan(1));
        text[^1] = (byte)'"';
        return text;
    }
}
