/*
 * Turns an optional folder request into an absolute path to an existing folder, reporting failures
 * as a SetupException.
 */
namespace Deckhold.Hosting;

/// <summary>Finds and creates the folder the game keeps its files in.</summary>
public static class DataDirectories
{
    public const string AppFolderName = "Deckhold";

    /// <summary>The given folder, else the per-user application-data folder; created when missing.</summary>
    public static string Resolve(string? requested)
    {
        string dir = requested ?? Path.Combine(PerUserRoot(), AppFolderName);
        try
        {
            // Made absolute first, so messages name the full path.
            dir = Path.GetFullPath(dir);
            // This exception is outside the filter below, so it leaves with its own message, not
            // wrapped in a second one.
            if (File.Exists(dir)) throw new SetupException($"the data directory '{dir}' is a file, not a folder");
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new SetupException($"cannot use the data directory '{dir}': {e.Message}", e);
        }
        return dir;
    }

    static string PerUserRoot()
    {
        // DoNotVerify returns the path even when the folder does not exist yet; Resolve creates
        // it.
        var root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        // Used when the platform reports no application-data folder.
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return root;
    }
}
