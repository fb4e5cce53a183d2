/*
 * Checks how Singleton finds and caches its instance. Instance searches when it has no usable
 * cached component, and a cached one stops counting once it is destroyed, its scene is unloaded or
 * a new world is created.
 */
using Ark.Roost.Singletons;
using Engine;

namespace Roost.Tests.Singletons;

public class SingletonTests
{
    sealed class Board : Singleton<Board> { }
    sealed class Bench : Singleton<Bench> { }

    [Fact]
    public void With_none_present_it_is_null_and_looks_again_next_time()
    {
        _ = new World();
        // Asked before any Board exists, so the find further down shows that a null result is not
        // remembered.
        Assert.Null(Board.Instance);
        Assert.Null(Board.Instance);

        var board = new GameObject("board").AddComponent<Board>();
        Assert.Same(board, Board.Instance);
        Assert.Null(Bench.Instance); // each type has its own cache
    }

    [Fact]
    public void After_destroy_the_next_live_one_is_found()
    {
        var world = new World();
        var first = new GameObject("first").AddComponent<Board>();
        var second = new GameObject("second").AddComponent<Board>();
        Assert.Same(first, Board.Instance);

        GameObject.Destroy(first.GameObject);
        // Destruction takes effect as the frame runs, so a step is needed before the first one
        // stops being returned.
        world.Step(1 / 60f);

        Assert.Same(second, Board.Instance);
    }

    [Fact]
    public void A_scene_change_drops_the_cached_one()
    {
        var world = new World();
        world.Scenes.Register("A", _ => new GameObject("board").AddComponent<Board>());
        world.Scenes.Register("Empty", _ => { });
        world.Scenes.LoadScene("A");
        Assert.NotNull(Board.Instance);

        world.Scenes.LoadScene("Empty");

        Assert.Null(Board.Instance);
    }

    [Fact]
    public void A_component_of_an_earlier_world_is_not_returned()
    {
        _ = new World();
        _ = new GameObject("board").AddComponent<Board>();
        Assert.NotNull(Board.Instance);

        // The earlier board was never destroyed; it is the change of world alone that must rule it
        // out.
        _ = new World();
        Assert.Null(Board.Instance);
    }
}
