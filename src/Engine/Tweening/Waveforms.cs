namespace Engine;

/// <summary>Waypoint lists for punches and shakes; each starts and ends at zero.</summary>
static class Waveforms
{
    /// <summary>The offset at a fraction, eased in and out between neighbouring waypoints.</summary>
    public static Vector3 Sample(ReadOnlySpan<Vector3> points, float f)
    {
        int segments = points.Length - 1;
        if (segments <= 0 || !(f > 0)) return Vector3.Zero;
        if (f >= 1) return points[segments];
        float p = f * segments;
        int i = Math.Min((int)p, segments - 1);
        float k = Easing.Evaluate(Ease.InOutSine, p - i);
        return points[i] * (1 - k) + points[i + 1] * k;
    }

    /// <summary>
    /// Swings towards <paramref name="punch"/> and back, vibrato × duration swings (at least one),
    /// each weaker than the last; the backswings are scaled by elasticity (0: none, 1: full).
    /// </summary>
    public static Vector3[] Punch(Vector3 punch, float duration, int vibrato, float elasticity)
    {
        var points = new Vector3[PunchCount(duration, vibrato)];
        Punch(points, punch, elasticity);
        return points;
    }

    /// <summary>How many waypoints a punch has: its swings and the rests at either end.</summary>
    public static int PunchCount(float duration, int vibrato) => Math.Max(1, (int)MathF.Round(Math.Max(0, vibrato) * duration)) + 2;

    /// <summary>Writes a punch's waypoints into <paramref name="points"/>, sized by <see cref="PunchCount"/>.</summary>
    public static void Punch(Span<Vector3> points, Vector3 punch, float elasticity)
    {
        int swings = points.Length - 2;
        elasticity = Mathf.Clamp01(elasticity);
        points[0] = points[^1] = Vector3.Zero;
        for (int i = 1; i <= swings; i++)
        {
            float strength = 1f - (i - 1) / (float)swings;
            points[i] = punch * strength * ((i & 1) == 1 ? 1f : -elasticity);
        }
    }

    /// <summary>
    /// Random offsets within <paramref name="strength"/> per axis, vibrato × duration of them (at
    /// least two). Each axis mostly swings to the other side; randomness (0..180) makes it keep its
    /// side more often (up to half the time) and vary its reach (down to half). With fade-out the
    /// reach shrinks towards the end. Draws come from the random source given (the world's looks stream).
    /// </summary>
    public static Vector3[] Shake(Vector3 strength, float duration, int vibrato, float randomness, bool fadeOut, RandomSource random)
    {
        int count = Math.Max(2, (int)MathF.Round(Math.Max(0, vibrato) * duration));
        float r = Mathf.Clamp(randomness, 0, 180) / 180f;
        var points = new Vector3[count + 2];
        Span<float> side = [random.Chance(0.5f) ? 1 : -1, random.Chance(0.5f) ? 1 : -1, random.Chance(0.5f) ? 1 : -1];
        Span<float> axis = stackalloc float[3];
        for (int i = 1; i <= count; i++)
        {
            float fade = fadeOut ? 1f - (i - 1) / (float)count : 1f;
            for (int a = 0; a < 3; a++)
            {
                if (i > 1 && !random.Chance(r / 2)) side[a] = -side[a];
                float reach = 1f - 0.5f * r * random.Value;
                axis[a] = side[a] * reach * fade;
            }
            points[i] = strength * new Vector3(axis[0], axis[1], axis[2]);
        }
        return points;
    }
}
