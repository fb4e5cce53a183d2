namespace Engine;

/// <summary>Where a ray met a collider.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(BoxCollider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    /// <summary>The collider hit; null only in the default value of a miss.</summary>
    public BoxCollider Collider { get; }
    /// <summary>The world point on the collider's surface.</summary>
    public Vector3 Point { get; }
    /// <summary>The surface's outward unit normal at the point, in world space.</summary>
    public Vector3 Normal { get; }
    /// <summary>World distance from the ray's origin to the point.</summary>
    public float Distance { get; }
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.GetComponentInParent<Rigidbody>();
}
