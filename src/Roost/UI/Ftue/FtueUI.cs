/*
 * Awake looks up the overlays by child name and caches them; the public switches hand the cached
 * object to Set, which activates or deactivates it, or logs a warning when it is null.
 */
using Ark.Roost.Singletons;
using Engine;

namespace Ark.Roost.UI.Ftue;

/// <summary>The scene's three tutorial overlays, each switched on and off by name.</summary>
public sealed class FtueUI : Singleton<FtueUI>
{
    public GameObject? joystickFtue;
    public GameObject? pathDragDropFtue;
    public GameObject? dragFtue;

    protected override void Awake()
    {
        // Each lookup overwrites what the field held, with null when no such child is found.
        joystickFtue = Transform.Find("JoystickFtue")?.GameObject;
        pathDragDropFtue = Transform.Find("PathDragDropFtue")?.GameObject;
        dragFtue = Transform.Find("DragFtue")?.GameObject;
    }

    public void JoystickFtue(bool active) => Set(joystickFtue, "JoystickFtue", active);
    public void DragFtue(bool active) => Set(dragFtue, "DragFtue", active);
    public void DragDropFtue(bool active) => Set(pathDragDropFtue, "PathDragDropFtue", active);

    void Set(GameObject? overlay, string name, bool active)
    {
        if (overlay == null)
        {
            World.Log.Warning($"FtueUI on {Name} has no child \"{name}\".");
            return;
        }
        overlay.SetActive(active);
    }
}
