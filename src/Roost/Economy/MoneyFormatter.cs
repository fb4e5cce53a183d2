using System.Globalization;

namespace Ark.Roost.Economy;

/// <summary>Short money labels with a thousands suffix: "999 ", "1.23K", "2.15B".</summary>
public static class MoneyFormatter
{
    static char[] DefaultSuffixes() => [' ', 'K', 'M', 'B', 'T'];

    /// <summary>
    /// Divides by 10^<paramref name="min"/> until at most <paramref name="min"/> integer digits
    /// remain, then shows up to two decimals and the suffix of the step reached.
    /// </summary>
    public static string FormatMoney(float money, char[]? suffixes = null, int min = 3)
    {
        if (!float.IsFinite(money)) return "Error";
        return Format(money, GetDigit(money, 0), suffixes, min);
    }

    public static string FormatMoney(int money, char[]? suffixes = null, int min = 3) =>
        Format(money, GetDigit(money, 0), suffixes, min);

    static string Format(double v, int limit, char[]? suffixes, int min)
    {
        if (suffixes == null || suffixes.Length == 0) suffixes = DefaultSuffixes();
        double divisor = Math.Pow(10, min);
        int i = 0;
        while (true)
        {
            int d = GetDigit(SaturatingTruncate(v), 0);
            if (d <= min)
            {
                char suffix = suffixes[Math.Min(i, suffixes.Length - 1)];
                return string.Format(CultureInfo.InvariantCulture, "{0:0.##}{1}", v, suffix);
            }
            i++;
            if (i == limit) return "Error";
            v /= divisor;
        }
    }

    /// <summary>Decimal digits of an integer (the sign does not count; 0 has one).</summary>
    public static int GetDigit(int amount, int count)
    {
        if (amount == 0) return count == 0 ? 1 : count;
        while (amount != 0)
        {
            amount /= 10;
            count++;
        }
        return count;
    }

    /// <summary>
    /// How many times the value can be divided by 10 in single precision before it is exactly 0
    /// (1 for 0). For a float this runs far past its integer digits, down through the tiny values.
    /// </summary>
    public static int GetDigit(float amount, int count)
    {
        if (amount == 0) return count == 0 ? 1 : count;
        if (!float.IsFinite(amount)) return count; // never reaches 0; callers treat it as no room
        while (amount != 0)
        {
            amount /= 10f;
            count++;
        }
        return count;
    }

    static int SaturatingTruncate(double v)
    {
        double t = Math.Truncate(v);
        if (t >= int.MaxValue) return int.MaxValue;
        if (t <= int.MinValue) return int.MinValue;
        return (int)t;
    }
}
