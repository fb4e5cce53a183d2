using Ark.Roost.Settings;
using Engine;

namespace Game.Scenes;

/// <summary>Every scene the game ships, by name, for the app's registry.</summary>
public static class GameScenes
{
    /// <summary>
    /// Adds the boot, level-select and loading scenes and one level scene for every scene the
    /// scene lists name (each built from its level file when it loads).
    /// </summary>
    public static void Register(Action<string, Action<Scene>> add)
    {
        add(BootScene.Name, BootScene.Build);
        add(LevelSelectBuilder.SceneName, s => LevelSelectBuilder.Build(s));
        add(LoadingBuilder.SceneName, s => LoadingBuilder.Build(s));
        foreach (var name in LevelSceneNames()) add(name, s => LevelSceneBuilder.BuildLevelScene(s));
    }

    /// <summary>The level scenes of the scene lists in force, tutorial scenes first, each once.</summary>
    public static IReadOnlyList<string> LevelSceneNames()
    {
        var settings = GameSettings.SelectedSceneLoadSettings;
        if (settings == null) return Array.Empty<string>();
        var names = new List<string>();
        foreach (var r in settings.tutorialScenes.Concat(settings.gameSceneList))
            if (!names.Contains(r.Name)) names.Add(r.Name);
        return names;
    }
}
