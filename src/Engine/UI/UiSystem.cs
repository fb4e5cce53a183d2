namespace Engine;

/// <summary>One graphic to draw, in back-to-front order, with what the renderer needs besides the graphic itself.</summary>
/// <param name="Graphic">The image or label; its rect transform gives corners and matrix.</param>
/// <param name="Canvas">The canvas layer it draws in (screen or world space).</param>
/// <param name="Color">Final colour: the graphic's colour, times a button tint, alpha times <paramref name="GroupAlpha"/>.</param>
/// <param name="GroupAlpha">The product of the canvas groups above it.</param>
/// <param name="RaycastTarget">Whether the pointer can hit it now.</param>
public readonly record struct UiDrawItem(Graphic Graphic, Canvas Canvas, Color Color, float GroupAlpha, bool RaycastTarget);

/// <summary>
/// The interface's pointer handling and draw order. Once a frame, right after input latches,
/// <see cref="ProcessInput"/> lays screen canvases out for the screen, finds the topmost graphic
/// under the pointer and sends enter/exit, down, up, click and drag events to the nearest
/// handlers up the hierarchy from it.
/// <para>
/// Order, back to front: canvas layers by sorting order, then hierarchy order; inside a layer,
/// parents before children and earlier siblings before later ones. The pointer hits the last
/// raycast-target graphic in that order that contains it; canvas groups that do not block
/// raycasts, disabled canvases and inactive objects are passed through.
/// </para>
/// Press rules: the down goes to the nearest down handler (else the press belongs to the nearest
/// click handler), the up goes to whoever took the press, and a click follows only when the
/// release is over the same click handler. A throwing handler is logged; the frame goes on.
/// Steady-state frames allocate nothing. The tree is walked again for a hit test only when the
/// world's <see cref="World.StructureVersion"/> has moved since the last walk: rectangles and
/// matrices are read live, so moving, scaling or tinting an element needs no walk.
/// </summary>
public sealed class UiSystem
{
    enum Kind { Down, Up, Click, Enter, Exit, BeginDrag, Drag, EndDrag }

    readonly World _world;
    readonly List<Canvas> _canvases = new();
    // Sized for a full level's interface, so a scene with a few more elements than the last never
    // regrows the lists while it plays.
    readonly List<Canvas> _layers = new(16);
    readonly List<UiDrawItem> _items = new(1024);
    readonly PointerEventData _pointer = new();
    readonly PointerEventData _keyPointer = new();
    GameObject? _hovered;
    int _builtVersion = -1;
    bool _pressActive;
    bool _hasLastPosition;
    Vector2 _lastPosition;
    TextMeasurer _measurer = Label.EstimateSize;

    internal UiSystem(World world)
    {
        _world = world;
        world.Screen.Resized += ApplyScreenToAll;
        Focus = new UiFocus(this);
    }

    /// <summary>Keyboard and gamepad focus over the panels a click would reach.</summary>
    public UiFocus Focus { get; }

    /// <summary>
    /// Raised with the element a press went to: a pointer press on something that takes presses or clicks, a
    /// button pressed by keys, or one pressed from code (the interface's click sound listens).
    /// </summary>
    public event Action<GameObject>? Pressed;

    internal void NotifyPressed(GameObject target) => Pressed?.Invoke(target);

    /// <summary>Measures label text; the window backend sets the real font's measure. Null restores the estimate.</summary>
    public TextMeasurer TextMeasurer
    {
        get => _measurer;
        set => _measurer = value ?? Label.EstimateSize;
    }

    /// <summary>Pixels the pointer must travel from the press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Canvases that are awake, in the order they woke.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The pointer as last processed (position, press position, pressed and dragged objects).</summary>
    public PointerEventData Pointer => _pointer;

    /// <summary>The graphic's object the pointer was over when input was last processed.</summary>
    public GameObject? HoveredObject => _hovered;

    /// <summary>Whether the pointer is over an interface graphic that takes pointer events, at its current position.</summary>
    public bool IsPointerOverInterface => RaycastGraphic(_world.Input.PointerPosition) != null;

    /// <summary>Whether a screen point is over an interface graphic that takes pointer events.</summary>
    public bool IsOverInterface(Vector2 screen) => RaycastGraphic(screen) != null;

    /// <summary>The topmost raycast-target graphic at a screen point, or null.</summary>
    public Graphic? RaycastGraphic(Vector2 screen)
    {
        EnsureBuilt();
        return HitTest(screen);
    }

    /// <summary>The object of the topmost raycast-target graphic at a screen point, or null.</summary>
    public GameObject? Raycast(Vector2 screen) => RaycastGraphic(screen)?.GameObject;

    /// <summary>
    /// Everything to draw this frame, back to front. The list is reused: read it before the next
    /// call into the system.
    /// </summary>
    public IReadOnlyList<UiDrawItem> BuildDrawList()
    {
        // Colours and group alphas change without a structure change, so drawing always walks.
        Rebuild();
        return _items;
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
        _world.StructureChanged();
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _world.StructureChanged();
    }

    void ApplyScreenToAll()
    {
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsDestroyed) continue;
            try
            {
                c.ApplyScreen();
            }
            catch (Exception e)
            {
                _world.Log.Exception(e, c);
            }
        }
    }

    // ---- the pointer ----

    internal void ProcessInput()
    {
        ApplyScreenToAll();
        var input = _world.Input;
        var pos = input.PointerPosition;
        EnsureBuilt();
        var hit = HitTest(pos)?.GameObject;

        bool moved = _hasLastPosition && pos != _lastPosition;
        _pointer.Delta = _hasLastPosition ? pos - _lastPosition : Vector2.Zero;
        _lastPosition = pos;
        _hasLastPosition = true;
        _pointer.Position = pos;
        _pointer.PointerCurrentRaycast = hit;

        UpdateHover(hit);
        if (input.PointerDown) BeginPress(hit, pos);
        else if (_pressActive && input.PointerHeld) ContinuePress(pos);
        if (_pressActive && (input.PointerUp || !input.PointerHeld)) EndPress(hit);
        Focus.ProcessInput(input, moved);
    }

    /// <summary>
    /// Whether a click could reach the button now: its centre is on the screen and the pointer's hit test there
    /// finds the button or something inside it.
    /// </summary>
    public bool IsReachable(Button button)
    {
        if (!button.IsActiveAndEnabled || button.Transform is not RectTransform rt) return false;
        EnsureBuilt();
        return HitsInside(rt.GetWorldBounds().Center, rt) >= 0;
    }

    // The draw index of what a click on the button would hit, or -1. A button inside a scroll view counts where
    // the scroll area itself can be reached, since the focus scrolls it into view.
    internal int ReachIndex(Button button)
    {
        var rt = (RectTransform)button.Transform;
        EnsureBuilt();
        int index = HitsInside(rt.GetWorldBounds().Center, rt);
        if (index >= 0) return index;
        var view = button.GetComponentInParent<IScrollView>();
        if (view is not Component { Transform: RectTransform area }) return -1;
        return HitsInside(area.GetWorldBounds().Center, area);
    }

    int HitsInside(Vector2 point, Transform owner)
    {
        var screen = _world.Screen;
        if (point.X < 0 || point.Y < 0 || point.X >= screen.Width || point.Y >= screen.Height) return -1;
        int index = HitIndex(point);
        if (index < 0) return -1;
        for (var t = _items[index].Graphic.Transform; t != null; t = t.Parent)
            if (t == owner) return index;
        return -1;
    }

    /// <summary>A press and release on the object, sent down the pointer's own path: the down, up and click handlers a pointer press there would find.</summary>
    internal void ClickFromKeys(GameObject target)
    {
        var at = target.Transform is RectTransform rt ? rt.GetWorldBounds().Center : Vector2.Zero;
        _keyPointer.Position = _keyPointer.PressPosition = at;
        _keyPointer.PointerPressRaycast = _keyPointer.PointerCurrentRaycast = target;
        _keyPointer.EligibleForClick = true;
        _keyPointer.Delta = Vector2.Zero;
        var down = FindHandler(target, Kind.Down);
        var press = down ?? FindHandler(target, Kind.Click);
        _keyPointer.PointerPress = press;
        if (press != null) Pressed?.Invoke(press);
        if (down != null) Send(down, Kind.Down, _keyPointer);
        Send(press, Kind.Up, _keyPointer);
        if (press != null && FindHandler(target, Kind.Click) == press) Send(press, Kind.Click, _keyPointer);
        _keyPointer.PointerPress = null;
        _keyPointer.EligibleForClick = false;
    }

    void BeginPress(GameObject? hit, Vector2 pos)
    {
        _pressActive = true;
        _pointer.PressPosition = pos;
        _pointer.PointerPressRaycast = hit;
        _pointer.EligibleForClick = true;
        _pointer.IsDragging = false;
        _pointer.Delta = Vector2.Zero;
        var down = FindHandler(hit, Kind.Down);
        _pointer.PointerPress = down ?? FindHandler(hit, Kind.Click);
        _pointer.PointerDrag = FindHandler(hit, Kind.Drag);
        if (_pointer.PointerPress != null) Pressed?.Invoke(_pointer.PointerPress);
        if (down != null) Send(down, Kind.Down);
    }

    void ContinuePress(Vector2 pos)
    {
        var drag = _pointer.PointerDrag;
        if (drag == null) return;
        if (!_pointer.IsDragging)
        {
            if (Vector2.Distance(pos, _pointer.PressPosition) < DragThreshold) return;
            _pointer.IsDragging = true;
            Send(drag, Kind.BeginDrag);
        }
        if (_pointer.Delta == Vector2.Zero) return;
        // Once something else is dragged, the pressed element is released and will not click.
        var press = _pointer.PointerPress;
        if (press != null && press != drag)
        {
            Send(press, Kind.Up);
            _pointer.EligibleForClick = false;
            _pointer.PointerPress = null;
        }
        Send(drag, Kind.Drag);
    }

    void EndPress(GameObject? hit)
    {
        var press = _pointer.PointerPress;
        Send(press, Kind.Up);
        if (press != null && _pointer.EligibleForClick && FindHandler(hit, Kind.Click) == press) Send(press, Kind.Click);
        if (_pointer.IsDragging && _pointer.PointerDrag != null) Send(_pointer.PointerDrag, Kind.EndDrag);
        _pressActive = false;
        _pointer.PointerPress = null;
        _pointer.PointerDrag = null;
        _pointer.IsDragging = false;
        _pointer.EligibleForClick = false;
    }

    void UpdateHover(GameObject? target)
    {
        var old = _hovered;
        if (old == target) return;
        // Only the objects between the old and new target and their common ancestor change state.
        var common = CommonAncestor(old?.Transform, target?.Transform);
        for (var t = old?.Transform; t != null && t != common; t = t.Parent) Send(t.GameObject, Kind.Exit);
        _hovered = target;
        for (var t = target?.Transform; t != null && t != common; t = t.Parent) Send(t.GameObject, Kind.Enter);
    }

    static Transform? CommonAncestor(Transform? a, Transform? b)
    {
        if (a == null || b == null) return null;
        for (var t = a; t != null; t = t.Parent)
            if (b.IsChildOf(t)) return t;
        return null;
    }

    static GameObject? FindHandler(GameObject? start, Kind kind)
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i].IsActiveAndEnabled && Handles(comps[i], kind)) return t.GameObject;
        }
        return null;
    }

    static bool Handles(Component c, Kind kind) => kind switch
    {
        Kind.Down => c is IPointerDownHandler,
        Kind.Up => c is IPointerUpHandler,
        Kind.Click => c is IPointerClickHandler,
        Kind.Enter => c is IPointerEnterHandler,
        Kind.Exit => c is IPointerExitHandler,
        Kind.BeginDrag => c is IBeginDragHandler,
        Kind.Drag => c is IDragHandler,
        _ => c is IEndDragHandler
    };

    void Send(GameObject? target, Kind kind) => Send(target, kind, _pointer);

    void Send(GameObject? target, Kind kind, PointerEventData data)
    {
        if (target == null || !target.ActiveInHierarchy) return;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Down when c is IPointerDownHandler h: h.OnPointerDown(data); break;
                    case Kind.Up when c is IPointerUpHandler h: h.OnPointerUp(data); break;
                    case Kind.Click when c is IPointerClickHandler h: h.OnPointerClick(data); break;
                    case Kind.Enter when c is IPointerEnterHandler h: h.OnPointerEnter(data); break;
                    case Kind.Exit when c is IPointerExitHandler h: h.OnPointerExit(data); break;
                    case Kind.BeginDrag when c is IBeginDragHandler h: h.OnBeginDrag(data); break;
                    case Kind.Drag when c is IDragHandler h: h.OnDrag(data); break;
                    case Kind.EndDrag when c is IEndDragHandler h: h.OnEndDrag(data); break;
                }
            }
            catch (Exception e)
            {
                _world.Log.Exception(e, c);
            }
        }
    }

    // ---- draw order and hit testing ----

    Graphic? HitTest(Vector2 screen)
    {
        int i = HitIndex(screen);
        return i >= 0 ? _items[i].Graphic : null;
    }

    int HitIndex(Vector2 screen)
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            if (item.RaycastTarget && item.Graphic.RectTransform.ContainsScreenPoint(screen)) return i;
        }
        return -1;
    }

    void EnsureBuilt()
    {
        if (_builtVersion != _world.StructureVersion) Rebuild();
    }

    void Rebuild()
    {
        _builtVersion = _world.StructureVersion;
        _items.Clear();
        CollectLayers();
        for (int i = 0; i < _layers.Count; i++)
        {
            var layer = _layers[i];
            bool screenSpace = layer.RootCanvas.RenderMode == CanvasRenderMode.ScreenSpace;
            GroupsAbove(layer.Transform, out float alpha, out bool blocks);
            Visit(layer.Transform, layer, alpha, blocks && screenSpace, true);
        }
    }

    void CollectLayers()
    {
        _layers.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled || c.Transform is not RectTransform) continue;
            if (!c.IsRootCanvas && (!c.OverrideSorting || HiddenByCanvasAbove(c))) continue;
            // Insertion keeps the sort stable and allocation-free; there are only a few canvases.
            int j = _layers.Count;
            _layers.Add(c);
            while (j > 0 && CompareLayers(_layers[j - 1], c) > 0)
            {
                _layers[j] = _layers[j - 1];
                j--;
            }
            _layers[j] = c;
        }
    }

    static bool HiddenByCanvasAbove(Canvas c)
    {
        for (var t = c.Transform.Parent; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Canvas above && !above.IsDestroyed && !above.Enabled) return true;
        }
        return false;
    }

    int CompareLayers(Canvas a, Canvas b)
    {
        int bySort = a.SortingOrder.CompareTo(b.SortingOrder);
        return bySort != 0 ? bySort : CompareHierarchy(a.Transform, b.Transform);
    }

    static void GroupsAbove(Transform t, out float alpha, out bool blocks)
    {
        alpha = 1f;
        blocks = true;
        for (var p = t.Parent; p != null; p = p.Parent)
        {
            var comps = p.GameObject.Components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                alpha *= g.Alpha;
                blocks &= g.BlocksRaycasts;
                if (g.IgnoreParentGroups) stop = true;
            }
            if (stop) return;
        }
    }

    void Visit(Transform t, Canvas layer, float alpha, bool blocks, bool isLayerRoot)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var comps = go.Components;
        if (!isLayerRoot)
        {
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Canvas nested && !nested.IsDestroyed && (!nested.Enabled || nested.OverrideSorting)) return;
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
            if (g.IgnoreParentGroups)
            {
                alpha = g.Alpha;
                blocks = g.BlocksRaycasts && layer.RootCanvas.RenderMode == CanvasRenderMode.ScreenSpace;
            }
            else
            {
                alpha *= g.Alpha;
                blocks &= g.BlocksRaycasts;
            }
        }
        if (t is RectTransform)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic gr || !gr.IsActiveAndEnabled) continue;
                var color = gr.TintedColor;
                color = color with { A = color.A * alpha };
                _items.Add(new UiDrawItem(gr, layer, color, alpha, blocks && gr.RaycastTarget));
            }
        }
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i), layer, alpha, blocks, false);
    }

    /// <summary>Negative when <paramref name="a"/> comes first in depth-first hierarchy order.</summary>
    int CompareHierarchy(Transform a, Transform b)
    {
        if (a == b) return 0;
        int da = Depth(a), db = Depth(b);
        var x = a;
        var y = b;
        for (int d = da; d > db; d--) x = x.Parent!;
        for (int d = db; d > da; d--) y = y.Parent!;
        if (x == y) return da < db ? -1 : 1; // one is the other's ancestor, which comes first
        while (x.Parent != y.Parent)
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        if (x.Parent != null) return x.GetSiblingIndex().CompareTo(y.GetSiblingIndex());
        int bySceneOrder = SceneRank(x.GameObject.RootScene).CompareTo(SceneRank(y.GameObject.RootScene));
        return bySceneOrder != 0 ? bySceneOrder : x.GetSiblingIndex().CompareTo(y.GetSiblingIndex());
    }

    static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    int SceneRank(Scene? scene)
    {
        if (scene == null) return int.MaxValue;
        var scenes = _world.Scenes;
        if (scene == scenes.Persistent) return int.MaxValue - 1;
        var loaded = scenes.LoadedScenes;
        for (int i = 0; i < loaded.Count; i++)
            if (loaded[i] == scene) return i;
        return int.MaxValue - 2;
    }
}
