using Ark.Roost.SceneManagement;
using Engine;

namespace Ark.Roost.UI.LoadingScene;

/// <summary>The loading scene's bar: follows the game manager's scene load, full when the load can activate.</summary>
public class LoadingScreen : Component
{
    public FillBar? progressBar;
    float _shown = -1;

    protected override void Start() => progressBar?.SetupFillBar(1, false);

    protected override void Update()
    {
        var load = GameManager.Instance?.AsyncOperation;
        if (progressBar == null || load == null) return;
        // Loads hold at 0.9 until they may activate; that is as good as done for the player.
        float progress = load.IsDone ? 1 : Mathf.Clamp01(load.Progress / 0.9f);
        if (progress <= _shown) return;
        _shown = progress;
        progressBar.SetFillBar(progress, 0.2f);
    }
}
