using Engine;

namespace Game.Puzzle.GamePlay.Cards;

/// <summary>
/// A card's tweens. Each first completes whatever still runs on the card, then starts its own;
/// the short moves are pooled, since every card of every move makes them.
/// </summary>
public sealed class CardAnimationHandler : Component
{
    public TweenHandle LocalMove(Vector3 localPos, float duration, Ease ease)
    {
        Transform.CompleteTweens();
        return Transform.PooledLocalMoveTo(localPos, duration).SetEase(ease);
    }

    public TweenHandle LocalMoveToZero(float duration)
    {
        Transform.CompleteTweens();
        return Transform.PooledLocalMoveTo(Vector3.Zero, duration);
    }

    public TweenHandle LocalMoveOnY(float yPos, float duration, Ease ease)
    {
        Transform.CompleteTweens();
        return Transform.PooledLocalMoveYTo(yPos, duration).SetEase(ease);
    }

    public TweenHandle LocalScale(Vector3 value, float duration, Ease ease)
    {
        Transform.CompleteTweens();
        return Transform.PooledScaleTo(value, duration).SetEase(ease);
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
