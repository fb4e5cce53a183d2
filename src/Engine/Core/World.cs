using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// One running game: clocks, input, scenes, objects and the services they use.
///
/// Frame order (<see cref="Step"/>):
///  1. clocks advance; debug lines past their time go; input latches the states the backend or the bot set;
///  2. the interface handles the pointer (buttons, triggers), then the keys' focus finds its panel; rigid bodies move;
///  3. Start runs for components that became live before this frame; then FixedUpdate once per fixed
///     step of game time this frame owes (zero or more);
///  4. Update on every live component, in creation order;
///  5. routines resume whose waits are over;
///  6. tweens advance; audio sources advance;
///  7. LateUpdate on every live component;
///  8. scene loads advance or activate; destroyed objects are removed.
/// Components added during a frame start on the next one. Nothing here is process-wide except
/// <see cref="Current"/>, which points at the world that is stepping on this thread, and what
/// each component type overrides (a fact of the type); state that the game keeps behind static
/// names lives in <see cref="Services"/>.
/// <para>
/// A frame touches only what needs it: Update and LateUpdate go through lists of the components
/// whose types override them, the starts are looked for only after something was added, woken,
/// enabled or activated, and the lists are compacted only after something was destroyed. Every
/// list keeps creation order, so what runs and when is the same as a walk over every component.
/// </para>
/// </summary>
public sealed class World
{
    [ThreadStatic] static World? _current;

    readonly List<Component> _components = new();
    readonly List<Component> _updaters = new();
    readonly List<Component> _lateUpdaters = new();
    readonly List<Component> _fixedUpdaters = new();
    // Components not yet started that may start: those that were inactive, disabled or asleep at the
    // last pass wait outside it (parked) until something makes them eligible, so a pool of inactive
    // objects costs a pass nothing. Kept in creation order.
    readonly List<Component> _unstarted = new();
    long _nextCreationOrder;
    // The start pass's position and the first creation number it leaves for the next frame; -1 outside a pass.
    int _passIndex = -1;
    long _passCreationLimit;
    bool _startsDue;
    bool _compactDue;
    int _structureVersion;
    readonly List<Component> _awakeQueue = new();
    readonly List<GameObject> _destroyQueue = new();
    readonly List<Component> _componentDestroyQueue = new();
    readonly List<Transform> _scratchChildren = new();
    readonly Action _processUi;
    readonly Action _endScenes;
    int _constructionDepth;
    bool _quitRequested;
    DebugDraw? _debug;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        _current = this;
        Clock = new Clock();
        Input = new InputState();
        Screen = new ScreenInfo();
        Log = new LogChannel { Echo = options.EchoLog };
        Seed = options.Seed;
        RulesRandom = new RandomSource(RandomStreams.SeedOf(options.Seed, RandomStream.Rules));
        BotRandom = new RandomSource(RandomStreams.SeedOf(options.Seed, RandomStream.Bot));
        LooksRandom = new RandomSource(RandomStreams.SeedOf(options.Seed, RandomStream.Looks));
        DataDirectory = options.DataDirectory ?? Path.Combine(Path.GetTempPath(), "engine-world");
        Prefs = options.Prefs ?? new MemoryPreferenceStore();
        Resources = options.Resources ?? new ResourceStore(options.AssetsDirectory ?? ResourceStore.DefaultAssetsDirectory());
        Scenes = new SceneManager(this);
        Routines = new RoutineRunner(this);
        Tweens = new TweenEngine(this);
        Ui = new UiSystem(this);
        Audio = new AudioSystem(this);
        Physics = new PhysicsWorld(this);
        Rendering = new RenderSystem(this);
        IsHeadless = options.Headless;
        TargetFrameRate = 60;
        // Cached so a frame allocates no delegates.
        _processUi = Ui.ProcessInput;
        _endScenes = Scenes.EndOfFrame;
    }

    /// <summary>The world stepping on this thread; game code reaches its services through it.</summary>
    public static World Current => _current ?? throw new InvalidOperationException("No world is running on this thread.");
    public static World? CurrentOrNull => _current;
    public void MakeCurrent() => _current = this;

    public Clock Clock { get; }
    public InputState Input { get; }
    public ScreenInfo Screen { get; }
    public LogChannel Log { get; }
    /// <summary>The run's seed; each random stream below is seeded from it.</summary>
    public int Seed { get; }
    /// <summary>The rules' draws: random stacks and the shuffle booster's deal. Nothing else may draw from it.</summary>
    public RandomSource RulesRandom { get; }
    /// <summary>The built-in player's choices, so a bot that thinks differently deals the same stacks.</summary>
    public RandomSource BotRandom { get; }
    /// <summary>Looks only (particles, shakes, coin scatter, captions): how many it draws never changes a game.</summary>
    public RandomSource LooksRandom { get; }
    public SceneManager Scenes { get; }
    public RoutineRunner Routines { get; }
    public TweenEngine Tweens { get; }
    public UiSystem Ui { get; }
    public AudioSystem Audio { get; }
    public PhysicsWorld Physics { get; }
    /// <summary>Cameras, renderers and lights the window backend draws from.</summary>
    public RenderSystem Rendering { get; }
    /// <summary>The world's own instances of the game's services and state (see <see cref="WorldServices"/>).</summary>
    public WorldServices Services { get; } = new();
    public HapticsDevice Haptics => field ??= new HapticsDevice(Clock);
    /// <summary>Debug lines and gizmos the window draws over the scene; made on first use.</summary>
    public DebugDraw Debug => _debug ??= new DebugDraw(Clock);
    public IPreferenceStore Prefs { get; set; }
    public ResourceStore Resources { get; }
    /// <summary>The app's persistent data directory (preferences, queues, caches).</summary>
    public string DataDirectory { get; }
    public bool IsHeadless { get; }
    /// <summary>
    /// This world is the only game in its process (the app). A tool that runs many worlds side by side
    /// clears it, and then nothing a world does may stop the others: a forced collection is left out.
    /// </summary>
    public bool OwnsProcess { get; set; } = true;
    public int TargetFrameRate { get; set; }
    /// <summary>When false the screen may dim; the window backend honours it where it can.</summary>
    public bool ScreenSleepAllowed { get; set; } = true;
    public bool HasFocus { get; private set; } = true;
    public bool QuitRequested => _quitRequested;
    public int ComponentCount => _components.Count;

    /// <summary>
    /// Changes whenever what may be drawn or hit could have changed: a component added, destroyed,
    /// enabled or disabled, an object activated, deactivated, re-parented or re-ordered, a root
    /// added or moved, a scene loaded or unloaded, or an interface setting that decides hits or
    /// layers. The interface rebuilds its tree for hit tests only when it has moved on.
    /// </summary>
    public int StructureVersion => _structureVersion;

    internal void StructureChanged() => _structureVersion++;

    /// <summary>A change to <paramref name="go"/> alone: it moves the version only when rect transforms are at or below it.</summary>
    internal void StructureChanged(GameObject? go)
    {
        if (go == null || go.Transform.InterfaceBelow != 0) _structureVersion++;
    }

    /// <summary>Raised when the app gains (true) or loses (false) focus, after the components were told.</summary>
    public event Action<bool>? FocusChanged;
    /// <summary>Raised once when the app quits, after the components were told.</summary>
    public event Action? Quitting;

    /// <summary>Steps one frame of <paramref name="realDelta"/> seconds.</summary>
    public void Step(float realDelta)
    {
        _current = this;
        Clock.Advance(realDelta);
        _debug?.Expire();
        Input.Latch();
        Guard(_processUi);
        StepPhysics();
        StartPending();
        RunFixedSteps();
        RunUpdates(_updaters, late: false);
        Routines.RunFrame();
        Tweens.Update(Clock.DeltaTime, Clock.UnscaledDeltaTime);
        Audio.Update(Clock.DeltaTime, Clock.UnscaledDeltaTime);
        RunUpdates(_lateUpdaters, late: true);
        Guard(_endScenes);
        FlushDestroyed();
    }

    void RunFixedSteps()
    {
        int steps = Clock.TakeFixedSteps();
        if (_fixedUpdaters.Count == 0) return;
        for (int s = 0; s < steps; s++)
        {
            var list = _fixedUpdaters;
            int count = list.Count;
            for (int i = 0; i < count; i++)
            {
                var c = list[i];
                if (!c.Started || c.IsDestroyed || !c.IsActiveAndEnabled) continue;
                try
                {
                    c.FixedUpdate();
                }
                catch (Exception e)
                {
                    Log.Exception(e, c);
                }
            }
        }
    }

    void StepPhysics()
    {
        try
        {
            Physics.Step(Clock.DeltaTime);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    void Guard(Action a)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    // ---- construction: scene builders and templates fill fields before anything wakes ----

    public ConstructionScope BeginConstruction()
    {
        _constructionDepth++;
        return new ConstructionScope(this);
    }

    internal void EndConstruction()
    {
        if (--_constructionDepth > 0) return;
        // Components made while waking up others join the queue and wake in the same pass.
        for (int i = 0; i < _awakeQueue.Count; i++)
        {
            var c = _awakeQueue[i];
            if (!c.IsDestroyed && c.GameObject.ActiveInHierarchy) Wake(c);
        }
        _awakeQueue.Clear();
    }

    public readonly struct ConstructionScope(World world) : IDisposable
    {
        public void Dispose() => world.EndConstruction();
    }

    public GameObject Instantiate(ObjectTemplate template, Transform? parent = null)
    {
        using (BeginConstruction())
        {
            var go = template.Build(this);
            if (parent != null) go.Transform.SetParent(parent, false);
            return go;
        }
    }

    public GameObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        using (BeginConstruction())
        {
            var go = template.Build(this);
            if (parent != null) go.Transform.SetParent(parent, false);
            go.Transform.Position = position;
            go.Transform.Rotation = rotation;
            return go;
        }
    }

    // ---- registration and lifecycle ----

    internal void RegisterRoot(GameObject go) => Scenes.AddRoot(go);
    internal void UnregisterRoot(GameObject go) => Scenes.RemoveRoot(go);

    internal void RegisterComponent(Component c)
    {
        c.CreationOrder = _nextCreationOrder++;
        _registrations++;
        _components.Add(c);
        var overrides = OverridesOf(c.GetType());
        if ((overrides & Overrides.Update) != 0) _updaters.Add(c);
        if ((overrides & Overrides.LateUpdate) != 0) _lateUpdaters.Add(c);
        if ((overrides & Overrides.FixedUpdate) != 0) _fixedUpdaters.Add(c);
        _unstarted.Add(c);
        _startsDue = true;
        StructureChanged(c.GameObjectOrNull);
        if (_constructionDepth > 0) _awakeQueue.Add(c);
        else if (c.GameObject.ActiveInHierarchy) Wake(c);
    }

    void Wake(Component c)
    {
        _startsDue = true;
        Unpark(c);
        if (!c.Awoken)
        {
            c.Awoken = true;
            Call(c, static x => x.Awake());
        }
        if (!c.IsDestroyed && c.Enabled && c.GameObject.ActiveInHierarchy && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            Call(c, static x => x.OnEnable());
        }
    }

    internal void OnObjectActivated(GameObject go)
    {
        _startsDue = true;
        _activations++;
        StructureChanged(go);
        _activated[_activations & (ActivationLogSize - 1)] = go;
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) continue;
            if (_constructionDepth > 0 && !c.Awoken)
            {
                // Woken when the construction ends, with the components made during it.
                if (!_awakeQueue.Contains(c)) _awakeQueue.Add(c);
                continue;
            }
            Wake(c);
        }
    }

    internal void OnObjectDeactivated(GameObject go)
    {
        StructureChanged(go);
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            c.StopAllRoutines();
            if (c.EnabledCalled)
            {
                c.EnabledCalled = false;
                Call(c, static x => x.OnDisable());
            }
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        _startsDue = true;
        StructureChanged(c.GameObjectOrNull);
        if (c.IsDestroyed || !c.Awoken) return;
        if (c.Enabled) Unpark(c);
        if (c.Enabled && c.GameObject.ActiveInHierarchy && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            Call(c, static x => x.OnEnable());
        }
        else if (!c.Enabled && c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Call(c, static x => x.OnDisable());
        }
    }

    void Call(Component c, Action<Component> a)
    {
        try
        {
            a(c);
        }
        catch (Exception e)
        {
            Log.Exception(e, c);
        }
    }

    void StartPending()
    {
        if (!_startsDue) return;
        // Set again by anything a Start does that may let another component start.
        _startsDue = false;
        // Those added during this pass start on the next frame; one made eligible during it starts
        // in it when it comes later in creation order than the component starting now.
        _passCreationLimit = _nextCreationOrder;
        try
        {
            for (_passIndex = 0; _passIndex < _unstarted.Count; _passIndex++)
            {
                var c = _unstarted[_passIndex];
                if (c.CreationOrder >= _passCreationLimit) break;
                if (c.Started || !c.Awoken || c.IsDestroyed || !c.IsActiveAndEnabled) continue;
                c.Started = true;
                try
                {
                    c.Start();
                }
                catch (Exception e)
                {
                    Log.Exception(e, c);
                }
            }
        }
        finally
        {
            _passIndex = -1;
        }
        // What cannot start yet waits outside the list until it is woken, enabled or activated.
        int w = 0;
        for (int i = 0; i < _unstarted.Count; i++)
        {
            var c = _unstarted[i];
            if (c.Started || c.IsDestroyed) continue;
            if (c.CreationOrder < _passCreationLimit && (!c.Awoken || !c.IsActiveAndEnabled))
            {
                c.StartParked = true;
                continue;
            }
            _unstarted[w++] = c;
        }
        _unstarted.RemoveRange(w, _unstarted.Count - w);
    }

    // Back into the start list, at its place in creation order.
    void Unpark(Component c)
    {
        if (!c.StartParked) return;
        c.StartParked = false;
        if (c.Started || c.IsDestroyed) return;
        int lo = 0, hi = _unstarted.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_unstarted[mid].CreationOrder < c.CreationOrder) lo = mid + 1;
            else hi = mid;
        }
        _unstarted.Insert(lo, c);
        // Before the pass's position: it was passed over, so it starts on the next frame.
        if (_passIndex >= 0 && lo <= _passIndex) _passIndex++;
    }

    void RunUpdates(List<Component> list, bool late)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.Started || c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            try
            {
                if (late) c.LateUpdate();
                else c.Update();
            }
            catch (Exception e)
            {
                Log.Exception(e, c);
            }
        }
    }

    // ---- destruction (deferred to the end of the frame) ----

    internal void Destroy(GameObject go)
    {
        if (go.IsDestroyed || go.DestroyPending) return;
        go.DestroyPending = true;
        _destroyQueue.Add(go);
    }

    internal void Destroy(Component c)
    {
        if (c.IsDestroyed || c.DestroyPending) return;
        c.DestroyPending = true;
        _componentDestroyQueue.Add(c);
    }

    void FlushDestroyed()
    {
        for (int i = 0; i < _componentDestroyQueue.Count; i++) DestroyComponentNow(_componentDestroyQueue[i]);
        _componentDestroyQueue.Clear();
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyImmediate(_destroyQueue[i]);
        _destroyQueue.Clear();
        CompactComponents();
    }

    /// <summary>Destroys an object and its children now (scene unloads use it).</summary>
    public void DestroyImmediate(GameObject go)
    {
        if (go.IsDestroyed) return;
        _scratchChildren.Clear();
        go.Transform.DetachChildrenList(_scratchChildren);
        var children = _scratchChildren.ToArray();
        foreach (var child in children) DestroyImmediate(child.GameObject);
        var comps = go.Components;
        for (int i = comps.Count - 1; i >= 0; i--) DestroyComponentNow(comps[i]);
        go.MarkDestroyed();
        if (go.Transform.Parent != null) go.Transform.SetParent(null, false);
        UnregisterRoot(go);
    }

    void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        c.StopAllRoutines();
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Call(c, static x => x.OnDisable());
        }
        if (c.Awoken) Call(c, static x => x.OnDestroy());
        c.IsDestroyed = true;
        _compactDue = true;
        StructureChanged(c.GameObjectOrNull);
    }

    void CompactComponents()
    {
        if (!_compactDue) return;
        _compactDue = false;
        int w = 0;
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (!c.IsDestroyed) _components[w++] = c;
            else if (!c.GameObject.IsDestroyed) c.GameObject.RemoveComponentEntry(c);
        }
        if (w < _components.Count) _components.RemoveRange(w, _components.Count - w);
        RemoveDestroyed(_updaters);
        RemoveDestroyed(_lateUpdaters);
        RemoveDestroyed(_fixedUpdaters);
        RemoveDestroyed(_unstarted);
    }

    static void RemoveDestroyed(List<Component> list)
    {
        int w = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsDestroyed) list[w++] = c;
        }
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }

    [Flags]
    enum Overrides { None = 0, Update = 1, LateUpdate = 2, FixedUpdate = 4 }

    // Asked once per component type: most types override neither, and calling an empty method
    // on hundreds of components each frame was a third of it. What a type overrides is the type's,
    // not a world's, so the answers are kept for the process: a new world asks reflection nothing
    // about the hundred types it makes.
    static readonly ConcurrentDictionary<Type, Overrides> _overrides = new();

    static Overrides OverridesOf(Type type) => _overrides.TryGetValue(type, out var known) ? known : _overrides.GetOrAdd(type, FindOverrides);

    static Overrides FindOverrides(Type type)
    {
        var found = Overrides.None;
        if (IsOverridden(type, nameof(Component.Update))) found |= Overrides.Update;
        if (IsOverridden(type, nameof(Component.LateUpdate))) found |= Overrides.LateUpdate;
        if (IsOverridden(type, nameof(Component.FixedUpdate))) found |= Overrides.FixedUpdate;
        return found;
    }

    static bool IsOverridden(Type type, string method)
    {
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            // A method that hides the base one with "new" is not what the frame calls; look further down.
            var m = t.GetMethod(method, declared, null, Type.EmptyTypes, null);
            if (m != null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }

    // ---- finding ----

    /// <summary>
    /// The first live component of type T in creation order (active objects only unless asked).
    /// The answer is kept and asked again only when it may have changed: it was destroyed or is
    /// going, its object went inactive, or (for the answer "none", or an earlier component) a
    /// component was added or an object activated.
    /// </summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        int slot = FindSlot<T>.Index * 2 + (includeInactive ? 1 : 0);
        if (slot >= _finds.Length) Array.Resize(ref _finds, Math.Max(slot + 1, _finds.Length * 2));
        ref var entry = ref _finds[slot];
        if (entry.Known && TryRenew<T>(ref entry, includeInactive)) return Unsafe.As<T>(entry.Found);
        Component? found = null;
        var exactly = TypeTest<T>.Exactly;
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if ((exactly != null ? c.GetType() == exactly : c is T) && Eligible(c, includeInactive))
            {
                found = c;
                break;
            }
        }
        entry = new FindEntry { Known = true, Found = found, Registrations = _registrations, Activations = _activations };
        return Unsafe.As<T>(found);
    }

    static bool Eligible(Component c, bool includeInactive) =>
        !c.IsDestroyed && !c.DestroyPending && (includeInactive || c.GameObject.ActiveInHierarchy);

    // An answer can be beaten only by a component that has become eligible since: one registered
    // since (the newest, at the end of the list) or, for active ones only, one on an object activated
    // since (the log). The earliest of those and the answer is the new answer. An answer gone, or more
    // changes than the log holds, need the whole scan.
    bool TryRenew<T>(ref FindEntry entry, bool includeInactive) where T : class
    {
        var best = entry.Found;
        if (best != null && !Eligible(best, includeInactive)) return false;
        int activated = includeInactive ? 0 : _activations - entry.Activations;
        if (activated < 0 || activated > ActivationLogSize) return false;
        // A newer component never beats one found: it comes later.
        int registered = best != null ? 0 : _registrations - entry.Registrations;
        if (registered < 0 || registered > _components.Count) return false;
        for (int i = _components.Count - registered; i < _components.Count; i++)
            best = Earlier<T>(_components[i], best, includeInactive);
        for (int a = entry.Activations + 1; activated > 0 && a != _activations + 1; a++)
        {
            var go = _activated[a & (ActivationLogSize - 1)];
            if (go == null) continue;
            var list = go.Components;
            for (int i = 0; i < list.Count; i++) best = Earlier<T>(list[i], best, includeInactive);
        }
        entry.Found = best;
        entry.Registrations = _registrations;
        if (!includeInactive) entry.Activations = _activations;
        return true;
    }

    static Component? Earlier<T>(Component c, Component? best, bool includeInactive) where T : class =>
        c is T && (best == null || c.CreationOrder < best.CreationOrder) && Eligible(c, includeInactive) ? c : best;

    // The objects of the latest activations, for look-ups to renew their answers from.
    const int ActivationLogSize = 64;
    readonly GameObject?[] _activated = new GameObject?[ActivationLogSize];

    // What FindFirst answered for each type (two slots a type: active only, and inactive too).
    struct FindEntry
    {
        public bool Known;
        public Component? Found;
        public int Registrations;
        public int Activations;
    }

    // Slots are numbered per type across the process, in the order types are first looked for (by
    // every world, on any thread): room for all a game uses, so the array is not grown during play.
    FindEntry[] _finds = new FindEntry[Math.Max(256, 2 * Volatile.Read(ref _findSlots) + 2)];
    int _registrations;
    int _activations;
    static int _findSlots;

    static class FindSlot<T>
    {
        internal static readonly int Index = Interlocked.Increment(ref _findSlots) - 1;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return list;
    }

    /// <summary>As <see cref="FindAll{T}(bool)"/>, into a list of the caller's (cleared first), so a repeated look-up allocates nothing.</summary>
    public void FindAll<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        var exactly = TypeTest<T>.Exactly;
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (exactly != null ? c.GetType() != exactly : c is not T) continue;
            if (!Eligible(c, includeInactive)) continue;
            into.Add(Unsafe.As<T>(c));
        }
    }

    // For a sealed class a component is one exactly when its type is: comparing types costs a
    // fraction of the general cast that shared generic code makes, for each component scanned.
    static class TypeTest<T> where T : class
    {
        internal static readonly Type? Exactly = typeof(T).IsSealed ? typeof(T) : null;
    }

    public GameObject? FindObject(string name)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var go = _components[i].GameObject;
            if (!go.IsDestroyed && go.ActiveInHierarchy && go.Name == name) return go;
        }
        foreach (var s in Scenes.AllWithPersistent())
            foreach (var root in s.Roots)
            {
                if (root.Name == name && root.ActiveInHierarchy) return root;
                var t = root.Transform.FindDeep(name);
                if (t != null && t.GameObject.ActiveInHierarchy) return t.GameObject;
            }
        return null;
    }

    // ---- app focus and quit ----

    public void SetFocus(bool hasFocus)
    {
        if (HasFocus == hasFocus) return;
        HasFocus = hasFocus;
        Broadcast(c => c.OnApplicationFocus(hasFocus));
        FocusChanged?.Invoke(hasFocus);
    }

    /// <summary>Asks the app to stop after this frame.</summary>
    public void RequestQuit() => _quitRequested = true;

    /// <summary>Tells every component and listener that the app quits.</summary>
    public void NotifyQuit()
    {
        Broadcast(c => c.OnApplicationQuit());
        try
        {
            Quitting?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    void Broadcast(Action<Component> a)
    {
        int count = _components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _components[i];
            if (c.IsDestroyed || !c.Awoken || !c.GameObject.ActiveInHierarchy) continue;
            Call(c, a);
        }
    }

    /// <summary>Starts a routine on a hidden host object that survives scene loads.</summary>
    public Routine StartGlobalRoutine(IEnumerator body)
    {
        if (!_host.IsAlive())
        {
            var go = new GameObject(this, "[Routines]");
            Scenes.MoveToPersistent(go);
            _host = go.AddComponent<RoutineHost>();
        }
        return _host!.StartRoutine(body);
    }

    RoutineHost? _host;

    sealed class RoutineHost : Component { }
}

public sealed class WorldOptions
{
    public int Seed { get; init; } = 1;
    public bool Headless { get; init; } = true;
    public bool EchoLog { get; init; }
    /// <summary>Where the world keeps its files; null shares one folder under the system's temporary folder.</summary>
    public string? DataDirectory { get; init; }
    /// <summary>The data assets; null reads those beside the program (<see cref="ResourceStore.DefaultAssetsDirectory"/>).</summary>
    public string? AssetsDirectory { get; init; }
    /// <summary>A store already open on the assets (one being read on another thread); null opens <see cref="AssetsDirectory"/>.</summary>
    public ResourceStore? Resources { get; init; }
    public IPreferenceStore? Prefs { get; init; }
}
