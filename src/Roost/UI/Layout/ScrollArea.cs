using Engine;

namespace Ark.Roost.UI.Layout;

/// <summary>
/// Scrolls <see cref="content"/> up and down inside this rectangle by drags and the mouse wheel,
/// never past its ends; content that fits does not move. The content is anchored to the top.
/// The keys' focus scrolls it so the focused element shows whole.
/// </summary>
public class ScrollArea : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollView
{
    /// <summary>Canvas units kept between a revealed element and the area's edge.</summary>
    public float revealMargin = 16;

    public RectTransform? content;
    /// <summary>Canvas units per wheel notch.</summary>
    public float wheelStep = 60;

    public float MaxOffset
    {
        get
        {
            if (content == null || Transform is not RectTransform rt) return 0;
            return MathF.Max(0, content.Size.Y - rt.Size.Y);
        }
    }

    /// <summary>How far the content is scrolled down from its top, 0..<see cref="MaxOffset"/>.</summary>
    public float Offset => content?.AnchoredPosition.Y ?? 0;

    public void ScrollTo(float offset)
    {
        if (content == null) return;
        content.AnchoredPosition = content.AnchoredPosition with { Y = Mathf.Clamp(offset, 0, MaxOffset) };
    }

    public void Reveal(RectTransform element)
    {
        if (content == null || Transform is not RectTransform rt) return;
        var view = rt.GetWorldBounds();
        var e = element.GetWorldBounds();
        float scale = Transform.GetComponentInParentCanvasScale();
        float margin = revealMargin * scale;
        // Screen y is up and a larger offset moves the content up.
        if (e.YMax + margin > view.YMax) ScrollTo(Offset - (e.YMax + margin - view.YMax) / scale);
        else if (e.Y - margin < view.Y) ScrollTo(Offset + (view.Y - e.Y + margin) / scale);
    }

    protected override void Update()
    {
        float wheel = World.Input.Scroll;
        if (wheel != 0 && Transform is RectTransform rt && rt.ContainsScreenPoint(World.Input.PointerPosition))
            ScrollTo(Offset - wheel * wheelStep);
        else if (Offset > MaxOffset) ScrollTo(Offset); // the screen or the content shrank
    }

    public void OnBeginDrag(PointerEventData data) { }

    public void OnDrag(PointerEventData data)
    {
        float scale = Transform.GetComponentInParentCanvasScale();
        ScrollTo(Offset + data.Delta.Y / scale);
    }

    public void OnEndDrag(PointerEventData data) { }
}

static class CanvasScale
{
    /// <summary>Screen pixels per canvas unit for this element (1 outside a canvas).</summary>
    public static float GetComponentInParentCanvasScale(this Transform t)
    {
        var canvas = t.GameObject.GetComponentInParent<Canvas>();
        float s = canvas?.ScaleFactor ?? 1;
        return s > 0 ? s : 1;
    }
}
