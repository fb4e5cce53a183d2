/*
 * Checks the camera, pointer and ballistic helpers of UsefulFunctions in a simulated world. Each
 * test builds its World before any GameObject, since neither the objects nor most helper calls are
 * handed one. MakeCamera then supplies the tagged camera that the helpers find by themselves when
 * no camera is passed. Expected points come from geometry that can be worked out by hand, and
 * AssertNear absorbs float error. Tests that depend on input, physics or destruction step the
 * world before they look at the result.
 */
using Ark.Roost.Utilities;
using Engine;

namespace Roost.Tests.Utilities;

public class CameraFunctionsTests
{
    // A camera 10 units in front of the z = 0 plane, looking along +z, on the default 540 × 960 screen.
    static Camera MakeCamera(World world, string name = "Main Camera", Vector3? position = null)
    {
        // The tag goes on before the component is added; tests that pass no camera rely on the
        // helper finding this object by it.
        var go = new GameObject(name) { Tag = Camera.MainCameraTag };
        go.Transform.Position = position ?? new Vector3(0, 0, -10);
        return go.AddComponent<Camera>();
    }

    /// <summary>
    /// The tolerance bounds the straight-line distance, so errors on the three axes count together.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void MainCamera_is_kept_until_destroyed_then_looked_up_again()
    {
        var world = new World();
        var first = MakeCamera(world);
        // With two tagged cameras alive, the check below shows that the one made first is returned
        // and not the newest.
        var second = MakeCamera(world, "Second");
        Assert.Same(first, UsefulFunctions.MainCamera);

        GameObject.Destroy(first.GameObject);
        // A frame passes between the destroy and the next lookup, so nothing is claimed about a
        // read within the same frame.
        world.Step(1 / 60f);

        Assert.Same(second, UsefulFunctions.MainCamera);
    }

    [Theory]
    [InlineData(270f, 480f)]
    [InlineData(100f, 900f)]
    [InlineData(500f, 20f)]
    public void A_screen_point_lands_on_the_z0_plane_under_it(float x, float y)
    {
        var world = new World();
        var camera = MakeCamera(world);

        var point = UsefulFunctions.GetWorldPositionFromUI_Perspective(new Vector2(x, y));

        Assert.Equal(0f, point.Z, 3);
        // Projecting the point back must return the starting pixel. Z is cleared because only
        // screen x and y are compared, and the tolerance here is in pixels.
        AssertNear(new Vector3(x, y, 0), camera.WorldToScreenPoint(point) with { Z = 0 }, 0.05f);
    }

    [Fact]
    public void A_ray_parallel_to_the_plane_gives_its_origin()
    {
        var world = new World();
        var camera = MakeCamera(world);
        // After this turn a ray through the screen centre (270, 480) keeps z = −10 for its whole
        // length and can't meet z = 0, so the helper has to fall back to the ray's origin.
        camera.Transform.Rotation = Quat.Euler(0, 90, 0); // looking along +x

        var point = UsefulFunctions.GetWorldPositionFromUI_Perspective(new Vector2(270, 480), camera);

        AssertNear(camera.ScreenPointToRay(new Vector2(270, 480)).Origin, point);
    }

    /// <summary>
    /// The camera sits at z = −10. The point at z = −20 is on its axis but behind it, so the
    /// position across the view can't decide alone; the point at x = 40 is in front but far off to
    /// the side.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(0f, 0f, -20f, false)]
    [InlineData(40f, 0f, 0f, false)]
    public void Inside_camera_means_in_view_and_in_front(float x, float y, float z, bool inside)
    {
        var world = new World();
        MakeCamera(world);
        Assert.Equal(inside, UsefulFunctions.IsPositionInsideCamera(new Vector3(x, y, z)));
    }

    [Fact]
    public void World_to_canvas_position_is_relative_to_the_canvas_centre()
    {
        var world = new World();
        var camera = MakeCamera(world);
        var canvas = UiObject.CreateCanvas("Canvas");
        var size = canvas.RectTransform.Rect.Size;
        var target = new GameObject("target").Transform;
        // Depth 10 puts the target on the z = 0 plane. The viewport centre is (0.5, 0.5), so the
        // target lies 0.25 of the width to the right and 0.25 of the height below it, which gives
        // the signs expected below.
        target.Position = camera.ViewportToWorldPoint(new Vector3(0.75f, 0.25f, 10));

        var p = UsefulFunctions.WorldToCanvasPosition(target, canvas);

        Assert.Equal(0.25f * size.X, p.X, 2);
        Assert.Equal(-0.25f * size.Y, p.Y, 2);
    }

    [Theory]
    [InlineData(270f, 480f, true)]
    [InlineData(5f, 5f, false)]
    public void Mouse_world_position_is_the_physics_hit_or_zero(float x, float y, bool hits)
    {
        var world = new World();
        MakeCamera(world);
        new GameObject("box").AddComponent<BoxCollider>(); // unit box at the origin
        world.Input.MovePointer(new Vector2(x, y));
        world.Step(1 / 60f);

        var point = UsefulFunctions.GetMouseWorldPosition3D();

        // The ray comes from z = −10 and meets the box's near face, half a unit before the origin.
        // From (5, 5), close to a screen corner, it passes the box and the result is zero.
        AssertNear(hits ? new Vector3(0, 0, -0.5f) : Vector3.Zero, point);
        // From z = −5 to the hit at z = −0.5 the offset is (0, 0, 4.5), which must come back at
        // unit length.
        if (hits) AssertNear(Vector3.UnitZ, UsefulFunctions.GetDirToMouseWorld(new Vector3(0, 0, -5)));
    }

    // g = −10 and a peak 1.25 up give half a second up; the drop decides the rest of the flight.
    [Theory]
    [InlineData(0f, 4)]     // back to the start height after 1 s
    [InlineData(-3.75f, 6)] // a 5-unit fall from the peak: 1.5 s in all
    public void An_oblique_launch_peaks_at_its_height_and_lands_on_the_target(float targetY, int quarterSeconds)
    {
        var world = new World();
        world.Physics.Gravity = new Vector3(0, -10, 0);
        var body = new GameObject("ball").AddComponent<Rigidbody>();
        var target = new Vector3(3, targetY, -2);

        // Rising 1.25 against g = 10 takes an upward speed of 5. The level shot lasts 1 s and so
        // needs 3 and −2 sideways; the drop lasts 1.5 s and needs 2 and −4/3.
        UsefulFunctions.ObliqueLaunch(body, target, 1.25f);
        float peak = 0;
        // Quarter-second steps hit the peak exactly, at 0.5 s after the second step, so the
        // sampled maximum can be compared with 1.25.
        for (int i = 0; i < quarterSeconds; i++)
        {
            world.Step(0.25f);
            peak = MathF.Max(peak, body.Transform.Position.Y);
        }

        Assert.Equal(1.25f, peak, 3);
        AssertNear(target, body.Transform.Position);
    }

    [Fact]
    public void The_drawn_path_runs_from_the_start_over_the_peak_to_the_target()
    {
        var world = new World();
        world.Physics.Gravity = new Vector3(0, -10, 0);
        var from = new GameObject("thrower").Transform;
        from.Position = new Vector3(1, 0, 0);
        var line = new GameObject("path").AddComponent<LineRenderer>();

        // Four segments make five points. Start and end are level, so the peak falls on the middle
        // point, index 2, at x = 3.
        UsefulFunctions.DrawObliquePath(from, new Vector3(5, 0, 0), 1.25f, line, 4);

        Assert.Equal(5, line.PositionCount);
        AssertNear(new Vector3(1, 0, 0), line.GetPosition(0));
        AssertNear(new Vector3(3, 1.25f, 0), line.GetPosition(2));
        AssertNear(new Vector3(5, 0, 0), line.GetPosition(4));
        // A target 3 units up lies above the 1.25 peak, so no such arc can reach it.
        Assert.Throws<ArgumentOutOfRangeException>(() => UsefulFunctions.DrawObliquePath(from, new Vector3(5, 3, 0), 1.25f, line, 4));
        Assert.Equal(5, line.PositionCount); // a refused path leaves the line as it was
    }
}
