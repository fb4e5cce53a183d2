using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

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
        try
        {
            var status = new byte[StatusLength];
            return Stat(path, status) != 0 ? null : Describe(status);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>As <see cref="NotAPlainFile(string)"/>, for a file already open: what the handle really reached.</summary>
    public static string? NotAPlainFile(SafeFileHandle handle)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            var status = new byte[StatusLength];
            return FStat(handle, status) != 0 ? null : Describe(status);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    // The runtime's own status record: flags, then the mode with its file-type bits.
    const int StatusLength = 512;

    static string? Describe(byte[] status) => (BitConverter.ToInt32(status, 4) & TypeMask) switch
    {
        Regular => null,
        Folder => "a folder",
        Fifo => "a named pipe",
        CharDevice or BlockDevice => "a device",
        Socket => "a socket",
        _ => "not a plain file",
    };

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    static extern int Stat(string path, [Out] byte[] status);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_FStat")]
    static extern int FStat(SafeFileHandle fd, [Out] byte[] status);
}
