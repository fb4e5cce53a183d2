namespace Engine;

/// <summary>Makes interface objects: objects that carry a <see cref="RectTransform"/>, and the usual elements on them.</summary>
public static class UiObject
{
    /// <summary>
    /// A new object with a rect transform, placed under <paramref name="parent"/> with its anchored
    /// layout kept (centred, 100 × 100, until told otherwise). Without a parent it is a root of the
    /// scene being built.
    /// </summary>
    public static GameObject Create(string name, Transform? parent = null)
    {
        var world = parent?.GameObject.World ?? World.Current;
        var go = new GameObject(world, name, static owner => new RectTransform(owner));
        if (parent != null) go.Transform.SetParent(parent, false);
        return go;
    }

    /// <summary>The rect transform of an interface object (a clear error for any other object).</summary>
    public static RectTransform GetRectTransform(this GameObject go) => go.Transform as RectTransform
        ?? throw new InvalidOperationException($"'{go.Name}' has no RectTransform; create it with UiObject.Create.");

    /// <summary>A screen canvas on a new root object, already laid out for the current screen.</summary>
    public static Canvas CreateCanvas(string name, int sortingOrder = 0, Vector2? referenceResolution = null, float matchWidthOrHeight = 0.5f)
    {
        var go = Create(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        if (referenceResolution is { } res)
        {
            canvas.ReferenceResolution = res;
            canvas.MatchWidthOrHeight = matchWidthOrHeight;
        }
        canvas.ApplyScreen();
        return canvas;
    }

    public static Image CreateImage(string name, Transform parent, Color? color = null, Sprite? sprite = null)
    {
        var image = Create(name, parent).AddComponent<Image>();
        image.Color = color ?? Color.White;
        image.Sprite = sprite;
        return image;
    }

    public static Label CreateLabel(string name, Transform parent, string text, float fontSize = 36f, Color? color = null)
    {
        var label = Create(name, parent).AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? Color.White;
        return label;
    }

    /// <summary>A button with a background image (its tint target), optionally wired to <paramref name="onClick"/>.</summary>
    public static Button CreateButton(string name, Transform parent, Action? onClick = null, Color? color = null, Sprite? sprite = null)
    {
        var image = CreateImage(name, parent, color, sprite);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }
}

/// <summary>Common anchor placements: a corner, an edge's middle, the centre, or a stretch across the parent.</summary>
public enum AnchorPreset
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
    /// <summary>Full width along the top edge.</summary>
    TopStretch,
    /// <summary>Full width through the middle.</summary>
    MiddleStretch,
    /// <summary>Full width along the bottom edge.</summary>
    BottomStretch,
    /// <summary>Full height along the left edge.</summary>
    LeftStretch,
    /// <summary>Full height through the centre.</summary>
    CenterStretch,
    /// <summary>Full height along the right edge.</summary>
    RightStretch,
    /// <summary>The whole parent.</summary>
    Stretch
}

/// <summary>One-call layout for scene builders.</summary>
public static class RectLayout
{
    /// <summary>Anchor min, anchor max and the matching pivot of a preset.</summary>
    public static (Vector2 Min, Vector2 Max, Vector2 Pivot) Anchors(AnchorPreset preset) => preset switch
    {
        AnchorPreset.TopLeft => (new(0, 1), new(0, 1), new(0, 1)),
        AnchorPreset.Top => (new(0.5f, 1), new(0.5f, 1), new(0.5f, 1)),
        AnchorPreset.TopRight => (new(1, 1), new(1, 1), new(1, 1)),
        AnchorPreset.Left => (new(0, 0.5f), new(0, 0.5f), new(0, 0.5f)),
        AnchorPreset.Center => (new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f)),
        AnchorPreset.Right => (new(1, 0.5f), new(1, 0.5f), new(1, 0.5f)),
        AnchorPreset.BottomLeft => (new(0, 0), new(0, 0), new(0, 0)),
        AnchorPreset.Bottom => (new(0.5f, 0), new(0.5f, 0), new(0.5f, 0)),
        AnchorPreset.BottomRight => (new(1, 0), new(1, 0), new(1, 0)),
        AnchorPreset.TopStretch => (new(0, 1), new(1, 1), new(0.5f, 1)),
        AnchorPreset.MiddleStretch => (new(0, 0.5f), new(1, 0.5f), new(0.5f, 0.5f)),
        AnchorPreset.BottomStretch => (new(0, 0), new(1, 0), new(0.5f, 0)),
        AnchorPreset.LeftStretch => (new(0, 0), new(0, 1), new(0, 0.5f)),
        AnchorPreset.CenterStretch => (new(0.5f, 0), new(0.5f, 1), new(0.5f, 0.5f)),
        AnchorPreset.RightStretch => (new(1, 0), new(1, 1), new(1, 0.5f)),
        AnchorPreset.Stretch => (new(0, 0), new(1, 1), new(0.5f, 0.5f)),
        _ => throw new ArgumentOutOfRangeException(nameof(preset), preset, "Unknown anchor preset.")
    };

    /// <summary>
    /// Anchors (and pivot) to a preset, at <paramref name="anchoredPosition"/> from that anchor,
    /// with <paramref name="size"/>: the full size along fixed axes, the size beyond the parent's
    /// span along stretched ones (0 fills it, negative insets).
    /// </summary>
    public static RectTransform Place(this RectTransform rt, AnchorPreset preset, Vector2 anchoredPosition, Vector2 size)
    {
        var (min, max, pivot) = Anchors(preset);
        rt.SetLayout(min, max, pivot, size);
        rt.AnchoredPosition = anchoredPosition;
        return rt;
    }

    /// <summary>Changes anchors and pivot to a preset, keeping the anchored position and size delta.</summary>
    public static RectTransform SetAnchors(this RectTransform rt, AnchorPreset preset)
    {
        var (min, max, pivot) = Anchors(preset);
        rt.SetLayout(min, max, pivot, rt.SizeDelta);
        return rt;
    }

    /// <summary>Fills the parent, inset from each edge by the given amounts.</summary>
    public static RectTransform Stretch(this RectTransform rt, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        rt.SetLayout(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), rt.SizeDelta);
        rt.OffsetMin = new Vector2(left, bottom);
        rt.OffsetMax = new Vector2(-right, -top);
        return rt;
    }

    /// <summary>Centred in the parent with a fixed size.</summary>
    public static RectTransform Center(this RectTransform rt, Vector2 size, Vector2 offset = default) =>
        rt.Place(AnchorPreset.Center, offset, size);

    /// <summary>Sets the actual size on both axes, whatever the anchors span.</summary>
    public static RectTransform SetSize(this RectTransform rt, Vector2 size)
    {
        rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, size.X);
        rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, size.Y);
        return rt;
    }
}
