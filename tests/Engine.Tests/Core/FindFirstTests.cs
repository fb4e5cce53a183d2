/*
 * Exercises World.FindFirst by changing a small scene step by step and asking again after each
 * change, so that an answer gone stale shows up as the wrong object. Make builds the markers, and
 * the order of its calls decides which one counts as first. Searches by class, by interface and
 * with inactive objects included are asked side by side, because their answers can differ at the
 * same moment.
 */
namespace Engine.Tests;

/// <summary>
/// FindFirst keeps its answer between calls; each change that can move the answer must be seen:
/// the found one destroyed, going or deactivated, an earlier one activated, a first one added,
/// and a scene load.
/// </summary>
public class FindFirstTests
{
    interface IMarked { }

    sealed class Marker : Component, IMarked { }

    sealed class Other : Component { }

    /// <summary>
    /// The component is added while the object is still active and the object is switched off
    /// afterwards, so even an inactive marker has once been active. Passing the world explicitly
    /// keeps the two-world test independent of which world was made last.
    /// </summary>
    static Marker Make(World world, string name, bool active = true)
    {
        var go = new GameObject(world, name);
        var m = go.AddComponent<Marker>();
        go.SetActive(active);
        return m;
    }

    [Fact]
    public void The_answer_follows_destroys_deactivations_and_activations_of_earlier_ones()
    {
        var t = new TestWorld();
        var w = t.World;
        Assert.Null(w.FindFirst<Marker>());
        var a = Make(w, "a", active: false);
        var b = Make(w, "b");
        var c = Make(w, "c");
        // Asks for a type nobody has, so an answer of none exists while markers come and go; the
        // last line of the test asks it again.
        w.FindFirst<Other>();

        Assert.Same(b, w.FindFirst<Marker>());
        Assert.Same(a, w.FindFirst<Marker>(includeInactive: true));
        Assert.Same(b, w.FindFirst<IMarked>());

        // An earlier one comes alive.
        a.GameObject.SetActive(true);
        Assert.Same(a, w.FindFirst<Marker>());
        Assert.Same(a, w.FindFirst<IMarked>());

        // The found one goes inactive, then is destroyed: gone from the answer at once, not at the frame's end.
        a.GameObject.SetActive(false);
        Assert.Same(b, w.FindFirst<Marker>());
        Assert.Same(a, w.FindFirst<Marker>(includeInactive: true));
        GameObject.Destroy(b);
        Assert.Same(c, w.FindFirst<Marker>());
        GameObject.Destroy(a.GameObject);
        t.Step();
        Assert.Same(c, w.FindFirst<Marker>(includeInactive: true));
        Assert.Same(c, w.FindFirst<IMarked>());

        // Deactivated through its parent.
        var parent = new GameObject(w, "parent");
        // Only the parent is switched off below, so c keeps its own active flag and the answer has
        // to follow the state of the whole hierarchy.
        c.Transform.SetParent(parent.Transform, false);
        parent.SetActive(false);
        Assert.Null(w.FindFirst<Marker>());
        Assert.Same(c, w.FindFirst<Marker>(includeInactive: true));
        parent.SetActive(true);
        Assert.Same(c, w.FindFirst<Marker>());
        Assert.Null(w.FindFirst<Other>());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(500)]
    public void An_earlier_one_activated_among_many_later_activations_takes_the_answer(int laterActivations)
    {
        var w = new TestWorld().World;
        var early = Make(w, "early", active: false);
        var found = Make(w, "found");
        // Made after found, so activating it can never put it ahead in creation order.
        var busy = Make(w, "busy", active: false).GameObject;
        Assert.Same(found, w.FindFirst<Marker>());

        // Later objects coming and going leave the answer alone; the early one among them takes it.
        for (int i = 0; i < laterActivations; i++)
        {
            busy.SetActive(true);
            busy.SetActive(false);
            // Asking only at i = 0, 7, 14 and so on lets several activations pile up between two
            // searches; with 65 rounds that is 10 searches.
            if (i % 7 == 0) Assert.Same(found, w.FindFirst<Marker>());
        }
        early.GameObject.SetActive(true);
        // No search happens in this loop, so with 500 rounds the activation of early is followed
        // by 1000 further changes before anyone asks.
        for (int i = 0; i < laterActivations; i++)
        {
            busy.SetActive(true);
            busy.SetActive(false);
        }
        Assert.Same(early, w.FindFirst<Marker>());
    }

    [Fact]
    public void An_answer_of_none_is_renewed_when_one_is_added_or_activated()
    {
        var t = new TestWorld();
        var w = t.World;
        // Both forms are asked while the world is empty, so that there is an answer of none to
        // renew.
        Assert.Null(w.FindFirst<Marker>());
        Assert.Null(w.FindFirst<Marker>(includeInactive: true));

        var sleeping = Make(w, "sleeping", active: false);
        Assert.Null(w.FindFirst<Marker>());
        Assert.Same(sleeping, w.FindFirst<Marker>(includeInactive: true));
        sleeping.GameObject.SetActive(true);
        Assert.Same(sleeping, w.FindFirst<Marker>());
    }

    [Fact]
    public void A_scene_load_replaces_the_answer_with_the_new_scene_s_component()
    {
        var t = new TestWorld();
        var w = t.World;
        Marker? built = null;
        // Both builders write to built, so it holds the marker of whichever scene was built last.
        w.Scenes.Register("A", _ => built = new GameObject("inA").AddComponent<Marker>());
        w.Scenes.Register("B", _ => built = new GameObject("inB").AddComponent<Marker>());
        w.Scenes.LoadScene("A");
        var inA = w.FindFirst<Marker>();
        Assert.Same(built, inA);

        w.Scenes.LoadScene("B");
        t.Step();
        var inB = w.FindFirst<Marker>();
        Assert.NotSame(inA, inB);
        Assert.Same(built, inB);
        // The old marker must be destroyed by the load, not merely outranked by the new one.
        Assert.True(inA!.IsDestroyed);
    }

    [Fact]
    public void Each_world_keeps_its_own_answers()
    {
        var one = new TestWorld().World;
        var two = new TestWorld().World;
        var inOne = Make(one, "one");
        Assert.Same(inOne, one.FindFirst<Marker>());
        // Asked while the other world already holds a marker, so an answer shared per type would
        // fail here.
        Assert.Null(two.FindFirst<Marker>());
        var inTwo = Make(two, "two");
        Assert.Same(inTwo, two.FindFirst<Marker>());
        Assert.Same(inOne, one.FindFirst<Marker>());
    }
}
