/*
 * Checks how TrailRenderer records, ages and drops points as its object moves. MakeTrail sets a
 * half-second trail with 0.1 between points; tests then move the object and step the world, since
 * recording happens in the step. Index 0 is the oldest point and the last index the newest.
 */
namespace Engine.Tests.Rendering;

public class TrailRendererTests
{
    static TrailRenderer MakeTrail(World world, out GameObject go)
    {
        go = new GameObject(world, "Floating");
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.MinVertexDistance = 0.1f;
        return trail;
    }

    [Fact]
    public void Moving_object_leaves_points_spaced_by_the_minimum_distance_with_its_position_newest()
    {
        var world = new World();
        var trail = MakeTrail(world, out var go);

        for (int i = 1; i <= 10; i++)
        {
            go.Transform.Position = new Vector3(0.06f * i, 0, 0);
            world.Step(1 / 60f);
        }

        // Recorded at 0.06, 0.18, 0.30, 0.42, 0.54 (each ≥ 0.1 past the last), then the live 0.60.
        Assert.Equal(6, trail.PositionCount);
        Assert.Equal(0.06f, trail.GetPosition(0).X, 4);
        Assert.Equal(0.54f, trail.GetPosition(4).X, 4);
        Assert.Equal(0.6f, trail.GetPosition(5).X, 4);
        Assert.Equal(0, trail.GetAge(5));
        // The first point dates from frame 1 and is read after frame 10, so it is 9 frames old.
        Assert.Equal(9 / 60f, trail.GetAge(0), 4);
        Assert.True(trail.GetWidth(0) < trail.GetWidth(5));
    }

    [Fact]
    public void Points_drop_off_after_the_trail_time_once_the_object_rests()
    {
        var world = new World();
        var trail = MakeTrail(world, out var go);
        for (int i = 1; i <= 10; i++)
        {
            go.Transform.Position = new Vector3(0.2f * i, 0, 0);
            world.Step(1 / 60f);
        }
        // Every 0.2 step exceeds the 0.1 minimum, so all 10 positions are recorded, and the live
        // position adds no eleventh point.
        Assert.Equal(10, trail.PositionCount);

        // 40 frames are about 0.67 s, past the 0.5 s trail time; at most the object's own position
        // may remain.
        for (int i = 0; i < 40; i++) world.Step(1 / 60f);

        Assert.True(trail.PositionCount <= 1);
    }

    [Fact]
    public void Clear_and_reactivation_start_a_fresh_trail()
    {
        var world = new World();
        var trail = MakeTrail(world, out var go);
        for (int i = 1; i <= 5; i++)
        {
            go.Transform.Position = new Vector3(i, 0, 0);
            world.Step(1 / 60f);
        }

        trail.Clear();
        Assert.Equal(0, trail.PositionCount);

        for (int i = 1; i <= 3; i++)
        {
            go.Transform.Position = new Vector3(0, i, 0);
            world.Step(1 / 60f);
        }
        go.SetActive(false);
        go.SetActive(true);
        // Moved before the next step, so a trail that survived reactivation would show as extra
        // points leading here.
        go.Transform.Position = new Vector3(9, 9, 0);
        world.Step(1 / 60f);

        Assert.Equal(1, trail.PositionCount);
        Assert.Equal(new Vector3(9, 9, 0), trail.GetPosition(0));
    }
}
