namespace Engine;

/// <summary>
/// Built-in shapes, each a unit size around its object's origin: a box of 1 × 1 × 1; a quad of
/// 1 × 1 in the xy plane facing −z (towards the default camera); a sphere of diameter 1; a
/// cylinder of diameter 1 and height 1 along y.
/// </summary>
public enum PrimitiveShape { Box, Quad, Sphere, Cylinder }

/// <summary>Draws a built-in shape with a material, lit by the scene's lights when the material is lit.</summary>
public sealed class MeshRenderer : Renderer
{
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Box;

    /// <summary>Vertices of the shape's mesh as the window sends it.</summary>
    public int VertexCount => Primitive.VertexCount(Shape);
}

/// <summary>Makes objects that show a built-in shape.</summary>
public static class Primitive
{
    /// <summary>Segments around a sphere or cylinder, and a sphere's rings from pole to pole.</summary>
    public const int RoundSegments = 20, SphereRings = 10;

    /// <summary>
    /// Vertices of a shape's mesh: four per face of a box or quad; two triangles per segment of a
    /// sphere's ring; two triangles for a cylinder's side segment and one for each of its caps.
    /// </summary>
    public static int VertexCount(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Box => 6 * 4,
        PrimitiveShape.Quad => 4,
        PrimitiveShape.Sphere => SphereRings * RoundSegments * 6,
        PrimitiveShape.Cylinder => RoundSegments * 12,
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "Unknown shape."),
    };

    /// <summary>
    /// An object with a <see cref="MeshRenderer"/> of <paramref name="shape"/> and, when asked, a
    /// <see cref="BoxCollider"/> around it (flat for a quad), in the current world.
    /// </summary>
    public static GameObject Create(PrimitiveShape shape, string? name = null, Material? material = null, bool withCollider = true)
    {
        var go = new GameObject(name ?? shape.ToString());
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.SharedMaterial = material ?? new Material("Default", Color.White);
        if (withCollider)
        {
            var col = go.AddComponent<BoxCollider>();
            col.Size = shape == PrimitiveShape.Quad ? new Vector3(1, 1, 0) : Vector3.One;
        }
        return go;
    }
}
