/*
 * Checks a chain of collectible links: how it grows, how it is cut and how its wave travels. Each
 * test gets its own world, since xUnit makes a new instance of the class per test, and builds its
 * chain through Handler. Links are then added by an asynchronous call that only moves on as the
 * world is stepped, so the frame counts in the tests are tied to the 0.08 s between adds.
 */
using Ark.Roost.Collectibles;
using Engine;

namespace Roost.Tests.Collectibles;

public class CollectibleStackTests
{
    readonly GameWorld _game = new();

    /// <summary>
    /// The handler's fields are set while the construction scope is open; the scope closes only as
    /// the method returns. The model is a child of the coin, so its scale can be read apart from
    /// the coin's own transform.
    /// </summary>
    CollectibleStackHandler Handler(CollectWay way = CollectWay.up, bool wave = false)
    {
        using var scope = _game.World.BeginConstruction();
        var anchor = new GameObject("Anchor");
        var handler = new GameObject("Chain").AddComponent<CollectibleStackHandler>();
        handler.initTransform = anchor.Transform;
        handler.CollectWay = way;
        handler.isMexicanWaveOn = wave;
        handler.stackObject = new ObjectTemplate("Coin", _ =>
        {
            var coin = new GameObject("Coin");
            var model = new GameObject("Model");
            model.Transform.SetParent(coin.Transform, false);
            coin.AddComponent<StackObject>().modelHolder = model.Transform;
            return coin;
        });
        return handler;
    }

    [Fact]
    public void Links_are_added_every_0_08_s_of_real_time_and_settle_a_link_apart_along_the_way()
    {
        var handler = Handler(CollectWay.right);
        int updates = 0;
        handler.OnStackListUpdated += () => updates++;
        _game.World.Clock.TimeScale = 0.25f; // the adding ignores the time scale

        handler.AddCollectableAsync(3);
        Assert.Single(handler.stackList);
        // The first link is there at once. 5 frames are the smallest whole number that passes 0.08
        // s, and 10 frames pass 0.16 s. At a quarter of the speed, scaled time would have reached
        // only 0.02 s here.
        _game.Step(5); // 0.083 s
        Assert.Equal(2, handler.stackList.Count);
        _game.Step(5);
        Assert.Equal(3, handler.stackList.Count);
        Assert.Equal([0, 1, 2], handler.stackList.Select(s => s.stackIndex));
        Assert.Equal(3, updates);

        _game.World.Clock.TimeScale = 1;
        handler.initTransform!.Position = new Vector3(0, 2, 0);
        _game.Step(600);
        for (int i = 0; i < 3; i++)
        {
            var expected = new Vector3(1.2f * i, 2, 0);
            Assert.True(Vector3.Distance(expected, handler.stackList[i].Transform.Position) < 1e-3f, $"link {i} at {handler.stackList[i].Transform.Position}");
        }
    }

    [Fact]
    public void Cutting_at_index_2_of_five_leaves_two_links_and_the_rest_where_they_were()
    {
        var handler = Handler(CollectWay.up);
        handler.AddCollectableAsync(5);
        _game.Step(60);
        var cut = handler.stackList.Skip(2).ToList();
        var where = cut.Select(s => s.Transform.Position).ToList();

        handler.RemoveAtFromGivenIndexOfList(2);
        // Moves the anchor after the cut: links still in the chain must follow it to x 5, while
        // the cut ones must keep exactly the positions saved above.
        handler.initTransform!.Position = new Vector3(5, 0, 0);
        _game.Step(60);

        Assert.Equal(2, handler.stackList.Count);
        Assert.All(cut, s => Assert.False(s.IsDestroyed));
        Assert.Equal(where, cut.Select(s => s.Transform.Position));
        Assert.True(handler.stackList[0].Transform.Position.X > 4.9f);

        handler.RemoveAtFromGivenIndexOfList(7); // past the end: nothing
        var last = handler.stackList[1];
        handler.RemoveAtFromGivenIndexOfList(1); // the last link goes for good
        _game.Step();
        Assert.Single(handler.stackList);
        Assert.True(last.IsDestroyed);
    }

    /// <summary>
    /// Adds fall on frames 0, 5, 10 and 15, and the last wait ends at frame 20. The loop then notes
    /// the first frame at which each model is larger than 1; a link that never swells has no entry,
    /// and the lookup below throws.
    /// </summary>
    [Fact]
    public void The_wave_starts_at_the_far_end_and_reaches_each_next_link_1_15_s_later()
    {
        var handler = Handler(wave: true);
        handler.AddCollectableAsync(4);
        _game.Step(4 * 5); // the last add waits its 0.08 s, then the wave starts
        var start = new Dictionary<int, int>();
        for (int frame = 0; frame < 40; frame++)
        {
            for (int i = 0; i < 4; i++)
                if (!start.ContainsKey(i) && handler.stackList[i].modelHolder!.LocalScale.X > 1f) start[i] = frame;
            _game.Step();
        }

        // Four frames a fifteenth of a second apart, the far end first.
        Assert.Equal([start[3], start[3] + 4, start[3] + 8, start[3] + 12], new[] { start[3], start[2], start[1], start[0] });
        Assert.All(handler.stackList, s => Assert.Equal(1f, s.modelHolder!.LocalScale.X, 3));
    }
}
