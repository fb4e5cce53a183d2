using Engine;

namespace Game.Tutorials;

/// <summary>The first-time hint's words, held just above the dealt stack's highest card on any screen shape.</summary>
public sealed class HandCaption : Component
{
    public const string Text = "Drag the stack and drop it on a holder";
    public const float Gap = 34f;

    public Canvas canvas = null!;
    /// <summary>World point of the highest card a dealt stack can have.</summary>
    public Vector3 stackTop;
    /// <summary>What the words must stay under (the counter's caption): on a short screen they come down over the stack's empty top rather than cover it.</summary>
    public RectTransform? below;

    protected override void OnEnable() => Place();
    protected override void LateUpdate() => Place();

    void Place()
    {
        var camera = World.Rendering.MainCamera;
        float scale = canvas != null ? canvas.ScaleFactor : 0;
        if (camera == null || !(scale > 0) || Transform is not RectTransform rt) return;
        float y = camera.WorldToScreenPoint(stackTop).Y / scale + Gap;
        if (below != null && below.GameObject.ActiveInHierarchy)
            y = MathF.Min(y, below.GetWorldBounds().Y / scale - Gap / 2 - rt.Size.Y / 2);
        rt.AnchoredPosition = new Vector2(0, y);
    }
}
