using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>Text from outside the game (a command line, a file) as a message repeats it.</summary>
public static class Printable
{
    /// <summary>
    /// <paramref name="text"/> with its control characters escaped (\x1b), so it cannot break a line
    /// or drive a terminal, and cut to <paramref name="maxLength"/> characters with its full length said.
    /// </summary>
    public static string Shown(string text, int maxLength)
    {
        var sb = new StringBuilder();
        foreach (char c in text.Length > maxLength ? text.AsSpan(0, maxLength) : text.AsSpan())
        {
            if (char.IsControl(c)) sb.Append("\\x").Append(((int)c).ToString("x2", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        if (text.Length > maxLength) sb.Append("... (").Append(text.Length.ToString(CultureInfo.InvariantCulture)).Append(" characters)");
        return sb.ToString();
    }
}
