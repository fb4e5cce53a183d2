namespace Engine;

/// <summary>The audio model: sources advance here; the window backend plays what they play.</summary>
public sealed class AudioSystem
{
    readonly World _world;
    internal AudioSystem(World world) => _world = world;
    /// <summary>Global listener volume, 0..1.</summary>
    public float ListenerVolume { get; set; } = 1f;
    internal void Update(float deltaTime, float unscaledDeltaTime) { _ = _world; }
}
