using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Routes raylib's own log lines into the world's log. Left alone raylib prints to the C
/// standard output, whose buffer is flushed after our summary line and would follow it.
/// </summary>
internal static unsafe class NativeLog
{
    static bool _installed;
    static List<string>? _held;

    /// <summary>Where lines go; set to the running world's log.</summary>
    public static LogChannel? Sink { get; set; }

    public static void Install(TraceLogLevel level)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(level);
        if (_installed) return;
        _installed = true;
        Raylib_cs.Raylib.SetTraceLogCallback(&OnLine);
    }

    /// <summary>Keeps lines back instead of writing them, for a step whose failure we report ourselves.</summary>
    public static void Hold() => _held = new List<string>();

    /// <summary>Stops holding and returns what was held.</summary>
    public static List<string> Release()
    {
        var lines = _held ?? new List<string>();
        _held = null;
        return lines;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnLine(int level, sbyte* format, sbyte* args)
    {
        try
        {
            var text = Format(format, args);
            if (_held != null)
            {
                _held.Add(text);
                return;
            }
            var sink = Sink;
            var type = (TraceLogLevel)level switch
            {
                TraceLogLevel.Warning => LogType.Warning,
                TraceLogLevel.Error or TraceLogLevel.Fatal => LogType.Error,
                _ => LogType.Log,
            };
            if (sink != null) sink.Write(type, "raylib: " + text, "", null);
            else Console.Error.WriteLine("raylib: " + text);
        }
        catch
        {
            // An exception must never unwind into native code.
        }
    }

    static string Format(sbyte* format, sbyte* args)
    {
        const int size = 1024;
        byte* buffer = stackalloc byte[size];
        int n = OperatingSystem.IsWindows() ? WinVsnprintf(buffer, size, format, args) : Vsnprintf(buffer, size, format, args);
        if (n < 0) return new string(format);
        return Encoding.UTF8.GetString(buffer, Math.Min(n, size - 1));
    }

    [DllImport("libc", EntryPoint = "vsnprintf")]
    static extern int Vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [DllImport("msvcrt", EntryPoint = "vsnprintf")]
    static extern int WinVsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
