using Ark.Roost.UI.Art;
using Engine;

namespace Ark.Roost.UI.Effects;

/// <summary>
/// One tap ripple: a ring that grows and fades at a screen point. Its progress is the material's "_R"
/// (0 to 1 through the curve); the ring's scale and fade follow it, so it reads without a shader.
/// </summary>
public sealed class TapFeedback : Component
{
    public static readonly int RippleId = ShaderProperty.ToId("_R");

    RectTransform? _rectTransform;
    Image? _image;
    Material? _material;
    public float _animationTime = 0.4f;
    public float _currentTime;
    public float _length = 300f;
    public Color _color = new(0.94f, 0.58f, 0.34f, 1f);
    public AnimationCurve _timeCurve = LinearCurve();
    RoutineHandle _playing;

    public Material? material => _material;
    public bool IsPlaying => _playing.IsRunning;

    public static AnimationCurve LinearCurve() => new(new Keyframe(0, 0, 1, 1), new Keyframe(1, 1, 1, 1));

    protected override void Awake()
    {
        _rectTransform = GameObject.GetRectTransform();
        _image = GetComponent<Image>() ?? GameObject.AddComponent<Image>();
        _image.Sprite ??= UiArt.Ring;
        _image.RaycastTarget = false;
        // Each ripple owns its copy, so ten of them can be at ten different stages.
        _material = _image.Material != null ? new Material(_image.Material) : new Material("Ripple", _color);
        _image.Material = _material;
        ResetParticle();
    }

    public void InitParticle(float animationTime, float length)
    {
        _animationTime = animationTime;
        _length = length;
        Apply();
    }

    public void InitParticle(Color color, AnimationCurve curve, float animationTime, float length)
    {
        _color = color;
        _timeCurve = curve ?? throw new ArgumentNullException(nameof(curve));
        InitParticle(animationTime, length);
    }

    void Apply()
    {
        _rectTransform?.SetSize(new Vector2(_length, _length));
        ResetParticle();
    }

    void ResetParticle()
    {
        SetProgress(0);
        _material?.SetColor(Material.ColorId, _color);
    }

    void SetProgress(float r)
    {
        if (_material == null || _image == null) return;
        _material.SetFloat(RippleId, r);
        // The ring swells from a fifth of its size and fades out as it goes.
        Transform.LocalScale = new Vector3(0.2f + 0.8f * r);
        _image.Color = _color with { A = _color.A * (1f - r) };
    }

    /// <summary>Plays at <paramref name="anchoredPosition"/>; a ripple still playing starts again from there.</summary>
    public void PlayParticle(Vector2 anchoredPosition)
    {
        if (_rectTransform == null) return;
        _playing.Stop();
        _currentTime = 0;
        _rectTransform.AnchoredPosition = anchoredPosition;
        GameObject.SetActive(true);
        // Every tap outside play plays one: a pooled record and body.
        _playing = StartPooledRoutine(PlayBody.Rent(this));
    }

    /// <summary>Makes the bodies of <paramref name="ripples"/> ripples playing at once ahead.</summary>
    public static void ReserveRoutines(World world, int ripples) => PlayBody.Reserve(world, ripples);

    sealed class PlayBody : ReusableRoutine<PlayBody>
    {
        TapFeedback _ripple = null!;

        public static PlayBody Rent(TapFeedback ripple)
        {
            var body = Rent(ripple.World);
            body._ripple = ripple;
            return body;
        }

        public override bool MoveNext()
        {
            var r = _ripple;
            switch (Step)
            {
                case 0:
                    r.SetProgress(0);
                    break;
                case 1:
                    r._currentTime += r.World.Clock.DeltaTime;
                    r.SetProgress(r._timeCurve.Evaluate(Math.Min(1f, r._currentTime / r._animationTime)));
                    break;
                default:
                    return false;
            }
            if (r._currentTime < r._animationTime)
            {
                Step = 1;
                Current = null;
                return true;
            }
            r._currentTime = 0;
            r.SetProgress(0);
            r._playing = default;
            Step = 2;
            r.GameObject.SetActive(false);
            return false;
        }

        protected override void Clear() => _ripple = null!;
    }
}
