using System.Collections;
using Ark.Roost.Singletons;
using Ark.Roost.UI.Effects;
using Ark.Roost.Utilities;
using Engine;

namespace Ark.Roost.UI.Ftue;

/// <summary>
/// A hand hint on the interface: the hand travels along its points, pressing and lifting where told, for as
/// long as it is shown. It moves in real time, so a slowed game does not slow the lesson.
/// </summary>
public sealed class PathFtue : Component
{
    public const string TweenId = "FingerMove";

    [Serializable]
    public sealed class PathPoint
    {
        /// <summary>The finger is down while at and after this point.</summary>
        public bool shouldFingerPress;
        /// <summary>An interface element or a world object.</summary>
        public GameObject? target;
        /// <summary>Canvas units per second for the move to this point.</summary>
        public float handSpeed = 300f;
        public Vector2 targetPos;
    }

    public RectTransform? handT;
    public bool isLooped;
    public TapFeedbackController? _tapFeedbackController;
    public Canvas? canvas;
    public float xRotation = 30f, yRotation = 0f, zRotation = 15f;
    public List<PathPoint> points = new();

    Routine? _moving;

    /// <summary>Whether the finger is down now (for tests and tools).</summary>
    public bool IsPressed { get; private set; }

    protected override void Awake()
    {
        _tapFeedbackController ??= World.FindFirst<TapFeedbackController>();
        canvas ??= GetComponentInParent<Canvas>();
    }

    protected override void OnEnable()
    {
        if (handT == null || points.Count == 0)
        {
            World.Log.Warning($"PathFtue on {Name} has no hand or no points; nothing is shown.");
            return;
        }
        InitPoints();
        handT.AnchoredPosition = points[0].targetPos;
        _moving = StartRoutine(DoHandMove());
    }

    protected override void OnDisable()
    {
        StopRoutine(_moving);
        _moving = null;
        World.Tweens.Kill(TweenId);
        IsPressed = false;
        if (handT == null || points.Count == 0) return;
        handT.AnchoredPosition = points[0].targetPos;
        handT.LocalRotation = Quaternion.Identity;
    }

    public void InitPoints()
    {
        foreach (var point in points)
        {
            if (point.target == null) throw new InvalidOperationException($"A point of PathFtue on {Name} has no target.");
            point.targetPos = point.target.Transform is RectTransform rect
                ? rect.AnchoredPosition
                : UsefulFunctions.WorldToCanvasPosition(point.target.Transform, canvas ?? throw new InvalidOperationException($"PathFtue on {Name} is not under a canvas."));
        }
    }

    public IEnumerator DoHandMove()
    {
        bool pressed = false;
        int i = 0;
        while (true)
        {
            if (i >= points.Count)
            {
                if (!isLooped) handT!.AnchoredPosition = points[0].targetPos;
                i = 0;
            }
            var point = points[i];
            yield return MovePosition(point.targetPos, point.handSpeed);
            if (point.shouldFingerPress != pressed)
            {
                yield return point.shouldFingerPress ? Tap(0.4f, useParticle: false) : Untap(0.2f);
                pressed = point.shouldFingerPress;
            }
            i++;
        }
    }

    public IEnumerator MovePosition(Vector2 targetPos, float handSpeed)
    {
        var hand = handT!;
        if (!(handSpeed > 0)) throw new InvalidOperationException($"PathFtue on {Name}: a hand speed must be positive, not {handSpeed}.");
        float duration = Vector2.Distance(hand.AnchoredPosition, targetPos) / handSpeed;
        // The game's time scale is ignored outright rather than divided out, so a pause or a change mid-move
        // leaves the hand's pace alone.
        World.Tweens.To(() => hand.AnchoredPosition, v => hand.AnchoredPosition = v, targetPos, duration)
            .SetTarget(hand).SetId(TweenId).SetEase(Ease.Linear).SetUpdate(ignoreTimeScale: true);
        yield return BetterWaitForSeconds.WaitRealtime(duration);
        hand.AnchoredPosition = targetPos;
    }

    public IEnumerator Tap(float duration, bool useParticle)
    {
        var hand = handT!;
        IsPressed = true;
        hand.LocalRotateTo(new Vector3(xRotation, yRotation, zRotation), duration).SetId(TweenId).SetUpdate(ignoreTimeScale: true);
        yield return BetterWaitForSeconds.WaitRealtime(Math.Max(0f, duration - 0.1f));
        if (useParticle) _tapFeedbackController?.PlayParticle(new Vector2(hand.Position.X, hand.Position.Y));
    }

    public IEnumerator Untap(float duration)
    {
        var hand = handT!;
        IsPressed = false;
        hand.LocalRotateTo(Vector3.Zero, duration).SetId(TweenId).SetUpdate(ignoreTimeScale: true);
        yield return BetterWaitForSeconds.WaitRealtime(duration);
    }
}
