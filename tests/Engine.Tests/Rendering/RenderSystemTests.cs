/*
 * Checks what world.Rendering lists for drawing (renderers, main light, cameras by depth) and the
 * data that sprite and line renderers hold. Each test builds its own World and adds components to
 * new objects, which registers them without a further call. Only the hiding test steps the world,
 * between the change and the checks.
 */
namespace Engine.Tests.Rendering;

public class RenderSystemTests
{
    public enum Hide { DisableComponent, DeactivateObject, DeactivateParent, Destroy }

    [Theory]
    [InlineData(Hide.DisableComponent)]
    [InlineData(Hide.DeactivateObject)]
    [InlineData(Hide.DeactivateParent)]
    [InlineData(Hide.Destroy)]
    public void Only_enabled_renderers_on_active_objects_are_listed(Hide how)
    {
        var world = new World();
        var parent = new GameObject(world, "Holder");
        var go = new GameObject(world, "Card");
        go.Transform.SetParent(parent.Transform);
        var r = go.AddComponent<MeshRenderer>();
        var light = go.AddComponent<Light>();
        // Both are confirmed as listed first, so their absence later can only come from the
        // hiding.
        Assert.Contains(r, world.Rendering.Renderers);
        Assert.Same(light, world.Rendering.MainLight);

        switch (how)
        {
            // Each component has its own Enabled flag, so both are switched off here; the other
            // cases reach both through the object.
            case Hide.DisableComponent: r.Enabled = false; light.Enabled = false; break;
            case Hide.DeactivateObject: go.SetActive(false); break;
            case Hide.DeactivateParent: parent.SetActive(false); break;
            case Hide.Destroy: GameObject.Destroy(go); break;
        }
        world.Step(1 / 60f);

        Assert.DoesNotContain(r, world.Rendering.Renderers);
        Assert.False(r.IsVisible);
        Assert.Null(world.Rendering.MainLight);
    }

    [Fact]
    public void Cameras_come_in_depth_order_keeping_enable_order_for_ties()
    {
        var world = new World();
        // Depth is set after the camera was added, so the order has to come from the current
        // depth, not the one at enable time.
        Camera Make(float depth) { var c = new GameObject(world, "c").AddComponent<Camera>(); c.Depth = depth; return c; }
        var a = Make(1);
        var b = Make(-1);
        var c = Make(1);
        var d = Make(0);
        var list = new List<Camera>();

        world.Rendering.GetCamerasByDepth(list);

        // Depths are a 1, b -1, c 1, d 0. The tie between a and c keeps a first, which an unstable
        // sort would not guarantee.
        Assert.Equal(new[] { b, d, a, c }, list);
    }

    [Theory]
    [InlineData(200, 100, 100, 2, 1)]
    [InlineData(64, 64, 32, 2, 2)]
    [InlineData(50, 150, 100, 0.5f, 1.5f)]
    public void Sprite_size_comes_from_its_pixels_per_unit(int w, int h, float ppu, float sizeX, float sizeY)
    {
        var world = new World();
        var r = new GameObject(world, "Icon").AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(new Texture("icon", w, h)) { PixelsPerUnit = ppu };

        // Size is pixels divided by pixels per unit on each axis: 50 × 150 at 100 gives 0.5 × 1.5.
        Assert.Equal(new Vector2(sizeX, sizeY), r.Size);
    }

    [Fact]
    public void Line_points_grow_keep_their_values_and_reject_bad_indices()
    {
        var world = new World();
        var line = new GameObject(world, "Path").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(1, 0, 0), new Vector3(2, 0, 0)]);

        line.PositionCount = 4;
        line.SetPosition(3, new Vector3(4, 0, 0));

        // Index 2 was added by growing and never set, so it reads as zero.
        Assert.Equal(new[] { new Vector3(1, 0, 0), new Vector3(2, 0, 0), Vector3.Zero, new Vector3(4, 0, 0) }, line.Positions.ToArray());
        // With 4 points the last valid index is 3, so 4 is the first one out of range.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(4, Vector3.One));
        Assert.Contains("4 points", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => line.PositionCount = -1);
        // The rejected -1 must leave the count as it was.
        Assert.Equal(4, line.PositionCount);
    }
}
