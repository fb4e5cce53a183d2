using Engine;

namespace Game.Puzzle.GamePlay.Cards;

/// <summary>A card's tweens. Each first completes whatever still runs on the card, then starts its own.</summary>
public sealed class CardAnimationHandler : Component
{
    public Tween LocalMove(Vector3 localPos, float duration, Ease ease)
    {
        Transform.CompleteTweens();
        return Transform.LocalMoveTo(localPos, duration).SetEase(ease);
    }

    public Tween LocalMoveToZero(float duration)
    {
        Transform.CompleteTweens();
        return Transform.LocalMoveTo(Vector3.Zero, duration);
    }

    public Tween LocalMoveOnY(float yPos, float duration, Ease ease)
    {
        Transform.CompleteTweens();
        return Transform.LocalMoveYTo(yPos, duration).SetEase(ease);
    }

    public Tween LocalScale(Vector3 value, float duration, Ease ease)
    {
        Transform.CompleteTweens();
        return Transform.ScaleTo(value, duration).SetEase(ease);
    }

    /// <summary>Arcs the card into <paramref name="jumpPoint"/> (local) while it flips once about its own z axis.</summary>
    public Tween JumpSeq(Vector3 jumpPoint, float jumpPower, float duration, Action? OnComplete)
    {
        Transform.CompleteTweens();
        // Flip towards the direction of travel.
        float turn = jumpPoint.X > Transform.LocalPosition.X ? -180f : 180f;
        var sequence = World.Tweens.Sequence();
        sequence.Append(Transform.LocalJumpTo(jumpPoint, jumpPower, 1, duration));
        sequence.Join(Transform.RotateTo(new Vector3(0, 0, turn), duration, RotateMode.LocalAxisAdd));
        sequence.OnComplete(() =>
        {
            Transform.Rotation = Quaternion.Identity;
            Transform.LocalRotation = Quaternion.Identity;
            OnComplete?.Invoke();
        });
        return sequence;
    }
}
