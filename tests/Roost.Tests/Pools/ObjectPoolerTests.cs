/*
 * Checks a pool of fixed size per tag that hands out its objects in turn, along with the ways to
 * place a spawn and the handling of repeated and unknown tags. MakePooler wakes an ObjectPooler
 * with its pools already listed, and AddToPool adds more afterwards. Numbered templates name each
 * copy by the order of making, so a name shows which object came back and from which pool. The
 * repeated-tag test also runs on the particle pooler, which gives the same warning.
 */
using Ark.Roost.Pools;
using Engine;

namespace Roost.Tests.Pools;

public class ObjectPoolerTests
{
    /// <summary>A template whose copies are numbered "name1", "name2", … in the order they are made.</summary>
    static ObjectTemplate Numbered(string name)
    {
        // The counter is captured by the lambda, so each template numbers its copies from 1 on its
        // own.
        int made = 0;
        return new ObjectTemplate(name, w => new GameObject(w, name + ++made));
    }

    static ObjectPooler MakePooler(World world, params ObjectPooler.Pool[] pools)
    {
        // Scene builders set the pools before the component wakes.
        using (world.BeginConstruction())
        {
            var pooler = new GameObject(world, "Pooler").AddComponent<ObjectPooler>();
            pooler.Pools.AddRange(pools);
            return pooler;
        }
    }

    [Fact]
    public void A_ring_of_three_spawned_four_times_reuses_the_first_even_while_it_is_visible()
    {
        var gw = new GameWorld();
        var pooler = MakePooler(gw.World, new ObjectPooler.Pool { Tag = "CardSpriteFloating", Template = Numbered("Sprite"), Size = 3 });
        // The whole ring is made on waking and waits switched off.
        Assert.All(pooler.PoolDictionary["CardSpriteFloating"], go => Assert.False(go.ActiveSelf));

        var spawned = new List<GameObject>();
        for (int i = 1; i <= 4; i++) spawned.Add(pooler.Spawn("CardSpriteFloating", new Vector3(i, 0, 0))!);

        Assert.Equal(["Sprite1", "Sprite2", "Sprite3", "Sprite1"], spawned.Select(g => g.Name));
        // The first and fourth entries are the same object, so its position is that of the last
        // spawn, and the child count of 3 shows that no extra copy was made.
        Assert.Equal(new Vector3(4, 0, 0), spawned[0].Transform.Position);
        Assert.True(spawned[0].ActiveSelf);
        Assert.Equal(3, pooler.Transform.ChildCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_repeated_tag_warns_once_and_keeps_the_first_pool(bool particles)
    {
        var gw = new GameWorld();
        var world = gw.World;
        const string warning = "Pooler: \"Coin\" Tag has already exists! Skipped.";
        // Both branches leave their result here, so the checks on the warning and on the surviving
        // pool are the same for either pooler.
        Func<string> spawnName;
        if (particles)
        {
            var pooler = ParticlePoolerTests.MakePooler(world);
            pooler.AddToPool("Coin", ParticlePoolerTests.Effect("First"), 2);
            pooler.AddToPool("Coin", ParticlePoolerTests.Effect("Second"), 5);
            // Two objects, not 5 or 7: the second call neither replaces the pool nor adds to it.
            Assert.Equal(2, pooler.PoolDictionary["Coin"].Count);
            spawnName = () => pooler.SpawnFromPool("Coin")!.Name;
        }
        else
        {
            var pooler = MakePooler(world, new ObjectPooler.Pool { Tag = "Coin", Template = Numbered("First"), Size = 2 });
            pooler.AddToPool("Coin", Numbered("Second"), 5);
            Assert.Equal(2, pooler.PoolDictionary["Coin"].Count);
            spawnName = () => pooler.SpawnFromPool("Coin")!.Name;
        }

        Assert.Single(gw.Logged, m => m.Type == LogType.Warning && m.Text == warning);
        Assert.StartsWith("First", spawnName());
    }

    public enum Placement { Position, PositionRotation, Parent, PositionParent, PositionRotationParent }

    [Theory]
    [InlineData(Placement.Position)]
    [InlineData(Placement.PositionRotation)]
    [InlineData(Placement.Parent)]
    [InlineData(Placement.PositionParent)]
    [InlineData(Placement.PositionRotationParent)]
    public void Spawn_variants_place_the_object_as_asked(Placement placement)
    {
        var gw = new GameWorld();
        var pooler = MakePooler(gw.World, new ObjectPooler.Pool { Tag = "Coin", Template = Numbered("Coin"), Size = 2 });
        var parent = new GameObject(gw.World, "Panel").Transform;
        // The parent differs from the defaults in position, rotation and scale, so a mix-up of
        // local and world values shows in the checks below.
        parent.Position = new Vector3(10, 20, 30);
        parent.Rotation = Quat.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var position = new Vector3(1, 2, 3);
        var rotation = Quat.Euler(0, 0, 45);

        var go = placement switch
        {
            Placement.Position => pooler.Spawn("Coin", position),
            Placement.PositionRotation => pooler.Spawn("Coin", position, rotation),
            Placement.Parent => pooler.Spawn("Coin", parent),
            Placement.PositionParent => pooler.Spawn("Coin", position, parent),
            _ => pooler.Spawn("Coin", position, rotation, parent),
        };

        var t = go!.Transform;
        Assert.True(go.ActiveSelf);
        // Without a parent argument the object stays under the pooler. With a parent but no
        // rotation it takes the parent's facing; a rotation that is given counts in world space,
        // even under a turned parent.
        var (expectedPosition, expectedForward, expectedParent) = placement switch
        {
            Placement.Position => (position, Vector3.UnitZ, pooler.Transform),
            Placement.PositionRotation => (position, Vector3.Transform(Vector3.UnitZ, rotation), pooler.Transform),
            // Parented first, then put at its centre: the world position is the parent's.
            Placement.Parent => (parent.Position, parent.Forward, parent),
            Placement.PositionParent => (position, parent.Forward, parent),
            _ => (position, Vector3.Transform(Vector3.UnitZ, rotation), parent),
        };
        AssertClose(expectedPosition, t.Position);
        AssertClose(expectedForward, t.Forward);
        Assert.Same(expectedParent, t.Parent);
        // Under a parent of scale 2 this means a local scale of 0.5.
        AssertClose(Vector3.One, t.LossyScale); // the world placement is kept when parented
    }

    [Fact]
    public void An_unknown_tag_spawns_nothing()
    {
        var gw = new GameWorld();
        var pooler = MakePooler(gw.World, new ObjectPooler.Pool { Tag = "Coin", Template = Numbered("Coin"), Size = 1 });
        var parent = new GameObject(gw.World, "Panel").Transform;

        // Tags are case-sensitive, so "coin" does not find "Coin".
        Assert.Null(pooler.SpawnFromPool("coin"));
        Assert.Null(pooler.Spawn("Nope", Vector3.One));
        Assert.Null(pooler.Spawn("Nope", parent));
        Assert.Null(pooler.Spawn("Nope", Vector3.One, Quaternion.Identity, parent));
        // The object at the front of the queue is still switched off, so the failed calls took
        // nothing from the other pool.
        Assert.False(pooler.PoolDictionary["Coin"].Peek().ActiveSelf);
    }

    [Fact]
    public void The_scene_instance_is_found_and_a_pool_registered_at_run_time_works()
    {
        var gw = new GameWorld();
        // No pools are given, so the one used below comes from AddToPool alone, after the
        // component has woken.
        var pooler = MakePooler(gw.World);
        Assert.Same(pooler, ObjectPooler.Instance);

        ObjectPooler.Instance!.AddToPool("CoinIcon", Numbered("Icon"), 2);
        Assert.Equal("Icon1", ObjectPooler.Instance.SpawnFromPool("CoinIcon")!.Name);
    }

    /// <summary>
    /// Compares by distance, because rotating and parenting leave small rounding errors. It is
    /// internal because ObjectPoolerAPITests uses it too.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
