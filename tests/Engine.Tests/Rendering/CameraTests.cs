/*
 * Checks the conversions between world, viewport and screen space for perspective and orthographic
 * cameras, and how the main camera is chosen. Tests place a camera with MakeCamera and compare its
 * results with hand-worked geometry, with a round trip, or with the projection matrix. Screen
 * points are in pixels with y growing upwards, and the z of a converted point is its depth in
 * front of the camera.
 */
namespace Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Half of the 60 degree field of view set in MakeCamera. At distance d the view reaches d ×
    /// Tan30 above and below its centre.
    /// </summary>
    const float Tan30 = 0.57735027f;

    /// <summary>
    /// Every camera made here carries the main camera tag. The orthographic size of 5 is half the
    /// visible height.
    /// </summary>
    static Camera MakeCamera(World world, bool orthographic, Vector3 position, Vector3 euler = default)
    {
        var go = new GameObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        cam.FieldOfView = 60;
        cam.OrthographicSize = 5;
        return cam;
    }

    // 540 × 960 screen; camera at z = −10 looking +z; the plane z = −1 lies 9 units in front.
    [Theory]
    [InlineData(false, 270, 480, 0, 0)]
    [InlineData(false, 270, 960, 0, 9 * Tan30)]
    [InlineData(false, 540, 480, 9 * Tan30 * 0.5625f, 0)]
    [InlineData(false, 0, 0, -9 * Tan30 * 0.5625f, -9 * Tan30)]
    [InlineData(true, 270, 960, 0, 5)]
    [InlineData(true, 405, 240, 5 * 0.5625f * 0.5f, -2.5f)]
    public void Screen_point_ray_meets_the_play_plane_at_the_expected_point(bool ortho, float px, float py, float x, float y)
    {
        var world = new World();
        var cam = MakeCamera(world, ortho, new Vector3(0, 0, -10));
        var plane = WorldPlane.FromPoint(Vector3.UnitZ, new Vector3(0, 0, -1));

        // At 9 units the perspective view is 9 × 0.57735 = 5.196 high from its centre, and 540 /
        // 960 = 0.5625 of that wide. For the orthographic camera, pixel (405, 240) lies halfway
        // from the centre to the right edge and halfway to the bottom: x = 5 × 0.5625 × 0.5 =
        // 1.406, y = -2.5.
        var ray = cam.ScreenPointToRay(new Vector2(px, py));

        Assert.True(plane.Raycast(ray, out var enter));
        var hit = ray.GetPoint(enter);
        Assert.Equal(x, hit.X, 3);
        Assert.Equal(y, hit.Y, 3);
        Assert.Equal(-1, hit.Z, 3);
        // With a direction of unit length, the distance along a ray is in world units.
        Assert.Equal(1, ray.Direction.Length(), 4);
    }

    [Fact]
    public void Ray_follows_a_resized_screen()
    {
        var world = new World();
        var cam = MakeCamera(world, false, new Vector3(0, 0, -10));
        // The screen changes after the camera was made, so the camera must use the current aspect,
        // 1000 / 500 = 2. The right edge at 10 units is then 10 × 0.57735 × 2 = 11.547.
        world.Screen.SetSize(1000, 500);
        var plane = WorldPlane.FromPoint(Vector3.UnitZ, Vector3.Zero);

        var ray = cam.ScreenPointToRay(new Vector2(1000, 250));
        plane.Raycast(ray, out var enter);

        Assert.Equal(10 * Tan30 * 2f, ray.GetPoint(enter).X, 3);
    }

    public static TheoryData<bool, Vector3, Vector3, Vector3> RoundTrips => new()
    {
        { false, new Vector3(0, 0, -10), Vector3.Zero, new Vector3(1.5f, -2, 3) },
        { false, new Vector3(0, 8, -6), new Vector3(40, 0, 0), new Vector3(-2, 0.5f, 1) },
        { false, new Vector3(3, 1, -4), new Vector3(10, -30, 15), new Vector3(0, 2, 4) },
        { true, new Vector3(0, 0, -10), Vector3.Zero, new Vector3(2, 3, 5) },
        { true, new Vector3(1, 2, -3), new Vector3(20, 45, 0), new Vector3(0, 1, 2) },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void World_to_screen_and_back_returns_the_point_with_its_depth(bool ortho, Vector3 camPos, Vector3 camEuler, Vector3 point)
    {
        var world = new World();
        var cam = MakeCamera(world, ortho, camPos, camEuler);

        var screen = cam.WorldToScreenPoint(point);
        var back = cam.ScreenToWorldPoint(screen);

        // Depth is measured along the camera's forward axis, not as the straight distance to the
        // point; the two differ for a point off the centre line.
        Assert.Equal(Vector3.Dot(point - camPos, cam.Transform.Forward), screen.Z, 3);
        Assert.Equal(point.X, back.X, 3);
        Assert.Equal(point.Y, back.Y, 3);
        Assert.Equal(point.Z, back.Z, 3);
        // The pixel the point lands on casts a ray through the point.
        var ray = cam.ScreenPointToRay(screen);
        var toPoint = point - ray.Origin;
        // The direction has unit length, so the cross product's length divided by that of toPoint
        // is the sine of the angle between them. This allows an error of about 0.001 radians at
        // whatever distance.
        Assert.True(Vector3.Cross(toPoint, ray.Direction).Length() < 1e-3f * toPoint.Length());
    }

    [Fact]
    public void Point_behind_the_camera_has_negative_depth()
    {
        var world = new World();
        var cam = MakeCamera(world, false, new Vector3(0, 0, -10));

        // The point is 5 units behind the camera, and the sign must survive so that callers can
        // tell it from one in front.
        Assert.Equal(-5, cam.WorldToViewportPoint(new Vector3(0, 1, -15)).Z, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Projection_matrix_agrees_with_the_viewport_conversion(bool ortho)
    {
        var world = new World();
        var cam = MakeCamera(world, ortho, new Vector3(1, 2, -7), new Vector3(15, -20, 5));
        cam.Near = 0.5f;
        cam.Far = 50;
        var vp = cam.ViewProjectionMatrix;

        // Viewport z is a depth in world units: 0.5 is the near plane and must map to 0, 50 is the
        // far plane and must map to 1. At 8 the mapped depth differs between the two projections,
        // so NaN marks it as not compared.
        foreach (var (viewport, ndcZ) in new[] { (new Vector3(0.2f, 0.9f, 0.5f), 0f), (new Vector3(0.7f, 0.3f, 50f), 1f), (new Vector3(0.5f, 0.5f, 8f), float.NaN) })
        {
            var p = cam.ViewportToWorldPoint(viewport);
            var clip = Vector4.Transform(new Vector4(p, 1), vp);
            // Dividing by W gives a range of -1 to 1, which half plus a half turns into the
            // viewport's 0 to 1. For the perspective camera the result is wrong without the
            // division.
            Assert.Equal(viewport.X, clip.X / clip.W * 0.5f + 0.5f, 3);
            Assert.Equal(viewport.Y, clip.Y / clip.W * 0.5f + 0.5f, 3);
            if (!float.IsNaN(ndcZ)) Assert.Equal(ndcZ, clip.Z / clip.W, 3);
        }
    }

    [Fact]
    public void Main_camera_is_the_first_enabled_tagged_one_and_is_found_again_after_a_destroy()
    {
        var world = new World();
        var untagged = new GameObject(world, "Other").AddComponent<Camera>();
        // Made before the other tagged cameras, so it would be the first choice if being disabled
        // did not rule it out.
        var disabled = MakeCamera(world, false, Vector3.Zero);
        disabled.Enabled = false;
        var first = MakeCamera(world, false, Vector3.Zero);
        var second = MakeCamera(world, false, Vector3.Zero);

        Assert.Same(first, world.Rendering.MainCamera);
        Assert.Same(first, Camera.Main);

        GameObject.Destroy(first.GameObject);
        world.Step(1 / 60f);
        Assert.Same(second, world.Rendering.MainCamera);

        disabled.Enabled = true;
        // Enabling a camera that was made earlier does not displace the one in use; it takes over
        // only when second goes inactive.
        Assert.Same(second, world.Rendering.MainCamera);
        second.GameObject.SetActive(false);
        Assert.Same(disabled, world.Rendering.MainCamera);
        Assert.NotSame(untagged, world.Rendering.MainCamera);
    }
}
