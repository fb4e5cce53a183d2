/*
 * Awake caches the main camera's transform, and each Update copies that camera's orientation, so
 * the panel lies parallel to the view plane instead of turning towards the camera's position.
 */
using Engine;

namespace Ark.Roost.UI.Effects;

/// <summary>A world-space panel that always faces the main camera.</summary>
public sealed class BillboardUI : Component
{
    public Transform? camTransform;

    protected override void Awake()
    {
        var main = Camera.Main;
        if (main == null)
        {
            World.Log.Error("Main Camera is empty!");
            return;
        }
        camTransform = main.Transform;
        var canvas = GetComponentInParent<Canvas>();
        // A canvas that already has a camera keeps it.
        if (canvas != null && canvas.WorldCamera == null) canvas.WorldCamera = main;
    }

    protected override void Update()
    {
        if (camTransform == null) return;
        Transform.Rotation = Transform.LookRotation(camTransform.Forward, camTransform.Up);
    }
}
