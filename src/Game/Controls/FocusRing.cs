using Ark.Roost.UI.Art;
using Engine;

namespace Game.Controls;

/// <summary>
/// Draws the keys' focus: a gold rounded ring with a soft dark edge around the focused button, breathing a
/// little, round on round buttons. It shows only while the focus is shown (from the first key until the
/// pointer moves); otherwise it does nothing a frame.
/// </summary>
public sealed class FocusRing : Component
{
    /// <summary>Canvas units between the button's edge and the ring's outside.</summary>
    public const float Pad = 9;
    public const int Thickness = 6;
    const int CornerRadius = UiKit.ButtonRadius + 8;
    const float BreathSeconds = 1.2f;
    const float Breath = 1.5f;

    public Image? ring;
    public Image? edge;
    public Canvas? canvas;

    bool _shown;

    /// <summary>The button the ring is drawn around, or none while hidden.</summary>
    public Button? Around { get; private set; }

    protected override void LateUpdate()
    {
        var focus = World.Ui.Focus;
        var button = focus.RingVisible ? focus.Focused : null;
        if (button == null || !button.GameObject.ActiveInHierarchy || button.Transform is not RectTransform target)
        {
            if (_shown) Show(false);
            Around = null;
            return;
        }
        if (!_shown) Show(true);
        if (Around != button) Shape(button);
        Around = button;

        float scale = canvas != null && canvas.ScaleFactor > 0 ? canvas.ScaleFactor : 1;
        var bounds = target.GetWorldBounds();
        // The same few units on every button, wide or small.
        float breath = Breath * MathF.Sin(World.Clock.RealTime * MathF.Tau / BreathSeconds);
        float grow = 2 * (Pad + breath);
        var size = bounds.Size / scale + new Vector2(grow, grow);
        var at = new Vector3(bounds.Center.X, bounds.Center.Y, 0);
        Place(ring, at, size);
        Place(edge, at, size + new Vector2(4, 4));
    }

    static void Place(Image? image, Vector3 at, Vector2 size)
    {
        if (image == null) return;
        image.RectTransform.Position = at;
        image.RectTransform.SizeDelta = size;
    }

    // Round buttons get a round ring, the rest one with the buttons' corners.
    void Shape(Button button)
    {
        bool round = button.TargetGraphic is Image { Type: not ImageType.Sliced } image && image.Sprite == UiArt.Circle;
        var size = ((RectTransform)button.Transform).Rect.Size;
        int radius = round ? (int)MathF.Ceiling(MathF.Min(size.X, size.Y) * 0.5f + Pad) : CornerRadius;
        if (ring != null) ring.Sprite = UiArt.Outline(radius, Thickness);
        if (edge != null) edge.Sprite = UiArt.Outline(radius + 2, Thickness + 4);
    }

    void Show(bool value)
    {
        _shown = value;
        ring?.GameObject.SetActive(value);
        edge?.GameObject.SetActive(value);
    }
}
