using Engine;

namespace Ark.Roost.UI;

/// <summary>One coin of a <see cref="MoneyIconGroup"/>: shown, it spins and flies to the counter, then goes back to where it started.</summary>
public class MoneyIconAnimations : Component
{
    const float DefaultDuration = 1.5f;

    public Transform? target;
    public readonly UiEvent onComplete = new();
    public Vector3 startPos;

    public float duration => UIManager.Instance?.CurrencyUI?.moneyAnimationDuration ?? DefaultDuration;

    protected override void OnEnable()
    {
        startPos = Transform.Position;
        float d = duration;
        int degrees = World.LooksRandom.Range(180, 720);
        Transform.LocalRotateTo(new Vector3(0, 0, degrees), d, RotateMode.LocalAxisAdd).SetEase(Ease.InExpo).SetUpdate(true);
        if (target == null) return;
        Transform.MoveTo(target.Position, d).SetEase(Ease.InBack).SetUpdate(true).OnComplete(onComplete.Invoke);
    }

    protected override void OnDisable()
    {
        // Tweens still running would drag it away from its place again.
        Transform.KillTweens();
        Transform.Position = startPos;
    }
}
