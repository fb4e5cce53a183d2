using Engine;

namespace Game.Controls;

/// <summary>Keys that work on every screen for the whole run: F11 asks the window for full screen and back.</summary>
public sealed class WindowShortcuts : Component
{
    protected override void Awake() => GameObject.DontDestroyOnLoad(GameObject);

    protected override void Update()
    {
        if ((PlayControls.Read(World.Input) & PlayActions.Fullscreen) != 0) World.Screen.ToggleFullscreen();
    }
}
