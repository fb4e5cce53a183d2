using Ark.Roost.SceneManagement;
using Engine;

namespace Ark.Roost.UI.Effects;

/// <summary>
/// Ten tap ripples under one overlay, played where the pointer goes down while no level is being played
/// (menus, end panels). They are handed out oldest first, so an eleventh quick press restarts the first.
/// </summary>
public sealed class TapFeedbackController : Component
{
    public const int RippleCount = 10;

    public float animationTime = 1f;
    public float size = 300f;
    public AnimationCurve timeCurve = TapFeedback.LinearCurve();
    public ObjectTemplate? rippleTemplate;
    public Color32 particleColor = new(240, 148, 87, 255);
    public readonly Queue<TapFeedback> particleQueue = new();
    public readonly List<TapFeedback> particleList = new();

    protected override void Awake()
    {
        for (int i = 0; i < RippleCount; i++)
        {
            var go = rippleTemplate != null
                ? World.Instantiate(rippleTemplate, Transform)
                : UiObject.Create("Ripple", Transform);
            go.Transform.SetParent(Transform, false);
            var ripple = go.GetComponent<TapFeedback>() ?? go.AddComponent<TapFeedback>();
            ripple.InitParticle(ColorOf(particleColor), timeCurve, animationTime, size);
            go.SetActive(false);
            particleQueue.Enqueue(ripple);
            particleList.Add(ripple);
        }
    }

    static Color ColorOf(Color32 c) => c;

    protected override void Update()
    {
        var input = World.Input;
        if (!input.PointerDown || LevelManager.IsLevelPlaying) return;
        PlayParticle(input.PointerPosition);
    }

    /// <summary>Plays the oldest ripple at a screen point and puts it at the back of the line.</summary>
    public void PlayParticle(Vector2 screenPosition)
    {
        if (particleQueue.Count == 0) return;
        var ripple = particleQueue.Dequeue();
        var parent = GameObject.GetRectTransform();
        parent.ScreenPointToLocal(screenPosition, out var local);
        // The ripples are anchored at the middle of this rectangle.
        ripple.PlayParticle(local - parent.Rect.Center);
        particleQueue.Enqueue(ripple);
    }

    /// <summary>Gives every ripple the current settings.</summary>
    public void UpdateParticles()
    {
        foreach (var ripple in particleList) ripple.InitParticle(ColorOf(particleColor), timeCurve, animationTime, size);
    }
}
