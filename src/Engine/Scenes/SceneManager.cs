namespace Engine;

/// <summary>
/// Scenes by name, built by registered builders. Loading is asynchronous: progress climbs to 0.9
/// over a few frames, waits there until activation is allowed, and the scene is then built at
/// the end of a frame. A single-mode load destroys every loaded scene except the persistent one.
/// </summary>
public sealed class SceneManager
{
    const float ProgressPerFrame = 0.3f;
    readonly World _world;
    readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    readonly List<Scene> _loaded = new();
    readonly List<SceneLoadOperation> _pending = new();
    readonly List<SceneLoadOperation> _unloads = new();
    int _nextHandle = 1;
    Scene? _active;
    Scene? _building;

    internal SceneManager(World world)
    {
        _world = world;
        Persistent = new Scene("DontDestroyOnLoad", 0) { IsLoaded = true };
    }

    /// <summary>Holds the objects that survive scene loads.</summary>
    public Scene Persistent { get; }

    /// <summary>Raised after a scene was built, with the scene and how it was loaded.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    public IReadOnlyList<Scene> LoadedScenes => _loaded;
    /// <summary>Whether a load or unload has been asked for and not yet finished.</summary>
    public bool IsLoading => _pending.Count > 0 || _unloads.Count > 0;
    public IReadOnlyCollection<string> RegisteredNames => _builders.Keys;

    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;
    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>The scene new root objects go to: the one being built, else the active scene.</summary>
    internal Scene SceneForNewObjects => _building ?? _active ?? EnsureActive();

    public Scene ActiveScene => _active ?? EnsureActive();

    Scene EnsureActive()
    {
        // Objects made before any scene was loaded (tests, boot) live in an untitled scene.
        _active = new Scene("Untitled", _nextHandle++) { IsLoaded = true };
        _loaded.Add(_active);
        return _active;
    }

    public Scene? GetSceneByName(string name)
    {
        foreach (var s in _loaded)
            if (s.Name == name) return s;
        return null;
    }

    public SceneLoadOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!_builders.ContainsKey(name))
            throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        var op = new SceneLoadOperation(name, mode);
        _pending.Add(op);
        return op;
    }

    /// <summary>Loads and builds a scene at once (boot and tests).</summary>
    public Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!_builders.ContainsKey(name))
            throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        return Activate(new SceneLoadOperation(name, mode));
    }

    public SceneLoadOperation UnloadSceneAsync(string name)
    {
        var op = new SceneLoadOperation(name, LoadSceneMode.Additive) { Progress = 0 };
        _unloads.Add(op);
        return op;
    }

    internal void MoveToPersistent(GameObject go)
    {
        if (go.Transform.Parent != null) go.Transform.SetParent(null);
        var from = go.RootScene;
        if (from == Persistent) return;
        from?.Roots.Remove(go);
        go.RootScene = Persistent;
        Persistent.Roots.Add(go);
        _world.StructureChanged(go);
    }

    internal void AddRoot(GameObject go)
    {
        if (go.RootScene != null) return;
        var s = SceneForNewObjects;
        go.RootScene = s;
        s.Roots.Add(go);
        _world.StructureChanged(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        go.RootScene?.Roots.Remove(go);
        go.RootScene = null;
        _world.StructureChanged(go);
    }

    /// <summary>Advances pending loads; runs at the end of every frame.</summary>
    internal void EndOfFrame()
    {
        for (int i = 0; i < _unloads.Count; i++)
        {
            var op = _unloads[i];
            var s = GetSceneByName(op.SceneName);
            if (s != null) Unload(s);
            op.Progress = 1;
            op.IsDone = true;
            op.RaiseCompleted();
        }
        _unloads.Clear();

        if (_pending.Count == 0) return;
        // Loads finish in the order they were started; a held load holds the ones behind it.
        var head = _pending[0];
        if (head.Progress < 0.9f)
        {
            head.Progress = MathF.Min(0.9f, head.Progress + ProgressPerFrame);
            return;
        }
        if (!head.AllowSceneActivation) return;
        _pending.RemoveAt(0);
        Activate(head);
    }

    Scene Activate(SceneLoadOperation op)
    {
        if (op.Mode == LoadSceneMode.Single)
        {
            for (int i = _loaded.Count - 1; i >= 0; i--) Unload(_loaded[i]);
        }
        var scene = new Scene(op.SceneName, _nextHandle++);
        _loaded.Add(scene);
        _world.StructureChanged();
        if (op.Mode == LoadSceneMode.Single || _active == null) _active = scene;
        var prevBuilding = _building;
        _building = scene;
        try
        {
            using (_world.BeginConstruction())
                _builders[op.SceneName](scene);
        }
        catch (Exception e)
        {
            _world.Log.Exception(e);
        }
        finally
        {
            _building = prevBuilding;
        }
        scene.IsLoaded = true;
        op.Progress = 1;
        op.IsDone = true;
        try
        {
            SceneLoaded?.Invoke(scene, op.Mode);
            op.RaiseCompleted();
        }
        catch (Exception e)
        {
            _world.Log.Exception(e);
        }
        return scene;
    }

    void Unload(Scene s)
    {
        if (!_loaded.Remove(s)) return;
        _world.StructureChanged();
        for (int i = s.Roots.Count - 1; i >= 0; i--) _world.DestroyImmediate(s.Roots[i]);
        s.Roots.Clear();
        s.IsLoaded = false;
        if (_active == s) _active = _loaded.Count > 0 ? _loaded[^1] : null;
        try
        {
            SceneUnloaded?.Invoke(s);
        }
        catch (Exception e)
        {
            _world.Log.Exception(e);
        }
    }

    internal IEnumerable<Scene> AllWithPersistent()
    {
        foreach (var s in _loaded) yield return s;
        yield return Persistent;
    }
}
