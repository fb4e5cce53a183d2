/*
 * Gives a test its own engine world plus a record of what that world logs. GameWorld builds the
 * world with a fixed seed, collects its log messages in a list and advances it frame by frame.
 * TempAssets supplies a folder whose Root can be passed as the assets directory, and which
 * disappears on dispose.
 */
using Engine;

namespace TestSupport;

/// <summary>A fresh world per test with the game's statics reset, stepped at the fixed 1/60 s frame.</summary>
public sealed class GameWorld
{
    public const float Frame = 1f / 60f;

    public GameWorld(string? assetsDirectory = null)
    {
        World = new World(new WorldOptions { Seed = 1, AssetsDirectory = assetsDirectory });
        // Subscribed after construction, so messages raised while the world is being built are not
        // in Logged.
        World.Log.MessageLogged += Logged.Add;
    }

    public World World { get; }
    public List<LogMessage> Logged { get; } = new();

    /// <summary>
    /// Lazy: every enumeration filters the live list again, including messages logged since the
    /// call.
    /// </summary>
    public IEnumerable<string> Lines(string prefix) => Logged.Select(m => m.Text).Where(t => t.StartsWith(prefix, StringComparison.Ordinal));

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }
}

/// <summary>A throwaway assets folder: files written into it, deleted with it.</summary>
public sealed class TempAssets : IDisposable
{
    public TempAssets()
    {
        Root = Path.Combine(Path.GetTempPath(), "deckhold-tests-" + Guid.NewGuid().ToString("N"), "assets");
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public TempAssets Write(string resourcePath, string json)
    {
        // "waves/first" becomes Root/waves/first.json; an existing file is overwritten.
        var file = Path.Combine(Root, resourcePath.Replace('/', Path.DirectorySeparatorChar) + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
        return this;
    }

    public void Dispose()
    {
        try
        {
            // Deletes the parent of Root, because the unique folder is one level above "assets".
            Directory.Delete(Path.GetDirectoryName(Root)!, true);
        }
        catch (IOException)
        {
        }
    }
}
