/*
 * Checks a pool that keeps free objects per tag: how many it makes in advance, where a spawn
 * stands when it wakes, how many returned objects it keeps and how it answers misuse. MakePooler
 * builds a pooler with a single "Coin" pool whose template counts its copies in _made, so a test
 * can tell a reused object from a new one. Tests then call Spawn and ReleasePooledObject and
 * compare FreeCount, _made and the log.
 */
using Ark.Roost.Pools;
using Engine;

namespace Roost.Tests.Pools;

public class ObjectPoolerAPITests
{
    /// <summary>Notes where its object stands each time it is switched on.</summary>
    sealed class PlacementProbe : Component
    {
        public readonly List<Vector3> EnabledAt = new();
        protected override void OnEnable() => EnabledAt.Add(Transform.Position);
    }

    /// <summary>
    /// Copies made since the last MakePooler call, which sets it back to 0. It is shared by the
    /// whole class, so a test must build its pooler before reading it.
    /// </summary>
    static int _made;

    static ObjectTemplate Probe() => new("Coin", w =>
    {
        var go = new GameObject(w, "Coin" + ++_made);
        go.AddComponent<PlacementProbe>();
        return go;
    });

    static ObjectPoolerAPI MakePooler(World world, int softCap, int hardCap, bool createAtStart)
    {
        _made = 0;
        // Waking waits for the end of this block, so a pool that is filled at start finds its
        // settings already in the list.
        using (world.BeginConstruction())
        {
            var pooler = new GameObject(world, "Pools").AddComponent<ObjectPoolerAPI>();
            pooler.poolObjects.Add(new ObjectPoolerAPI.PoolClass
            {
                tag = "Coin", template = Probe(), softCap = softCap, hardCap = hardCap, createAtStart = createAtStart,
            });
            return pooler;
        }
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 0)]
    public void Objects_made_at_start_wait_free_for_the_first_spawns(bool createAtStart, int freeAtStart)
    {
        var gw = new GameWorld();
        var pooler = MakePooler(gw.World, softCap: 3, hardCap: 5, createAtStart);
        Assert.Equal(freeAtStart, pooler.FreeCount("Coin"));
        Assert.Equal(freeAtStart, _made);

        var go = pooler.Spawn("Coin", new Vector3(1, 2, 3))!;

        // With three made at start the spawn takes one of them: still 3 made and 2 left free. With
        // none, the spawn makes one and leaves 0 free.
        Assert.Equal(Math.Max(freeAtStart, 1), _made);
        Assert.Equal(Math.Max(freeAtStart - 1, 0), pooler.FreeCount("Coin"));
        Assert.True(go.ActiveSelf);
    }

    [Fact]
    public void A_spawn_is_placed_before_it_is_switched_on()
    {
        var gw = new GameWorld();
        var pooler = MakePooler(gw.World, 1, 1, createAtStart: false);
        var parent = new GameObject(gw.World, "Panel").Transform;
        parent.Position = new Vector3(10, 0, 0);
        // The parent is moved and turned so that a position taken as local, or a rotation taken
        // from the parent, would give a different result.
        parent.Rotation = Quat.Euler(0, 90, 0);

        var go = pooler.Spawn("Coin", new Vector3(1, 2, 3), parent)!;

        var probe = go.GetComponent<PlacementProbe>()!;
        // The last entry belongs to the spawn, as earlier ones may come from when the copy was
        // made.
        ObjectPoolerTests.AssertClose(new Vector3(1, 2, 3), probe.EnabledAt[^1]);
        Assert.Same(parent, go.Transform.Parent);
        ObjectPoolerTests.AssertClose(Vector3.UnitZ, go.Transform.Forward); // not turned to the parent
    }

    /// <summary>
    /// The hard cap limits the free objects, not those in use: three coins are out at once with a
    /// cap of 2. On return two are kept and the third is destroyed.
    /// </summary>
    [Fact]
    public void Given_back_objects_are_kept_up_to_the_hard_cap_and_a_second_give_back_is_refused()
    {
        var gw = new GameWorld();
        var pooler = MakePooler(gw.World, softCap: 1, hardCap: 2, createAtStart: false);
        var coins = Enumerable.Range(0, 3).Select(_ => pooler.Spawn("Coin", Vector3.Zero)!).ToList();
        Assert.Equal(3, coins.Distinct().Count());

        foreach (var coin in coins) pooler.ReleasePooledObject("Coin", coin);
        gw.Step();

        Assert.Equal(2, pooler.FreeCount("Coin"));
        Assert.All(coins, c => Assert.False(c.ActiveSelf));
        Assert.True(coins[2].IsDestroyed);
        Assert.False(coins[0].IsDestroyed);

        // This coin is already free. Taking it again would let two later spawns share one object,
        // so the count stays at 2 and an error is logged.
        pooler.ReleasePooledObject("Coin", coins[0]);
        Assert.Equal(2, pooler.FreeCount("Coin"));
        Assert.Contains(gw.Logged, m => m.Type == LogType.Error && m.Text.Contains("twice"));

        // The kept ones come back out; nothing new is made.
        int made = _made;
        Assert.Contains(pooler.Spawn("Coin", Vector3.Zero), coins);
        Assert.Equal(made, _made);
    }

    [Fact]
    public void An_unknown_tag_is_logged_and_spawns_nothing()
    {
        var gw = new GameWorld();
        var pooler = MakePooler(gw.World, 1, 1, createAtStart: true);

        Assert.Null(pooler.Spawn("Gem", Vector3.Zero));
        pooler.ReleasePooledObject("Gem", new GameObject(gw.World, "Stray"));

        // One error for the spawn and one for the give-back, with the "Coin" pool untouched.
        Assert.Equal(2, gw.Logged.Count(m => m.Type == LogType.Error));
        Assert.Equal(1, pooler.FreeCount("Coin"));
    }
}
