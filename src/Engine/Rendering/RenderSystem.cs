namespace Engine;

/// <summary>
/// What the window backend draws: the enabled cameras, renderers and lights of the world, in the
/// order they were enabled, plus the ambient light. Components add and remove themselves when
/// they are enabled and disabled, so the lists only hold live, active parts.
/// </summary>
public sealed class RenderSystem
{
    readonly World _world;
    readonly List<Camera> _cameras = new();
    readonly List<Renderer> _renderers = new();
    readonly List<Light> _lights = new();
    readonly List<VirtualCamera> _virtualCameras = new();
    Camera? _main;
    long _stamp;

    internal RenderSystem(World world) => _world = world;

    World? _warmUp;

    /// <summary>
    /// Hands over a world to be drawn once, unseen, before this world's next picture (a window
    /// draws it and then draws this world over it; headless nothing takes it): the first level's
    /// pictures then meet drawing code and graphics state that are ready. The world is let go
    /// once drawn.
    /// </summary>
    public void OfferWarmUpDraw(World other) => Volatile.Write(ref _warmUp, other);

    /// <summary>The world offered to be drawn unseen, once; null when there is none.</summary>
    public World? TakeWarmUpDraw() => _warmUp == null ? null : Interlocked.Exchange(ref _warmUp, null);

    /// <summary>Light that reaches every surface from all sides.</summary>
    public Color AmbientColor { get; set; } = new(0.45f, 0.45f, 0.5f);

    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Renderer> Renderers => _renderers;
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<VirtualCamera> VirtualCameras => _virtualCameras;

    /// <summary>The enabled virtual camera of highest priority (the latest enabled on a tie).</summary>
    public VirtualCamera? LiveVirtualCamera()
    {
        VirtualCamera? best = null;
        for (int i = 0; i < _virtualCameras.Count; i++)
        {
            var v = _virtualCameras[i];
            if (best == null || v.Priority > best.Priority || (v.Priority == best.Priority && v.EnableStamp > best.EnableStamp)) best = v;
        }
        return best;
    }

    /// <summary>
    /// The first enabled camera tagged "MainCamera". Kept until it is destroyed, disabled or
    /// re-tagged, then looked up again.
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            if (_main != null && _main.IsActiveAndEnabled && _main.GameObject.Tag == Camera.MainCameraTag) return _main;
            _main = null;
            for (int i = 0; i < _cameras.Count; i++)
            {
                var c = _cameras[i];
                if (c.IsActiveAndEnabled && c.GameObject.Tag == Camera.MainCameraTag)
                {
                    _main = c;
                    break;
                }
            }
            return _main;
        }
    }

    /// <summary>The first enabled directional light, the one the backend shades with.</summary>
    public Light? MainLight
    {
        get
        {
            for (int i = 0; i < _lights.Count; i++)
                if (_lights[i].Type == LightType.Directional) return _lights[i];
            return null;
        }
    }

    /// <summary>Fills <paramref name="into"/> with the cameras in drawing order (lowest depth first).</summary>
    public void GetCamerasByDepth(List<Camera> into)
    {
        into.Clear();
        into.AddRange(_cameras);
        // Insertion sort keeps enable order among equal depths and allocates nothing.
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].Depth > c.Depth)
            {
                into[j + 1] = into[j];
                j--;
            }
            into[j + 1] = c;
        }
    }

    internal World World => _world;
    internal void Add(Camera c) => AddOnce(_cameras, c);
    internal void Remove(Camera c)
    {
        _cameras.Remove(c);
        if (_main == c) _main = null;
    }
    internal void Add(Renderer r) => AddOnce(_renderers, r);
    internal void Remove(Renderer r) => _renderers.Remove(r);
    internal void Add(VirtualCamera v) => AddOnce(_virtualCameras, v);
    internal void Remove(VirtualCamera v) => _virtualCameras.Remove(v);
    internal long NextStamp() => ++_stamp;
    internal void Add(Light l) => AddOnce(_lights, l);
    internal void Remove(Light l) => _lights.Remove(l);

    static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item)) list.Add(item);
    }
}
