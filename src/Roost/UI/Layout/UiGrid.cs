using Engine;

namespace Ark.Roost.UI.Layout;

/// <summary>
/// Lays the active children out in rows of equal cells, as many columns as the width allows
/// (up to <see cref="maxColumns"/>), centred, top row first; the object grows to fit its rows.
/// Runs after the updates, so buttons added this frame are placed before they are drawn.
/// </summary>
public class UiGrid : Component
{
    public Vector2 cellSize = new(110, 110);
    public Vector2 spacing = new(16, 16);
    public float padding = 16;
    public int maxColumns = 5;

    protected override void Start() => Arrange();
    protected override void LateUpdate() => Arrange();

    /// <summary>Places the children now.</summary>
    public void Arrange()
    {
        if (Transform is not RectTransform rt) return;
        float width = rt.Size.X - 2 * padding;
        int columns = Math.Clamp((int)MathF.Floor((width + spacing.X) / (cellSize.X + spacing.X)), 1, Math.Max(1, maxColumns));
        int index = 0;
        float rowWidth = columns * cellSize.X + (columns - 1) * spacing.X;
        foreach (var child in rt.Children)
        {
            if (!child.GameObject.ActiveSelf || child is not RectTransform cell) continue;
            int row = index / columns, column = index % columns;
            cell.SetLayout(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), cellSize);
            cell.AnchoredPosition = new Vector2(
                -rowWidth * 0.5f + cellSize.X * 0.5f + column * (cellSize.X + spacing.X),
                -padding - cellSize.Y * 0.5f - row * (cellSize.Y + spacing.Y));
            index++;
        }
        int rows = (index + columns - 1) / columns;
        float height = rows == 0 ? 0 : 2 * padding + rows * cellSize.Y + (rows - 1) * spacing.Y;
        if (MathF.Abs(rt.Size.Y - height) > 0.01f) rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, height);
    }
}
