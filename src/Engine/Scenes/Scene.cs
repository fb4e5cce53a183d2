namespace Engine;

/// <summary>A loaded scene: a name and its root objects in creation order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> Roots = new();

    internal Scene(string name, int handle)
    {
        Name = name;
        Handle = handle;
    }

    public string Name { get; }
    public int Handle { get; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<GameObject> RootObjects => Roots;

    internal int RootIndexOf(GameObject go) => Roots.IndexOf(go);

    public override string ToString() => Name;
}

public enum LoadSceneMode { Single, Additive }

/// <summary>
/// Handle of an asynchronous scene load. Progress climbs over a few frames and stops at 0.9
/// until <see cref="AllowSceneActivation"/> is set; the scene is then built at the end of a frame.
/// </summary>
public sealed class SceneLoadOperation : IWait
{
    internal SceneLoadOperation(string sceneName, LoadSceneMode mode)
    {
        SceneName = sceneName;
        Mode = mode;
    }

    public string SceneName { get; }
    public LoadSceneMode Mode { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    public event Action<SceneLoadOperation>? Completed;
    bool IWait.KeepWaiting => !IsDone;

    internal void RaiseCompleted() => Completed?.Invoke(this);
}

/// <summary>An object template: a factory that builds a fresh object each time it is instantiated.</summary>
public sealed class ObjectTemplate
{
    readonly Func<World, GameObject> _build;

    public ObjectTemplate(string name, Func<World, GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal GameObject Build(World world)
    {
        var go = _build(world);
        go.Template = this;
        return go;
    }
}
