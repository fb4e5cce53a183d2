using Engine;

namespace Ark.Roost.Pools;

/// <summary>Where the ring pools put a spawned object, one method per spawn variant.</summary>
static class SpawnPlacement
{
    public static void At(Transform t, Vector3 position) => t.Position = position;

    public static void At(Transform t, Vector3 position, Quaternion rotation)
    {
        t.Position = position;
        t.Rotation = rotation;
    }

    /// <summary>Into the parent at its origin, facing the parent's forward.</summary>
    public static void Under(Transform t, Transform parent)
    {
        t.SetParent(parent, true);
        t.LocalPosition = Vector3.Zero;
        t.LookAlong(parent.Forward);
    }

    /// <summary>At a world position facing the parent's forward, then into the parent.</summary>
    public static void Under(Transform t, Vector3 position, Transform parent)
    {
        t.Position = position;
        t.LookAlong(parent.Forward);
        t.SetParent(parent, true);
    }

    public static void Under(Transform t, Vector3 position, Quaternion rotation, Transform parent)
    {
        t.Position = position;
        t.Rotation = rotation;
        t.SetParent(parent, true);
    }
}
