namespace Engine;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes either side.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// A curve through keyframes, cubic Hermite between neighbouring keys (the out-tangent of the
/// left key and the in-tangent of the right key give the slopes). Before the first key and after
/// the last it holds their values. An infinite tangent makes that span a step (holds the left value).
/// Used for custom tween eases and anywhere code wants a designer-shaped response.
/// </summary>
public sealed class AnimationCurve
{
    Keyframe[] _keys;

    public AnimationCurve() => _keys = [];

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = (Keyframe[])keys.Clone();
        SortKeys();
    }

    /// <summary>A copy of the keys in time order; setting replaces them (sorted on the way in).</summary>
    public Keyframe[] Keys
    {
        get => (Keyframe[])_keys.Clone();
        set
        {
            _keys = (Keyframe[])(value ?? []).Clone();
            SortKeys();
        }
    }

    public int Length => _keys.Length;
    public Keyframe this[int index] => _keys[index];

    /// <summary>Adds a key and returns its index in time order.</summary>
    public int AddKey(Keyframe key)
    {
        int i = 0;
        while (i < _keys.Length && _keys[i].Time <= key.Time) i++;
        var next = new Keyframe[_keys.Length + 1];
        Array.Copy(_keys, 0, next, 0, i);
        next[i] = key;
        Array.Copy(_keys, i, next, i + 1, _keys.Length - i);
        _keys = next;
        return i;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>The curve's value at <paramref name="time"/>; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0) return 0;
        if (keys.Length == 1 || !(time > keys[0].Time)) return keys[0].Value;
        var last = keys[^1];
        if (time >= last.Time) return last.Value;
        int i = 1;
        while (keys[i].Time < time) i++;
        var a = keys[i - 1];
        var b = keys[i];
        float span = b.Time - a.Time;
        if (span <= 0) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        float s = (time - a.Time) / span;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1;
        float h10 = s3 - 2 * s2 + s;
        float h01 = -2 * s3 + 3 * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * span * a.OutTangent + h01 * b.Value + h11 * span * b.InTangent;
    }

    /// <summary>The time span the keys cover (0 without keys).</summary>
    public float StartTime => _keys.Length == 0 ? 0 : _keys[0].Time;
    public float EndTime => _keys.Length == 0 ? 0 : _keys[^1].Time;

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0 : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>An S-curve from (t0, v0) to (t1, v1), flat at both ends.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>A constant value over [t0, t1].</summary>
    public static AnimationCurve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value), new Keyframe(t1, value));

    void SortKeys()
    {
        // Insertion sort keeps keys with equal times in the order given.
        for (int i = 1; i < _keys.Length; i++)
        {
            var k = _keys[i];
            int j = i - 1;
            while (j >= 0 && _keys[j].Time > k.Time)
            {
                _keys[j + 1] = _keys[j];
                j--;
            }
            _keys[j + 1] = k;
        }
    }
}
