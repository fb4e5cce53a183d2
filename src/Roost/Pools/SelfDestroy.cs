using Engine;

namespace Ark.Roost.Pools;

/// <summary>Removes its object as soon as the object is created (editor-only helpers in scenes).</summary>
public class SelfDestroy : Component
{
    protected override void Awake() => GameObject.Destroy(GameObject);
}
