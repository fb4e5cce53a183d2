namespace WispSDK;

/// <summary>
/// Files of the client in the app's data directory. Writes go to a temporary file that is then
/// renamed over the old one, so a crash or a kill mid-write leaves the previous file whole.
/// </summary>
public sealed class WispStorage(string directory)
{
    public string Directory { get; } = directory;

    public string PathOf(string fileName) => Path.Combine(Directory, fileName);

    public bool IsFileExists(string fileName) => File.Exists(PathOf(fileName));

    /// <summary>Replaces the file with the bytes; throws IOException or UnauthorizedAccessException on failure.</summary>
    public void WriteAtomic(string fileName, ReadOnlySpan<byte> bytes)
    {
        System.IO.Directory.CreateDirectory(Directory);
        var path = PathOf(fileName);
        var temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>The whole text, or null with the reason when the file cannot be read.</summary>
    public string? ReadFromFile(string fileName, out string? error)
    {
        error = null;
        try
        {
            return File.ReadAllText(PathOf(fileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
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
