namespace Engine;

/// <summary>
/// Places the virtual camera on its object relative to a followed object. Without a
/// <see cref="Follow"/> target the camera stays where its object is.
/// </summary>
public abstract class CameraBody : Component
{
    public Transform? Follow { get; set; }

    /// <summary>Where the camera stands, given where its object is and which way it looks.</summary>
    internal abstract Vector3 Place(Vector3 position, Quaternion rotation);
}

/// <summary>Keeps a fixed world offset from the followed object.</summary>
public sealed class CameraTransposer : CameraBody
{
    public Vector3 FollowOffset { get; set; } = new(0, 0, -10);

    internal override Vector3 Place(Vector3 position, Quaternion rotation) =>
        Follow is { GameObject.IsDestroyed: false } ? Follow.Position + FollowOffset : position;
}

/// <summary>Keeps its offset from the followed object turned about the vertical by <see cref="Heading"/> degrees.</summary>
public sealed class CameraOrbitalTransposer : CameraBody
{
    public Vector3 FollowOffset { get; set; } = new(0, 0, -10);
    public float Heading { get; set; }

    internal override Vector3 Place(Vector3 position, Quaternion rotation) =>
        Follow is { GameObject.IsDestroyed: false } ? Follow.Position + Vector3.Transform(FollowOffset, Quat.AngleAxis(Heading, Vector3.UnitY)) : position;
}

/// <summary>Stands <see cref="CameraDistance"/> behind the followed object's point (plus its offset) along the view.</summary>
public sealed class CameraFramingTransposer : CameraBody
{
    public Vector3 TrackedObjectOffset { get; set; }
    public float CameraDistance { get; set; } = 10f;

    internal override Vector3 Place(Vector3 position, Quaternion rotation)
    {
        if (Follow is not { GameObject.IsDestroyed: false }) return position;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        return Follow!.Position + TrackedObjectOffset - forward * CameraDistance;
    }
}

/// <summary>Turns the virtual camera towards a looked-at point. Without a target it keeps its object's rotation.</summary>
public abstract class CameraAim : Component
{
    public Vector3 TrackedObjectOffset { get; set; }

    /// <summary>The point looked at, or none.</summary>
    internal abstract Vector3? AimPoint();

    internal Quaternion Aim(Vector3 position, Quaternion rotation)
    {
        var point = AimPoint();
        if (point == null) return rotation;
        var dir = point.Value - position;
        return dir.LengthSquared() < 1e-10f ? rotation : Transform.LookRotation(dir, Vector3.UnitY);
    }
}

/// <summary>Looks at one object, shifted by <see cref="CameraAim.TrackedObjectOffset"/>.</summary>
public sealed class CameraComposer : CameraAim
{
    public Transform? LookAt { get; set; }

    internal override Vector3? AimPoint() => LookAt is { GameObject.IsDestroyed: false } ? LookAt.Position + TrackedObjectOffset : null;
}

/// <summary>Looks at the middle of a group of objects, shifted by <see cref="CameraAim.TrackedObjectOffset"/>.</summary>
public sealed class CameraGroupComposer : CameraAim
{
    public List<Transform> Targets { get; } = new();

    internal override Vector3? AimPoint()
    {
        var sum = Vector3.Zero;
        int n = 0;
        foreach (var t in Targets)
        {
            if (t.GameObject.IsDestroyed) continue;
            sum += t.Position;
            n++;
        }
        return n == 0 ? null : sum / n + TrackedObjectOffset;
    }
}
