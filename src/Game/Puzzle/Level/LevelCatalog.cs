using Ark.Roost.Settings;
using Engine;

namespace Game.Puzzle.Level;

/// <summary>The level files under "Levels/", one per level scene and named after it.</summary>
public static class LevelCatalog
{
    public const string Folder = "Levels";

    /// <summary>Resource path of a scene's level: "Levels/GameScene3".</summary>
    public static string PathOf(string sceneName) => Folder + "/" + sceneName;

    /// <summary>The level of a scene; a missing or broken file throws an error naming the file and field.</summary>
    public static LevelDataSO ForScene(string sceneName) => World.Current.Resources.LoadRequired<LevelDataSO>(PathOf(sceneName));

    /// <summary>
    /// Loads every level file and checks that each tutorial and game scene has one. Returns one
    /// message per broken or missing file, each naming the file and the field; empty when all is well.
    /// </summary>
    public static IReadOnlyList<string> Validate(ResourceStore store, SceneLoadSettingsSO? scenes, int maxProblems = int.MaxValue)
    {
        var problems = new List<string>();
        IReadOnlyList<string> paths = [];
        Try(problems, () => paths = store.List(Folder));
        foreach (var path in paths)
        {
            if (problems.Count > maxProblems) return problems;
            Try(problems, () => store.Load<LevelDataSO>(path));
        }
        if (scenes == null) return problems;
        foreach (var scene in scenes.tutorialScenes.Concat(scenes.gameSceneList))
        {
            if (problems.Count > maxProblems) return problems;
            var path = PathOf(scene.Name);
            Try(problems, () =>
            {
                if (!store.Exists(path))
                    problems.Add($"{DisplayName(store, path)}: file not found; the level scene \"{scene.Name}\" has no level");
            });
        }
        return problems;
    }

    /// <summary>
    /// Reads the level files into the store's cache ahead of <see cref="Validate"/>, which then finds
    /// them loaded. A broken file is left for it to read again and report; past
    /// <paramref name="maxBroken"/> broken files the rest are left to it too.
    /// </summary>
    public static void Preload(ResourceStore store, int maxBroken)
    {
        IReadOnlyList<string> paths;
        try
        {
            paths = store.List(Folder);
        }
        catch (Exception)
        {
            // The check lists the folder again and reports it; on this thread a fault would end the process.
            return;
        }
        int broken = 0;
        foreach (var path in paths)
        {
            try
            {
                store.Load<LevelDataSO>(path);
            }
            catch (Exception)
            {
                if (++broken > maxBroken) return;
            }
        }
    }

    internal static void Try(List<string> problems, Action load)
    {
        try
        {
            load();
        }
        catch (AssetException e)
        {
            problems.Add(e.Message);
        }
    }

    static string DisplayName(ResourceStore store, string path)
    {
        var root = Path.GetDirectoryName(store.Root) ?? store.Root;
        return Path.GetRelativePath(root, store.FileOf(path)).Replace(Path.DirectorySeparatorChar, '/');
    }
}
