/*
 * Drives one value of a tween by reading it through a getter, blending between two ends and
 * passing the result to a setter. Begin fixes both ends from the live value, unless ApplyFrom
 * already fixed them; Render then turns loop time into an eased fraction, Evaluate turns that into
 * a value, and Write hands it on. The subclasses supply only the arithmetic for their value type,
 * so loops, relative ends and reversed play are handled once in the generic base.
 */
namespace Engine;

/// <summary>
/// A tween of one value through a getter and a setter. The start value is read when the delay has
/// passed (so a tween appended to a sequence starts where the previous one left off).
/// </summary>
abstract class Tweener<T> : Tween where T : struct
{
    readonly Func<T> _getter;
    readonly Action<T> _setter;
    readonly T _given;
    /// <summary>
    /// _start holds no usable value until Begin or ApplyFrom has run; _given keeps the caller's
    /// value untouched so _end can be derived from it.
    /// </summary>
    T _start, _end;
    bool _relative, _fromApplied;

    protected Tweener(TweenEngine engine, Func<T> getter, Action<T> setter, T end, float duration) : base(engine, duration)
    {
        _getter = getter;
        _setter = setter;
        _given = end;
        _end = end;
    }

    protected T StartValue => _start;
    protected T EndValue => _end;

    // Interpolation of the value kind. Lerp must give exactly a at 0 and b at 1.
    protected abstract T Lerp(T a, T b, float t);
    protected abstract T Add(T value, T offset);
    protected abstract T Delta(T from, T to);
    protected abstract T Times(T delta, int count);

    protected virtual T Read() => _getter();
    protected virtual void Write(T value) => _setter(value);

    /// <summary>The value at an eased fraction of a loop; incremental loops add the change once per loop done.</summary>
    protected virtual T Evaluate(int loop, float eased)
    {
        var v = Lerp(_start, _end, eased);
        // Times scales the one-loop change by the loops done. From 2 to 5 at loop 2, eased 0.5:
        // 3.5 + 3 * 2 = 9.5.
        if (Looping == LoopType.Incremental && loop > 0) v = Add(v, Times(Delta(_start, _end), loop));
        return v;
    }

    private protected override void Begin()
    {
        // Reading again here would take the value From already wrote as the start and put _end
        // back to the given value.
        if (_fromApplied) return;
        _start = Read();
        _end = _relative ? Add(_start, _given) : _given;
    }

    private protected override void Render(int loop, double loopTime, bool callbacks) =>
        Write(Evaluate(loop, EasedFraction(loop, loopTime)));

    internal override void SetRelative(bool relative)
    {
        // The flag is still stored, but Begin and ApplyFrom, which read it, both return early once
        // From has been applied.
        if (_fromApplied) Engine.Warn("SetRelative() after From() has no effect.", Target);
        _relative = relative;
    }

    internal override void ApplyFrom()
    {
        // A second call would read back the start value written below and lose the real end.
        if (HasStarted || _fromApplied) return;
        var current = Read();
        // With a current value of 10 and a relative 3, it plays from 13 to 10.
        _start = _relative ? Add(current, _given) : _given;
        _end = current;
        _fromApplied = true;
        Write(_start);
    }
}

sealed class FloatTweener(TweenEngine e, Func<float> get, Action<float> set, float end, float d)
    : Tweener<float>(e, get, set, end, d)
{
    /// <summary>
    /// Weighting both ends hits b exactly at 1, where a + (b - a) * t can miss it by rounding. A
    /// fraction outside 0 to 1 extrapolates.
    /// </summary>
    protected override float Lerp(float a, float b, float t) => a * (1 - t) + b * t;
    protected override float Add(float value, float offset) => value + offset;
    protected override float Delta(float from, float to) => to - from;
    protected override float Times(float delta, int count) => delta * count;
}

sealed class Vector2Tweener(TweenEngine e, Func<Vector2> get, Action<Vector2> set, Vector2 end, float d)
    : Tweener<Vector2>(e, get, set, end, d)
{
    protected override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a * (1 - t) + b * t;
    protected override Vector2 Add(Vector2 value, Vector2 offset) => value + offset;
    protected override Vector2 Delta(Vector2 from, Vector2 to) => to - from;
    protected override Vector2 Times(Vector2 delta, int count) => delta * count;
}

class Vector3Tweener(TweenEngine e, Func<Vector3> get, Action<Vector3> set, Vector3 end, float d)
    : Tweener<Vector3>(e, get, set, end, d)
{
    protected override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a * (1 - t) + b * t;
    protected override Vector3 Add(Vector3 value, Vector3 offset) => value + offset;
    protected override Vector3 Delta(Vector3 from, Vector3 to) => to - from;
    protected override Vector3 Times(Vector3 delta, int count) => delta * count;
}

sealed class ColorTweener(TweenEngine e, Func<Color> get, Action<Color> set, Color end, float d)
    : Tweener<Color>(e, get, set, end, d)
{
    protected override Color Lerp(Color a, Color b, float t)
    {
        float s = 1 - t;
        return new Color(a.R * s + b.R * t, a.G * s + b.G * t, a.B * s + b.B * t, a.A * s + b.A * t);
    }

    protected override Color Add(Color v, Color o) => new(v.R + o.R, v.G + o.G, v.B + o.B, v.A + o.A);
    protected override Color Delta(Color f, Color t) => new(t.R - f.R, t.G - f.G, t.B - f.B, t.A - f.A);
    protected override Color Times(Color d, int n) => new(d.R * n, d.G * n, d.B * n, d.A * n);
}

/// <summary>Rotations the shortest way; relative ends and loop increments turn about the object's own axes.</summary>
sealed class QuaternionTweener(TweenEngine e, Func<Quaternion> get, Action<Quaternion> set, Quaternion end, float d)
    : Tweener<Quaternion>(e, get, set, end, d)
{
    /// <summary>
    /// The ends bypass Slerp so they come back exactly; a fraction below 0 is held at a.
    /// </summary>
    protected override Quaternion Lerp(Quaternion a, Quaternion b, float t) =>
        t <= 0 ? a : t == 1 ? b : Quaternion.Slerp(a, b, t);

    protected override Quaternion Add(Quaternion value, Quaternion offset) => value * offset;
    /// <summary>
    /// Matches Add's order: from * Delta(from, to) gives to.
    /// </summary>
    protected override Quaternion Delta(Quaternion from, Quaternion to) => Quaternion.Inverse(from) * to;

    protected override Quaternion Times(Quaternion delta, int count)
    {
        delta = Quaternion.Normalize(delta);
        // A quaternion and its negation are the same rotation; a non-negative W picks the turn of
        // at most 180°.
        if (delta.W < 0) delta = Quaternion.Negate(delta);
        // Rounding can push W just past 1, where Acos would give NaN.
        float half = MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
        float sin = MathF.Sin(half);
        // Almost no turn leaves no axis to divide out.
        if (sin < 1e-6f) return Quaternion.Identity;
        var axis = new Vector3(delta.X, delta.Y, delta.Z) / sin;
        // Scaling the angle keeps turns beyond 180°: a 90° delta has half = 45°, so count 3 gives
        // 270°.
        return Quaternion.CreateFromAxisAngle(axis, 2 * half * count);
    }
}
