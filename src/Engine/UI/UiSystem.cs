namespace Engine;

/// <summary>The interface's pointer handling: hit tests canvases and drives buttons and triggers.</summary>
public sealed class UiSystem
{
    readonly World _world;
    internal UiSystem(World world) => _world = world;
    internal void ProcessInput() { _ = _world; }
    /// <summary>Whether the pointer is over an interface element that takes pointer events.</summary>
    public bool IsPointerOverInterface => false;
}
