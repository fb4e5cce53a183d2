namespace Engine;

/// <summary>Where a tween is in its life. Completed and Killed are final.</summary>
public enum TweenState { Playing, Paused, Completed, Killed }

/// <summary>How a looping tween starts its next loop.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start values.</summary>
    Restart,
    /// <summary>Play backwards, then forwards again.</summary>
    Yoyo,
    /// <summary>Continue from the end values, adding the change again (sequences restart instead).</summary>
    Incremental,
}

/// <summary>How rotation tweens read their end value.</summary>
public enum RotateMode
{
    /// <summary>Towards the given orientation the shortest way (never more than 180°).</summary>
    Fast,
    /// <summary>Euler angles from the current ones to the given ones, so 720° turns twice.</summary>
    FastBeyond360,
    /// <summary>Adds the given Euler rotation about the world axes.</summary>
    WorldAxisAdd,
    /// <summary>Adds the given Euler rotation about the object's own axes.</summary>
    LocalAxisAdd,
}
