/*
 * Checks ray queries against box colliders: which box is hit, where, with what normal, and which
 * boxes are ignored. Most tests build a fresh World, place boxes with the Box helper and cast the
 * Forward ray along +z from the origin, so a unit box centred at z = 5 is met at 4.5. The queries
 * run straight after the boxes are placed or changed, without a step, except where an object is
 * destroyed.
 */
namespace Engine.Tests.Physics;

public class RaycastTests
{
    static readonly Ray Forward = new(Vector3.Zero, Vector3.UnitZ);

    /// <summary>
    /// Position and angles are set in world space on an object without a parent; a test that needs
    /// a parent attaches it afterwards. A null size gives a unit box, whose faces lie 0.5 from its
    /// centre.
    /// </summary>
    static BoxCollider Box(World world, string name, Vector3 position, Vector3? size = null, Vector3 euler = default)
    {
        var go = new GameObject(world, name);
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size ?? Vector3.One;
        return box;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Picks_the_nearest_of_two_boxes_whichever_was_made_first(bool nearFirst)
    {
        var world = new World();
        BoxCollider near, far;
        if (nearFirst)
        {
            near = Box(world, "Near", new Vector3(0, 0, 5));
            far = Box(world, "Far", new Vector3(0, 0, 10));
        }
        else
        {
            far = Box(world, "Far", new Vector3(0, 0, 10));
            near = Box(world, "Near", new Vector3(0, 0, 5));
        }

        Assert.True(world.Physics.Raycast(Forward, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Same(near.Transform, hit.Transform);
        // The near box is centred at 5 with a half depth of 0.5, so its front face is at 4.5. The
        // normal points back towards the ray's origin.
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);

        // The full list comes back nearest first in both cases, so the order of creation does not
        // show through.
        var all = world.Physics.RaycastAll(Forward);
        Assert.Equal(new[] { near, far }, all.Select(h => h.Collider));
    }

    /// <summary>
    /// The face is at 4.5, and the limit is inclusive: a ray of exactly that length still hits.
    /// </summary>
    [Theory]
    [InlineData(4f, false)]
    [InlineData(4.5f, true)]
    [InlineData(100f, true)]
    public void Respects_the_maximum_distance(float maxDistance, bool hits)
    {
        var world = new World();
        Box(world, "Holder", new Vector3(0, 0, 5));

        Assert.Equal(hits, world.Physics.Raycast(Forward, maxDistance, out _));
    }

    [Fact]
    public void Misses_boxes_behind_the_origin_and_the_box_it_starts_in()
    {
        var world = new World();
        Box(world, "Behind", new Vector3(0, 0, -5));
        // This box reaches from -1 to 1 and so encloses the ray's origin. It must not be reported,
        // neither at distance 0 nor by its far face.
        var around = Box(world, "Around", Vector3.Zero, new Vector3(2, 2, 2));
        var ahead = Box(world, "Ahead", new Vector3(0, 0, 6));

        Assert.True(world.Physics.Raycast(Forward, out var hit));
        Assert.Same(ahead, hit.Collider);
        Assert.NotSame(around, hit.Collider);
        // Ahead ends at z = 6.5, so a ray that starts at 7 and points away has every box behind
        // it.
        Assert.False(world.Physics.Raycast(new Ray(new Vector3(0, 0, 7), Vector3.UnitZ), out _));
    }

    /// <summary>
    /// The box centre is at z = 10 in each row. Turned by 45 degrees about y, a unit box shows an
    /// edge 0.7071 in front of its centre, and 0.2 to the side the surface is 0.2 further off:
    /// 9.4929. A depth of 4 gives 10 - 2 = 8. Scaled by 3, the half width of 1.5 takes in x = 1.2
    /// and the front is at 8.5. In the last row the depth of 2 is doubled by the parent, giving 8
    /// again, and a turn about z leaves the front face square to the ray.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3, float, Vector3> Transformed => new()
    {
        // origin x, box euler, box size, scale of a parent, expected distance, expected normal
        { new Vector3(0.2f, 0, 0), new Vector3(0, 45, 0), Vector3.One, Vector3.One, 10 + 0.2f - 0.70710677f, Vector3.Normalize(new Vector3(1, 0, -1)) },
        { Vector3.Zero, Vector3.Zero, new Vector3(2, 2, 4), Vector3.One, 8f, -Vector3.UnitZ },
        { new Vector3(1.2f, 0, 0), Vector3.Zero, Vector3.One, new Vector3(3, 3, 3), 8.5f, -Vector3.UnitZ },
        { new Vector3(0, 0.3f, 0), new Vector3(0, 0, 30), new Vector3(1, 1, 2), new Vector3(1, 1, 2), 8f, -Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(Transformed))]
    public void Hits_turned_and_scaled_boxes_on_their_true_surface(Vector3 origin, Vector3 euler, Vector3 size, Vector3 parentScale,
        float distance, Vector3 normal)
    {
        var world = new World();
        var parent = new GameObject(world, "Holder");
        parent.Transform.Position = new Vector3(0, 0, 10);
        parent.Transform.LocalScale = parentScale;
        var box = Box(world, "Pile", Vector3.Zero, size, euler);
        // The local values are kept, so the box made at the world origin lands on the parent at z
        // = 10 and takes on its scale.
        box.Transform.SetParent(parent.Transform, worldPositionStays: false);
        box.Transform.LocalEulerAngles = euler;

        Assert.True(world.Physics.Raycast(new Ray(origin, Vector3.UnitZ), out var hit));
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(normal.X, hit.Normal.X, 3);
        Assert.Equal(normal.Y, hit.Normal.Y, 3);
        Assert.Equal(normal.Z, hit.Normal.Z, 3);
    }

    [Fact]
    public void Scaled_box_is_missed_just_outside_its_scaled_edge()
    {
        var world = new World();
        var box = Box(world, "Wide", new Vector3(0, 0, 10));
        box.Transform.LocalScale = new Vector3(3, 1, 1);

        // A unit box scaled by 3 ends at x = 1.5, so the two rays pass 0.05 inside and 0.05
        // outside that edge.
        Assert.True(world.Physics.Raycast(new Ray(new Vector3(1.45f, 0, 0), Vector3.UnitZ), out _));
        Assert.False(world.Physics.Raycast(new Ray(new Vector3(1.55f, 0, 0), Vector3.UnitZ), out _));
    }

    [Fact]
    public void Centre_offset_and_pile_sized_collider_are_hit_from_above()
    {
        var world = new World();
        var box = Box(world, "Holder", new Vector3(1, 0, 0));
        // A pile of five cards: size (1, 0.5, 1) centred half its height up.
        box.Size = new Vector3(1, 0.5f, 1);
        box.Center = new Vector3(0, 0.25f, 0);

        // The centre at 0.25 plus the half height of 0.25 puts the top at 0.5. Were the offset
        // ignored, the hit would be at 0.25.
        Assert.True(world.Physics.Raycast(new Ray(new Vector3(1, 5, 0), -Vector3.UnitY), out var hit));
        Assert.Equal(0.5f, hit.Point.Y, 4);
        Assert.Equal(Vector3.UnitY, hit.Normal);
    }

    /// <summary>
    /// The ways a collider can drop out of a query, one for each case of the switch below.
    /// </summary>
    public enum Off { DisableCollider, DeactivateObject, DeactivateParent, Destroy, TriggerIgnored, OtherLayer }

    [Theory]
    [InlineData(Off.DisableCollider)]
    [InlineData(Off.DeactivateObject)]
    [InlineData(Off.DeactivateParent)]
    [InlineData(Off.Destroy)]
    [InlineData(Off.TriggerIgnored)]
    [InlineData(Off.OtherLayer)]
    public void Colliders_that_are_off_are_passed_through(Off how)
    {
        var world = new World();
        var root = new GameObject(world, "Row");
        var near = Box(world, "Near", new Vector3(0, 0, 5));
        // Near hangs under a root so that switching off the parent can be tested; the other cases
        // leave the root active.
        near.Transform.SetParent(root.Transform);
        var far = Box(world, "Far", new Vector3(0, 0, 10));
        int mask = PhysicsWorld.AllLayers;

        // Each case changes only Near or what the query accepts, so Far must become the first hit.
        // The destroy case steps the world before casting, so it does not promise that the
        // collider is gone at once. In the layer case the mask clears bit 5 alone, which leaves
        // Far's layer in.
        switch (how)
        {
            case Off.DisableCollider: near.Enabled = false; break;
            case Off.DeactivateObject: near.GameObject.SetActive(false); break;
            case Off.DeactivateParent: root.SetActive(false); break;
            case Off.Destroy: GameObject.Destroy(near.GameObject); world.Step(1 / 60f); break;
            case Off.TriggerIgnored: near.IsTrigger = true; world.Physics.QueriesHitTriggers = false; break;
            case Off.OtherLayer: near.GameObject.Layer = 5; mask = ~(1 << 5); break;
        }

        Assert.True(world.Physics.Raycast(Forward, out var hit, 100, mask));
        Assert.Same(far, hit.Collider);
    }

    [Fact]
    public void Flattened_box_and_degenerate_rays_hit_nothing_without_throwing()
    {
        var world = new World();
        var box = Box(world, "Flat", new Vector3(0, 0, 5));
        // The height is now zero and the ray runs exactly in the plane of the flat box. A zero
        // scale has no inverse, a zero direction cannot be normalised and NaN makes every ordered
        // comparison false, so each of the three casts must end in a plain miss.
        box.Transform.LocalScale = new Vector3(1, 0, 1);

        Assert.False(world.Physics.Raycast(Forward, out _));
        Assert.False(world.Physics.Raycast(new Ray(Vector3.Zero, Vector3.Zero), out _));
        Assert.False(world.Physics.Raycast(new Ray(new Vector3(float.NaN, 0, 0), Vector3.UnitZ), out _));
    }

    [Fact]
    public void Camera_ray_through_a_holder_reaches_the_holder_two_levels_up()
    {
        var world = new World();
        var camGo = new GameObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        camGo.Transform.Position = new Vector3(0, 2, -10);
        var cam = camGo.AddComponent<Camera>();
        var holder = new GameObject(world, "CardHolder");
        holder.Transform.Position = new Vector3(1.5f, 0, 0);
        var visuals = new GameObject(world, "Visuals");
        visuals.Transform.SetParent(holder.Transform, false);
        var colliderGo = new GameObject(world, "Collider");
        colliderGo.Transform.SetParent(visuals.Transform, false);
        var box = colliderGo.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 1, 1);
        box.Center = new Vector3(0, 0.5f, 0);

        // This is the centre of the collider in world space: the holder's x of 1.5 and the box
        // offset of 0.5 up. Projecting it and casting back through the pixel must therefore hit
        // the box.
        var pixel = cam.WorldToScreenPoint(new Vector3(1.5f, 0.5f, 0));
        Assert.True(world.Physics.Raycast(cam.ScreenPointToRay(pixel), out var hit, 100));

        // The hit carries the collider's own transform, so game code has to climb past Visuals to
        // reach the holder.
        Assert.Same(holder.Transform, hit.Transform.Parent!.Parent);
    }
}
