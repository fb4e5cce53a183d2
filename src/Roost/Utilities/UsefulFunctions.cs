using System.Globalization;
using Engine;

namespace Ark.Roost.Utilities;

/// <summary>Geometry, curve, colour and label helpers shared by the framework.</summary>
public static partial class UsefulFunctions
{
    static readonly string[] MonthNames =
    {
        "January", "February", "March", "April", "May", "June",
        "July", "August", "September", "October", "November", "December",
    };

    /// <summary>The quadratic Bézier point (1−t)²·p0 + 2(1−t)t·p1 + t²·p2.</summary>
    public static Vector3 GetQuadraticCurvePoint(float t, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        float u = 1 - t;
        return u * u * p0 + 2 * u * t * p1 + t * t * p2;
    }

    /// <summary>Linear remap of <paramref name="value"/> from [min1, max1] onto [min2, max2].</summary>
    public static float Map(float value, float min1, float max1, float min2, float max2) =>
        (value - min1) * (max2 - min2) / (max1 - min1) + min2;

    /// <summary>0-based month name: 1 is "February", 11 "December"; any other value gives "January".</summary>
    public static string GetMonthName(int month) => month is >= 1 and <= 11 ? MonthNames[month] : MonthNames[0];

    /// <summary>The first three letters of <see cref="GetMonthName"/>.</summary>
    public static string GetMonthNameShort(int month) => GetMonthName(month)[..3];

    /// <summary>Red through yellow to green as <paramref name="value"/> goes from 0 to 1.</summary>
    public static Color GetRedGreenColor(float value)
    {
        float r = value <= 0.5f ? 1f : 1f - (value - 0.5f) * 2f;
        float g = value <= 0.5f ? value * 2f : 1f;
        return new Color(r, g, 0f, 1f);
    }

    /// <summary><paramref name="f"/>·100 rounded (ties to even), with "%" when <paramref name="includeSign"/>.</summary>
    public static string GetPercentString(float f, bool includeSign = true) =>
        Mathf.RoundToInt(f * 100f).ToString(CultureInfo.InvariantCulture) + (includeSign ? "%" : "");

    /// <summary>
    /// <paramref name="positionCount"/> points around <paramref name="startPosition"/>: (0, 1, 0) turned
    /// about z in steps of 360 / count whole degrees, so counts that do not divide 360 leave a gap.
    /// </summary>
    public static List<Vector3> GetPositionListAround(Vector3 startPosition, float distance, int positionCount) =>
        GetPositionListAround(startPosition, Vector3.UnitY, distance, positionCount);

    /// <summary>As the other overload, turning <paramref name="direction"/> instead of (0, 1, 0).</summary>
    public static List<Vector3> GetPositionListAround(Vector3 startPosition, Vector3 direction, float distance, int positionCount)
    {
        var list = new List<Vector3>(Math.Max(positionCount, 0));
        AddRing(list, startPosition, direction, distance, positionCount);
        return list;
    }

    /// <summary>Rings of points: ring i at <paramref name="ringDistances"/>[i] with <paramref name="ringPositionCounts"/>[i] points.</summary>
    public static List<Vector3> GetPositionListAround(Vector3 startPosition, float[] ringDistances, int[] ringPositionCounts)
    {
        ArgumentNullException.ThrowIfNull(ringDistances);
        ArgumentNullException.ThrowIfNull(ringPositionCounts);
        if (ringDistances.Length != ringPositionCounts.Length)
            throw new ArgumentException(
                $"Each ring needs a distance and a count: {ringDistances.Length} distances but {ringPositionCounts.Length} counts.",
                nameof(ringPositionCounts));
        var list = new List<Vector3>();
        for (int i = 0; i < ringDistances.Length; i++)
            AddRing(list, startPosition, Vector3.UnitY, ringDistances[i], ringPositionCounts[i]);
        return list;
    }

    /// <summary>Rings of points spaced evenly: ring k at (k + 1)·<paramref name="ringSpacing"/>.</summary>
    public static List<Vector3> GetPositionListAround(Vector3 startPosition, float ringSpacing, int[] ringPositionCounts)
    {
        ArgumentNullException.ThrowIfNull(ringPositionCounts);
        var list = new List<Vector3>();
        for (int k = 0; k < ringPositionCounts.Length; k++)
            AddRing(list, startPosition, Vector3.UnitY, (k + 1) * ringSpacing, ringPositionCounts[k]);
        return list;
    }

    static void AddRing(List<Vector3> into, Vector3 center, Vector3 direction, float distance, int count)
    {
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count), count, "A ring cannot have a negative number of points.");
        if (count == 0) return;
        int step = 360 / count;
        for (int i = 0; i < count; i++)
            into.Add(center + direction.ApplyRotationToVector(i * step) * distance);
    }

    /// <summary>position + i·step·direction (normalized) for i = 0 … count − 1.</summary>
    public static List<Vector3> GetPositionListAlongDirection(Vector3 position, Vector3 direction, float step, int count)
    {
        var dir = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.Zero;
        var list = new List<Vector3>(Math.Max(count, 0));
        for (int i = 0; i < count; i++) list.Add(position + i * step * dir);
        return list;
    }

    /// <summary>
    /// <paramref name="count"/> evenly spaced points from <paramref name="start"/> towards
    /// <paramref name="end"/>: with <paramref name="includeStart"/> both ends are included, otherwise
    /// the first point is one spacing (|end − start| / count) after the start and the last is the end.
    /// </summary>
    public static List<Vector3> GetPositionListAlongAxis(Vector3 start, Vector3 end, int count, bool includeStart)
    {
        var list = new List<Vector3>(Math.Max(count, 0));
        if (count <= 0) return list;
        var offset = end - start;
        float length = offset.Length();
        var dir = length > 0 ? offset / length : Vector3.Zero;
        if (includeStart)
        {
            float spacing = count > 1 ? length / (count - 1) : 0;
            for (int i = 0; i < count; i++) list.Add(start + dir * (spacing * i));
        }
        else
        {
            float spacing = length / count;
            for (int i = 0; i < count; i++) list.Add(start + dir * (spacing * (i + 1)));
        }
        return list;
    }

    /// <summary>(cos, sin, 0) of an angle in degrees.</summary>
    public static Vector3 GetVectorFromAngle(int angle) => GetVectorFromAngle((float)angle);

    /// <summary>(cos, sin, 0) of an angle in degrees.</summary>
    public static Vector3 GetVectorFromAngle(float angle)
    {
        float rad = angle * Mathf.Deg2Rad;
        return new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0);
    }

    /// <summary>Whether 0 &lt; a &lt; 1.</summary>
    public static bool Is01(float a) => a > 0 && a < 1;
}
