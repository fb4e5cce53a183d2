using Engine;

namespace Ark.Roost.Settings;

/// <summary>The scene lists: tutorial scenes played once, the game scenes in order, then the game scenes from <see cref="repeatFrom"/> on cycled for ever.</summary>
[AssetMetadata<SettingsJson>]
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
    /// The game scene (1 for the first) that levels past the list start again from: the first ones
    /// teach, and a player who has finished the list should meet the later levels again, not the lessons.
    /// </summary>
    public int repeatFrom = 1;

    /// <summary>
    /// The scene that plays a level: levels 1..t the tutorial scenes in order, then the n game
    /// scenes in order, then the game scenes from <see cref="repeatFrom"/> to n cycled. Levels
    /// below 1 play level 1.
    /// </summary>
    public SceneReference GetLevelScene(int level)
    {
        if (level < 1) level = 1;
        int t = tutorialScenes.Count;
        if (level <= t) return tutorialScenes[level - 1];
        int n = gameSceneList.Count;
        if (n == 0) throw new InvalidOperationException($"No game scenes are listed; level {level} has no scene to play.");
        // Counted in longs: a level near int.MaxValue must not wrap.
        long k = (long)level - t;
        if (k <= n) return gameSceneList[(int)k - 1];
        int from = Math.Clamp(repeatFrom, 1, n);
        long cycle = n - from + 1;
        return gameSceneList[from - 1 + (int)((k - n - 1) % cycle)];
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
        else if (repeatFrom < 1 || repeatFrom > gameSceneList.Count)
            errors.Add("repeatFrom", $"{repeatFrom} is not a game scene; levels past the list start again from one of 1 to {gameSceneList.Count}");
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
