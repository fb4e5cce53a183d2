namespace Engine;

public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }

/// <summary>
/// A body that moves its object by its velocity each frame, pulled by the world's gravity when
/// <see cref="UseGravity"/> is on. It does not collide; a kinematic body keeps still unless moved by hand.
/// </summary>
public sealed class Rigidbody : Component
{
    float _mass = 1f;
    float _drag;
    Vector3 _pendingAcceleration;

    public Vector3 Velocity { get; set; }
    public bool UseGravity { get; set; } = true;
    public bool IsKinematic { get; set; }

    public float Mass
    {
        get => _mass;
        set => _mass = MathF.Max(1e-6f, value);
    }

    /// <summary>Fraction of speed lost per second (0 keeps it all).</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = MathF.Max(0, value);
    }

    /// <summary>Pushes the body; forces and accelerations act over the next step, impulses at once.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: _pendingAcceleration += force / _mass; break;
            case ForceMode.Acceleration: _pendingAcceleration += force; break;
            case ForceMode.Impulse: Velocity += force / _mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
    }

    internal void Integrate(float dt, Vector3 gravity)
    {
        if (!IsActiveAndEnabled) return;
        var acceleration = _pendingAcceleration;
        _pendingAcceleration = Vector3.Zero;
        if (IsKinematic) return;
        if (UseGravity) acceleration += gravity;
        // Exact for constant acceleration, so a launched arc lands where it was aimed.
        var v = Velocity;
        var move = (v + acceleration * (0.5f * dt)) * dt;
        v += acceleration * dt;
        if (_drag > 0) v *= 1f / (1f + _drag * dt);
        Velocity = v;
        Transform.Position += move;
    }

    protected internal override void OnEnable() => World.Physics.Add(this);
    protected internal override void OnDisable() => World.Physics.Remove(this);
}
