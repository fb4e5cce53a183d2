using Ark.Roost.Settings;
using Engine;
using Game.GameFlow;
using Game.Puzzle.Level;

namespace LevelForge;

/// <summary>
/// Folders of assets, each a copy of the game's data files whose scene list plays one level at
/// the number it is given: the tutorials as shipped, then that level for every game scene.
/// Each folder passes the game's content check when it is made, and nothing changes it after,
/// so its plays need not check it again. Removed with the stage.
/// </summary>
public sealed class Stage : IDisposable
{
    public const string SceneName = "ForgeLevel";

    readonly string _source;
    readonly string _root = Path.Combine(Path.GetTempPath(), "deckhold-forge-stage-" + Guid.NewGuid().ToString("N"));
    readonly IReadOnlyList<string> _tutorials;
    int _made;

    public Stage(string assetsDirectory)
    {
        _source = assetsDirectory;
        var store = new ResourceStore(assetsDirectory);
        _tutorials = store.LoadRequired<SceneLoadSettingsSO>("SceneLoadSettings").tutorialScenes.Select(s => s.Name).ToList();
        Directory.CreateDirectory(_root);
    }

    public IReadOnlyList<string> Tutorials => _tutorials;

    /// <summary>A tutorial level as shipped, at its own number.</summary>
    public StagedLevel Tutorial(int number)
    {
        var store = new ResourceStore(_source);
        var data = store.LoadRequired<LevelDataSO>(LevelCatalog.PathOf(_tutorials[number - 1]));
        return new StagedLevel { Data = data, Number = number, AssetsDirectory = Make(null) };
    }

    /// <summary>A game level (after the tutorials) played at <paramref name="number"/>.</summary>
    public StagedLevel Game(LevelDataSO data, string json, int number)
    {
        if (number <= _tutorials.Count) throw new ArgumentOutOfRangeException(nameof(number), number, "game levels come after the tutorials");
        return new StagedLevel { Data = data, Number = number, AssetsDirectory = Make(json) };
    }

    string Make(string? levelJson)
    {
        var dir = Path.Combine(_root, (Interlocked.Increment(ref _made)).ToString("D5"), "assets");
        var levels = Path.Combine(dir, LevelCatalog.Folder);
        Directory.CreateDirectory(levels);
        foreach (var file in Directory.GetFiles(_source, "*.json"))
            File.Copy(file, Path.Combine(dir, Path.GetFileName(file)));
        foreach (var t in _tutorials)
            File.Copy(Path.Combine(_source, LevelCatalog.Folder, t + ".json"), Path.Combine(levels, t + ".json"));
        string game = levelJson == null ? _tutorials[0] : SceneName;
        if (levelJson != null) File.WriteAllText(Path.Combine(levels, SceneName + ".json"), levelJson);
        File.WriteAllText(Path.Combine(dir, "SceneLoadSettings.json"), SceneList.Json(_tutorials, [game], 1));
        var problems = ContentCheck.Run(new ResourceStore(dir));
        if (problems.Count > 0) throw new ForgeException("a level to play does not pass the game's check:\n  " + string.Join("\n  ", problems));
        return dir;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>The scene list file.</summary>
public static class SceneList
{
    public static string Json(IReadOnlyList<string> tutorials, IReadOnlyList<string> games, int repeatFrom)
    {
        static string Refs(IEnumerable<string> names) => string.Join(",\n", names.Select(n => $"    {{ \"scenePath\": \"Scenes/{n}.scene\" }}"));
        return $$"""
            {
              "splashScene": { "scenePath": "Scenes/Boot.scene" },
              "levelSelectScene": { "scenePath": "Scenes/LevelSelect.scene" },
              "loadingScene": { "scenePath": "Scenes/Loading.scene" },
              "tutorialScenes": [
            {{Refs(tutorials)}}
              ],
              "gameSceneList": [
            {{Refs(games)}}
              ],
              "repeatFrom": {{repeatFrom}},
              "otherScenes": []
            }

            """;
    }
}
