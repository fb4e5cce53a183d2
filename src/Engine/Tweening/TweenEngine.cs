namespace Engine;

/// <summary>The world's tweens; advanced once a frame after the routines.</summary>
public sealed class TweenEngine
{
    readonly World _world;
    internal TweenEngine(World world) => _world = world;
    internal void Update(float deltaTime, float unscaledDeltaTime) { _ = _world; }
}
