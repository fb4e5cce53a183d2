namespace Ark.Roost.UI.Effects;

/// <summary>The animator parameters the game sets, by the name each has in the animator.</summary>
public enum AnimationType
{
    State = 0,
    Jump = 1,
    Attack = 2,
    Success = 3,
    Speed = 4,
    Health = 5,
}
