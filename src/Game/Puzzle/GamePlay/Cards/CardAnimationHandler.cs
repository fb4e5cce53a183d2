using Ark.Roost.Utilities;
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

    [KeptForApi("No card moves back to its origin in play; the other moves are the ones the game runs.")]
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

    /// <summary>
    /// Arcs the card into <paramref name="jumpPoint"/> (local) while it flips once about its own z
    /// axis; on landing its rotation is reset and <paramref name="landed"/> runs with this handler
    /// and <paramref name="state"/> (a static lambda allocates nothing, a closure would).
    /// </summary>
    public SequenceHandle JumpSeq(Vector3 jumpPoint, float jumpPower, float duration, Action<CardAnimationHandler, object?>? landed = null, object? state = null)
    {
        // Completing the jump in flight runs its landing first, so one landing is kept at a time.
        Transform.CompleteTweens();
        // Flip towards the direction of travel.
        float turn = jumpPoint.X > Transform.LocalPosition.X ? -180f : 180f;
        _landed = landed;
        _landedState = state;
        return World.Tweens.PooledSequence()
            .Append(Transform.PooledLocalJumpTo(jumpPoint, jumpPower, 1, duration))
            .Join(Transform.PooledTurnBy(new Vector3(0, 0, turn), duration))
            .OnComplete(Landed, this);
    }

    Action<CardAnimationHandler, object?>? _landed;
    object? _landedState;

    static readonly Action<object?, object?> Landed = static (handler, _) => ((CardAnimationHandler)handler!).OnLanded();

    void OnLanded()
    {
        Transform.Rotation = Quaternion.Identity;
        Transform.LocalRotation = Quaternion.Identity;
        var landed = _landed;
        var state = _landedState;
        _landed = null;
        _landedState = null;
        landed?.Invoke(this, state);
    }
}
