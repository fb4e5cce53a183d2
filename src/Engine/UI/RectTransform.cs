namespace Engine;

/// <summary>
/// The transform of an interface element: a rectangle laid out relative to its parent's rectangle.
/// <para>
/// The anchors (fractions of the parent rectangle) give a reference region; the pivot is the point
/// of this rectangle that sits at <see cref="AnchoredPosition"/> from that region's pivot-weighted
/// point; <see cref="SizeDelta"/> is the size beyond the anchored region. <see cref="Transform.LocalPosition"/>
/// stays the stored value, so tweens of position and scale work as on any object; when the parent
/// rectangle changes size (a screen resize, a parent's size tween) each child keeps its anchored
/// position and its stretched size follows.
/// </para>
/// Units are canvas units; under a screen canvas <see cref="Transform.Position"/> is the screen pixel.
/// </summary>
public sealed class RectTransform : Transform
{
    Vector2 _anchorMin = new(0.5f, 0.5f);
    Vector2 _anchorMax = new(0.5f, 0.5f);
    Vector2 _pivot = new(0.5f, 0.5f);
    Vector2 _sizeDelta = new(100f, 100f);
    Rect _parentRect; // the parent rectangle this one was last laid out in
    Rect _rect;

    internal RectTransform(GameObject owner) : base(owner)
    {
        InterfaceBelow = 1;
        _parentRect = ParentRectNow();
        _rect = ComputeRect();
    }

    /// <summary>This rectangle in its own local space (the pivot is the origin).</summary>
    public Rect Rect => _rect;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => ChangeLayout(value, _anchorMax, _pivot, _sizeDelta);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => ChangeLayout(_anchorMin, value, _pivot, _sizeDelta);
    }

    /// <summary>The point of the rectangle (0..1 of its size) that the position refers to and that it scales and turns about.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => ChangeLayout(_anchorMin, _anchorMax, value, _sizeDelta);
    }

    /// <summary>Size beyond the anchored region: the full size when both anchors meet.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => ChangeLayout(_anchorMin, _anchorMax, _pivot, value);
    }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var lp = LocalPosition;
            return new Vector2(lp.X, lp.Y) - AnchorReference(_parentRect, _anchorMin, _anchorMax, _pivot);
        }
        set
        {
            var r = AnchorReference(_parentRect, _anchorMin, _anchorMax, _pivot) + value;
            SetLocalXY(r);
        }
    }

    /// <summary>The size of the rectangle (the parent's anchored span plus <see cref="SizeDelta"/>).</summary>
    public Vector2 Size => _rect.Size;

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - (AnchoredPosition - _sizeDelta * _pivot);
            var ap = AnchoredPosition + offset * (Vector2.One - _pivot);
            ChangeLayout(_anchorMin, _anchorMax, _pivot, _sizeDelta - offset);
            AnchoredPosition = ap;
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - (AnchoredPosition + _sizeDelta * (Vector2.One - _pivot));
            var ap = AnchoredPosition + offset * _pivot;
            ChangeLayout(_anchorMin, _anchorMax, _pivot, _sizeDelta + offset);
            AnchoredPosition = ap;
        }
    }

    /// <summary>Sets anchors, pivot and size at once, keeping the anchored position.</summary>
    public void SetLayout(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta) =>
        ChangeLayout(anchorMin, anchorMax, pivot, sizeDelta);

    /// <summary>Sets the size along one axis to <paramref name="size"/> whatever the anchors span.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parentSize = _parentRect.Size;
        var d = _sizeDelta;
        int i = (int)axis;
        if (i == 0) d.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else d.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>
    /// Writes the four corners in world space: lower-left, upper-left, upper-right, lower-right.
    /// Under a screen canvas these are screen pixels.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var m = LocalToWorldMatrix;
        var r = _rect;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }

    /// <summary>Writes the four corners in local space, in the same order as <see cref="GetWorldCorners"/>.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = _rect;
        corners[0] = new Vector3(r.X, r.Y, 0);
        corners[1] = new Vector3(r.X, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.Y, 0);
    }

    /// <summary>The axis-aligned box around the world corners (screen pixels under a screen canvas).</summary>
    public Rect GetWorldBounds()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        float minX = c[0].X, maxX = c[0].X, minY = c[0].Y, maxY = c[0].Y;
        for (int i = 1; i < 4; i++)
        {
            minX = MathF.Min(minX, c[i].X);
            maxX = MathF.Max(maxX, c[i].X);
            minY = MathF.Min(minY, c[i].Y);
            maxY = MathF.Max(maxY, c[i].Y);
        }
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>
    /// Where the view ray through a screen point meets this rectangle's plane, in local units.
    /// False when the plane is seen edge-on or collapsed (a zero scale).
    /// </summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local)
    {
        local = default;
        if (!TryGetWorldToLocal(out var inv)) return false;
        // Screen points are lines along z; find the one point of that line on the local z = 0 plane.
        var a = Vector3.Transform(new Vector3(screen, 0), inv);
        var b = Vector3.TransformNormal(Vector3.UnitZ, inv);
        if (MathF.Abs(b.Z) < 1e-8f) return false;
        float t = -a.Z / b.Z;
        local = new Vector2(a.X + b.X * t, a.Y + b.Y * t);
        return true;
    }

    /// <summary>Whether a screen point falls inside this rectangle (edges included).</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenPointToLocal(screen, out var local) && _rect.Contains(local);

    // ---- layout ----

    static Vector2 AnchorReference(Rect parent, Vector2 aMin, Vector2 aMax, Vector2 pivot)
    {
        var frac = aMin + (aMax - aMin) * pivot;
        return new Vector2(parent.X + parent.Width * frac.X, parent.Y + parent.Height * frac.Y);
    }

    Rect ParentRectNow() => Parent is RectTransform p ? p._rect : default;

    Rect ComputeRect()
    {
        var size = _parentRect.Size * (_anchorMax - _anchorMin) + _sizeDelta;
        return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }

    void ChangeLayout(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta)
    {
        CheckFinite(anchorMin, nameof(AnchorMin));
        CheckFinite(anchorMax, nameof(AnchorMax));
        CheckFinite(pivot, nameof(Pivot));
        CheckFinite(sizeDelta, nameof(SizeDelta));
        var ap = AnchoredPosition;
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _sizeDelta = sizeDelta;
        SetLocalXY(AnchorReference(_parentRect, _anchorMin, _anchorMax, _pivot) + ap);
        SetRect(ComputeRect());
    }

    static void CheckFinite(Vector2 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y))
            throw new ArgumentException($"{name} must be finite, got {v}.", name);
    }

    void SetLocalXY(Vector2 xy)
    {
        var lp = LocalPosition;
        if (lp.X == xy.X && lp.Y == xy.Y) return;
        LocalPosition = new Vector3(xy.X, xy.Y, lp.Z);
    }

    void SetRect(Rect rect)
    {
        if (rect == _rect) return;
        _rect = rect;
        for (int i = 0; i < ChildCount; i++)
            if (GetChild(i) is RectTransform child) child.ParentRectChanged(rect);
    }

    void ParentRectChanged(Rect parentRect)
    {
        var ap = AnchoredPosition;
        _parentRect = parentRect;
        SetLocalXY(AnchorReference(parentRect, _anchorMin, _anchorMax, _pivot) + ap);
        SetRect(ComputeRect());
    }

    internal override void OnParentSet(bool worldPositionStays)
    {
        // Placed without keeping the world position, an element keeps its anchored layout.
        var ap = AnchoredPosition;
        _parentRect = ParentRectNow();
        if (!worldPositionStays) SetLocalXY(AnchorReference(_parentRect, _anchorMin, _anchorMax, _pivot) + ap);
        SetRect(ComputeRect());
    }

    /// <summary>Places a root rectangle directly (screen canvases size themselves with it).</summary>
    internal void SetRootLayout(Vector2 size, Vector3 localPosition, float scale)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.Zero;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = size;
        _parentRect = ParentRectNow();
        if (LocalPosition != localPosition) LocalPosition = localPosition;
        var s = new Vector3(scale, scale, 1f);
        if (LocalScale != s) LocalScale = s;
        if (LocalRotation != Quaternion.Identity) LocalRotation = Quaternion.Identity;
        SetRect(ComputeRect());
    }
}

public enum RectAxis { Horizontal, Vertical }
