namespace Engine;

/// <summary>
/// Tweens of a transform whose records are pooled by the world's tween engine: the hot, short
/// moves a game makes by the hundred (a card sliding, shrinking, a pile bouncing). They play
/// exactly as the matching <see cref="TransformTweens"/> ones, target the transform (so kill and
/// complete by it find them, and they die with it) and allocate nothing once the pool is warm.
/// They return a <see cref="TweenHandle"/>, which goes stale when the record is reused.
/// </summary>
public static class PooledTweens
{
    static TweenEngine EngineOf(Transform t) => t.GameObject.World.Tweens;

    public static TweenHandle PooledMoveTo(this Transform t, Vector3 end, float duration) =>
        Move(t, TransformChannel.Position, end, duration);

    public static TweenHandle PooledLocalMoveTo(this Transform t, Vector3 end, float duration) =>
        Move(t, TransformChannel.LocalPosition, end, duration);

    public static TweenHandle PooledLocalMoveYTo(this Transform t, float y, float duration) =>
        Move(t, TransformChannel.LocalPositionY, new Vector3(0, y, 0), duration);

    public static TweenHandle PooledScaleTo(this Transform t, Vector3 end, float duration) =>
        Move(t, TransformChannel.LocalScale, end, duration);

    /// <summary>As <see cref="TransformTweens.LocalJumpTo"/>: a local move that hops <paramref name="jumps"/> times, each peaking <paramref name="power"/> above the straight path.</summary>
    public static TweenHandle PooledLocalJumpTo(this Transform t, Vector3 end, float power, int jumps, float duration)
    {
        var e = EngineOf(t);
        var tween = e.RentMove();
        tween.Init(t, TransformChannel.LocalJump, end, duration);
        tween.SetJump(power, jumps);
        return new TweenHandle(e.Register(tween));
    }

    /// <summary>As <c>RotateTo(euler, duration, RotateMode.LocalAxisAdd)</c>: adds the Euler rotation about the object's own axes to the rotation it had at the start.</summary>
    public static TweenHandle PooledTurnBy(this Transform t, Vector3 euler, float duration) =>
        Move(t, TransformChannel.TurnOwnAxes, euler, duration);

    /// <summary>As <see cref="TransformTweens.PunchScale"/>: out towards the punch and back, ending at the scale it started from.</summary>
    public static TweenHandle PooledPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var e = EngineOf(t);
        var tween = e.RentWave();
        tween.Init(t, punch, duration, vibrato, elasticity);
        return new TweenHandle(e.Register(tween));
    }

    static TweenHandle Move(Transform t, TransformChannel channel, Vector3 end, float duration)
    {
        var e = EngineOf(t);
        var tween = e.RentMove();
        tween.Init(t, channel, end, duration);
        return new TweenHandle(e.Register(tween));
    }
}

enum TransformChannel { Position, LocalPosition, LocalPositionY, LocalScale, LocalJump, TurnOwnAxes }

/// <summary>A pooled move, scale, jump or turn of a transform; its arithmetic is the plain tweeners' (a·(1−t) + b·t, the jump's hops, the turn's Euler offset).</summary>
sealed class PooledTransformTween(TweenEngine engine) : Tween(engine, 0)
{
    Transform _transform = null!;
    TransformChannel _channel;
    Vector3 _start, _end;
    float _power;
    int _jumps;
    Quaternion _baseRotation;

    internal override bool Pooled => true;

    public void Init(Transform transform, TransformChannel channel, Vector3 end, float duration)
    {
        Reuse(duration);
        _transform = transform;
        _channel = channel;
        _end = end;
        Target = transform;
    }

    public void SetJump(float power, int jumps)
    {
        _power = power;
        _jumps = Math.Max(1, jumps);
    }

    private protected override void Begin() => _start = Read();

    Vector3 Read()
    {
        switch (_channel)
        {
            case TransformChannel.Position: return _transform.Position;
            case TransformChannel.LocalPosition:
            case TransformChannel.LocalJump: return _transform.LocalPosition;
            case TransformChannel.LocalPositionY: return new Vector3(0, _transform.LocalPosition.Y, 0);
            case TransformChannel.TurnOwnAxes:
                _baseRotation = _transform.Rotation;
                return Vector3.Zero;
            default: return _transform.LocalScale;
        }
    }

    private protected override void Render(int loop, double loopTime, bool callbacks)
    {
        float f = EasedFraction(loop, loopTime);
        bool incremental = Looping == LoopType.Incremental && loop > 0;
        if (_channel == TransformChannel.LocalPositionY)
        {
            float a = _start.Y, b = _end.Y;
            float y = a * (1 - f) + b * f;
            if (incremental) y += (b - a) * loop;
            _transform.LocalPosition = _transform.LocalPosition with { Y = y };
            return;
        }
        var v = _start * (1 - f) + _end * f;
        if (incremental) v += (_end - _start) * loop;
        switch (_channel)
        {
            case TransformChannel.Position: _transform.Position = v; break;
            case TransformChannel.LocalPosition: _transform.LocalPosition = v; break;
            case TransformChannel.LocalJump:
                float k = Math.Clamp(f, 0f, 1f);
                float p = k * _jumps;
                float hop = k >= 1 ? 0 : p - MathF.Floor(p);
                _transform.LocalPosition = v + new Vector3(0, _power * 4 * hop * (1 - hop), 0); // a parabola per hop
                break;
            case TransformChannel.TurnOwnAxes: _transform.Rotation = _baseRotation * Quat.Euler(v); break;
            default: _transform.LocalScale = v; break;
        }
    }
}

/// <summary>A pooled punch of a transform's scale; its waypoints live in a buffer kept with the record.</summary>
sealed class PooledWaveTween(TweenEngine engine) : Tween(engine, 0)
{
    Transform _transform = null!;
    Vector3[] _points = new Vector3[12];
    int _count;
    Vector3 _base;

    internal override bool Pooled => true;

    public void Init(Transform transform, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        Reuse(duration);
        EaseType = Ease.Linear; // the waveform has its own shape
        _transform = transform;
        _count = Waveforms.PunchCount(duration, vibrato);
        if (_points.Length < _count) _points = new Vector3[_count];
        Waveforms.Punch(_points.AsSpan(0, _count), punch, elasticity);
        Target = transform;
    }

    private protected override void Begin() => _base = _transform.LocalScale;

    private protected override void Render(int loop, double loopTime, bool callbacks)
    {
        float f = EasedFraction(loop, loopTime);
        bool rest = f <= 0 || f >= 1;
        _transform.LocalScale = rest ? _base : _base + Waveforms.Sample(_points.AsSpan(0, _count), f);
    }
}
