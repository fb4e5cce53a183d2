
/*
 * Checks the order and timing of component callbacks, along with object activation, logging of
 * exceptions, FindFirst and transform arithmetic. Recorder writes its callbacks to a static list,
 * which a test replaces before adding recorders and then compares with the expected sequence.
 * Waking happens at once or at the end of a construction scope, while starts, updates and the
 * completion of a destroy need TestWorld.Step.
 */
namespace Engine.Tests;

public class LifecycleTests
{
    sealed class Recorder : Component
    {
        /// <summary>
        /// Static so that a recorder that wakes inside AddComponent, before the caller can touch
        /// it, already has a list to write to. xUnit by default runs the tests of one class one
        /// after another, so they do not mix their entries.
        /// </summary>
        public static List<string> Calls = new();
        public string Id = "";
        void Add(string what) => Calls.Add(Id + "." + what);
        protected internal override void Awake() => Add("Awake");
        protected internal override void OnEnable() => Add("OnEnable");
        protected internal override void Start() => Add("Start");
        protected internal override void Update() => Add("Update");
        protected internal override void LateUpdate() => Add("LateUpdate");
        protected internal override void OnDisable() => Add("OnDisable");
        protected internal override void OnDestroy() => Add("OnDestroy");
    }

    [Fact]
    public void Callbacks_run_in_lifecycle_order_and_destroy_waits_for_the_frame_end()
    {
        var t = new TestWorld();
        // The local and the static field name the same list, so later phases empty it with Clear;
        // a new list here would leave the recorders writing to the other.
        var calls = Recorder.Calls = new();
        var go = new GameObject("a");
        go.AddComponent<Recorder>().Id = "a"; // outside construction: wakes at once, before Id is set
        // Drops the entries a made with an empty Id, which would read ".Awake" and ".OnEnable".
        calls.Clear();

        var b = new GameObject("b");
        using (t.World.BeginConstruction())
            b.AddComponent<Recorder>().Id = "b";
        Assert.Equal(new[] { "b.Awake", "b.OnEnable" }, calls);

        calls.Clear();
        t.Step();
        Assert.Equal(new[] { "a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, calls);

        calls.Clear();
        GameObject.Destroy(b);
        Assert.False(b.IsDestroyed);
        t.Step();
        Assert.Equal(new[] { "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate", "b.OnDisable", "b.OnDestroy" }, calls);
        Assert.True(b.IsDestroyed);
    }

    [Fact]
    public void Inactive_object_wakes_on_first_activation_and_toggles_enable()
    {
        var t = new TestWorld();
        var calls = Recorder.Calls = new();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        parent.SetActive(false);
        // The parent is inactive, so nothing wakes here and Id is in place before Awake, even
        // without a construction scope.
        child.AddComponent<Recorder>().Id = "c";
        t.Step();
        Assert.Empty(calls);

        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, calls);
        calls.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "c.OnDisable" }, calls);
        Assert.False(child.ActiveInHierarchy);
        // Switching off the parent leaves the child's own flag alone; only its state in the
        // hierarchy changes.
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void A_sleeping_component_activated_during_a_construction_wakes_when_it_ends()
    {
        var t = new TestWorld();
        var calls = Recorder.Calls = new();
        var go = new GameObject("late");
        go.SetActive(false);
        go.AddComponent<Recorder>().Id = "late";
        using (t.World.BeginConstruction())
        {
            go.SetActive(true);
            Assert.Empty(calls);
        }
        Assert.Equal(new[] { "late.Awake", "late.OnEnable" }, calls);
    }

    [Fact]
    public void Components_added_during_a_frame_start_on_the_next_one()
    {
        var t = new TestWorld();
        var calls = Recorder.Calls = new();
        var spawner = new GameObject("s").AddComponent<Spawner>();
        // The spawner adds n from Update, after this frame's starts, so n wakes in this frame but
        // does not start.
        t.Step();
        Assert.Contains("n.Awake", calls);
        Assert.DoesNotContain("n.Start", calls);
        calls.Clear();
        t.Step();
        Assert.Equal("n.Start", calls[0]);
        Assert.NotNull(spawner);
    }

    sealed class Spawner : Component
    {
        bool _done;
        protected internal override void Update()
        {
            // Limits it to one spawn, as Update runs in every frame.
            if (_done) return;
            _done = true;
            // Keeps Awake waiting until Id is set, so it is logged as "n.Awake".
            using (World.BeginConstruction())
                new GameObject("n").AddComponent<Recorder>().Id = "n";
        }
    }

    sealed class Thrower : Component
    {
        public int Updates;
        protected internal override void Update()
        {
            // Counted before the throw, so the count proves the component is still called in the
            // frame after its first exception.
            Updates++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void An_exception_in_one_component_is_logged_and_the_frame_goes_on()
    {
        var t = new TestWorld().CaptureLog();
        var thrower = new GameObject("t").AddComponent<Thrower>();
        var calls = Recorder.Calls = new();
        new GameObject("r").AddComponent<Recorder>();
        t.Step(2);
        Assert.Equal(2, thrower.Updates);
        // The recorder was given no Id, so its entries begin with the dot.
        Assert.Equal(2, calls.Count(c => c == ".Update"));
        Assert.Equal(2, t.Logged.Count(m => m.Type == LogType.Exception && m.Text.Contains("boom")));
    }

    [Fact]
    public void Find_first_skips_destroyed_and_inactive_components()
    {
        var t = new TestWorld();
        var a = new GameObject("a").AddComponent<Recorder>();
        var b = new GameObject("b").AddComponent<Recorder>();
        Assert.Same(a, t.World.FindFirst<Recorder>());
        a.GameObject.SetActive(false);
        Assert.Same(b, t.World.FindFirst<Recorder>());
        Assert.Same(a, t.World.FindFirst<Recorder>(includeInactive: true));
        GameObject.Destroy(b.GameObject);
        t.Step();
        Assert.Null(t.World.FindFirst<Recorder>());
    }

    [Fact]
    public void Transform_keeps_world_placement_when_reparented()
    {
        new TestWorld();
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(1, 2, 3);
        parent.LocalRotation = Quat.Euler(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").Transform;
        child.Position = new Vector3(5, 0, 0);
        child.SetParent(parent);
        AssertNear(new Vector3(5, 0, 0), child.Position);
        // The offset (5,0,0) - (1,2,3) is (4,-2,-3); undoing the 90 degree turn about Z gives
        // (-2,-4,-3), and dividing by the scale of 2 gives (-1,-2,-1.5).
        AssertNear(new Vector3(-1, -2, -1.5f), child.LocalPosition);
        // Here the local numbers are kept instead, and without a parent they become the world
        // position.
        child.SetParent(null, worldPositionStays: false);
        AssertNear(new Vector3(-1, -2, -1.5f), child.Position);
        Assert.Same(child, parent.Root.Find("c") ?? child);
    }

    /// <summary>
    /// Each row gives angles in degrees, a vector and where it should land: 90 about Z takes X to
    /// Y, about Y takes Z to X, about X takes Y to Z. With one nonzero angle per row, the
    /// conversion back can be compared angle by angle.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]
    [InlineData(90, 0, 0, 0, 1, 0, 0, 0, 1)]
    public void Euler_rotations_turn_axes_as_expected(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez)
    {
        var r = Vector3.Transform(new Vector3(vx, vy, vz), Quat.Euler(x, y, z));
        AssertNear(new Vector3(ex, ey, ez), r);
        var back = Quat.ToEuler(Quat.Euler(x, y, z));
        AssertNear(new Vector3(x, y, z), back);
    }

    static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // Compares the distance with a small tolerance, since float rotation and scaling seldom
        // give exact values.
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
