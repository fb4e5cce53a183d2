using Engine;

namespace Ark.Roost.Settings;

/// <summary>The scene lists: tutorial scenes played once, then the game scenes cycled for ever.</summary>
public sealed class SceneLoadSettingsSO : IValidatable
{
    /// <summary>Longest scene list: a thousand scenes is far more than a game ships.</summary>
    public const int MaxScenes = 1000;

    /// <summary>Not read by the game.</summary>
    public SceneReference? splashScene;
    public SceneReference? levelSelectScene;
    public SceneReference? loadingScene;
    public List<SceneReference> tutorialScenes = new();
    public List<SceneReference> gameSceneList = new();
    /// <summary>Not read by the game.</summary>
    public List<SceneReference> otherScenes = new();

    /// <summary>
    /// The scene that plays a level: levels 1..t the tutorial scenes in order, later levels the
    /// game scenes cycled. Levels below 1 play level 1.
    /// </summary>
    public SceneReference GetLevelScene(int level)
    {
        if (level < 1) level = 1;
        List<SceneReference> list;
        int n;
        int t = tutorialScenes.Count;
        if (level > t)
        {
            list = gameSceneList;
            level -= t;
            n = gameSceneList.Count;
        }
        else
        {
            list = tutorialScenes;
            n = t;
        }
        if (n == 0) throw new InvalidOperationException($"No game scenes are listed; level {level + t} has no scene to play.");
        int i = level % n;
        if (i == 0) i = n;
        return list[i - 1];
    }

    public void Validate(AssetErrors errors)
    {
        Optional(errors, "splashScene", splashScene);
        Required(errors, "levelSelectScene", levelSelectScene);
        Required(errors, "loadingScene", loadingScene);
        List(errors, "tutorialScenes", tutorialScenes ??= new());
        List(errors, "gameSceneList", gameSceneList ??= new());
        List(errors, "otherScenes", otherScenes ??= new());
        if (gameSceneList.Count == 0) errors.Add("gameSceneList", "empty; the levels after the tutorials need at least one scene");
    }

    static void Optional(AssetErrors errors, string field, SceneReference? scene) => errors.Nested(field, scene);

    static void Required(AssetErrors errors, string field, SceneReference? scene)
    {
        if (scene == null) errors.Add(field, "missing");
        else errors.Nested(field, scene);
    }

    static void List(AssetErrors errors, string field, List<SceneReference> scenes)
    {
        if (scenes.Count > MaxScenes)
        {
            errors.Add(field, $"{scenes.Count} scenes; a list holds at most {MaxScenes}");
            return;
        }
        for (int i = 0; i < scenes.Count; i++) Required(errors, $"{field}[{i}]", scenes[i]);
    }
}
