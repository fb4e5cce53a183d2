namespace Engine;

/// <summary>Ray casts against the box colliders of the world.</summary>
public sealed class PhysicsWorld
{
    readonly World _world;
    internal PhysicsWorld(World world) => _world = world;
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);
    internal World World => _world;
}
