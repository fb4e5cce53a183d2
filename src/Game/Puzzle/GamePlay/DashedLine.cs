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

    /// <summary>How long the red line flashes before it holds, on real time: the beat before the fail panel.</summary>
    public const float AlarmTime = 0.6f;
    public const int AlarmFlashes = 3;

    Color _red;
    float _alarm = -1;

    public void UpdateDashedLineColor(bool isDashedLinePassed)
    {
        var material = isDashedLinePassed ? redMat : baseMat;
        meshRenderer.SharedMaterial = material;
        foreach (var dash in dashRenderers) dash.SharedMaterial = material;
        if (isDashedLinePassed && _alarm < 0)
        {
            _red = redMat.Color;
            _alarm = 0;
        }
    }

    /// <summary>True while the red line is still flashing.</summary>
    public bool IsAlarming => _alarm >= 0 && _alarm < AlarmTime;

    // The red line flashes bright a few times and then holds, so a loss reads before its panel comes.
    protected override void Update()
    {
        if (_alarm < 0 || _alarm >= AlarmTime) return;
        _alarm += World.Clock.UnscaledDeltaTime;
        float k = _alarm >= AlarmTime ? 0 : 0.5f - 0.5f * MathF.Cos(_alarm / AlarmTime * AlarmFlashes * 2 * MathF.PI);
        redMat.Color = Color.Lerp(_red, Color.White, 0.65f * k);
    }
}
