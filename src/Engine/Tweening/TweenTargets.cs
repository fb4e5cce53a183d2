namespace Engine;

/// <summary>Which tween targets can die: scene objects, their components and transforms.</summary>
static class TweenTargets
{
    public static bool IsAlive(object? target) => target switch
    {
        null => true,
        Transform t => !t.GameObject.IsDestroyed,
        GameObject g => !g.IsDestroyed,
        Component c => !c.IsDestroyed,
        _ => true,
    };

    /// <summary>The engine of the world the target lives in, else the current world's.</summary>
    public static TweenEngine EngineOf(object? target) => target switch
    {
        Transform t => t.GameObject.World.Tweens,
        GameObject g => g.World.Tweens,
        Component c => c.World.Tweens,
        _ => World.Current.Tweens,
    };
}
