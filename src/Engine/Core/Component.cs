using System.Collections;

namespace Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Lifecycle, in order:
/// Awake (first time the object is active, after construction ends) → OnEnable → Start (before
/// its first Update) → Update → LateUpdate → OnDisable → OnDestroy.
/// An exception thrown from any of them is logged and the frame goes on.
/// </summary>
public abstract class Component
{
    GameObject? _gameObject;
    bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled; // OnEnable ran without a matching OnDisable
    // Routines of this component still in the world's runner (running, or ended in this frame).
    internal int RoutineCount;
    // The world's creation order, and whether this unstarted component waits outside the start list
    // until it is woken, enabled or activated.
    internal long CreationOrder;
    internal bool StartParked;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;
    public string Name => GameObject.Name;
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyPending { get; set; }

    /// <summary>A disabled component gets no Update; its routines keep running.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _gameObject != null && _gameObject.ActiveInHierarchy;

    internal void Attach(GameObject go) => _gameObject = go;
    internal GameObject? GameObjectOrNull => _gameObject;

    /// <summary>Tells the world that what the interface draws or hits may have changed (see <see cref="World.StructureVersion"/>).</summary>
    internal void InterfaceChanged() => _gameObject?.World.StructureChanged();
    internal bool IsAttached => _gameObject != null;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    /// <summary>Runs once per fixed step of game time (<see cref="Clock.FixedDeltaTime"/>), zero or more times a frame, before Update.</summary>
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Called when the app gains or loses focus.</summary>
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }
    /// <summary>Called once before the app quits.</summary>
    protected internal virtual void OnApplicationQuit() { }

    // Shortcuts read as in the usual component style.
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>
    /// Starts a routine on this component; it runs at once up to its first yield, then once a
    /// frame. What it may yield: null (one frame), an <see cref="IWait"/> (until it stops
    /// waiting; tweens and routines are such waits), or another enumerator (run nested).
    /// </summary>
    public Routine StartRoutine(IEnumerator body) => World.Routines.Start(this, body);

    /// <summary>
    /// As <see cref="StartRoutine"/>, on a pooled record: the hot routines a game starts by the
    /// hundred. The handle goes stale once the routine has ended; a body that is an
    /// <see cref="IReusableRoutine"/> is handed back when the routine has left the runner.
    /// </summary>
    public RoutineHandle StartPooledRoutine(IEnumerator body) => World.Routines.StartPooled(this, body);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this) routine.Stop();
    }

    public void StopAllRoutines() => _gameObject?.World.Routines.StopAll(this);

    public override string ToString() => $"{GetType().Name} on {_gameObject?.Name}";
}
