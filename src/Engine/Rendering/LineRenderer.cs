namespace Engine;

/// <summary>
/// A strip through a list of points, its width and colour blending from the first point to the
/// last. Points are in world space unless <see cref="UseWorldSpace"/> is off, when they move with
/// the object.
/// </summary>
public sealed class LineRenderer : Renderer
{
    Vector3[] _positions = new Vector3[2];
    int _count = 2;

    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Number of points; growing keeps the existing ones and adds points at the origin.</summary>
    public int PositionCount
    {
        get => _count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "A line cannot have a negative number of points.");
            if (value > _positions.Length) Array.Resize(ref _positions, Math.Max(value, _positions.Length * 2));
            for (int i = _count; i < value; i++) _positions[i] = Vector3.Zero;
            _count = value;
        }
    }

    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, _count);

    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index);
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        CheckIndex(index);
        return _positions[index];
    }

    /// <summary>Replaces all points (the count becomes the span's length).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return UseWorldSpace ? p : Transform.TransformPoint(p);
    }

    /// <summary>Width at a fraction (0 = first point, 1 = last) along the line.</summary>
    public float WidthAt(float t) => Mathf.Lerp(StartWidth, EndWidth, t);
    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t);

    void CheckIndex(int index)
    {
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {_count} points; index {index} is outside them.");
    }

    private protected override string DefaultMaterialName => "Line";
    private protected override bool LitByDefault => false;
}
