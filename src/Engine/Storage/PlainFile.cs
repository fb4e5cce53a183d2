using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>A path that names something other than a plain file; the message says what it is.</summary>
public sealed class NotAPlainFileException(string path, string kind)
    : IOException($"\"{path}\" is {kind}, not a plain file")
{
    public string Path { get; } = path;
    /// <summary>What the path names instead ("a named pipe", "a folder" …).</summary>
    public string Kind { get; } = kind;
}

/// <summary>
/// Opens a file someone named (a recording) only when it is a plain file, and never waits in the
/// open itself: opening a named pipe waits for its other end, so a pipe given as a file would hang
/// the game before it could say anything. The path is looked at first; the open then asks the
/// system not to wait, and what the handle reached is checked again, so a pipe swapped in between
/// is refused too.
/// </summary>
public static class PlainFile
{
    /// <summary>Opens <paramref name="path"/> for reading; throws <see cref="NotAPlainFileException"/> for anything but a plain file.</summary>
    public static FileStream OpenRead(string path, int bufferSize = 4096)
    {
        Check(path, FileKind.NotAPlainFile(path));
        if (OperatingSystem.IsWindows()) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize);
        return new FileStream(OpenChecked(path, ReadOnly), FileAccess.Read, bufferSize);
    }

    /// <summary>
    /// Creates <paramref name="path"/>, or empties it when it is a plain file already; throws
    /// <see cref="NotAPlainFileException"/> for anything else, which is left as it was. A
    /// <paramref name="bufferSize"/> of 0 makes every write of the stream one write to the file.
    /// </summary>
    public static FileStream Create(string path, int bufferSize = 4096)
    {
        Check(path, FileKind.NotAPlainFile(path));
        if (OperatingSystem.IsWindows()) return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize);
        try
        {
            // A file made here and now is a plain file.
            return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read, bufferSize);
        }
        catch (IOException) when (Path.Exists(path))
        {
        }
        var stream = new FileStream(OpenChecked(path, WriteOnly), FileAccess.Write, bufferSize);
        stream.SetLength(0);
        return stream;
    }

    static void Check(string path, string? kind)
    {
        if (kind != null) throw new NotAPlainFileException(path, kind);
    }

    static SafeFileHandle OpenChecked(string path, int access)
    {
        int fd = Open(path, access | NonBlocking | CloseOnExec);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            var why = Marshal.GetPInvokeErrorMessage(errno);
            throw errno switch
            {
                ENOENT => new FileNotFoundException($"Could not find \"{path}\": {why}", path),
                EACCES or EPERM => new UnauthorizedAccessException($"Access to \"{path}\" was refused: {why}"),
                _ => new IOException($"Cannot open \"{path}\": {why}"),
            };
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        var kind = FileKind.NotAPlainFile(handle);
        if (kind != null)
        {
            handle.Dispose();
            throw new NotAPlainFileException(path, kind);
        }
        return handle;
    }

    const int ReadOnly = 0, WriteOnly = 1;
    const int ENOENT = 2, EPERM = 1, EACCES = 13;
    // The open flags differ between systems; these are Linux's and the BSDs' (macOS among them).
    static readonly int NonBlocking = OperatingSystem.IsLinux() ? 0x800 : 0x4;
    static readonly int CloseOnExec = OperatingSystem.IsLinux() ? 0x80000 : OperatingSystem.IsMacOS() ? 0x1000000 : 0x100000;

    [DllImport("libc", EntryPoint = "open", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    static extern int Open(string path, int flags);
}
