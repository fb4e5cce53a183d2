namespace Engine;

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>An infinite plane through a point with a normal; named apart from System.Numerics.Plane.</summary>
public readonly record struct WorldPlane(Vector3 Normal, float Distance)
{
    public static WorldPlane FromPoint(Vector3 normal, Vector3 point)
    {
        var n = Vector3.Normalize(normal);
        return new WorldPlane(n, -Vector3.Dot(n, point));
    }

    /// <summary>
    /// Distance along the ray to the plane. False when the ray is parallel or meets the plane
    /// only behind its origin (enter is then the signed distance, or 0 when parallel).
    /// </summary>
    public bool Raycast(Ray ray, out float enter)
    {
        float denom = Vector3.Dot(ray.Direction, Normal);
        float num = -Vector3.Dot(ray.Origin, Normal) - Distance;
        if (MathF.Abs(denom) < Mathf.Epsilon)
        {
            enter = 0;
            return false;
        }
        enter = num / denom;
        return enter > 0;
    }
}

/// <summary>An axis-aligned rectangle (x, y is the lower-left corner; y grows upward).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public Vector2 Size => new(Width, Height);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
}
