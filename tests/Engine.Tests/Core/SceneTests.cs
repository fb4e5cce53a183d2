/*
 * Checks scene loading on a TestWorld whose frames are stepped by hand. Scenes are registered as
 * builder callbacks, then loaded by name, either directly or through an operation that exposes its
 * progress and an activation switch. The outcome is read from that operation, the SceneLoaded
 * event and the objects left in the world.
 */
using System.Collections;

namespace Engine.Tests;

public class SceneTests
{
    sealed class Marker : Component { }

    [Fact]
    public void Async_single_load_holds_at_point_nine_until_allowed_and_keeps_survivors()
    {
        var t = new TestWorld();
        var scenes = t.World.Scenes;
        scenes.Register("A", _ => new GameObject("fromA").AddComponent<Marker>());
        scenes.Register("B", _ => new GameObject("fromB").AddComponent<Marker>());
        scenes.LoadScene("A");
        var fromA = t.World.FindObject("fromA")!;
        var keeper = new GameObject("keeper");
        GameObject.DontDestroyOnLoad(keeper);

        var loaded = new List<string>();
        // Subscribed after A has loaded, so the list should end up holding B alone.
        scenes.SceneLoaded += (s, _) => loaded.Add(s.Name);
        var op = scenes.LoadSceneAsync("B");
        // Cleared before the first step, so ten frames leave the load parked at 0.9 with A's
        // object alive. Once the switch is set, a single step must swap the scenes.
        op.AllowSceneActivation = false;
        t.Step(10);
        Assert.Equal(0.9f, op.Progress, 3);
        Assert.False(op.IsDone);
        Assert.False(fromA.IsDestroyed);

        op.AllowSceneActivation = true;
        t.Step();
        Assert.True(op.IsDone);
        Assert.True(fromA.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
        Assert.NotNull(t.World.FindObject("fromB"));
        Assert.Equal(new[] { "B" }, loaded);
        Assert.Equal("B", scenes.ActiveScene.Name);
    }

    [Fact]
    public void Builder_fields_are_set_before_awake()
    {
        var t = new TestWorld();
        int seen = -1;
        t.World.Scenes.Register("S", _ =>
        {
            var c = new GameObject("x").AddComponent<Probe>();
            // Set after AddComponent returns. Had Awake run inside that call, OnAwake would still
            // be null and seen would stay -1.
            c.Value = 7;
            c.OnAwake = v => seen = v;
        });
        t.World.Scenes.LoadScene("S");
        Assert.Equal(7, seen);
    }

    sealed class Probe : Component
    {
        public int Value;
        public Action<int>? OnAwake;
        protected internal override void Awake() => OnAwake?.Invoke(Value);
    }

    [Fact]
    public void Unknown_scene_names_are_refused()
    {
        var t = new TestWorld();
        Assert.Throws<ArgumentException>(() => t.World.Scenes.LoadSceneAsync("Nope"));
    }

    [Fact]
    public void A_routine_can_drive_a_load_and_wait_for_it()
    {
        var t = new TestWorld();
        t.World.Scenes.Register("A", _ => { });
        var host = new GameObject("h");
        // The host runs the routine, so it has to outlive the scene change that the routine itself
        // sets off.
        GameObject.DontDestroyOnLoad(host);
        var comp = host.AddComponent<Marker>();
        bool done = false;
        IEnumerator Load()
        {
            var op = t.World.Scenes.LoadSceneAsync("A");
            op.AllowSceneActivation = false;
            while (!op.IsDone)
            {
                if (op.Progress >= 0.9f) op.AllowSceneActivation = true;
                yield return null;
            }
            done = true;
        }
        comp.StartRoutine(Load());
        t.StepUntil(() => done, 20);
        Assert.Equal("A", t.World.Scenes.ActiveScene.Name);
    }
}
