using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// What sort of thing a path names. Opening a named pipe blocks until someone writes to it and a
/// device such as /dev/zero never ends, so files the game reads are checked to be plain files first.
/// </summary>
public static class FileKind
{
    const int TypeMask = 0xF000, Fifo = 0x1000, CharDevice = 0x2000, Folder = 0x4000, BlockDevice = 0x6000, Regular = 0x8000, Socket = 0xC000;

    /// <summary>
    /// Null when <paramref name="path"/> is a plain file (links followed), is missing, or its kind
    /// cannot be told on this system; else what it is instead ("a named pipe", "a device" …).
    /// </summary>
    public static string? NotAPlainFile(string path)
    {
        if (OperatingSystem.IsWindows()) return Directory.Exists(path) ? "a folder" : null;
        int mode;
        try
        {
            // The runtime's own status record: flags, then the mode with its file-type bits.
            var status = new byte[512];
            if (Stat(path, status) != 0) return null;
            mode = BitConverter.ToInt32(status, 4);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        return (mode & TypeMask) switch
        {
            Regular => null,
            Folder => "a folder",
            Fifo => "a named pipe",
            CharDevice or BlockDevice => "a device",
            Socket => "a socket",
            _ => "not a plain file",
        };
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    static extern int Stat(string path, [Out] byte[] status);
}
