using System.Globalization;

namespace Ark.Roost.Economy;

/// <summary>Short money labels with a thousands suffix: "999 ", "1.23K", "2.15B".</summary>
public static class MoneyFormatter
{
    const string DefaultSuffixes = " KMBT";

    /// <summary>Room enough for any label <see cref="TryFormatMoney"/> writes.</summary>
    public const int MaxLength = 32;

    /// <summary>
    /// Divides by 10^<paramref name="min"/> until at most <paramref name="min"/> integer digits
    /// remain, then shows up to two decimals and the suffix of the step reached.
    /// </summary>
    public static string FormatMoney(float money, char[]? suffixes = null, int min = 3)
    {
        Span<char> label = stackalloc char[MaxLength];
        return new string(label[..TryFormatMoney(money, label, suffixes, min)]);
    }

    public static string FormatMoney(int money, char[]? suffixes = null, int min = 3)
    {
        Span<char> label = stackalloc char[MaxLength];
        return new string(label[..Format(money, GetDigit(money, 0), suffixes, min, label)]);
    }

    /// <summary>
    /// Writes what <see cref="FormatMoney(float, char[], int)"/> returns into <paramref name="label"/>
    /// (at least <see cref="MaxLength"/> long) and returns its length.
    /// </summary>
    public static int TryFormatMoney(float money, Span<char> label, char[]? suffixes = null, int min = 3)
    {
        if (!float.IsFinite(money)) return Error(label);
        return Format(money, GetDigit(money, 0), suffixes, min, label);
    }

    static int Error(Span<char> label)
    {
        "Error".CopyTo(label);
        return 5;
    }

    static int Format(double v, int limit, char[]? suffixes, int min, Span<char> label)
    {
        ReadOnlySpan<char> marks = suffixes == null || suffixes.Length == 0 ? DefaultSuffixes : suffixes;
        double divisor = Math.Pow(10, min);
        int i = 0;
        while (true)
        {
            int d = GetDigit(SaturatingTruncate(v), 0);
            if (d <= min)
            {
                char suffix = marks[Math.Min(i, marks.Length - 1)];
                if (!v.TryFormat(label, out int n, "0.##", CultureInfo.InvariantCulture) || n >= label.Length)
                    throw new ArgumentException($"A money label needs {MaxLength} characters of room.", nameof(label));
                label[n] = suffix;
                return n + 1;
            }
            i++;
            if (i == limit) return Error(label);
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
