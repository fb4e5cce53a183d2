using Ark.Roost.Singletons;
using Ark.Roost.Utilities;
using Engine;
using Game.Puzzle.GamePlay.CardHolders;
using Game.Puzzle.GamePlay.CardStacks;

namespace Game.Boosters;

/// <summary>What a tap in booster input mode landed on.</summary>
public enum BoosterTap
{
    /// <summary>A card holder: the booster's target.</summary>
    Holder,
    /// <summary>Something that is not a holder, or nothing but over the interface: ignored, the booster keeps waiting.</summary>
    Ignored,
    /// <summary>Nothing, away from the interface: the booster is cancelled.</summary>
    Cancel,
}

/// <summary>A booster that waits for the player to point at a holder (the hammer, the swap).</summary>
public interface ITargetedBooster
{
    /// <summary>Waiting for a holder now: a tap, or keys, choose one.</summary>
    bool IsWaitingForTarget { get; }

    /// <summary>The next step of the use for a tap read as <paramref name="tap"/> on <paramref name="holder"/>, however it was made.</summary>
    void TakeTap(BoosterTap tap, CardHolder? holder);
}

/// <summary>The targeted boosters' reading of a tap: a ray from the main camera through the pointer, at most 100 units.</summary>
public static class BoosterTargeting
{
    public const float RayLength = 100f;

    public static BoosterTap Read(out CardHolder? holder)
    {
        holder = null;
        var world = World.Current;
        var camera = UsefulFunctions.MainCamera;
        bool overInterface = SceneObject<InputController>.In(world)?.isOverUI ?? world.Ui.IsPointerOverInterface;
        if (camera == null) return overInterface ? BoosterTap.Ignored : BoosterTap.Cancel;
        var ray = camera.ScreenPointToRay(world.Input.PointerPosition);
        if (!world.Physics.Raycast(ray, out var hit, RayLength))
            return overInterface ? BoosterTap.Ignored : BoosterTap.Cancel;
        // The holder's pile collider sits two levels under the holder.
        holder = hit.Transform.Parent?.Parent?.GameObject.GetComponent<CardHolder>();
        return holder != null ? BoosterTap.Holder : BoosterTap.Ignored;
    }
}
