using Ark.Roost.SceneManagement;
using Engine;

namespace Game.Scenes;

/// <summary>Keys for testers (debug builds only): L opens the level-select grid, leaving the level in play as the grid button does.</summary>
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
