namespace Game.Puzzle.GamePlay.CardStacks;

/// <summary>Something the player can pick up, drag sideways and drop.</summary>
public interface IDraggable
{
    void OnDragStart(Vector3 vector3);
    void OnDragging(float boundValue);
    void OnDragEnd(Vector3 mousePos, InputController inputController);

    /// <summary>
    /// One frame of a drag by keys or a gamepad: as <see cref="OnDragging"/>, with a world x in place of the
    /// pointer's. True once a drop now would land where that x points.
    /// </summary>
    bool OnSteering(float targetX, float boundValue);

    /// <summary>A drag by keys ended without a drop (a booster took over): nothing stays highlighted.</summary>
    void OnSteerEnd();
}
