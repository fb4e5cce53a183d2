using Engine;

namespace Ark.Roost.UI.Layout;

/// <summary>A gentle breathing scale, computed each frame (no tweens, so clearing tweens never stops it).</summary>
public class PulseScale : Component
{
    public float amount = 0.06f;
    public float period = 1.2f;
    float _time;

    protected override void OnEnable() => _time = 0;

    protected override void Update()
    {
        _time += World.Clock.UnscaledDeltaTime;
        float s = 1 + amount * MathF.Sin(_time * MathF.PI * 2 / period);
        Transform.LocalScale = new Vector3(s, s, 1);
    }
}

/// <summary>
/// Each time its object shows, the card grows in with a small overshoot and its group fades in, on real
/// time. With a <see cref="delay"/> the panel stays clear and takes no presses for that long first, so
/// what happened underneath can be seen before the card covers it.
/// </summary>
public class PopIn : Component
{
    public RectTransform? card;
    public CanvasGroup? group;
    public float duration = 0.3f;
    public float delay;

    protected override void OnEnable() => Play();

    public void Play()
    {
        if (card != null)
        {
            card.CompleteTweens();
            card.LocalScale = new Vector3(0.7f, 0.7f, 1);
            card.PooledScaleTo(Vector3.One, duration).SetDelay(delay).SetEase(Ease.OutBack).SetUpdate(true);
        }
        if (group != null)
        {
            var g = group;
            g.Alpha = 0;
            g.BlocksRaycasts = delay <= 0;
            var fade = Tweens.To(g, () => g.Alpha, a => g.Alpha = a, 1f, duration * 0.6f).SetDelay(delay).SetUpdate(true).SetTarget(g);
            if (delay > 0) fade.OnStart(() => g.BlocksRaycasts = true);
        }
    }
}

/// <summary>
/// Shrinks its object (about its pivot) so content of <see cref="size"/> fits the object's own rectangle
/// (stretched over its parent, or placed by a layout) with a margin, as on a short landscape window; never
/// grows it past 1.
/// </summary>
public class ScaleToFit : Component
{
    public Vector2 size = new(400, 400);
    public float margin = 16;

    protected override void Start() => Fit();
    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        if (Transform is not RectTransform own || size.X <= 0 || size.Y <= 0) return;
        var room = own.Rect.Size - new Vector2(2 * margin);
        float s = MathF.Min(1f, MathF.Min(room.X / size.X, room.Y / size.Y));
        if (!(s > 0)) s = 0.01f;
        var scale = new Vector3(s, s, 1);
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
    }
}
