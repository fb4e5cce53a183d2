namespace Engine;

public enum CameraBlendStyle { Cut, EaseInOut, EaseIn, EaseOut, Linear }

/// <summary>How the brain moves from one live virtual camera to the next.</summary>
public readonly record struct CameraBlend(CameraBlendStyle Style, float Duration)
{
    public static readonly CameraBlend Cut = new(CameraBlendStyle.Cut, 0);

    /// <summary>Blend weight of the new camera after fraction <paramref name="t"/> of the blend.</summary>
    public float Weight(float t)
    {
        t = Mathf.Clamp01(t);
        return Style switch
        {
            CameraBlendStyle.Cut => 1f,
            CameraBlendStyle.Linear => t,
            CameraBlendStyle.EaseIn => t * t,
            CameraBlendStyle.EaseOut => 1f - (1f - t) * (1f - t),
            _ => t * t * (3f - 2f * t),
        };
    }
}

/// <summary>
/// Drives the <see cref="Camera"/> on its object from the live virtual camera, after every
/// other update of the frame has moved things. When the live camera changes it blends from
/// where the view was to the new camera with <see cref="DefaultBlend"/>.
/// </summary>
public sealed class CameraBrain : Component
{
    VirtualCamera? _live;
    Vector3 _fromPosition;
    Quaternion _fromRotation = Quaternion.Identity;
    float _fromFov;
    float _fromSize;
    float _blendElapsed;
    CameraBlend _blend = CameraBlend.Cut;

    public CameraBlend DefaultBlend { get; set; } = new(CameraBlendStyle.EaseInOut, 2f);

    /// <summary>Blend on real time, so switches finish while the game is paused.</summary>
    public bool IgnoreTimeScale { get; set; }

    public VirtualCamera? ActiveCamera => _live;
    public bool IsBlending => _live != null && _blend.Style != CameraBlendStyle.Cut && _blendElapsed < _blend.Duration;

    protected internal override void LateUpdate()
    {
        var clock = World.Clock;
        Tick(IgnoreTimeScale ? clock.UnscaledDeltaTime : clock.DeltaTime);
    }

    internal void Tick(float dt)
    {
        var cam = GetComponent<Camera>();
        var best = World.Rendering.LiveVirtualCamera();
        if (cam == null || best == null) return;

        if (best != _live)
        {
            var first = _live == null;
            _live = best;
            _blend = first || DefaultBlend.Duration <= 0 ? CameraBlend.Cut : DefaultBlend;
            _blendElapsed = 0;
            _fromPosition = Transform.Position;
            _fromRotation = Transform.Rotation;
            _fromFov = cam.FieldOfView;
            _fromSize = cam.OrthographicSize;
        }
        else
        {
            _blendElapsed += dt;
        }

        var (targetPosition, targetRotation) = best.Pose();
        var noise = best.GetComponent<CameraNoise>();
        noise?.Advance(dt);
        float w = IsBlending ? _blend.Weight(_blendElapsed / _blend.Duration) : 1f;

        var rotation = Quaternion.Slerp(_fromRotation, targetRotation, w);
        var position = Vector3.Lerp(_fromPosition, targetPosition, w);
        if (noise != null && noise.IsActiveAndEnabled)
        {
            position += Vector3.Transform(noise.PositionOffset, rotation);
            rotation *= Quat.AngleAxis(noise.RollOffset, Vector3.UnitZ);
        }
        Transform.SetPositionAndRotation(position, rotation);
        cam.FieldOfView = Mathf.LerpUnclamped(_fromFov, best.FieldOfView, w);
        cam.OrthographicSize = Mathf.LerpUnclamped(_fromSize, best.OrthographicSize, w);
    }
}
