namespace Game.Puzzle.Level;

/// <summary>The level's camera as the parts of the game find it: the scene tags its virtual camera, the hammer shakes it.</summary>
public static class LevelCamera
{
    /// <summary>Tag of the level's virtual camera.</summary>
    public const string VirtualCameraTag = "Main";
}
