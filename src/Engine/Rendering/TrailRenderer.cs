namespace Engine;

/// <summary>
/// A fading ribbon behind a moving object. After every frame's movement (late update) it records
/// the object's position as a new point once it has moved <see cref="MinVertexDistance"/> from
/// the last one; points older than <see cref="Time"/> game seconds drop off. The object's current
/// position is the trail's newest point. Points are world positions, oldest first.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    const int MaxPoints = 4096;

    struct TrailPoint
    {
        public Vector3 Position;
        public float Time;
    }

    TrailPoint[] _points = new TrailPoint[16];
    int _start;
    int _count;
    Vector3 _head;
    float _now;
    float _time = 5f;

    /// <summary>Seconds a point lives before it drops off.</summary>
    public float Time
    {
        get => _time;
        set => _time = MathF.Max(0.0001f, value);
    }

    public float MinVertexDistance { get; set; } = 0.1f;
    public float StartWidth { get; set; } = 1f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    /// <summary>While off, no new points are recorded; the existing ones still fade.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Points to draw: the recorded ones plus the object's position as the newest.</summary>
    public int PositionCount => _count == 0 ? 0 : _count + (HasHead ? 1 : 0);

    bool HasHead => Emitting && _count > 0 && _head != Fixed(_count - 1).Position;

    /// <summary>Point <paramref name="index"/>, 0 being the oldest.</summary>
    public Vector3 GetPosition(int index)
    {
        CheckIndex(index);
        return index == _count ? _head : Fixed(index).Position;
    }

    /// <summary>Seconds since point <paramref name="index"/> was recorded.</summary>
    public float GetAge(int index)
    {
        CheckIndex(index);
        return index == _count ? 0f : _now - Fixed(index).Time;
    }

    /// <summary>Width at a point: <see cref="StartWidth"/> at the newest, <see cref="EndWidth"/> at a point about to drop off.</summary>
    public float GetWidth(int index) => Mathf.Lerp(StartWidth, EndWidth, GetAge(index) / _time);

    public Color GetColor(int index) => Color.Lerp(StartColor, EndColor, GetAge(index) / _time);

    /// <summary>Forgets every point (after a jump that should leave no streak).</summary>
    public void Clear()
    {
        _start = 0;
        _count = 0;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        // A pooled object comes back somewhere else; an old streak would join the two places.
        Clear();
    }

    protected internal override void LateUpdate() => Record(Transform.Position, World.Clock.Time);

    internal void Record(Vector3 position, float now)
    {
        _now = now;
        _head = position;
        while (_count > 0 && now - Fixed(0).Time > _time)
        {
            _start = (_start + 1) % _points.Length;
            _count--;
        }
        if (!Emitting) return;
        if (_count > 0 && Vector3.Distance(Fixed(_count - 1).Position, position) < MinVertexDistance) return;
        if (_count == MaxPoints)
        {
            _start = (_start + 1) % _points.Length;
            _count--;
        }
        if (_count == _points.Length) Grow();
        _points[(_start + _count) % _points.Length] = new TrailPoint { Position = position, Time = now };
        _count++;
    }

    TrailPoint Fixed(int i) => _points[(_start + i) % _points.Length];

    /// <summary>Takes room for <paramref name="points"/> points now (at most <see cref="MaxPoints"/>), for a trail that must not grow in play.</summary>
    public void Reserve(int points)
    {
        points = Math.Min(points, MaxPoints);
        if (points <= _points.Length) return;
        var bigger = new TrailPoint[points];
        for (int i = 0; i < _count; i++) bigger[i] = Fixed(i);
        _points = bigger;
        _start = 0;
    }

    void Grow()
    {
        var bigger = new TrailPoint[Math.Min(_points.Length * 2, MaxPoints)];
        for (int i = 0; i < _count; i++) bigger[i] = Fixed(i);
        _points = bigger;
        _start = 0;
    }

    void CheckIndex(int index)
    {
        if ((uint)index >= (uint)PositionCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The trail has {PositionCount} points; index {index} is outside them.");
    }

    private protected override string DefaultMaterialName => "Trail";
    private protected override bool LitByDefault => false;
}
