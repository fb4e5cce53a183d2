using Engine;
using Game.Puzzle.Managers;
using Game.Tutorials;

namespace Game.Scenes;

/// <summary>The level scene's first-time hint: the hand over the stack, until the first press on the play field.</summary>
public static class LevelSceneTutorial
{
    // The fingertip rests a little into the stack's lower cards, in front of them.
    static readonly Vector3 TipOffset = new(0.1f, 0.2f, -0.6f);
    const float SwipeMargin = 0.9f;

    public static HandFtue Build(World world, Transform spawnPoint, InputController input)
    {
        var tip = spawnPoint.Position + TipOffset;
        var hand = TutorialHand.Build(world, tip);
        var ftue = new GameObject(world, "HandFtue").AddComponent<HandFtue>();
        ftue.ftueObjTransform = hand.Transform;
        ftue.centreX = tip.X;
        // The swipe reaches the outer holders' side of the drag range, never past it.
        ftue.bound = Math.Max(0.5f, input.boundOnXValue - SwipeMargin);
        return ftue;
    }
}
