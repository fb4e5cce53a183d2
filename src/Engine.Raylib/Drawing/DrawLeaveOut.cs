namespace Engine.Raylib.Drawing;

/// <summary>Kinds of drawing a profiling run can leave out of the picture.</summary>
[Flags]
public enum DrawLeaveOut
{
    None = 0,
    /// <summary>The interface's images, screen and world canvases both.</summary>
    InterfaceImages = 1,
    /// <summary>The interface's labels.</summary>
    InterfaceText = 2,
    /// <summary>The opaque 3D shapes (their feathered edges stay).</summary>
    SolidShapes = 4,
    /// <summary>The feathered edges of boxes and quads.</summary>
    Edges = 8,
    /// <summary>The see-through 3D kinds: sprites, lines, trails, particles, shapes with alpha.</summary>
    SeeThrough = 16,
}
