namespace Engine;

/// <summary>
/// A box in its object's local space (so it turns and scales with the object), hit by ray casts
/// while enabled on an active object.
/// </summary>
public sealed class BoxCollider : Component
{
    Vector3 _size = Vector3.One;

    /// <summary>Centre of the box in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Full edge lengths in local space; negative lengths count as their size.</summary>
    public Vector3 Size
    {
        get => _size;
        set => _size = Vector3.Abs(value);
    }

    /// <summary>Marks a zone rather than a solid; ray casts see it unless the physics says otherwise.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The box's eight corners in world space, for drawing or bounds.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 8) throw new ArgumentException("Eight corners are needed.", nameof(corners));
        var m = Transform.LocalToWorldMatrix;
        var h = _size * 0.5f;
        for (int i = 0; i < 8; i++)
        {
            var local = Center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            corners[i] = Vector3.Transform(local, m);
        }
    }

    /// <summary>Ray (unit direction) against the box; the hit is the entry point, so an origin inside misses.</summary>
    internal bool Intersect(Ray ray, out RaycastHit hit)
    {
        hit = default;
        if (!Transform.TryGetWorldToLocal(out var toLocal)) return false; // flattened to nothing
        // The map is affine, so the ray's parameter is the same in both spaces.
        var o = Vector3.Transform(ray.Origin, toLocal);
        var d = Vector3.TransformNormal(ray.Direction, toLocal);
        var min = Center - _size * 0.5f;
        var max = Center + _size * 0.5f;

        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int axis = -1;
        float sign = 0;
        for (int a = 0; a < 3; a++)
        {
            float oa = Axis(o, a), da = Axis(d, a), lo = Axis(min, a), hi = Axis(max, a);
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < lo || oa > hi) return false;
                continue;
            }
            float t1 = (lo - oa) / da, t2 = (hi - oa) / da;
            float s = -1;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1;
            }
            if (t1 > tEnter)
            {
                tEnter = t1;
                axis = a;
                sign = s;
            }
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        if (axis < 0 || tEnter < 0) return false;

        var localNormal = axis switch { 0 => new Vector3(sign, 0, 0), 1 => new Vector3(0, sign, 0), _ => new Vector3(0, 0, sign) };
        var normal = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal));
        float nl = normal.Length();
        normal = nl > 0 ? normal / nl : localNormal;
        hit = new RaycastHit(this, ray.GetPoint(tEnter), normal, tEnter);
        return true;
    }

    static float Axis(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    protected internal override void OnEnable() => World.Physics.Add(this);
    protected internal override void OnDisable() => World.Physics.Remove(this);
}
