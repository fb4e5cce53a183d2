using System.Security.Cryptography;
using System.Text;
using WispSDK.DataModels;

namespace WispSDK;

/// <summary>Languages the system can report, by their English names.</summary>
public enum SystemLanguage
{
    Afrikaans, Arabic, Basque, Belarusian, Bulgarian, Catalan, Chinese, Czech, Danish, Dutch, English, Estonian,
    Faroese, Finnish, French, German, Greek, Hebrew, Hungarian, Icelandic, Indonesian, Italian, Japanese, Korean,
    Latvian, Lithuanian, Norwegian, Polish, Portuguese, Romanian, Russian, SerboCroatian, Slovak, Slovenian,
    Spanish, Swedish, Thai, Turkish, Ukrainian, Vietnamese, ChineseSimplified, ChineseTraditional, Hindi, Unknown,
}

/// <summary>Shared helpers of the client: time stamps, language codes, signing, custom-field text.</summary>
public static class Utilities
{
    /// <summary>Milliseconds since 1970-01-01 UTC, truncated toward zero.</summary>
    public static long Timestamp() => Timestamp(DateTime.UtcNow);

    public static long Timestamp(DateTime utcNow) => (long)(utcNow - DateTime.UnixEpoch).TotalMilliseconds;

    /// <summary>HMAC-SHA256 of the UTF-8 data keyed by the UTF-8 secret, as 64 lower-case hex digits.</summary>
    public static string SignString(string data, string secretKey)
    {
        Span<byte> digest = stackalloc byte[32];
        HMACSHA256.HashData(Encoding.UTF8.GetBytes(secretKey), Encoding.UTF8.GetBytes(data), digest);
        return Convert.ToHexStringLower(digest);
    }

    /// <summary>
    /// One decimal with ties to even, the rounding of every duration and frame rate.
    /// </summary>
    public static double RoundOne(double value) => Math.Round(value, 1, MidpointRounding.ToEven);

    /// <summary>"hh:mm:ss" of an offset from UTC, with a minus sign only when behind UTC.</summary>
    public static string FormatOffset(TimeSpan offset)
    {
        var d = offset.Duration();
        var text = $"{(int)d.TotalHours:00}:{d.Minutes:00}:{d.Seconds:00}";
        return offset < TimeSpan.Zero ? "-" + text : text;
    }

    /// <summary>
    /// Custom fields as {"key": "value", ...}: texts, then doubles, floats and longs, every value in
    /// quotes. Keys and values are escaped, so a quote or backslash cannot break the record.
    /// </summary>
    public static string BuildCustomJson(CustomData c)
    {
        var sb = new StringBuilder("{");
        Append(sb, c.fields);
        Append(sb, c.fieldsDouble);
        Append(sb, c.fieldsFloat);
        Append(sb, c.fieldsLong);
        if (sb.Length > 1) sb.Length--;
        sb.Append('}');
        return sb.ToString();
    }

    static void Append(StringBuilder sb, OrderedDictionary<string, string> map)
    {
        foreach (var (key, value) in map)
        {
            sb.Append('"');
            Escape(sb, key);
            sb.Append("\": \"");
            Escape(sb, value);
            sb.Append("\",");
        }
    }

    static void Escape(StringBuilder sb, string text)
    {
        foreach (char ch in text)
        {
            switch (ch)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    if (ch < 0x20) sb.Append("\\u").Append(((int)ch).ToString("x4"));
                    else sb.Append(ch);
                    break;
            }
        }
    }

    /// <summary>The two-letter code the service expects; "EN" when no particular language is known.</summary>
    public static string GetISOCODE(SystemLanguage language) => language switch
    {
        SystemLanguage.Afrikaans => "AF",
        SystemLanguage.Arabic => "AR",
        SystemLanguage.Basque => "EU",
        SystemLanguage.Belarusian => "BY",
        SystemLanguage.Bulgarian => "BG",
        SystemLanguage.Catalan => "CA",
        SystemLanguage.Chinese => "ZH",
        SystemLanguage.Czech => "CS",
        SystemLanguage.Danish => "DA",
        SystemLanguage.Dutch => "NL",
        SystemLanguage.English => "EN",
        SystemLanguage.Estonian => "ET",
        SystemLanguage.Faroese => "FO",
        SystemLanguage.Finnish => "FI",
        SystemLanguage.French => "FR",
        SystemLanguage.German => "DE",
        SystemLanguage.Greek => "EL",
        SystemLanguage.Hebrew => "IW",
        SystemLanguage.Hungarian => "HU",
        SystemLanguage.Icelandic => "IS",
        SystemLanguage.Indonesian => "IN",
        SystemLanguage.Italian => "IT",
        SystemLanguage.Japanese => "JA",
        SystemLanguage.Korean => "KO",
        SystemLanguage.Latvian => "LV",
        SystemLanguage.Lithuanian => "LT",
        SystemLanguage.Norwegian => "NO",
        SystemLanguage.Polish => "PL",
        SystemLanguage.Portuguese => "PT",
        SystemLanguage.Romanian => "RO",
        SystemLanguage.Russian => "RU",
        SystemLanguage.SerboCroatian => "SH",
        SystemLanguage.Slovak => "SK",
        SystemLanguage.Slovenian => "SL",
        SystemLanguage.Spanish => "ES",
        SystemLanguage.Swedish => "SV",
        SystemLanguage.Thai => "TH",
        SystemLanguage.Turkish => "TR",
        SystemLanguage.Ukrainian => "UK",
        SystemLanguage.Vietnamese => "VI",
        SystemLanguage.ChineseSimplified => "ZH",
        SystemLanguage.ChineseTraditional => "ZH",
        // The service knows Hindi by its ISO 639-1 code.
        SystemLanguage.Hindi => "HI",
        _ => "EN",
    };

    /// <summary>Lower-case enumerator name ("progression").</summary>
    public static string ToLowerString(RequestType requestType) => requestType.ToString().ToLowerInvariant();
}
