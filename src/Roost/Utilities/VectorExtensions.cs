using Engine;

namespace Ark.Roost.Utilities;

/// <summary>Small vector helpers; angles are degrees, rotations about z unless named XZ (about y).</summary>
public static class VectorExtensions
{
    /// <summary>The vector with y set to 0.</summary>
    public static Vector3 Flattened(this Vector3 v) => new(v.X, 0, v.Z);

    public static Vector3 AddX(this Vector3 v, float x) => new(v.X + x, v.Y, v.Z);
    public static Vector3 AddY(this Vector3 v, float y) => new(v.X, v.Y + y, v.Z);
    public static Vector3 AddZ(this Vector3 v, float z) => new(v.X, v.Y, v.Z + z);

    /// <summary>Distance in the xz plane.</summary>
    public static float FlatDistance(this Vector3 a, Vector3 b) => Vector3.Distance(a.Flattened(), b.Flattened());

    /// <summary>Sum of the absolute coordinate differences.</summary>
    public static float ManhattanDistance(this Vector3 a, Vector3 b) =>
        MathF.Abs(a.X - b.X) + MathF.Abs(a.Y - b.Y) + MathF.Abs(a.Z - b.Z);

    public static Vector3 Abs(this Vector3 v) => Vector3.Abs(v);

    /// <summary><paramref name="vec"/> rotated by <paramref name="angle"/> degrees about the z axis.</summary>
    public static Vector3 ApplyRotationToVector(this Vector3 vec, float angle) => Quat.Euler(0, 0, angle).Rotate(vec);

    /// <summary><paramref name="vec"/> rotated about the z axis by the angle of <paramref name="vecRotation"/>.</summary>
    public static Vector3 ApplyRotationToVector(this Vector3 vec, Vector3 vecRotation) =>
        ApplyRotationToVector(vec, GetAngleFromVectorFloat(vecRotation));

    /// <summary><paramref name="vec"/> rotated by <paramref name="angle"/> degrees about the y axis.</summary>
    public static Vector3 ApplyRotationToVectorXZ(this Vector3 vec, float angle) => Quat.Euler(0, angle, 0).Rotate(vec);

    /// <summary>The direction's angle in the xy plane, degrees in [0, 360).</summary>
    public static float GetAngleFromVectorFloat(this Vector3 dir)
    {
        var n = dir.LengthSquared() > 0 ? Vector3.Normalize(dir) : dir;
        return Wrap360(MathF.Atan2(n.Y, n.X) * Mathf.Rad2Deg);
    }

    /// <summary><see cref="GetAngleFromVectorFloat"/> rounded to an int (ties to even).</summary>
    public static int GetAngleFromVector(this Vector3 dir) => Mathf.RoundToInt(GetAngleFromVectorFloat(dir));

    /// <summary>The direction's angle in the xz plane (from x towards z), degrees in [0, 360).</summary>
    public static float GetAngleFromVectorFloatXZ(this Vector3 dir) => Wrap360(MathF.Atan2(dir.Z, dir.X) * Mathf.Rad2Deg);

    /// <summary>The direction's angle in the xy plane in (−180, 180], rounded (ties to even).</summary>
    public static int GetAngleFromVector180(this Vector3 dir) => Mathf.RoundToInt(MathF.Atan2(dir.Y, dir.X) * Mathf.Rad2Deg);

    static float Wrap360(float degrees) => degrees < 0 ? degrees + 360f : degrees;
}
