namespace Engine;

public enum LogType { Log, Warning, Error, Exception }

/// <summary>One line written to the log; an exception line carries the exception itself.</summary>
public readonly record struct LogMessage(LogType Type, string Text, string StackTrace, object? Context, Exception? Exception = null);

/// <summary>
/// The world's log. Every line is raised on <see cref="MessageLogged"/> (the analytics client and
/// tests listen there) and, when <see cref="Echo"/> is on, written to the console.
/// </summary>
public sealed class LogChannel
{
    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public event Action<LogMessage>? MessageLogged;

    /// <summary>Write lines to the console as well (off for tests; the app turns it on).</summary>
    public bool Echo { get; set; }

    /// <summary>Where echoed lines go; standard error keeps standard output for the closing summary.</summary>
    public TextWriter Output { get; set; } = Console.Error;

    public void Info(string text, object? context = null) => Write(LogType.Log, text, "", context);
    public void Warning(string text, object? context = null) => Write(LogType.Warning, text, "", context);
    public void Error(string text, object? context = null) => Write(LogType.Error, text, "", context);

    public void Exception(Exception e, object? context = null) =>
        Write(LogType.Exception, e.GetType().Name + ": " + e.Message, e.StackTrace ?? "", context, e);

    public void Write(LogType type, string text, string stackTrace, object? context, Exception? exception = null)
    {
        if (Echo)
        {
            var prefix = type switch
            {
                LogType.Warning => "warning: ",
                LogType.Error => "error: ",
                LogType.Exception => "exception: ",
                _ => ""
            };
            Output.WriteLine(prefix + text);
            if (type == LogType.Exception && stackTrace.Length > 0 && !AboutFiles(exception)) Output.WriteLine(stackTrace);
        }
        MessageLogged?.Invoke(new LogMessage(type, text, stackTrace, context, exception));
    }

    // A fault in the player's files (a full disk, a broken level file) is told by its message, which
    // names the file and the cause, and it ends the run: echoed, its trace would be the last thing the
    // player reads before that cause. Listeners still get the trace with the line.
    static bool AboutFiles(Exception? e)
    {
        for (var x = e; x != null; x = x.InnerException)
            if (x is StorageException or AssetException) return true;
        return false;
    }
}

/// <summary>Static shortcuts to the current world's log (falls back to standard error when no world runs).</summary>
public static class Log
{
    public static void Info(string text, object? context = null) => Write(LogType.Log, text, context);
    public static void Warning(string text, object? context = null) => Write(LogType.Warning, text, context);
    public static void Error(string text, object? context = null) => Write(LogType.Error, text, context);

    public static void Exception(Exception e, object? context = null)
    {
        var w = World.CurrentOrNull;
        if (w != null) w.Log.Exception(e, context);
        else Console.Error.WriteLine("exception: " + e);
    }

    static void Write(LogType type, string text, object? context)
    {
        var w = World.CurrentOrNull;
        if (w != null) w.Log.Write(type, text, "", context);
        else Console.Error.WriteLine(text);
    }
}
