namespace Engine;

/// <summary>
/// A simple, deterministic particle effect. Once played it runs cycles of <see cref="Duration"/>
/// seconds (repeating while <see cref="Loop"/> is on), emitting its bursts and
/// <see cref="RateOverTime"/> particles a second from its <see cref="Shape"/>; each particle flies
/// with its start speed under gravity times <see cref="GravityModifier"/> and dies after its
/// lifetime, its size and colour moving towards <see cref="EndSizeMultiplier"/> and
/// <see cref="EndColor"/>. Random draws come from the world's looks stream, so a seed replays an
/// effect exactly. Play, Stop, Pause and Clear reach the systems on child objects too unless told
/// otherwise. Particles live in a buffer of <see cref="MaxParticles"/> made when the system first
/// plays, so a running effect allocates nothing.
/// The backend draws each particle as a camera-facing square of its size, tinted by its colour
/// and the material (texture, colour, additive).
/// </summary>
public sealed class ParticleSystem : Renderer
{
    const int MaxParticlesLimit = 100_000;
    const int MaxCyclesPerFrame = 64;

    Particle[] _particles = [];
    int _count;
    float _time;
    float _rateDebt;
    int _nextBurst;
    bool _playing;
    bool _emitting;
    bool _paused;
    float _duration = 5f;
    int _maxParticles = 1000;
    readonly List<ParticleBurst> _bursts = new();

    public float Duration
    {
        get => _duration;
        set => _duration = MathF.Max(0.05f, value);
    }

    public bool Loop { get; set; } = true;

    /// <summary>Play whenever the system becomes enabled on an active object.</summary>
    public bool PlayOnAwake { get; set; } = true;

    public ParticleRange StartLifetime { get; set; } = 5f;
    public ParticleRange StartSpeed { get; set; } = 5f;
    public ParticleRange StartSize { get; set; } = 1f;
    /// <summary>Degrees.</summary>
    public ParticleRange StartRotation { get; set; } = 0f;
    /// <summary>Degrees a second.</summary>
    public ParticleRange AngularVelocity { get; set; } = 0f;
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Multiplies the start colour by the end of a particle's life (white keeps it).</summary>
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Multiplies the start size by the end of a particle's life (1 keeps it).</summary>
    public float EndSizeMultiplier { get; set; } = 1f;

    public float GravityModifier { get; set; }

    /// <summary>Fraction of speed lost per second (0 keeps it all).</summary>
    public float Drag { get; set; }

    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = Math.Clamp(value, 0, MaxParticlesLimit);
    }

    /// <summary>Particles a second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;
    public float ShapeRadius { get; set; } = 1f;

    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.Local;

    /// <summary>Run on real time instead of game time (effects shown while the game is paused).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Bursts within a cycle, by time; see <see cref="AddBurst"/>.</summary>
    public IReadOnlyList<ParticleBurst> Bursts => _bursts;

    /// <summary>Adds a burst of <paramref name="count"/> particles at <paramref name="time"/> seconds into each cycle.</summary>
    public void AddBurst(float time, int count)
    {
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count), count, "A burst cannot emit a negative number of particles.");
        var b = new ParticleBurst(MathF.Max(0, time), count);
        int i = _bursts.Count;
        while (i > 0 && _bursts[i - 1].Time > b.Time) i--;
        _bursts.Insert(i, b);
    }

    public void ClearBursts() => _bursts.Clear();

    /// <summary>Sets the whole emission as one burst at the start of each cycle and no steady rate.</summary>
    public void SetSingleBurst(int count)
    {
        _bursts.Clear();
        AddBurst(0, count);
        RateOverTime = 0;
    }

    // ---- state ----

    /// <summary>Played and not yet finished: emitting, or a finished cycle whose particles still live.</summary>
    public bool IsPlaying => _playing && !_paused;
    public bool IsPaused => _paused;
    public bool IsEmitting => _playing && _emitting && !_paused;
    /// <summary>Not playing, not paused and no particles left.</summary>
    public bool IsStopped => !_playing && !_paused && _count == 0;
    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;
    public int ParticleCount => _count;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Whether this system (and its children, when asked) still plays or shows particles.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (_playing || _count > 0) return true;
        return withChildren && ChildAlive(Transform);
    }

    /// <summary>Starts (or resumes from a pause); a stopped system starts a fresh cycle.</summary>
    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren) ForChildren(Transform, Op.Play);
    }

    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        StopSelf(behavior);
        if (withChildren) ForChildren(Transform, behavior == ParticleStopBehavior.StopEmitting ? Op.Stop : Op.StopAndClear);
    }

    /// <summary>Starts over from an empty, fresh cycle even when already playing (a reused pooled effect).</summary>
    public void Restart(bool withChildren = true)
    {
        Stop(withChildren, ParticleStopBehavior.StopEmittingAndClear);
        Play(withChildren);
    }

    /// <summary>Freezes emission and particles where they are until <see cref="Play"/>.</summary>
    public void Pause(bool withChildren = true)
    {
        PauseSelf();
        if (withChildren) ForChildren(Transform, Op.Pause);
    }

    /// <summary>Removes every live particle; playing goes on.</summary>
    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren) ForChildren(Transform, Op.Clear);
    }

    /// <summary>Emits <paramref name="count"/> particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        EnsureBuffer();
        PrepareFrame(out var toWorld, out var rotation);
        for (int i = 0; i < count; i++) EmitOne(0, toWorld, rotation);
    }

    /// <summary>World position of a particle of this system.</summary>
    public Vector3 GetWorldPosition(in Particle p) =>
        SimulationSpace == ParticleSpace.World ? p.Position : Transform.TransformPoint(p.Position);

    void PlaySelf()
    {
        if (_paused)
        {
            _paused = false;
            return;
        }
        if (_playing && _emitting) return;
        EnsureBuffer();
        _playing = true;
        _emitting = true;
        _time = 0;
        _rateDebt = 0;
        _nextBurst = 0;
    }

    void StopSelf(ParticleStopBehavior behavior)
    {
        _playing = false;
        _emitting = false;
        _paused = false;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear) _count = 0;
    }

    void PauseSelf()
    {
        if (_playing || _count > 0) _paused = true;
    }

    enum Op { Play, Stop, StopAndClear, Pause, Clear }

    static void ForChildren(Transform t, Op op)
    {
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.GameObject.ActiveInHierarchy) continue;
            var ps = child.GameObject.GetComponent<ParticleSystem>();
            if (ps != null)
            {
                switch (op)
                {
                    case Op.Play: ps.PlaySelf(); break;
                    case Op.Stop: ps.StopSelf(ParticleStopBehavior.StopEmitting); break;
                    case Op.StopAndClear: ps.StopSelf(ParticleStopBehavior.StopEmittingAndClear); break;
                    case Op.Pause: ps.PauseSelf(); break;
                    case Op.Clear: ps._count = 0; break;
                }
            }
            ForChildren(child, op);
        }
    }

    static bool ChildAlive(Transform t)
    {
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.GameObject.ActiveInHierarchy) continue;
            var ps = child.GameObject.GetComponent<ParticleSystem>();
            if (ps != null && (ps._playing || ps._count > 0)) return true;
            if (ChildAlive(child)) return true;
        }
        return false;
    }

    // The buffer grows with the particles actually alive, not to the maximum at once: a pooled
    // burst of thirty would otherwise take room for a thousand, on every system, every level.
    const int FirstBufferSize = 32;

    void EnsureBuffer()
    {
        if (_particles.Length > _maxParticles) Resize(_maxParticles);
        else if (_particles.Length == 0 && _maxParticles > 0) Resize(Math.Min(FirstBufferSize, _maxParticles));
    }

    /// <summary>Takes room for <paramref name="count"/> particles now (at most the maximum), for a system that must not grow its buffer in play.</summary>
    public void Reserve(int count)
    {
        int size = Math.Min(count, _maxParticles);
        if (size > _particles.Length) Resize(size);
    }

    bool Grow()
    {
        if (_particles.Length >= _maxParticles) return false;
        Resize(Math.Min(_maxParticles, Math.Max(FirstBufferSize, _particles.Length * 2)));
        return true;
    }

    void Resize(int size)
    {
        var buffer = new Particle[size];
        _count = Math.Min(_count, size);
        Array.Copy(_particles, buffer, _count);
        _particles = buffer;
    }

    // ---- simulation ----

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnAwake) PlaySelf();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // A pooled effect must come back empty, not with last time's sparks.
        StopSelf(ParticleStopBehavior.StopEmittingAndClear);
    }

    protected internal override void Update()
    {
        var clock = World.Clock;
        Simulate(UseUnscaledTime ? clock.UnscaledDeltaTime : clock.DeltaTime);
    }

    /// <summary>Advances the effect by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (_paused || dt <= 0 || (!_playing && _count == 0)) return;
        PrepareFrame(out var toWorld, out var rotation);
        var gravity = GravityFor(rotation);

        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            Advance(ref p, dt, gravity);
            if (p.Age < p.Lifetime) _particles[w++] = p;
        }
        _count = w;

        if (_playing && _emitting) EmitOver(dt, toWorld, rotation, gravity);
        if (_playing && !_emitting && _count == 0) _playing = false;
    }

    void EmitOver(float dt, Matrix4x4 toWorld, Quaternion rotation, Vector3 gravity)
    {
        float remaining = dt;
        for (int cycles = 0; remaining > 0 && _emitting && cycles < MaxCyclesPerFrame; cycles++)
        {
            float step = MathF.Min(remaining, _duration - _time);
            float end = _time + step;
            float after = remaining - step; // frame time left once this cycle's part is done
            bool cycleEnds = end >= _duration;

            while (_nextBurst < _bursts.Count && (_bursts[_nextBurst].Time <= end || cycleEnds))
            {
                var b = _bursts[_nextBurst++];
                float age = after + MathF.Max(0, end - MathF.Min(b.Time, end));
                for (int k = 0; k < b.Count; k++) EmitOne(age, toWorld, rotation, gravity);
            }

            if (RateOverTime > 0)
            {
                _rateDebt += step * RateOverTime;
                while (_rateDebt >= 1f)
                {
                    _rateDebt -= 1f;
                    // Spread the particles over the frame instead of bunching them at its end.
                    EmitOne(after + _rateDebt / RateOverTime, toWorld, rotation, gravity);
                }
            }

            _time = end;
            remaining = after;
            if (cycleEnds)
            {
                if (Loop)
                {
                    _time = 0;
                    _nextBurst = 0;
                }
                else
                {
                    _time = _duration;
                    _emitting = false;
                }
            }
        }
        if (!_emitting && _count == 0) _playing = false;
    }

    void PrepareFrame(out Matrix4x4 toWorld, out Quaternion rotation)
    {
        toWorld = Transform.LocalToWorldMatrix;
        rotation = Transform.Rotation;
    }

    Vector3 GravityFor(Quaternion rotation)
    {
        var g = World.Physics.Gravity * GravityModifier;
        return SimulationSpace == ParticleSpace.World ? g : Vector3.Transform(g, Quaternion.Inverse(rotation));
    }

    void EmitOne(float preAge, Matrix4x4 toWorld, Quaternion rotation) =>
        EmitOne(preAge, toWorld, rotation, GravityFor(rotation));

    void EmitOne(float preAge, Matrix4x4 toWorld, Quaternion rotation, Vector3 gravity)
    {
        if (_count >= _maxParticles || (_count >= _particles.Length && !Grow())) return;
        var random = World.LooksRandom;
        SampleShape(random, out var pos, out var dir);
        float speed = StartSpeed.Evaluate(random);
        var p = new Particle
        {
            Lifetime = MathF.Max(0.0001f, StartLifetime.Evaluate(random)),
            StartSize = MathF.Max(0, StartSize.Evaluate(random)),
            Rotation = StartRotation.Evaluate(random),
            AngularVelocity = AngularVelocity.Evaluate(random),
            StartColor = StartColor,
        };
        if (SimulationSpace == ParticleSpace.World)
        {
            p.Position = Vector3.Transform(pos, toWorld);
            p.Velocity = Vector3.Transform(dir, rotation) * speed;
        }
        else
        {
            p.Position = pos;
            p.Velocity = dir * speed;
        }
        p.Size = p.StartSize;
        p.Color = p.StartColor;
        if (preAge > 0) Advance(ref p, preAge, gravity);
        if (p.Age < p.Lifetime) _particles[_count++] = p;
    }

    void Advance(ref Particle p, float dt, Vector3 gravity)
    {
        p.Velocity += gravity * dt;
        if (Drag > 0) p.Velocity *= 1f / (1f + Drag * dt);
        p.Position += p.Velocity * dt;
        p.Rotation += p.AngularVelocity * dt;
        p.Age += dt;
        float t = p.NormalizedAge;
        p.Size = p.StartSize * Mathf.LerpUnclamped(1f, EndSizeMultiplier, t);
        p.Color = p.StartColor * Color.LerpUnclamped(Color.White, EndColor, t);
    }

    void SampleShape(RandomSource random, out Vector3 position, out Vector3 direction)
    {
        float radius = MathF.Max(0, ShapeRadius);
        switch (Shape)
        {
            case ParticleShape.Sphere:
            {
                direction = RandomDirection(random);
                position = direction * (radius * MathF.Cbrt(random.Value));
                break;
            }
            case ParticleShape.Circle:
            {
                float phi = random.Value * MathF.Tau;
                var d = new Vector3(MathF.Cos(phi), MathF.Sin(phi), 0);
                position = d * (radius * MathF.Sqrt(random.Value));
                direction = d;
                break;
            }
            default:
            {
                // Particles leave the base disc tilted outwards by how far from its centre they start.
                float phi = random.Value * MathF.Tau;
                float r01 = MathF.Sqrt(random.Value);
                float tilt = Mathf.Clamp(ShapeAngle, 0, 90) * Mathf.Deg2Rad * (radius > 0 ? r01 : random.Value);
                var radial = new Vector3(MathF.Cos(phi), MathF.Sin(phi), 0);
                position = radial * (radius * r01);
                direction = radial * MathF.Sin(tilt) + Vector3.UnitZ * MathF.Cos(tilt);
                break;
            }
        }
    }

    static Vector3 RandomDirection(RandomSource random)
    {
        float z = random.Value * 2f - 1f;
        float phi = random.Value * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    private protected override string DefaultMaterialName => "Particle";
    private protected override bool LitByDefault => false;
}
