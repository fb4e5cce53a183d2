using Engine;

namespace LevelForge.Tests;

/// <summary>A fresh folder for one test, removed afterwards, with a copy of the game's assets on request.</summary>
sealed class Folder : IDisposable
{
    public Folder() => Directory.CreateDirectory(Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "deckhold-forge-test-" + Guid.NewGuid().ToString("N")));

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>A copy of the shipped data files (the fonts left out) and a page with the report markers.</summary>
    public (string Assets, string Docs) GameCopy(string name)
    {
        var assets = File(name + "-assets");
        var from = Repository.Assets;
        Directory.CreateDirectory(System.IO.Path.Combine(assets, "Levels"));
        foreach (var f in Directory.GetFiles(from, "*.json")) System.IO.File.Copy(f, System.IO.Path.Combine(assets, System.IO.Path.GetFileName(f)));
        foreach (var f in Directory.GetFiles(System.IO.Path.Combine(from, "Levels"))) System.IO.File.Copy(f, System.IO.Path.Combine(assets, "Levels", System.IO.Path.GetFileName(f)));
        var docs = File(name + ".md");
        System.IO.File.WriteAllText(docs, $"# Levels\n\n{Report.Begin}\n{Report.End}\n");
        return (assets, docs);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

static class Repository
{
    public static string Assets => ResourceStore.DefaultAssetsDirectory();

    /// <summary>Runs the forge's command line; its exit code and what it wrote to each stream.</summary>
    public static (int Exit, string Out, string Err) Forge(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int exit = Program.Run(args, stdout, stderr);
        return (exit, stdout.ToString(), stderr.ToString());
    }
}
