namespace Engine;

/// <summary>Where new particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From a disc of <c>ShapeRadius</c> in the local xy plane, spreading up to <c>ShapeAngle</c> from local +z.</summary>
    Cone,
    /// <summary>From inside a ball of <c>ShapeRadius</c>, outwards in every direction.</summary>
    Sphere,
    /// <summary>From a disc of <c>ShapeRadius</c> in the local xy plane, outwards within that plane.</summary>
    Circle,
}

/// <summary>Local: particles move with the system's object. World: they stay where they were emitted.</summary>
public enum ParticleSpace { Local, World }

public enum ParticleStopBehavior { StopEmitting, StopEmittingAndClear }

/// <summary>A value drawn uniformly between two ends for each new particle; a single number is both ends.</summary>
public readonly record struct ParticleRange(float Min, float Max)
{
    public static implicit operator ParticleRange(float value) => new(value, value);

    public float Evaluate(RandomSource random) => Min == Max ? Min : random.Range(Min, Max);
}

/// <summary>Emits <see cref="Count"/> particles when a cycle reaches <see cref="Time"/> seconds.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// One live particle. Position and velocity are in the system's simulation space (see
/// <see cref="ParticleSystem.GetWorldPosition"/>); rotation is in degrees about the view axis.
/// </summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float StartSize;
    public float Size;
    public Color StartColor;
    public Color Color;
    public float Rotation;
    public float AngularVelocity;
    public float Age;
    public float Lifetime;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float NormalizedAge => Lifetime > 0 ? Mathf.Clamp01(Age / Lifetime) : 1f;
}
