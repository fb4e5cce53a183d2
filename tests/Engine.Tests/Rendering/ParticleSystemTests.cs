/*
 * Exercises ParticleSystem by stepping a simulated world frame by frame and comparing live counts,
 * states and particle data with values worked out from time. MakeBlast builds a one-shot burst
 * system, and a test changes the settings it cares about before calling Play. Play only starts the
 * system: particles show up in the next tw.Step, so the tests step once before reading them. The
 * expected numbers take 60 frames as one second. The allocation test calls Simulate directly
 * instead of stepping the world.
 */
namespace Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// The defaults give 12 particles that live half a second in a one-second cycle, and several
    /// tests rely on that 12 without passing it. The system is returned unstarted, so settings can
    /// still be changed before Play.
    /// </summary>
    static ParticleSystem MakeBlast(World world, string name = "CardBlast", int burst = 12, float lifetime = 0.5f)
    {
        var go = new GameObject(world, name);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Loop = false;
        ps.Duration = 1f;
        ps.StartLifetime = lifetime;
        ps.StartSpeed = new ParticleRange(2, 4);
        ps.SetSingleBurst(burst);
        return ps;
    }

    [Theory]
    [InlineData(12, 1000, 12)]
    [InlineData(30, 20, 20)]
    [InlineData(0, 1000, 0)]
    // Past the first buffer, which grows as needed but never beyond the limit.
    [InlineData(100, 1000, 100)]
    [InlineData(100, 50, 50)]
    public void Burst_emits_its_count_up_to_the_limit_and_dies_after_its_lifetime(int burst, int max, int expected)
    {
        var tw = new TestWorld();
        var world = tw.World;
        var ps = MakeBlast(world, burst: burst);
        ps.MaxParticles = max;

        ps.Play();
        tw.Step();
        Assert.Equal(expected, ps.ParticleCount);
        // Holds for the burst of 0 as well: playing follows the one-second cycle, not the number
        // of live particles.
        Assert.True(ps.IsPlaying);

        tw.Step(28); // 29 frames: still inside the half-second lifetime
        Assert.Equal(expected, ps.ParticleCount);

        // Frame 31 is about 0.517 s, past the 0.5 s lifetime, while the cycle itself still runs
        // until frame 60.
        tw.Step(2);
        Assert.Equal(0, ps.ParticleCount);
        tw.Step(30); // past the one-second cycle
        Assert.False(ps.IsAlive());
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsStopped);
    }

    [Fact]
    public void Looping_system_bursts_again_every_cycle()
    {
        var tw = new TestWorld();
        var world = tw.World;
        // A lifetime of 10 s outlasts the test, so no particle dies and the count adds up the
        // bursts.
        var ps = MakeBlast(world, lifetime: 10);
        ps.Loop = true;
        ps.Duration = 0.5f;

        ps.Play();
        tw.Step(15);
        Assert.Equal(12, ps.ParticleCount);
        // 45 frames are 0.75 s: the bursts at 0 and 0.5 s have fired and the one at 1.0 s has not,
        // hence 2 × 12 = 24.
        tw.Step(30);
        Assert.Equal(24, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void Rate_over_time_emits_that_many_a_second_and_stop_lets_the_rest_fade()
    {
        var tw = new TestWorld();
        var world = tw.World;
        var ps = MakeBlast(world, burst: 0, lifetime: 0.25f);
        // Removes the zero burst MakeBlast has set, leaving the rate as the one source of
        // particles.
        ps.ClearBursts();
        ps.RateOverTime = 30;
        ps.Loop = true;

        ps.Play();
        tw.Step(60);
        // A quarter-second lifetime at 30 a second keeps about 7 alive.
        Assert.InRange(ps.ParticleCount, 6, 8);

        ps.Stop();
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsAlive());
        // 16 frames are about 0.267 s, just over the 0.25 s lifetime, so even a particle born
        // right before Stop has died.
        tw.Step(16);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void Child_systems_play_stop_and_keep_the_parent_alive()
    {
        var tw = new TestWorld();
        var world = tw.World;
        var parent = MakeBlast(world, "CardBlast", burst: 5, lifetime: 0.1f);
        parent.Duration = 0.1f;
        var child = MakeBlast(world, "Sparks", burst: 8, lifetime: 1f);
        var hidden = MakeBlast(world, "Hidden", burst: 3);
        child.Transform.SetParent(parent.Transform);
        hidden.Transform.SetParent(child.Transform);
        // Must come before parent.Play, which is expected to start the active child but pass over
        // this inactive grandchild.
        hidden.GameObject.SetActive(false);

        parent.Play();
        tw.Step();
        Assert.True(child.IsPlaying);
        Assert.Equal(8, child.ParticleCount);
        Assert.False(hidden.IsPlaying);

        // 11 frames are about 0.18 s: past the parent's 0.1 s cycle and lifetime but well within
        // the child's 1 s. That leaves the child as the only reason for the parent to count as
        // alive.
        tw.Step(10);
        Assert.Equal(0, parent.ParticleCount);
        Assert.True(parent.IsAlive());
        Assert.False(parent.IsAlive(withChildren: false));

        parent.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        // No step lies between Stop and this check, so the clear has to reach the children at
        // once.
        Assert.Equal(0, child.ParticleCount);
        Assert.False(parent.IsAlive());
    }

    [Theory]
    [InlineData(ParticleSpace.Local, 5f)]
    [InlineData(ParticleSpace.World, 0f)]
    public void Local_particles_move_with_their_object_and_world_ones_stay(ParticleSpace space, float shift)
    {
        var tw = new TestWorld();
        var world = tw.World;
        var ps = MakeBlast(world, burst: 1, lifetime: 5);
        // Zero speed and zero radius keep the particle at the emitter's origin, so its X shows
        // nothing but the effect of the move.
        ps.StartSpeed = 0;
        ps.ShapeRadius = 0;
        ps.SimulationSpace = space;
        ps.Play();
        // The particle has to be born before the object moves; a world-space one born afterwards
        // would start at 5 and not at 0.
        tw.Step();

        ps.Transform.Position = new Vector3(5, 0, 0);
        tw.Step();

        Assert.Equal(shift, ps.GetWorldPosition(ps.Particles[0]).X, 4);
    }

    [Fact]
    public void Gravity_modifier_pulls_particles_down_along_world_y_even_in_a_turned_local_system()
    {
        var tw = new TestWorld();
        var world = tw.World;
        var ps = MakeBlast(world, burst: 1, lifetime: 5);
        ps.StartSpeed = 0;
        ps.ShapeRadius = 0;
        ps.GravityModifier = 1;
        ps.Transform.EulerAngles = new Vector3(-90, 0, 0);

        ps.Play();
        tw.Step(60);

        var p = ps.Particles[0];
        // Velocity is held in the system's own turned space here, so it is rotated into world
        // space before Y is compared.
        var worldVelocity = ps.Transform.TransformDirection(p.Velocity);
        // After 60 frames, one second, the speed is 9.81. A single frame adds about 0.16, so a
        // missed frame would show even at one decimal.
        Assert.Equal(-9.81f, worldVelocity.Y, 1);
        Assert.Equal(0, worldVelocity.X, 3);
        // Free fall over one second covers about 4.9 units; -4.5 leaves room for the error of
        // stepping in frames.
        Assert.True(ps.GetWorldPosition(p).Y < -4.5f);
    }

    [Fact]
    public void Cone_turned_upwards_sends_particles_up_within_its_angle()
    {
        var tw = new TestWorld();
        var world = tw.World;
        var ps = MakeBlast(world, burst: 200, lifetime: 5);
        ps.ShapeAngle = 25;
        // World space makes Velocity a world vector, so dir.Y can be read without
        // TransformDirection.
        ps.SimulationSpace = ParticleSpace.World;
        ps.Transform.EulerAngles = new Vector3(-90, 0, 0);

        ps.Play();
        tw.Step();

        foreach (var p in ps.Particles)
        {
            var dir = Vector3.Normalize(p.Velocity);
            // For a unit vector Y is the cosine of its angle from straight up, so within 25
            // degrees means at least about 0.906; the 1e-3 absorbs rounding.
            Assert.True(dir.Y >= MathF.Cos(25 * Mathf.Deg2Rad) - 1e-3f);
        }
    }

    [Fact]
    public void Same_seed_gives_the_same_particles()
    {
        // Builds a new world from the same seed on every call, so the runs share no random state.
        // The arrays are compared element by element, which makes the order of the particles count
        // too.
        Particle[] Run()
        {
            var tw = new TestWorld(seed: 42);
            var world = tw.World;
            var ps = MakeBlast(world, burst: 20, lifetime: 2);
            ps.Shape = ParticleShape.Sphere;
            ps.StartSize = new ParticleRange(0.1f, 0.3f);
            ps.Play();
            tw.Step(10);
            return ps.Particles.ToArray();
        }

        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Deactivating_clears_and_play_on_awake_replays_on_the_next_activation()
    {
        var tw = new TestWorld();
        var world = tw.World;
        var ps = MakeBlast(world, lifetime: 5);
        ps.PlayOnAwake = true;
        ps.Play();
        tw.Step();
        Assert.Equal(12, ps.ParticleCount);

        ps.GameObject.SetActive(false);
        // Read without a step in between: deactivating has to clear at once.
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive());

        ps.GameObject.SetActive(true);
        Assert.True(ps.IsPlaying);
        tw.Step();
        // Exactly 12 shows that the replay began from empty; leftovers with their 5 s lifetime
        // would make it 24.
        Assert.Equal(12, ps.ParticleCount);
    }

    [Fact]
    public void Pause_freezes_particles_until_play()
    {
        var tw = new TestWorld();
        var world = tw.World;
        var ps = MakeBlast(world, lifetime: 5);
        ps.Play();
        tw.Step();
        var before = ps.Particles[0].Position;

        ps.Pause();
        tw.Step(10);
        Assert.False(ps.IsPlaying);
        Assert.Equal(before, ps.Particles[0].Position);

        ps.Play();
        tw.Step();
        Assert.NotEqual(before, ps.Particles[0].Position);
        // Still 12, so Play after Pause resumed the old run; a restart would have fired the burst
        // again.
        Assert.Equal(12, ps.ParticleCount);
    }

    [Fact]
    public void Running_effect_allocates_nothing_once_warm()
    {
        var tw = new TestWorld();
        var world = tw.World;
        var ps = MakeBlast(world, lifetime: 0.3f);
        ps.Loop = true;
        ps.Duration = 0.2f;
        ps.RateOverTime = 200;
        ps.Play();
        // Half a second covers two full 0.2 s cycles and the 0.3 s lifetime, so the particle
        // buffer has reached its working size before anything is measured.
        for (int i = 0; i < 30; i++) ps.Simulate(TestWorld.Frame);

        // The runtime may still be recompiling hot code on this thread during the first window; a real
        // per-frame allocation shows in every window.
        long allocated = long.MaxValue;
        // Ends at the first window without allocations; the starting value of long.MaxValue lets
        // the first window run.
        for (int attempt = 0; attempt < 3 && allocated != 0; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 300; i++) ps.Simulate(TestWorld.Frame);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
        // Guards against an empty pass, since a system that had stopped emitting would allocate
        // nothing either.
        Assert.True(ps.ParticleCount > 0);
    }
}
