namespace Engine;

/// <summary>
/// A named object in a scene: an active flag, a transform and components.
/// Created in the current world's scene that is being built (or the active scene).
/// </summary>
public sealed class GameObject
{
    readonly List<Component> _components = new();
    bool _activeSelf = true;
    bool _activeInHierarchy = true;
    internal Scene? RootScene; // set only while this object is a root

    public GameObject(string name = "GameObject") : this(World.Current, name) { }

    public GameObject(World world, string name)
    {
        World = world;
        Name = name;
        Transform = CreateTransform();
        world.RegisterRoot(this);
    }

    /// <summary>Creates an object that carries a transform of a derived kind (the interface's rect transforms).</summary>
    internal GameObject(World world, string name, Func<GameObject, Transform> makeTransform)
    {
        World = world;
        Name = name;
        Transform = makeTransform(this);
        world.RegisterRoot(this);
    }

    Transform CreateTransform() => new(this);

    public World World { get; }
    public string Name { get; set; }
    public Transform Transform { get; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    /// <summary>The template this object was made from, if any (lets it be cloned).</summary>
    public ObjectTemplate? Template { get; internal set; }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;
    public bool IsDestroyed { get; private set; }
    internal bool DestroyPending { get; set; }

    /// <summary>The scene this object's root belongs to.</summary>
    public Scene? Scene => Transform.Root.GameObject.RootScene;

    public IReadOnlyList<Component> Components => _components;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        component.Attach(this);
        _components.Add(component);
        World.RegisterComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) into.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) without making a list.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        CollectInChildren(into, includeInactive);
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(list);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool was = ActiveInHierarchy;
        _activeSelf = value;
        RefreshActive(was);
    }

    internal void OnParentChanged()
    {
        var parent = Transform.Parent;
        if (parent == null) World.RegisterRoot(this);
        else World.UnregisterRoot(this);
    }

    internal void HierarchyActiveMaybeChanged(bool was) => RefreshActive(was);

    void RefreshActive(bool was)
    {
        var parent = Transform.Parent;
        _activeInHierarchy = _activeSelf && (parent == null || parent.GameObject.ActiveInHierarchy);
        bool now = ActiveInHierarchy;
        if (was == now) return;
        // Children follow first when deactivating so they are told before their parent is gone,
        // and after this object when activating so parents wake before their children.
        if (now) World.OnObjectActivated(this);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            bool childWas = child.ActiveInHierarchy;
            child.RefreshActive(childWas);
        }
        if (!now) World.OnObjectDeactivated(this);
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
    }

    internal void RemoveComponentEntry(Component c) => _components.Remove(c);

    public override string ToString() => Name;

    /// <summary>Destroys the object at the end of the frame.</summary>
    public static void Destroy(GameObject? obj) => obj?.World.Destroy(obj);
    /// <summary>Destroys a component at the end of the frame.</summary>
    public static void Destroy(Component? c) => c?.GameObject.World.Destroy(c);
    /// <summary>Moves a root object to the scene that survives scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => obj.World.Scenes.MoveToPersistent(obj);
}

/// <summary>Small null-and-destroyed checks, since destroyed objects remain as references.</summary>
public static class ObjectChecks
{
    public static bool IsAlive(this GameObject? o) => o != null && !o.IsDestroyed;
    public static bool IsAlive(this Component? c) => c != null && !c.IsDestroyed;
}
