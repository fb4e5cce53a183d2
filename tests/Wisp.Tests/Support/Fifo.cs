using System.Runtime.InteropServices;

namespace WispSDK.Tests.Support;

/// <summary>Named pipes for tests of files that must not be opened.</summary>
public static class Fifo
{
    public static void Make(string path)
    {
        if (mkfifo(path, 0x1B6) != 0) throw new IOException($"mkfifo {path} failed: {Marshal.GetLastPInvokeError()}");
    }

    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo(string path, uint mode);
}
