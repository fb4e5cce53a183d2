using Engine;

namespace Game.Puzzle.GamePlay;

/// <summary>The warning line. Its world height is the loss threshold; it turns red on a loss.</summary>
public sealed class DashedLine : Component
{
    public MeshRenderer meshRenderer = null!;
    /// <summary>Further dashes of the same line; they follow <see cref="meshRenderer"/>'s material.</summary>
    public List<MeshRenderer> dashRenderers = new();
    public Material baseMat = null!;
    public Material redMat = null!;

    public void UpdateDashedLineColor(bool isDashedLinePassed)
    {
        var material = isDashedLinePassed ? redMat : baseMat;
        meshRenderer.SharedMaterial = material;
        foreach (var dash in dashRenderers) dash.SharedMaterial = material;
    }
}
