/*
 * Builds log lines wrapped in a colour tag and sends them through one writer. The Log overloads
 * take no, one or two values, with an optional context, and Write picks the destination.
 */
using System.Globalization;
using Ark.Roost.Singletons;
using Engine;

namespace Ark.Roost.Utilities;

/// <summary>Coloured log lines, "&lt;color=red&gt;value&lt;/color&gt;" by default.</summary>
public static class DebugExtension
{
    const string DefaultColor = "red";

    public static void Log() => Write("-", default);
    public static void Log(LogContext context) => Write("-", context);

    /// <summary>
    /// A string second argument binds here as the colour: Log(5, "blue") gives
    /// "&lt;color=blue&gt;5&lt;/color&gt;", not two values.
    /// </summary>
    public static void Log(object? value, string color = DefaultColor) => Write(Colored(value, color), default);
    public static void Log(object? value, LogContext context, string color = DefaultColor) => Write(Colored(value, color), context);

    public static void Log(object? value1, object? value2, string color = DefaultColor) =>
        Write(Colored(value1, color) + " " + Colored(value2, color), default);

    public static void Log(object? value1, object? value2, LogContext context, string color = DefaultColor) =>
        Write(Colored(value1, color) + " " + Colored(value2, color), context);

    /// <summary>
    /// Invariant formatting keeps 1.5 as "1.5" in every locale; a null value leaves the tag empty.
    /// </summary>
    static string Colored(object? value, string color) =>
        string.Format(CultureInfo.InvariantCulture, "<color={0}>{1}</color>", color, value);

    /// <summary>
    /// With no current world the text goes to standard error and the context is dropped.
    /// </summary>
    static void Write(string text, LogContext context)
    {
        var world = World.CurrentOrNull;
        if (world != null) world.Log.Info(text, context.Target);
        else Console.Error.WriteLine(text);
    }
}
