using Ark.Roost.SceneManagement;
using Engine;

namespace Game.Scenes;

/// <summary>Keys for testers until the QA panel exists: L opens the level-select grid.</summary>
public sealed class DevShortcuts : Component
{
    protected override void Awake() => GameObject.DontDestroyOnLoad(GameObject);

    protected override void Update()
    {
        if (!World.Input.GetKeyDown(Key.L) || World.Input.KeysCaptured) return;
        if (World.Scenes.ActiveScene.Name == LevelSelectBuilder.SceneName) return;
        GameManager.Instance?.LoadLevelSelectScene(false);
    }
}
