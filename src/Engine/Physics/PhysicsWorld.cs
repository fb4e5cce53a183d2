namespace Engine;

/// <summary>
/// Ray casts against the world's box colliders, and the simple motion of rigid bodies under
/// <see cref="Gravity"/> (stepped once a frame by the world, before the updates).
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Layer mask that takes every layer.</summary>
    public const int AllLayers = ~0;

    readonly World _world;
    readonly List<BoxCollider> _colliders = new();
    readonly List<Rigidbody> _bodies = new();
    readonly List<RaycastHit> _scratch = new();

    internal PhysicsWorld(World world) => _world = world;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Whether ray casts hit trigger colliders too.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>The enabled colliders on active objects.</summary>
    public IReadOnlyList<BoxCollider> Colliders => _colliders;

    internal World World => _world;

    /// <summary>
    /// The nearest collider the ray meets within <paramref name="maxDistance"/>. Colliders that
    /// contain the ray's origin are not hit. False, with a default hit, when nothing is met.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        hit = default;
        if (!Normalize(ref ray) || !(maxDistance >= 0)) return false;
        bool found = false;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Considers(c, layerMask)) continue;
            if (c.Intersect(ray, out var h) && h.Distance <= maxDistance && (!found || h.Distance < hit.Distance))
            {
                hit = h;
                found = true;
            }
        }
        return found;
    }

    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit, int layerMask = AllLayers) =>
        Raycast(ray, out hit, maxDistance, layerMask);

    public bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Raycast(ray, out _, maxDistance, layerMask);

    /// <summary>Every collider the ray meets within <paramref name="maxDistance"/>, nearest first.</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        _scratch.Clear();
        RaycastAll(ray, _scratch, maxDistance, layerMask);
        return _scratch.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) nearest first; returns the count.</summary>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        results.Clear();
        if (!Normalize(ref ray) || !(maxDistance >= 0)) return 0;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (Considers(c, layerMask) && c.Intersect(ray, out var h) && h.Distance <= maxDistance) results.Add(h);
        }
        results.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return results.Count;
    }

    bool Considers(BoxCollider c, int layerMask) =>
        c.IsActiveAndEnabled && (QueriesHitTriggers || !c.IsTrigger) && (layerMask & (1 << (c.GameObject.Layer & 31))) != 0;

    static bool Normalize(ref Ray ray)
    {
        float len = ray.Direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len) || !float.IsFinite(ray.Origin.X + ray.Origin.Y + ray.Origin.Z)) return false;
        ray = new Ray(ray.Origin, ray.Direction / len);
        return true;
    }

    internal void Step(float deltaTime)
    {
        if (deltaTime <= 0) return;
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].Integrate(deltaTime, Gravity);
    }

    internal void Add(BoxCollider c)
    {
        if (!_colliders.Contains(c)) _colliders.Add(c);
    }

    internal void Remove(BoxCollider c) => _colliders.Remove(c);

    internal void Add(Rigidbody b)
    {
        if (!_bodies.Contains(b)) _bodies.Add(b);
    }

    internal void Remove(Rigidbody b) => _bodies.Remove(b);
}

/// <summary>Static shortcuts to the current world's physics.</summary>
public static class Physics
{
    static PhysicsWorld P => World.Current.Physics;

    public static Vector3 Gravity { get => P.Gravity; set => P.Gravity = value; }

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = PhysicsWorld.AllLayers) =>
        P.Raycast(ray, out hit, maxDistance, layerMask);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = PhysicsWorld.AllLayers) =>
        P.Raycast(ray, maxDistance, layerMask);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = PhysicsWorld.AllLayers) =>
        P.RaycastAll(ray, maxDistance, layerMask);
}
