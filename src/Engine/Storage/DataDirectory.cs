namespace Engine;

/// <summary>The app's persistent data directory: preferences, the analytics queue and caches.</summary>
public static class DataDirectory
{
    /// <summary>
    /// The folder given on the command line, else the app's own folder <paramref name="appFolderName"/>
    /// under the user's local application data; created when missing. Returns the full path; throws
    /// <see cref="StorageException"/> when the folder cannot be made.
    /// </summary>
    public static string Resolve(string? fromCommandLine, string appFolderName) =>
        Resolve(fromCommandLine, appFolderName, Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify));

    internal static string Resolve(string? fromCommandLine, string appFolderName, string localAppData)
    {
        string path;
        if (!string.IsNullOrWhiteSpace(fromCommandLine))
        {
            path = FullPath(fromCommandLine, fromCommandLine);
        }
        else
        {
            // No home folder (a bare service account) leaves nowhere sensible to fall back to.
            if (string.IsNullOrWhiteSpace(localAppData))
                throw new StorageException("", "No per-user application data folder is known on this system; pass --data-dir DIR.");
            path = FullPath(Path.Combine(localAppData, appFolderName), localAppData);
        }

        if (File.Exists(path))
            throw new StorageException(path, $"Data directory \"{path}\" is a file, not a folder.");
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new StorageException(path, $"Data directory \"{path}\" cannot be created: {WhyNot(path, e)}", e);
        }
        return path;
    }

    // The system's own words ("Could not find file") say little about a folder that cannot be made.
    static string WhyNot(string path, Exception e)
    {
        if (e is UnauthorizedAccessException) return "permission denied";
        var above = Path.GetDirectoryName(path);
        while (above != null && !Directory.Exists(above))
        {
            if (File.Exists(above)) return $"\"{above}\" is a file, not a folder";
            above = Path.GetDirectoryName(above);
        }
        if (above != null && e is FileNotFoundException or DirectoryNotFoundException)
            return $"the folder \"{above}\" does not take new folders (a system folder such as /proc or /sys?)";
        return e.Message;
    }

    static string FullPath(string path, string given)
    {
        try
        {
            return Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new StorageException(given, $"Data directory \"{given}\" is not a usable path: {e.Message}", e);
        }
    }
}
