/*
 * Exercises the static debug helpers for lines, circles, arrows, launch arcs, sprites, buttons and
 * the pointer test. The helpers take no world argument, so a test makes a GameWorld first and the
 * calls that follow act on it. Drawing is checked by reading back world.Debug.Lines in the order
 * the segments were added; created objects are checked through their transforms and components.
 * Pointer tests set the input and then step the world before looking at the outcome.
 */
using Ark.Roost.DebugSystems;
using Ark.Roost.UI;
using Engine;

namespace Roost.Tests.DebugSystems;

public class DebugFunctionsTests
{
    /// <summary>
    /// Compares by distance between the points, so the tolerance is a radius and not a margin per
    /// axis. It serves results that pass through trigonometry, square roots or the camera; plain
    /// sums and products are compared exactly.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Lines_join_consecutive_points_scaled_and_moved_black_unless_coloured()
    {
        var world = new GameWorld().World;
        Vector3[] points = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0)];
        DebugFunctions.DebugDrawLines(new Vector3(10, 0, 0), 2f, points);
        DebugFunctions.DebugDrawLines(Vector3.Zero, 1f, points, Color.Red, 5f);

        var lines = world.Debug.Lines.ToArray();
        Assert.Equal(4, lines.Length);
        // Points are scaled first and moved after: (1, 0, 0) × 2 + (10, 0, 0) = (12, 0, 0). Moving
        // first would end at x = 22.
        Assert.Equal((new Vector3(10, 0, 0), new Vector3(12, 0, 0)), (lines[0].From, lines[0].To));
        Assert.Equal((new Vector3(12, 0, 0), new Vector3(12, 2, 0)), (lines[1].From, lines[1].To));
        Assert.Equal(new Color(0, 0, 0, 1), lines[0].Color);
        Assert.Equal(Color.Red, lines[3].Color);

        world.Step(1f);
        Assert.Equal(2, world.Debug.Lines.Length); // only the coloured ones had a duration
    }

    [Fact]
    public void A_circle_has_one_segment_more_than_its_divisions_starting_above_the_centre()
    {
        var world = new GameWorld().World;
        var center = new Vector3(1, 1, 0);
        DebugFunctions.DebugDrawCircle(center, 2f, Color.Blue, 4, 0f);

        var lines = world.Debug.Lines.ToArray();
        Assert.Equal(5, lines.Length);
        // Four divisions make a step of 90°. The start is the centre plus the radius upwards, (1,
        // 1) + (0, 2) = (1, 3).
        Near(new Vector3(1, 3, 0), lines[0].From);
        Near(new Vector3(-1, 1, 0), lines[0].To); // a quarter turn, counter-clockwise
        Near(lines[0].To, lines[4].To); // the last segment runs over the first again
        // Each segment must begin where the one before it ended. With this, checking only the end
        // points against the radius below covers the whole outline.
        for (int i = 1; i < lines.Length; i++) Near(lines[i - 1].To, lines[i].From);
        Assert.All(lines, l => Assert.Equal(2f, Vector3.Distance(l.To, center), 3));
    }

    [Theory]
    [InlineData(0, -120)]
    [InlineData(2, -300)]
    public void A_debug_button_sits_on_the_in_game_interface_by_priority_and_calls_its_action(int priority, float y)
    {
        var w = new GameWorld();
        InGameUI inGame;
        // The manager gets its reference to the interface before the construction scope closes, so
        // the button helper finds a complete setup.
        using (w.World.BeginConstruction())
        {
            var canvas = UiObject.CreateCanvas("Canvas");
            inGame = UiObject.Create("InGameUI", canvas.Transform).AddComponent<InGameUI>();
            inGame.GameObject.GetRectTransform().Stretch();
            new GameObject("UIManager").AddComponent<UIManager>().inGameUI = inGame;
        }
        int clicks = 0;
        var button = DebugFunctions.CreateDebugUIButton(() => clicks++, priority, "Win");
        w.Step();

        Assert.Equal("DebugButton", button.Name);
        Assert.Same(inGame.Transform, button.Transform.Parent);
        var rect = button.GameObject.GetRectTransform();
        // Anchors and pivot are all the top-left corner, so the position is measured from there
        // and a negative y goes down. Priority 0 gives -120 and priority 2 gives -120 - 2 × 90 =
        // -300.
        Assert.Equal((new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1)), (rect.AnchorMin, rect.AnchorMax, rect.Pivot));
        Assert.Equal(new Vector2(225, 80), rect.SizeDelta);
        Assert.Equal(new Vector2(60, y), rect.AnchoredPosition);
        Assert.Equal(new Color(1, 1, 1, 0.647f), button.GetComponent<Image>()!.Color);
        var text = button.GetComponentInChildren<Label>()!;
        Assert.Equal(("Win", true, TextAlignment.Center), (text.Text, text.AutoSize, text.Alignment));
        Assert.Equal(new Color(0.3409f, 0.3962f, 0.3226f, 1), text.Color);

        // Pressed where it is on screen: 60 from the left, its top 120 + 90 × priority from the top.
        var point = new Vector2(60 + 112, 960 + y - 40);
        // The point lies 112 across and 40 down inside the 225 × 80 button, close to its middle.
        // Input has y upwards, so for priority 2 its y is 960 - 300 - 40 = 620. Press and release
        // get a frame each, and together count as one click.
        w.World.Input.SetPointer(true, point);
        w.Step();
        w.World.Input.SetPointer(false, point);
        w.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_debug_button_needs_an_in_game_interface()
    {
        // A world exists but holds no UIManager, so the failure comes from the missing interface
        // and not from a missing world.
        _ = new GameWorld();
        var e = Assert.Throws<InvalidOperationException>(() => DebugFunctions.CreateDebugUIButton(() => { }, 0, "Win"));
        Assert.Contains("in-game interface", e.Message);
    }

    [Fact]
    public void The_launch_gizmo_draws_30_green_segments_from_the_object_to_the_target_peaking_at_the_height()
    {
        var world = new GameWorld().World;
        var start = new GameObject("Thrower").Transform;
        start.Position = new Vector3(0, 1, 0);
        var target = new Vector3(4, 0, 2);
        DebugFunctions.DrawPathObliqueLaunchGizmos(start, target, 3f);

        var lines = world.Debug.Lines.ToArray();
        Assert.Equal(30, lines.Length);
        Assert.All(lines, l => Assert.Equal(new Color(0, 1, 0, 1), l.Color));
        Near(start.Position, lines[0].From);
        // The last point must land on the target although it is lower than the start, so the arc
        // is not symmetrical. The tolerance is ten times the default.
        Near(target, lines[^1].To, 1e-3f);
        for (int i = 1; i < lines.Length; i++) Near(lines[i - 1].To, lines[i].From);
        float peak = lines.Max(l => l.To.Y);
        // The height counts from the start at y = 1, so the top is at 4. The 30 segments sample
        // the arc and may step past its exact top, hence the wider margin below; above it only
        // rounding is allowed.
        Assert.InRange(peak, 1 + 3 - 0.05f, 1 + 3 + 1e-3f);
    }

    [Theory]
    [InlineData(0f, 0f, 3f, 0f)]
    [InlineData(1f, 1f, 1f, 1f)]
    public void An_arrow_is_its_shaft_and_two_barbs_back_from_the_tip(float fx, float fy, float tx, float ty)
    {
        var world = new GameWorld().World;
        var from = new Vector3(fx, fy, 0);
        var to = new Vector3(tx, ty, 0);
        DebugFunctions.DrawArrowGizmos(from, to, 0.5f);

        var lines = world.Debug.Lines.ToArray();
        Assert.Equal(3, lines.Length);
        Assert.Equal((from, to), (lines[0].From, lines[0].To));
        // The second case has both ends at the same point. Normalising that zero vector would give
        // NaN, which would spread into the barbs.
        Assert.All(lines, l => Assert.False(float.IsNaN(l.To.X) || float.IsNaN(l.To.Y)));
        Assert.Equal(to, lines[1].From);
        Assert.Equal(to, lines[2].From);
        if (from == to)
        {
            Assert.Equal(to, lines[1].To); // no direction, no barbs
            return;
        }
        // Along (0, ±1)/2 − (1, 0), scaled by the point size.
        Near(to + new Vector3(-0.5f, 0.25f, 0), lines[1].To);
        // With a point size of 0.5 this barb is ((0, -0.5) - (1, 0)) × 0.5 = (-0.5, -0.25), so it
        // runs from the tip (3, 0) to (2.5, -0.25).
        Near(to + new Vector3(-0.5f, -0.25f, 0), lines[2].To);
    }

    [Fact]
    public void World_sprites_are_placed_locally_under_their_parent_or_where_the_pointer_meets_the_plane()
    {
        var world = new GameWorld().World;
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var parent = new GameObject("Parent").Transform;
        parent.Position = new Vector3(5, 0, 0);

        var sprite = DebugFunctions.CreateWorldSprite("Dot", new Vector3(2, 2, 2), new Vector3(1, 0, 0), parent, null, 7);
        Assert.Same(parent, sprite.Transform.Parent);
        // The position given is local: the parent at x = 5 plus 1 makes 6 in the world.
        Assert.Equal(new Vector3(6, 0, 0), sprite.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), sprite.Transform.LocalScale);
        var renderer = sprite.GetComponent<SpriteRenderer>()!;
        Assert.Equal((7, Color.White), (renderer.SortingOrder, renderer.Color));

        // This is the middle of the 540 × 960 screen. The camera looks from z = -10 straight
        // through it, so the pointer meets the plane z = 0 at the origin.
        world.Input.MovePointer(new Vector2(270, 480));
        world.Step(1 / 60f);
        var onMouse = DebugFunctions.CreateUISpriteOnMouse("Mark", Vector3.One, null, 3, Color.Red);
        Assert.Null(onMouse.Transform.Parent);
        Near(Vector3.Zero, onMouse.Transform.Position, 1e-3f);
        Assert.Equal(Color.Red, onMouse.GetComponent<SpriteRenderer>()!.Color);
    }

    [Fact]
    public void The_pointer_is_over_the_interface_only_above_an_element_that_takes_it()
    {
        var world = new GameWorld().World;
        var canvas = UiObject.CreateCanvas("Canvas");
        // The panel covers the 100 × 100 pixels at the bottom left, so (50, 50) is on it and (300,
        // 300) is not. The second point must give false even though the canvas is still there.
        UiObject.CreateImage("Panel", canvas.Transform).RectTransform.Place(AnchorPreset.BottomLeft, Vector2.Zero, new Vector2(100, 100));
        world.Input.MovePointer(new Vector2(50, 50));
        world.Step(1 / 60f);
        Assert.True(DebugFunctions.IsPointerOverUI());

        world.Input.MovePointer(new Vector2(300, 300));
        world.Step(1 / 60f);
        Assert.False(DebugFunctions.IsPointerOverUI());
    }
}
