/*
 * Checks how a Rigidbody moves when the world is stepped at 60 frames a second. Expected values
 * come from the closed formulas for constant acceleration, so they also pin the accuracy of the
 * integration.
 */
namespace Engine.Tests.Physics;

public class RigidbodyTests
{
    [Theory]
    [InlineData(true, false, -9.81f * 0.5f)]
    [InlineData(false, false, 0f)]
    [InlineData(true, true, 0f)]
    public void Body_moves_by_its_velocity_and_falls_under_gravity(bool useGravity, bool kinematic, float expectedDrop)
    {
        var world = new World();
        var body = new GameObject(world, "Coin").AddComponent<Rigidbody>();
        body.UseGravity = useGravity;
        body.IsKinematic = kinematic;
        body.Velocity = new Vector3(2, 0, 0);

        // One second in all: x moves by 2 and y drops by 9.81 / 2 = 4.905. Moving by only the old
        // or only the new velocity of each step would miss that by about 0.08, far outside the
        // tolerance.
        for (int i = 0; i < 60; i++) world.Step(1 / 60f);

        var p = body.Transform.Position;
        Assert.Equal(kinematic ? 0 : 2, p.X, 3);
        Assert.Equal(expectedDrop, p.Y, 3);
    }

    [Fact]
    public void Launch_straight_up_peaks_at_the_height_it_was_aimed_for()
    {
        var world = new World();
        var body = new GameObject(world, "Coin").AddComponent<Rigidbody>();
        float g = -world.Physics.Gravity.Y;
        float v = g * 0.5f; // apex after half a second
        body.Velocity = new Vector3(0, v, 0);

        for (int i = 0; i < 30; i++) world.Step(1 / 60f);

        // The 30 steps end exactly at the apex, where the height is v² / 2g and the upward speed
        // has run out.
        Assert.Equal(v * v / (2 * g), body.Transform.Position.Y, 3);
        Assert.Equal(0, body.Velocity.Y, 3);
    }

    [Fact]
    public void Inactive_body_stays_put()
    {
        var world = new World();
        var body = new GameObject(world, "Coin").AddComponent<Rigidbody>();
        body.Velocity = Vector3.One;
        body.GameObject.SetActive(false);

        world.Step(1 / 60f);
        body.GameObject.SetActive(true);
        world.Step(1 / 60f);

        // Two steps were made but only one counts, so x is a single frame's travel at speed 1.
        Assert.Equal(1 / 60f, body.Transform.Position.X, 5);
    }
}
