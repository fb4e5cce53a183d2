namespace Engine;

/// <summary>A move that also arcs up and down <c>jumps</c> times along y (world or parent space).</summary>
sealed class JumpTweener(TweenEngine e, Func<Vector3> get, Action<Vector3> set, Vector3 end, float power, int jumps, float d)
    : Vector3Tweener(e, get, set, end, d)
{
    readonly int _jumps = Math.Max(1, jumps);

    protected override Vector3 Evaluate(int loop, float eased)
    {
        var v = base.Evaluate(loop, eased);
        float f = Math.Clamp(eased, 0f, 1f);
        float p = f * _jumps;
        float hop = f >= 1 ? 0 : p - MathF.Floor(p);
        return v + new Vector3(0, power * 4 * hop * (1 - hop), 0); // a parabola per hop, peak at its middle
    }
}

/// <summary>Adds an Euler rotation to the rotation the transform had at the start, about its own axes or the outer ones.</summary>
sealed class AxisRotateTweener : Vector3Tweener
{
    readonly Transform _transform;
    readonly bool _local;
    readonly bool _outerAxes;
    Quaternion _base = Quaternion.Identity;

    public AxisRotateTweener(TweenEngine e, Transform transform, bool local, bool outerAxes, Vector3 euler, float d)
        : base(e, static () => Vector3.Zero, static _ => { }, euler, d)
    {
        _transform = transform;
        _local = local;
        _outerAxes = outerAxes;
    }

    protected override Vector3 Read()
    {
        _base = _local ? _transform.LocalRotation : _transform.Rotation;
        return Vector3.Zero;
    }

    protected override void Write(Vector3 euler)
    {
        var add = Quat.Euler(euler);
        var r = _outerAxes ? add * _base : _base * add;
        if (_local) _transform.LocalRotation = r;
        else _transform.Rotation = r;
    }
}

enum WaveChannel { LocalPosition, LocalScale, LocalRotation }

/// <summary>
/// Punches and shakes: an offset that runs through waypoints and ends at zero, added to the value
/// read at the start (rotations: Euler degrees about the object's own axes). The last write puts
/// the start value back exactly.
/// </summary>
sealed class WaveTweener : Tween
{
    readonly Transform _transform;
    readonly WaveChannel _channel;
    readonly Vector3[] _points;
    Vector3 _baseVector;
    Quaternion _baseRotation;

    public WaveTweener(TweenEngine e, Transform transform, WaveChannel channel, Vector3[] points, float d) : base(e, d)
    {
        _transform = transform;
        _channel = channel;
        _points = points;
        EaseType = Ease.Linear; // the waveform has its own shape
        Target = transform;
    }

    private protected override void Begin()
    {
        switch (_channel)
        {
            case WaveChannel.LocalPosition: _baseVector = _transform.LocalPosition; break;
            case WaveChannel.LocalScale: _baseVector = _transform.LocalScale; break;
            default: _baseRotation = _transform.LocalRotation; break;
        }
    }

    private protected override void Render(int loop, double loopTime, bool callbacks)
    {
        float f = EasedFraction(loop, loopTime);
        bool rest = f <= 0 || f >= 1;
        var offset = rest ? Vector3.Zero : Waveforms.Sample(_points, f);
        switch (_channel)
        {
            case WaveChannel.LocalPosition: _transform.LocalPosition = rest ? _baseVector : _baseVector + offset; break;
            case WaveChannel.LocalScale: _transform.LocalScale = rest ? _baseVector : _baseVector + offset; break;
            default: _transform.LocalRotation = rest ? _baseRotation : _baseRotation * Quat.Euler(offset); break;
        }
    }
}
