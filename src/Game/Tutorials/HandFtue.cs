using System.Collections;
using Ark.Roost.UI;
using Ark.Roost.Utilities;
using Engine;
using Game.Puzzle.GamePlay.CardStacks;
using Game.Puzzle.UI;

namespace Game.Tutorials;

/// <summary>
/// The first-time hint: a hand over the card stack that presses, swipes right, lifts, comes back to the
/// middle, presses, swipes left, lifts, and so on, until the first press on the play field. After that it
/// never shows again ("IsFtueComplete" = 1). The hand takes no input, so it never stands in a press's way.
/// It waits for the level's tap-to-start overlay to go: the tap that starts the level is not the move the
/// hand teaches, and the hand would otherwise be gone before the player saw it.
/// </summary>
public sealed class HandFtue : Component
{
    public const string IsFtueCompleteKey = "IsFtueComplete";
    public const float PressedScale = 0.85f;
    public const float PressTime = 0.25f;
    public const float SwipeTime = 1f;

    public Transform? ftueObjTransform;
    /// <summary>The hint's words, shown and hidden with the hand.</summary>
    public GameObject? caption;
    /// <summary>The level-start banner; the hint waits for it too, since the stack takes no drag before it has gone.</summary>
    public GameObject? banner;
    public float bound = 1.5f;
    /// <summary>World x the hand comes back to between swipes: the middle of the stack.</summary>
    public float centreX = 0.5f;
    public Vector3 _startPos;
    /// <summary>Shown while the level waits for its start tap; the hint begins once it is gone (the level's own when unset).</summary>
    public GameObject? startOverlay;

    InputController? _input;
    Routine? _routine;
    bool _subscribed;

    public static bool IsFtueComplete
    {
        get => StoredValue.Int(IsFtueCompleteKey, 0) == 1;
        set => PlayerPrefs.SetInt(IsFtueCompleteKey, value ? 1 : 0);
    }

    protected override void Start()
    {
        World.Log.Info($"ftue: {IsFtueCompleteKey} is {(IsFtueComplete ? 1 : 0)}");
        if (IsFtueComplete)
        {
            CompleteFtue();
            return;
        }
        startOverlay ??= World.FindFirst<InGameUI>()?.tapToStartEventTrigger?.GameObject;
        banner ??= World.FindFirst<LevelStartUI>()?.GameObject;
        _routine = StartRoutine(AfterStartTap());
    }

    IEnumerator AfterStartTap()
    {
        var hand = ftueObjTransform ?? throw new InvalidOperationException($"{Name} has no hand to move.");
        hand.GameObject.SetActive(false);
        // Routines resume after the frame's input has been handled, so the start tap itself is never heard.
        while ((startOverlay != null && startOverlay.ActiveInHierarchy) || (banner != null && banner.ActiveInHierarchy)) yield return null;
        hand.GameObject.SetActive(true);
        caption?.SetActive(true);
        _input = World.FindFirst<InputController>();
        if (_input != null)
        {
            _input.OnTappedOnGameplay += CompleteFtue;
            _subscribed = true;
        }
        yield return FtueRoutine();
    }

    protected override void OnDestroy() => Unsubscribe();

    /// <summary>
    /// The hand's cycle, one pose a frame on game time. It is written out rather than built from tweens, so a
    /// level that waits for its first move with the hand going allocates nothing per frame.
    /// </summary>
    public IEnumerator FtueRoutine()
    {
        var hand = ftueObjTransform ?? throw new InvalidOperationException($"{Name} has no hand to move.");
        _startPos = hand.Position;
        float t = 0;
        while (t < PressTime) { yield return null; t += World.Clock.DeltaTime; Scale(hand, 1f, PressedScale, Easing.Evaluate(Ease.InCirc, Math.Min(1f, t / PressTime))); }
        float side = 1;
        while (true)
        {
            float from = hand.Position.X;
            for (t = 0; t < SwipeTime;)
            {
                yield return null;
                t += World.Clock.DeltaTime;
                hand.Position = hand.Position with { X = Mathf.Lerp(from, side * bound, Math.Min(1f, t / SwipeTime)) };
            }
            for (t = 0; t < PressTime;)
            {
                yield return null;
                t += World.Clock.DeltaTime;
                Scale(hand, PressedScale, 1f, t / PressTime);
            }
            _startPos.X = centreX;
            hand.Position = _startPos;
            for (t = 0; t < PressTime;)
            {
                yield return null;
                t += World.Clock.DeltaTime;
                Scale(hand, 1f, PressedScale, Easing.Evaluate(Ease.InCirc, Math.Min(1f, t / PressTime)));
            }
            side = -side;
        }
    }

    static void Scale(Transform hand, float from, float to, float k) => hand.LocalScale = new Vector3(Mathf.Lerp(from, to, Math.Clamp(k, 0f, 1f)));

    public void CompleteFtue()
    {
        StopRoutine(_routine);
        _routine = null;
        ftueObjTransform?.GameObject.SetActive(false);
        caption?.SetActive(false);
        if (!IsFtueComplete) IsFtueComplete = true;
        Unsubscribe();
    }

    void Unsubscribe()
    {
        if (!_subscribed || _input == null) return;
        _input.OnTappedOnGameplay -= CompleteFtue;
        _subscribed = false;
    }
}
