namespace Engine;

/// <summary>Data assets loaded by resource path from JSON files under the assets folder.</summary>
public sealed class ResourceStore
{
    public ResourceStore(string root) => Root = root;

    public string Root { get; }

    /// <summary>The assets folder next to the program, else the one of the source tree.</summary>
    public static string DefaultAssetsDirectory()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "Deckhold.sln"))) return candidate;
        }
        return beside;
    }
}
