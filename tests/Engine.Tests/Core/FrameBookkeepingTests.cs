/*
 * Drives whole frames through TestWorld.Step and compares the exact sequence of callbacks with the
 * expected one. Components built by Add share one Log per test, and their hooks let a test enable,
 * add or destroy others from inside a callback. Two rules run through the expectations: a start
 * pass goes in creation order, and a component that becomes able to start behind the pass's
 * position, or after the pass, waits for the next frame. Tests clear the log between phases so
 * that each comparison covers only the frames after it.
 */
namespace Engine.Tests;

/// <summary>
/// The frame runs only components that need it (lists of Update and LateUpdate overriders, starts
/// looked for after a change, compaction after a destroy); these are the edges where such
/// bookkeeping could drift from a walk over every component in creation order.
/// </summary>
public class FrameBookkeepingTests
{
    /// <summary>
    /// One instance is shared by the components of a test, so Calls shows how their callbacks
    /// interleave, and nothing carries over to the next test.
    /// </summary>
    sealed class Log
    {
        public readonly List<string> Calls = new();
    }

    /// <summary>
    /// Records each callback as Id.name before running its hook, so whatever the hook causes
    /// appears after the entry of the callback that caused it.
    /// </summary>
    class Full : Component
    {
        /// <summary>
        /// Every callback here writes to it, so it must be set before the first one runs; Add sees
        /// to that.
        /// </summary>
        public Log Log = null!;
        public string Id = "";
        public Action? OnStart, OnUpdate, OnLate;
        void Add(string what) => Log.Calls.Add(Id + "." + what);
        protected internal override void OnEnable() => Add("OnEnable");
        protected internal override void Start()
        {
            Add("Start");
            OnStart?.Invoke();
        }
        protected internal override void Update()
        {
            Add("Update");
            OnUpdate?.Invoke();
        }
        protected internal override void LateUpdate()
        {
            Add("LateUpdate");
            OnLate?.Invoke();
        }
        protected internal override void OnDisable() => Add("OnDisable");
        protected internal override void OnDestroy() => Add("OnDestroy");
    }

    // Inherits its overrides; must be run as its base is.
    sealed class Derived : Full { }

    /// <summary>
    /// Leaves OnEnable alone, so Log may be assigned after a plain AddComponent; it is first read
    /// in Start, during a frame.
    /// </summary>
    sealed class StartOnly : Component
    {
        public Log Log = null!;
        protected internal override void Start() => Log.Calls.Add("StartOnly.Start");
    }

    sealed class Nothing : Component { }

    /// <summary>
    /// The construction scope holds back waking until it is disposed. By then Log, Id and Enabled
    /// are set, so OnEnable finds a log to write to and is recorded under the right name.
    /// </summary>
    static T Add<T>(World world, Log log, string id, bool enabled = true) where T : Full, new()
    {
        var go = new GameObject(world, id);
        T c;
        using (world.BeginConstruction())
        {
            c = go.AddComponent<T>();
            c.Log = log;
            c.Id = id;
            c.Enabled = enabled;
        }
        return c;
    }

    [Fact]
    public void A_component_enabled_disabled_and_destroyed_in_one_frame_never_starts_and_leaves_its_object()
    {
        var t = new TestWorld();
        var log = new Log();
        var a = Add<Full>(t.World, log, "a");
        // Disabled from the beginning, so the first frame starts a but not b, and b still has its
        // start ahead of it when the hook runs.
        var b = Add<Full>(t.World, log, "b", enabled: false);
        t.Step();
        log.Calls.Clear();

        a.OnUpdate = () =>
        {
            b.Enabled = true;
            b.Enabled = false;
            GameObject.Destroy(b);
        };
        t.Step();
        // Without this the next frame would enable and destroy b a second time.
        a.OnUpdate = null;
        t.Step();

        // The toggles are recorded at once, inside a.Update, while OnDestroy waits until after
        // a.LateUpdate. OnDisable appears once because b is already disabled when it is destroyed.
        Assert.Equal(new[]
        {
            "a.Update", "b.OnEnable", "b.OnDisable", "a.LateUpdate", "b.OnDestroy",
            "a.Update", "a.LateUpdate",
        }, log.Calls);
        Assert.True(b.IsDestroyed);
        Assert.DoesNotContain(b, b.GameObject.Components);
        Assert.Same(a, t.World.FindFirst<Full>());
    }

    [Fact]
    public void Components_overriding_nothing_or_only_start_are_started_and_the_rest_keep_creation_order()
    {
        var t = new TestWorld();
        var log = new Log();
        var first = Add<Full>(t.World, log, "first");
        var none = new GameObject(t.World, "none").AddComponent<Nothing>();
        var startOnly = new GameObject(t.World, "startOnly").AddComponent<StartOnly>();
        startOnly.Log = log;
        var derived = Add<Derived>(t.World, log, "derived");

        t.Step(2);

        // Three starts, then four entries for each of the two frames, eleven in all; the component
        // that overrides nothing leaves no trace here and is checked through IsActiveAndEnabled.
        Assert.Equal(new[]
        {
            "first.Start", "StartOnly.Start", "derived.Start",
            "first.Update", "derived.Update", "first.LateUpdate", "derived.LateUpdate",
            "first.Update", "derived.Update", "first.LateUpdate", "derived.LateUpdate",
        }, log.Calls.Where(c => !c.EndsWith("OnEnable")));
        Assert.True(none.IsActiveAndEnabled);
    }

    [Theory]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    public void A_component_added_during_a_frame_starts_on_the_next_one_after_those_made_before_it(string during)
    {
        var t = new TestWorld();
        var log = new Log();
        var a = Add<Full>(t.World, log, "a");
        Add<Full>(t.World, log, "b");
        bool added = false;
        // The Update and LateUpdate hooks stay installed and run again in the second frame, so the
        // flag keeps it to one new component.
        Action addOnce = () =>
        {
            if (added) return;
            added = true;
            Add<Full>(t.World, log, "new");
        };
        switch (during)
        {
            case "Start": a.OnStart = addOnce; break;
            case "Update": a.OnUpdate = addOnce; break;
            default: a.OnLate = addOnce; break;
        }

        t.Step();
        // OnEnable is left out because the new component wakes in the frame that adds it; only its
        // start waits. ToList is needed because the query is lazy and the log is cleared on the
        // next line.
        var firstFrame = log.Calls.Where(c => !c.EndsWith("OnEnable")).ToList();
        log.Calls.Clear();
        t.Step();

        Assert.DoesNotContain(firstFrame, c => c.StartsWith("new.") && !c.EndsWith("OnEnable"));
        Assert.Equal(new[] { "new.Start", "a.Update", "b.Update", "new.Update", "a.LateUpdate", "b.LateUpdate", "new.LateUpdate" }, log.Calls);
    }

    [Fact]
    public void A_start_that_enables_another_starts_it_this_frame_if_it_comes_later_and_next_frame_if_earlier()
    {
        var t = new TestWorld();
        var log = new Log();
        var early = Add<Full>(t.World, log, "early", enabled: false);
        var mid = Add<Full>(t.World, log, "mid");
        var late = Add<Full>(t.World, log, "late", enabled: false);
        // When mid starts, the pass has already gone by early but has not reached late, so the two
        // enabled together start in different frames.
        mid.OnStart = () =>
        {
            early.Enabled = true;
            late.Enabled = true;
        };

        t.Step();
        var first = log.Calls.Where(c => c.EndsWith("Start")).ToList();
        log.Calls.Clear();
        t.Step();

        Assert.Equal(new[] { "mid.Start", "late.Start" }, first);
        // The OnEnable of early was logged in the first frame, inside mid's hook, so its Start is
        // the very first entry of the second.
        Assert.Equal("early.Start", log.Calls[0]);
    }

    [Fact]
    public void An_object_activated_after_frames_of_nothing_starts_its_components()
    {
        var t = new TestWorld();
        var log = new Log();
        var sleeper = Add<Full>(t.World, log, "sleeper");
        sleeper.GameObject.SetActive(false);
        t.Step(5);
        Assert.DoesNotContain("sleeper.Start", log.Calls);

        sleeper.GameObject.SetActive(true);
        t.Step();

        Assert.Contains("sleeper.Start", log.Calls);
        // With a single component the frame ends in Update and then LateUpdate, so the update is
        // the last entry but one.
        Assert.Equal("sleeper.Update", log.Calls[^2]);
    }

    // Components that could not start at a pass wait outside the start list; whatever lets them
    // start again must bring them back, at their place in creation order.
    [Fact]
    public void Parked_components_start_when_activated_or_enabled_and_keep_creation_order()
    {
        var t = new TestWorld();
        var log = new Log();
        // Three different reasons for not starting follow: the object itself inactive, the
        // component disabled, and a parent inactive.
        var pooled = Add<Full>(t.World, log, "pooled");
        pooled.GameObject.SetActive(false);
        var off = Add<Full>(t.World, log, "off", enabled: false);
        var child = Add<Full>(t.World, log, "child");
        var parent = new GameObject(t.World, "parent");
        parent.SetActive(false);
        child.Transform.SetParent(parent.Transform, false);
        var trigger = Add<Full>(t.World, log, "trigger");
        t.Step(3);
        Assert.Equal(new[] { "trigger.Start" }, log.Calls.Where(c => c.EndsWith("Start")));
        log.Calls.Clear();

        // Made eligible in the order child, off, pooled: they start in creation order all the same.
        trigger.OnUpdate = () =>
        {
            parent.SetActive(true);
            off.Enabled = true;
            pooled.GameObject.SetActive(true);
        };
        // Two steps are needed: Update runs after this frame's starts, so the three made eligible
        // there can start only in the second.
        t.Step();
        trigger.OnUpdate = null;
        t.Step();

        Assert.Equal(new[] { "pooled.Start", "off.Start", "child.Start" }, log.Calls.Where(c => c.EndsWith("Start")));
    }

    [Fact]
    public void A_start_that_activates_parked_components_starts_the_later_ones_in_the_same_pass()
    {
        var t = new TestWorld();
        var log = new Log();
        var early = Add<Full>(t.World, log, "early");
        early.GameObject.SetActive(false);
        var mid = Add<Full>(t.World, log, "mid");
        mid.GameObject.SetActive(false);
        var late = Add<Full>(t.World, log, "late", enabled: false);
        var later = Add<Full>(t.World, log, "later");
        later.GameObject.SetActive(false);
        // Nothing can start during these frames; they take the four through start passes first, so
        // that they are waiting when mid is activated.
        t.Step(2);
        mid.OnStart = () =>
        {
            early.GameObject.SetActive(true);
            late.Enabled = true;
            later.GameObject.SetActive(true);
        };

        // Only mid is woken from outside; the other three depend on its Start. Early lies behind
        // it and waits a frame, while late and later lie ahead and start in the same pass.
        mid.GameObject.SetActive(true);
        t.Step();
        var first = log.Calls.Where(c => c.EndsWith("Start")).ToList();
        log.Calls.Clear();
        t.Step();

        Assert.Equal(new[] { "mid.Start", "late.Start", "later.Start" }, first);
        Assert.Equal(new[] { "early.Start" }, log.Calls.Where(c => c.EndsWith("Start")));
    }

    [Fact]
    public void Parked_components_deactivated_again_or_destroyed_before_their_pass_never_start()
    {
        var t = new TestWorld();
        var log = new Log();
        var flicker = Add<Full>(t.World, log, "flicker");
        var doomed = Add<Full>(t.World, log, "doomed");
        var toggled = Add<Full>(t.World, log, "toggled", enabled: false);
        flicker.GameObject.SetActive(false);
        doomed.GameObject.SetActive(false);
        t.Step(2);
        GameObject.Destroy(doomed);
        t.Step();

        flicker.GameObject.SetActive(true);
        flicker.GameObject.SetActive(false);
        toggled.Enabled = true;
        toggled.Enabled = false;
        // The component is gone by now although its object remains, so activating the object must
        // not bring it back.
        doomed.GameObject.SetActive(true);
        t.Step(2);
        Assert.DoesNotContain(log.Calls, c => c.EndsWith("Start"));
        Assert.True(doomed.IsDestroyed);

        // Still brought back once they may start, each once.
        flicker.GameObject.SetActive(true);
        toggled.Enabled = true;
        // The second frame would reveal a component started twice. The log needs no clearing, as
        // it was just shown to hold no starts.
        t.Step(2);
        Assert.Equal(new[] { "flicker.Start", "toggled.Start" }, log.Calls.Where(c => c.EndsWith("Start")));
    }
}
