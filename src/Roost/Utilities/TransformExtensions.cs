using Engine;

namespace Ark.Roost.Utilities;

public static class TransformExtensions
{
    /// <summary>Sets the world x; returns the new position.</summary>
    public static Vector3 ChangeX(this Transform transform, float x) => transform.Position = transform.Position with { X = x };

    /// <summary>Sets the world y; returns the new position.</summary>
    public static Vector3 ChangeY(this Transform transform, float y) => transform.Position = transform.Position with { Y = y };

    /// <summary>Sets the world z; returns the new position.</summary>
    public static Vector3 ChangeZ(this Transform transform, float z) => transform.Position = transform.Position with { Z = z };

    /// <summary>
    /// A fresh copy of the object under the source's parent, placed at <paramref name="newPosition"/>
    /// (the origin when not given) and named <paramref name="name"/> (the source's name when not given).
    /// </summary>
    public static Transform CloneTransform(this Transform transform, Vector3? newPosition = null, string? name = null) =>
        CloneTransform(transform, transform.Parent, newPosition, name);

    /// <summary>As the other overload, under <paramref name="newParent"/>.</summary>
    public static Transform CloneTransform(this Transform transform, Transform? newParent, Vector3? newPosition = null,
        string? name = null)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var source = transform.GameObject;
        // Objects are copied by building them again from the template they came from.
        var template = source.Template ?? throw new InvalidOperationException(
            $"'{source.Name}' was not made from an object template, so it cannot be cloned.");
        var clone = source.World.Instantiate(template, newParent).Transform;
        clone.Position = newPosition ?? Vector3.Zero;
        clone.Name = name ?? source.Name;
        return clone;
    }

    /// <summary>Destroys every direct child (at the end of the frame).</summary>
    public static void DestroyChildren(this Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        for (int i = 0; i < parent.ChildCount; i++) GameObject.Destroy(parent.GetChild(i).GameObject);
    }

    /// <summary>Destroys every direct child whose name is not in <paramref name="ignoreNames"/>.</summary>
    public static void DestroyChildren(this Transform parent, params string[] ignoreNames)
    {
        ArgumentNullException.ThrowIfNull(parent);
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (Array.IndexOf(ignoreNames, child.Name) < 0) GameObject.Destroy(child.GameObject);
        }
    }

    /// <summary>Sets the layer of the object and of all its descendants.</summary>
    public static void SetAllChildrenLayer(this Transform parent, int layer)
    {
        parent.GameObject.Layer = layer;
        for (int i = 0; i < parent.ChildCount; i++) parent.GetChild(i).SetAllChildrenLayer(layer);
    }

    /// <summary>World position zero, local rotation identity, local scale one.</summary>
    public static void ResetTransformation(this Transform transform)
    {
        transform.Position = Vector3.Zero;
        transform.LocalRotation = Quaternion.Identity;
        transform.LocalScale = Vector3.One;
    }
}
