using Ark.Roost.UI;
using Ark.Roost.Utilities;
using Engine;

namespace Ark.Roost.DebugSystems;

/// <summary>
/// Drawing and widget helpers for testers' tools: debug lines through the world's
/// <see cref="World.Debug"/>, debug buttons on the in-game interface, and throwaway sprites.
/// </summary>
public static class DebugFunctions
{
    public const string DebugButtonName = "DebugButton";
    public static readonly Color DebugButtonColor = new(1f, 1f, 1f, 0.647f);
    public static readonly Color DebugButtonTextColor = new(0.3409f, 0.3962f, 0.3226f, 1f);
    public static readonly Vector2 DebugButtonSize = new(225, 80);
    public const int ArcSegments = 30;

    /// <summary>Whether the pointer is over an interface element: the last hit the interface handled, or one under the pointer now.</summary>
    public static bool IsPointerOverUI()
    {
        var ui = World.Current.Ui;
        return ui.Pointer.PointerCurrentRaycast != null || ui.IsPointerOverInterface;
    }

    /// <summary>A line between each consecutive pair of <paramref name="points"/>, each scaled by <paramref name="size"/> and moved by <paramref name="position"/>; black when no colour is given.</summary>
    public static void DebugDrawLines(Vector3 position, float size, IReadOnlyList<Vector3> points, Color? color = null, float duration = 0f)
    {
        ArgumentNullException.ThrowIfNull(points);
        var debug = World.Current.Debug;
        var c = color ?? new Color(0, 0, 0, 1);
        for (int i = 0; i + 1 < points.Count; i++)
            debug.Line(position + points[i] * size, position + points[i + 1] * size, c, duration);
    }

    /// <summary>
    /// A circle in the xy plane from <paramref name="divisions"/> + 1 segments, starting straight
    /// above the centre; the last segment closes it over the first.
    /// </summary>
    public static void DebugDrawCircle(Vector3 center, float radius, Color color, int divisions, float duration)
    {
        if (divisions < 1) throw new ArgumentOutOfRangeException(nameof(divisions), divisions, "A circle needs at least one division.");
        var debug = World.Current.Debug;
        var up = new Vector3(0, radius, 0);
        float step = 360f / divisions;
        var previous = up.ApplyRotationToVector(0f) + center;
        for (int k = 1; k <= divisions + 1; k++)
        {
            var next = up.ApplyRotationToVector(step * k) + center;
            debug.Line(previous, next, color, duration);
            previous = next;
        }
    }

    /// <summary>
    /// A debug button on the in-game interface: a translucent white image whose click calls
    /// <paramref name="action"/>, with a centred, automatically sized caption, stacked down the
    /// top-left corner by <paramref name="priority"/> (see <see cref="PlaceDebugButton"/>).
    /// </summary>
    public static Button CreateDebugUIButton(Action action, int priority, string btnText)
    {
        ArgumentNullException.ThrowIfNull(action);
        var parent = UIManager.Instance?.inGameUI?.Transform
            ?? throw new InvalidOperationException("A debug button goes on the in-game interface, and this scene has none.");
        var button = UiObject.CreateButton(DebugButtonName, parent, action, DebugButtonColor);
        PlaceDebugButton(button.GameObject.GetRectTransform(), priority);

        var text = UiObject.CreateLabel("Text", button.Transform, btnText ?? "", 36f, DebugButtonTextColor);
        text.AutoSize = true;
        text.Alignment = TextAlignment.Center;
        text.RaycastTarget = false;
        text.RectTransform.Stretch();
        return button;
    }

    /// <summary>
    /// The debug buttons' rectangle: anchors and pivot at the top-left corner, 225 × 80, at
    /// (60, −90 × <paramref name="priority"/> − 120) and scale 1, so each priority sits one row lower.
    /// </summary>
    public static void PlaceDebugButton(RectTransform rect, int priority)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.Place(AnchorPreset.TopLeft, new Vector2(60, -90 * priority - 120), DebugButtonSize);
        rect.LocalScale = Vector3.One;
    }

    /// <summary>A new object with a sprite renderer under <paramref name="parent"/> (or at the root), placed by local position and scale; white when no colour is given.</summary>
    public static GameObject CreateWorldSprite(string name, Vector3 localScale, Vector3 localPosition, Transform? parent, Sprite? sprite, int sortingOrder, Color? color = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = localScale;
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = sortingOrder;
        renderer.Color = color ?? Color.White;
        return go;
    }

    /// <summary>A world sprite with no parent where the pointer meets the plane z = 0 through the main camera.</summary>
    public static GameObject CreateUISpriteOnMouse(string name, Vector3 localScale, Sprite? sprite, int sortingOrder, Color? color = null)
    {
        var position = UsefulFunctions.GetWorldPositionFromUI_Perspective(World.Current.Input.PointerPosition);
        return CreateWorldSprite(name, localScale, position, null, sprite, sortingOrder, color);
    }

    /// <summary>
    /// The arc a body launched from <paramref name="transform"/> with <see cref="UsefulFunctions.ObliqueLaunch"/>
    /// flies to <paramref name="targetPos"/>, peaking <paramref name="maxHeight"/> above its start:
    /// 30 green segments for this frame.
    /// </summary>
    public static void DrawPathObliqueLaunchGizmos(Transform transform, Vector3 targetPos, float maxHeight)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var world = transform.GameObject.World;
        float g = world.Physics.Gravity.Y;
        if (!(g < 0)) throw new InvalidOperationException($"An arc needs gravity pulling down (negative y); it is {g}.");
        var start = transform.Position;
        float rise = targetPos.Y - start.Y;
        if (!(maxHeight > 0) || maxHeight < rise)
            throw new ArgumentOutOfRangeException(nameof(maxHeight), maxHeight, $"The arc's height must be above 0 and at least the target's rise of {rise}.");
        float flightTime = MathF.Sqrt(-2 * maxHeight / g) + MathF.Sqrt(2 * (rise - maxHeight) / g);
        var velocity = new Vector3((targetPos.X - start.X) / flightTime, MathF.Sqrt(-2 * g * maxHeight), (targetPos.Z - start.Z) / flightTime);
        var green = new Color(0, 1, 0, 1);
        var previous = start;
        for (int i = 1; i <= ArcSegments; i++)
        {
            float t = flightTime * i / ArcSegments;
            var point = start + velocity * t + new Vector3(0, 0.5f * g * t * t, 0);
            world.Debug.Line(previous, point, green);
            previous = point;
        }
    }

    /// <summary>
    /// An arrow for this frame: a ray from <paramref name="from"/> to <paramref name="to"/> and two
    /// barbs back from the tip, each <paramref name="arrowPointSize"/> times (side / 2 − direction),
    /// the sides being the direction turned a quarter left and right in the xy plane.
    /// </summary>
    public static void DrawArrowGizmos(Vector3 from, Vector3 to, float arrowPointSize)
    {
        var debug = World.Current.Debug;
        var color = Color.White;
        var delta = to - from;
        var dir = delta.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(delta);
        var left = dir.ApplyRotationToVector(90f);
        var right = dir.ApplyRotationToVector(-90f);
        debug.Ray(from, delta, color);
        debug.Ray(to, (left / 2 - dir) * arrowPointSize, color);
        debug.Ray(to, (right / 2 - dir) * arrowPointSize, color);
    }
}
