using Engine;

namespace Ark.Roost.UI;

/// <summary>
/// A filled image tweened towards a value relative to <see cref="maxValue"/>. Its material
/// carries a left-to-right gradient in four corner colours for the renderer.
/// </summary>
public class FillBar : Component
{
    public static readonly int TopLeftColorId = ShaderProperty.ToId("_TopLeftColor");
    public static readonly int TopRightColorId = ShaderProperty.ToId("_TopRightColor");
    public static readonly int BottomLeftColorId = ShaderProperty.ToId("_BottomLeftColor");
    public static readonly int BottomRightColorId = ShaderProperty.ToId("_BottomRightColor");

    /// <summary>Runs when a fill that reached the maximum has finished.</summary>
    public Action? OnComplete;

    public Image? fillImage;
    public float startFillAmount;
    public float endFillAmount = 1f;
    public Color startColor = new(1, 0, 0, 1);
    public Color endColor = new(0, 1, 0, 1);
    public AnimationCurve animationCurve = AnimationCurve.Linear(0, 0, 1, 1);
    public float maxValue = 1f;
    public float currentAmount;

    Tween? _fillTween;

    protected override void Awake() => Setup();

    void Setup()
    {
        if (fillImage == null) return;
        fillImage.FillAmount = startFillAmount;
        var material = fillImage.Material ??= new Material("FillBar", Color.White) { Lit = false };
        material.SetColor(TopLeftColorId, startColor);
        material.SetColor(BottomLeftColorId, startColor);
        material.SetColor(TopRightColorId, endColor);
        material.SetColor(BottomRightColorId, endColor);
    }

    /// <summary>Starts empty; a reversed bar starts full and drains as the value rises.</summary>
    public void SetupFillBar(float maxFill, bool isReverse)
    {
        startFillAmount = isReverse ? 1 : 0;
        endFillAmount = isReverse ? 0 : 1;
        maxValue = maxFill;
        if (fillImage != null) fillImage.FillAmount = startFillAmount;
        currentAmount = 0;
    }

    public void ChangeFillBar(float value, float time)
    {
        currentAmount += value;
        UpdateFillBar(currentAmount, time);
    }

    public void SetFillBar(float value, float time)
    {
        currentAmount = value;
        UpdateFillBar(value, time);
    }

    public void Fill()
    {
        currentAmount = 1;
        UpdateFillBar(1, 1);
    }

    public void UpdateFillBar(float value, float time)
    {
        if (maxValue == 0 || fillImage == null) return;
        float target = value / maxValue;
        var image = fillImage;
        // A fill still running jumps to its end first, so bars never lag behind their value.
        _fillTween?.Complete();
        float amount = startFillAmount + (endFillAmount - startFillAmount) * Mathf.Clamp01(target);
        _fillTween = Tweens.To(image, () => image.FillAmount, a => image.FillAmount = a, amount, time)
            .SetEase(animationCurve)
            .OnComplete(() =>
            {
                if (target >= 1) OnComplete?.Invoke();
            });
    }
}
