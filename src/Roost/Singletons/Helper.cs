/*
 * Gives game code a delayed callback to run as a routine, a guarded debugger break, and short
 * calls for logging up to four values at three severities. A log call goes one way: the public
 * overload fixes the severity, Format turns the values into one string, and Write sends it to the
 * current world's log, or to standard error when there is no world. The class keeps no state of
 * its own, so the calls need no set-up and no order.
 */
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Engine;

namespace Ark.Roost.Singletons;

/// <summary>A delayed call for routines, a debugger pause, and log shortcuts.</summary>
public static class Helper
{
    /// <summary>
    /// A routine (start it on a component) that waits <paramref name="delay"/> seconds of game time,
    /// calls <paramref name="callback"/> and then waits one more frame.
    /// </summary>
    public static IEnumerator InvokeAction(Action? callback, float delay)
    {
        // As an iterator, the body runs only once the routine is advanced; calling the method
        // alone neither waits nor calls back.
        yield return BetterWaitForSeconds.Wait(delay);
        // A null callback is skipped but both waits still happen. An exception thrown here ends
        // the routine before its last frame.
        callback?.Invoke();
        yield return null;
    }

    /// <summary>Breaks into the debugger when one is attached; otherwise does nothing.</summary>
    public static void Pause()
    {
        // The check keeps a leftover Pause call from reaching Break in a run without a debugger.
        if (Debugger.IsAttached) Debugger.Break();
    }

    /// <summary>
    /// With no values the text is a dash, so the entry is not blank; the default context has a null
    /// Target.
    /// </summary>
    public static void Log() => Write(LogType.Log, "-", default);
    public static void Log(LogContext context) => Write(LogType.Log, "-", context);
    public static void Log(object? a) => Write(LogType.Log, Format(a), default);
    /// <summary>
    /// The compiler picks the overload from the argument's declared type. Log("hp", go) with a
    /// GameObject lands here, because LogContext is a closer match than object, and prints "hp";
    /// the same object held in an object variable is printed as a second value instead.
    /// </summary>
    public static void Log(object? a, LogContext context) => Write(LogType.Log, Format(a), context);
    public static void Log(object? a, object? b) => Write(LogType.Log, Format(a, b), default);
    public static void Log(object? a, object? b, LogContext context) => Write(LogType.Log, Format(a, b), context);
    public static void Log(object? a, object? b, object? c) => Write(LogType.Log, Format(a, b, c), default);
    public static void Log(object? a, object? b, object? c, LogContext context) => Write(LogType.Log, Format(a, b, c), context);
    public static void Log(object? a, object? b, object? c, object? d) => Write(LogType.Log, Format(a, b, c, d), default);
    public static void Log(object? a, object? b, object? c, object? d, LogContext context) => Write(LogType.Log, Format(a, b, c, d), context);

    /// <summary>
    /// Overloads are chosen as for Log; only the severity passed to Write differs.
    /// </summary>
    public static void LogWarning() => Write(LogType.Warning, "-", default);
    public static void LogWarning(LogContext context) => Write(LogType.Warning, "-", context);
    public static void LogWarning(object? a) => Write(LogType.Warning, Format(a), default);
    public static void LogWarning(object? a, LogContext context) => Write(LogType.Warning, Format(a), context);
    public static void LogWarning(object? a, object? b) => Write(LogType.Warning, Format(a, b), default);
    public static void LogWarning(object? a, object? b, LogContext context) => Write(LogType.Warning, Format(a, b), context);
    public static void LogWarning(object? a, object? b, object? c) => Write(LogType.Warning, Format(a, b, c), default);
    public static void LogWarning(object? a, object? b, object? c, LogContext context) => Write(LogType.Warning, Format(a, b, c), context);
    public static void LogWarning(object? a, object? b, object? c, object? d) => Write(LogType.Warning, Format(a, b, c, d), default);
    public static void LogWarning(object? a, object? b, object? c, object? d, LogContext context) => Write(LogType.Warning, Format(a, b, c, d), context);

    public static void LogError() => Write(LogType.Error, "-", default);
    public static void LogError(LogContext context) => Write(LogType.Error, "-", context);
    public static void LogError(object? a) => Write(LogType.Error, Format(a), default);
    public static void LogError(object? a, LogContext context) => Write(LogType.Error, Format(a), context);
    public static void LogError(object? a, object? b) => Write(LogType.Error, Format(a, b), default);
    public static void LogError(object? a, object? b, LogContext context) => Write(LogType.Error, Format(a, b), context);
    public static void LogError(object? a, object? b, object? c) => Write(LogType.Error, Format(a, b, c), default);
    public static void LogError(object? a, object? b, object? c, LogContext context) => Write(LogType.Error, Format(a, b, c), context);
    public static void LogError(object? a, object? b, object? c, object? d) => Write(LogType.Error, Format(a, b, c, d), default);
    public static void LogError(object? a, object? b, object? c, object? d, LogContext context) => Write(LogType.Error, Format(a, b, c, d), context);

    // Each value in its ordinary text form, joined by one blank: "{0} {1}" for two values.
    static string Format(object? a) => string.Format(CultureInfo.InvariantCulture, "{0}", a);
    /// <summary>
    /// The invariant culture keeps the text equal on every machine: 1.5 and 2 give "1.5 2", never
    /// "1,5 2". A null becomes empty text but its blank stays, so null and 5 give " 5".
    /// </summary>
    static string Format(object? a, object? b) => string.Format(CultureInfo.InvariantCulture, "{0} {1}", a, b);
    static string Format(object? a, object? b, object? c) =>
        string.Format(CultureInfo.InvariantCulture, "{0} {1} {2}", a, b, c);
    static string Format(object? a, object? b, object? c, object? d) =>
        string.Format(CultureInfo.InvariantCulture, "{0} {1} {2} {3}", a, b, c, d);

    static void Write(LogType type, string text, LogContext context)
    {
        // Looked up on each call, so a line follows whichever world is current at that moment.
        var world = World.CurrentOrNull;
        // The fallback to standard error carries the text alone, without severity or target.
        if (world != null) world.Log.Write(type, text, "", context.Target);
        else Console.Error.WriteLine(text);
    }
}
