/*
 * Fills a scene registry with the boot scene, fourteen level scenes (two tutorials and GameScene1
 * to GameScene12), the level select and the loading scene. Names already present are skipped, so a
 * scene the caller registered first keeps its own builder.
 */
using _Main.Scripts.Scenes;
using Deckhold.Scenes;

namespace Deckhold.Tests.Autoplay;

/// <summary>The game's own scenes, booted the way the shipped app boots: boot, then the stored level.</summary>
static class GameScenes
{
    public static readonly string[] LevelScenes =
        new[] { "TutorialScene1", "TutorialScene2" }.Concat(Enumerable.Range(1, 12).Select(i => $"GameScene{i}")).ToArray();

    public static void Register(SceneRegistry registry)
    {
        if (!registry.Names.Contains(BootScene.Name)) registry.Add(BootScene.Name, BootScene.Build);
        foreach (var name in LevelScenes.Where(n => !registry.Names.Contains(n)))
            registry.Add(name, s => LevelSceneBuilder.BuildLevelScene(s));
        if (!registry.Names.Contains(LevelSelectBuilder.SceneName)) registry.Add(LevelSelectBuilder.SceneName, s => LevelSelectBuilder.Build(s));
        if (!registry.Names.Contains(LoadingBuilder.SceneName)) registry.Add(LoadingBuilder.SceneName, s => LoadingBuilder.Build(s));
        // Set without a check, so a boot scene chosen before this call is replaced.
        registry.BootScene = BootScene.Name;
    }
}
