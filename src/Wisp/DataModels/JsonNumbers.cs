using System.Buffers.Text;
using System.Text.Json;

namespace WispSDK.DataModels;

/// <summary>
/// Doubles with at most three decimals (durations, frame rates, seconds since start) written as
/// their digits, which is the text the general formatter gives for them, only cheaper; anything
/// else goes through the general formatter.
/// </summary>
internal static class JsonNumbers
{
    static readonly double[] Scales = [1, 10, 100, 1000];

    public static void Write(Utf8JsonWriter w, JsonEncodedText name, double value)
    {
        if (double.IsFinite(value) && Math.Abs(value) < 1e12 && !(value == 0 && double.IsNegative(value)))
        {
            for (int k = 0; k < Scales.Length; k++)
            {
                double scaled = Math.Round(value * Scales[k]);
                if (scaled / Scales[k] != value) continue;
                Span<byte> text = stackalloc byte[24];
                long units = (long)scaled;
                int n = 0;
                if (units < 0)
                {
                    text[n++] = (byte)'-';
                    units = -units;
                }
                long whole = units, fraction = 0;
                long pow = (long)Scales[k];
                if (k > 0)
                {
                    whole = units / pow;
                    fraction = units % pow;
                }
                Utf8Formatter.TryFormat(whole, text[n..], out int written);
                n += written;
                if (k > 0)
                {
                    text[n++] = (byte)'.';
                    for (long p = pow / 10; p >= 1; p /= 10) text[n++] = (byte)('0' + fraction / p % 10);
                }
                w.WritePropertyName(name);
                w.WriteRawValue(text[..n], skipInputValidation: true);
                return;
            }
        }
        w.WriteNumber(name, value);
    }
}
