/*
 * Polls the pointer each frame and turns its press and release into opposite scale tweens on this
 * object's own transform.
 */
using Engine;

namespace Game.Puzzle.Managers;

/// <summary>Shrinks a pointer-hand object while the pointer is pressed.</summary>
public sealed class HandInputController : Component
{
    const float Duration = 0.25f;
    static readonly Vector3 PressedScale = new(0.75f);

    protected override void Update()
    {
        var input = World.Input;
        if (input.PointerDown)
        {
            // A quick tap can leave the previous tween running; completing it first keeps shrink
            // and grow from overlapping.
            Transform.CompleteTweens();
            Transform.ScaleTo(PressedScale, Duration);
        }
        if (input.PointerUp)
        {
            Transform.CompleteTweens();
            Transform.ScaleTo(Vector3.One, Duration);
        }
    }
}
