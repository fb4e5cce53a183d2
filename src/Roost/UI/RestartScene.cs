/*
 * Wires the Button on the same object in Awake, so that a click asks the running GameManager to
 * load the current level's scene.
 */
using Ark.Roost.SceneManagement;
using Engine;

namespace Ark.Roost.UI;

/// <summary>A button that reloads the current level.</summary>
public class RestartScene : Component
{
    protected override void Awake()
    {
        var button = GetComponent<Button>();
        if (button == null)
        {
            Log.Error($"RestartScene on '{Name}' needs a Button on the same object", this);
            return;
        }
        button.OnClick.AddListener(Restart);
    }

    void Restart()
    {
        // Looked up at each click, so the manager need not exist yet when this component wakes.
        var manager = GameManager.Instance;
        if (manager == null) Log.Error("No GameManager is running; the level cannot restart", this);
        else manager.LoadCurrentLevelScene(false);
    }
}
