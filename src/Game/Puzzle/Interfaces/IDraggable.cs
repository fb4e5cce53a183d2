using Game.Puzzle.Managers;

namespace Game.Puzzle.Interfaces;

/// <summary>Something the player can pick up, drag sideways and drop.</summary>
public interface IDraggable
{
    void OnDragStart(Vector3 vector3);
    void OnDragging(float boundValue);
    void OnDragEnd(Vector3 mousePos, InputController inputController);
}
