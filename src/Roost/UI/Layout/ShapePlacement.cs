using Engine;

namespace Ark.Roost.UI.Layout;

/// <summary>
/// Moves its rectangle between two anchored positions by the screen's shape: one for tall screens and one
/// for screens whose canvas is shorter than <see cref="shortBelow"/> units, where the tall place would sit
/// over the play field.
/// </summary>
public class ShapePlacement : Component
{
    public Vector2 tall;
    public Vector2 shortScreen;
    public float shortBelow = 700f;

    Canvas? _canvas;

    protected override void Start()
    {
        _canvas = GetComponentInParent<Canvas>();
        Arrange();
    }

    protected override void LateUpdate() => Arrange();

    void Arrange()
    {
        if (Transform is not RectTransform rt) return;
        float scale = _canvas?.ScaleFactor ?? 0;
        if (!(scale > 0)) return;
        var at = World.Screen.Height / scale < shortBelow ? shortScreen : tall;
        if (rt.AnchoredPosition != at) rt.AnchoredPosition = at;
    }
}
