using Engine;

namespace Game.Puzzle.UI;

/// <summary>
/// Keeps the level-start banner above the freshly dealt stack: it fills the room between the top bar
/// and the stack's highest card, shrinking when that room is short, and moves up over the bar when
/// there is too little room below it. It never reaches down over the stack.
/// </summary>
public sealed class BannerPlacement : Component
{
    public const float TopBarHeight = 120f, Margin = 10f, FullHeight = 200f, MinRoomBelowBar = 120f;

    /// <summary>The banner itself, a child of this holder.</summary>
    public RectTransform banner = null!;
    public Canvas canvas = null!;
    /// <summary>World point of the highest card a dealt stack can have.</summary>
    public Vector3 stackTop;

    protected override void LateUpdate() => Place();

    public void Place()
    {
        var camera = World.Rendering.MainCamera;
        float scale = canvas.ScaleFactor;
        if (camera == null || !(scale > 0)) return;
        float screenHeight = World.Screen.Height / scale;
        // Canvas units down from the top of the screen to the stack's top.
        float stackFromTop = screenHeight - camera.WorldToScreenPoint(stackTop).Y / scale - Margin;
        float top = stackFromTop - TopBarHeight >= MinRoomBelowBar ? TopBarHeight : 0;
        float room = Math.Max(1f, stackFromTop - top);
        float height = Math.Min(FullHeight, room);
        float s = height / FullHeight;
        // The banner's own tween owns its scale, so the shrink is its holder's, about the screen's middle.
        Transform.LocalScale = new Vector3(s, s, 1);
        banner.AnchoredPosition = new Vector2(0, (screenHeight / 2 - (top + room / 2)) / s);
    }
}
