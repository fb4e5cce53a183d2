using System.Collections.Concurrent;
using System.Globalization;
using Engine;

namespace WispSDK;

/// <summary>What reading one of the client's files gave.</summary>
public readonly record struct StoredFile(byte[]? Bytes, string? Problem)
{
    public bool Missing => Bytes == null && Problem == null;
}

/// <summary>
/// Files of the client in the app's data directory. Writes go to a temporary file that is then
/// renamed over the old one, so a crash or a kill mid-write leaves the previous file whole.
///
/// Only plain files are opened: a named pipe would block the open and a device never ends, so
/// anything else under one of the client's names (the file or its temporary) is renamed aside to
/// "&lt;name&gt;.bad-&lt;UTC time&gt;" first. A file longer than its limit is set aside the same way,
/// unread. Notes of what was set aside wait in <see cref="TryTakeNote"/>, since writes also run on
/// a worker, away from the world's log.
/// </summary>
public sealed class WispStorage(string directory)
{
    public const string TempSuffix = ".tmp";

    readonly ConcurrentQueue<string> _notes = new();

    public string Directory { get; } = directory;

    public string PathOf(string fileName) => Path.Combine(Directory, fileName);

    public bool IsFileExists(string fileName) => File.Exists(PathOf(fileName)) || System.IO.Directory.Exists(PathOf(fileName));

    public bool HasNotes => !_notes.IsEmpty;

    /// <summary>A message about a file that was set aside, to be logged on the main thread.</summary>
    public bool TryTakeNote(out string note) => _notes.TryDequeue(out note!);

    /// <summary>
    /// The file's bytes; nothing when it does not exist; a problem when it is not a plain file or
    /// longer than <paramref name="maxBytes"/> (then it is set aside) or cannot be read.
    /// </summary>
    public StoredFile Read(string fileName, long maxBytes)
    {
        var path = PathOf(fileName);
        if (!File.Exists(path) && !System.IO.Directory.Exists(path)) return default;
        var kind = FileKind.NotAPlainFile(path);
        if (kind != null) return new StoredFile(null, SetAside(path, $"it is {kind}, not a plain file"));
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            long length = stream.Length;
            if (length > maxBytes)
            {
                stream.Dispose();
                return new StoredFile(null, SetAside(path, $"it holds {length} bytes, more than the {maxBytes} it may"));
            }
            var bytes = new byte[length];
            int n = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
            // Grown while read: the length above is what counts.
            return new StoredFile(n == bytes.Length ? bytes : bytes[..n], null);
        }
        catch (FileNotFoundException)
        {
            return default;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left in place it would be written over by the next save.
            return new StoredFile(null, SetAside(path, "it cannot be read: " + e.Message));
        }
    }

    /// <summary>
    /// Replaces the file with the bytes; throws IOException or UnauthorizedAccessException on failure.
    /// <paramref name="sync"/> waits for the disk (a power cut then keeps the file); a kill keeps it either way.
    /// </summary>
    public void WriteAtomic(string fileName, ReadOnlySpan<byte> bytes, bool sync = true)
    {
        System.IO.Directory.CreateDirectory(Directory);
        var path = PathOf(fileName);
        var temp = path + TempSuffix;
        ClearForWrite(temp, deleteFile: true);
        ClearForWrite(path, deleteFile: false);
        // CreateNew never opens what is already there, so nothing put in the way can block it.
        using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: sync);
        }
        File.Move(temp, path, overwrite: true);
    }

    // A leftover temporary file is deleted; anything but a plain file under either name is set aside.
    void ClearForWrite(string path, bool deleteFile)
    {
        if (!File.Exists(path) && !System.IO.Directory.Exists(path)) return;
        var kind = FileKind.NotAPlainFile(path);
        if (kind != null) _notes.Enqueue(SetAside(path, $"it is {kind}, not a plain file"));
        else if (deleteFile) File.Delete(path);
    }

    /// <summary>Renames the file aside with the reason; returns the message that says so.</summary>
    public string SetAside(string path, string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 1; n < 100; n++)
        {
            var aside = $"{path}.bad-{stamp}{(n > 1 ? "-" + n.ToString(CultureInfo.InvariantCulture) : "")}";
            if (File.Exists(aside) || System.IO.Directory.Exists(aside)) continue;
            try
            {
                if (System.IO.Directory.Exists(path) && FileKind.NotAPlainFile(path) == "a folder") System.IO.Directory.Move(path, aside);
                else File.Move(path, aside);
                return $"(Wisp) \"{path}\" cannot be used ({reason}); set aside as \"{aside}\"";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"(Wisp) \"{path}\" cannot be used ({reason}) and cannot be set aside: {e.Message}";
            }
        }
        return $"(Wisp) \"{path}\" cannot be used ({reason}) and cannot be set aside";
    }

    public void DeleteFile(string fileName)
    {
        try
        {
            File.Delete(PathOf(fileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
