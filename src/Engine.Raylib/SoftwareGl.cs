using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Mesa's software rasteriser starts a thread per processor and waits for the slowest at every
/// flush; on a busy machine one of them is nearly always waiting for a core, and the frame waits
/// with it. A few threads draw this game's frames in a couple of milliseconds and are far less
/// often held up. Set for the process before the GL loads, unless the user chose a number; GL
/// drivers other than Mesa's ignore it.
/// </summary>
internal static partial class SoftwareGl
{
    public const string ThreadsVariable = "LP_NUM_THREADS";
    public const int Threads = 4;

    public static void LimitThreads()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(ThreadsVariable) != null) return;
        int threads = Math.Min(Threads, Environment.ProcessorCount);
        // The GL reads the C library's environment, which .NET's own setter does not change.
        try
        {
            SetEnv(ThreadsVariable, threads.ToString(), 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
