using Engine;

namespace Game.Puzzle.Managers;

/// <summary>The booster bar as the level's decisions reach it: put away once the level is decided, made unclickable once it is won. The booster manager is the one.</summary>
public interface IBoosterBar
{
    void ChangeScaleOfBoosters(Vector3 scaleValue, float duration, Ease easeType);
    void ChangeClickableOfBoosters(bool condition);
}
