using Engine;

namespace Ark.Roost.SceneAnalyzer;

/// <summary>
/// Questions about what the loaded scenes draw, for looking for heavy objects: inactive objects
/// are included, and each object is listed once, in creation order. A renderer carries at most one
/// shared material here.
/// </summary>
public class SceneAnalyzerObject : Component
{
    /// <summary>Objects whose renderers hold more than <paramref name="materialLimit"/> shared materials.</summary>
    public List<GameObject> FindMaterialMoreThan(int materialLimit) =>
        Distinct(World.FindAll<Renderer>(includeInactive: true), r => (r.SharedMaterial != null ? 1 : 0) > materialLimit);

    /// <summary>Objects whose meshes have more than <paramref name="vertexLimit"/> vertices.</summary>
    public List<GameObject> FindVertexMoreThan(int vertexLimit) =>
        Distinct(World.FindAll<MeshRenderer>(includeInactive: true), m => m.VertexCount > vertexLimit);

    /// <summary>Objects with a renderer that uses <paramref name="material"/> as its shared material.</summary>
    public List<GameObject> FindObjectsWithMaterial(Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        return Distinct(World.FindAll<Renderer>(includeInactive: true), r => r.SharedMaterial == material);
    }

    static List<GameObject> Distinct<T>(List<T> components, Func<T, bool> match) where T : Component
    {
        var objects = new List<GameObject>();
        foreach (var c in components)
            if (match(c) && !objects.Contains(c.GameObject)) objects.Add(c.GameObject);
        return objects;
    }
}
