using System.Collections;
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
    Routine? _playing;

    public Material? material => _material;
    public bool IsPlaying => _playing is { IsRunning: true };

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
        StopRoutine(_playing);
        _currentTime = 0;
        _rectTransform.AnchoredPosition = anchoredPosition;
        GameObject.SetActive(true);
        _playing = StartRoutine(Play());
    }

    IEnumerator Play()
    {
        SetProgress(0);
        while (_currentTime < _animationTime)
        {
            yield return null;
            _currentTime += World.Clock.DeltaTime;
            SetProgress(_timeCurve.Evaluate(Math.Min(1f, _currentTime / _animationTime)));
        }
        _currentTime = 0;
        SetProgress(0);
        _playing = null;
        GameObject.SetActive(false);
    }
}
