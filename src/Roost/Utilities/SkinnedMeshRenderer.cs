using Engine;

namespace Ark.Roost.Utilities;

/// <summary>
/// The blend-shape weights of a skinned mesh, the part of one that the framework's tweens drive.
/// Weights are percentages (0–100) by convention; nothing clamps them.
/// </summary>
public sealed class SkinnedMeshRenderer : Component
{
    float[] _weights = Array.Empty<float>();

    /// <summary>How many blend shapes the mesh has; growing adds shapes at weight 0.</summary>
    public int BlendShapeCount
    {
        get => _weights.Length;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "A mesh cannot have a negative number of blend shapes.");
            Array.Resize(ref _weights, value);
        }
    }

    public float GetBlendShapeWeight(int index)
    {
        CheckIndex(index);
        return _weights[index];
    }

    public void SetBlendShapeWeight(int index, float weight)
    {
        CheckIndex(index);
        _weights[index] = weight;
    }

    internal void CheckIndex(int index)
    {
        if ((uint)index >= (uint)_weights.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index,
                $"'{Name}' has {_weights.Length} blend shapes; index {index} is outside them.");
    }
}
