/*
 * Checks two particle poolers, MyParticlePooler with its many GetPooledParticle overloads and
 * ParticlePooler with its ring of copies, against a simulated world. The helpers build effect
 * templates in code and hand them to a pooler inside a construction scope, so its queues exist
 * once the scope closes. Each test then takes effects by tag, steps the world where time matters,
 * and looks at which copy came back and in what state. Copies are told apart by the number at the
 * end of their name, which is how reuse order is proved.
 */
using Ark.Roost.Pools;
using Engine;

namespace Roost.Tests.Pools;

public class ParticlePoolerTests
{
    /// <summary>A one-shot effect template, copies numbered in the order they are made.</summary>
    internal static ObjectTemplate Effect(string name, bool loop = false, float duration = 0.2f, float lifetime = 0.1f, bool playOnAwake = true)
    {
        // The counter is captured by the factory below, so it lives as long as the template and
        // counts across calls. Three copies of "CardBlast" become CardBlast1 to CardBlast3, and
        // another call to Effect starts again at 1.
        int made = 0;
        return new ObjectTemplate(name, w =>
        {
            var go = new GameObject(w, name + ++made);
            var ps = go.AddComponent<ParticleSystem>();
            ps.Loop = loop;
            ps.PlayOnAwake = playOnAwake;
            ps.Duration = duration;
            ps.StartLifetime = lifetime;
            // With a burst, particles exist soon after the start, so a particle count of 0 later
            // on means the effect was really restarted.
            ps.SetSingleBurst(5);
            return go;
        });
    }

    /// <summary>An effect with effects under it, one of them below a plain object.</summary>
    static ObjectTemplate Layered(string name) => new(name, w =>
    {
        var root = new GameObject(w, name);
        // The three start colours differ from each other and from the tints used later, so a
        // system that a tint misses would show.
        root.AddComponent<ParticleSystem>().StartColor = Color.White;
        var spark = new GameObject(w, "Spark");
        spark.Transform.SetParent(root.Transform, false);
        spark.AddComponent<ParticleSystem>().StartColor = Color.Green;
        // Holder carries no particle system. A search that stopped at direct children, or at
        // objects without one, would miss Smoke below it.
        var holder = new GameObject(w, "Holder");
        holder.Transform.SetParent(root.Transform, false);
        var smoke = new GameObject(w, "Smoke");
        smoke.Transform.SetParent(holder.Transform, false);
        smoke.AddComponent<ParticleSystem>().StartColor = Color.Blue;
        return root;
    });

    /// <summary>
    /// The pools are added before the scope is disposed, because the pooler builds its copies from
    /// this list as construction ends. A pool added after that would come too late for the queues.
    /// </summary>
    internal static ParticlePooler MakePooler(World world, params ParticlePooler.Pool[] pools)
    {
        using (world.BeginConstruction())
        {
            var pooler = new GameObject(world, "Pooler").AddComponent<ParticlePooler>();
            pooler.Pools.AddRange(pools);
            return pooler;
        }
    }

    /// <summary>
    /// Follows the same order as MakePooler: component first, then its pools, all inside the scope.
    /// Callers read particlePoolDictionary or take effects straight after the return, without
    /// stepping the world.
    /// </summary>
    static MyParticlePooler MakeParticlePooler(World world, params MyParticlePooler.ParticlePool[] pools)
    {
        using (world.BeginConstruction())
        {
            var pooler = new GameObject(world, "Particles").AddComponent<MyParticlePooler>();
            pooler.particlePool.AddRange(pools);
            return pooler;
        }
    }

    /// <summary>
    /// Each name lists the optional arguments that the matching overload takes besides tag,
    /// position and the two flags.
    /// </summary>
    public enum Variant { RotationScaleColor, RotationColor, Color, Rotation, Plain, RotationScale }

    /// <summary>
    /// Calls the overload that the variant stands for, with fixed rotation, scale and tint so the
    /// test can compare against known values. The two booleans are activate and play. RotationScale
    /// has no arm of its own and falls to the default.
    /// </summary>
    static ParticleSystem? Get(MyParticlePooler pooler, Variant variant, Vector3 position)
    {
        var rotation = Quat.Euler(-90, 0, 0);
        var scale = new Vector3(2, 2, 2);
        return variant switch
        {
            Variant.RotationScaleColor => pooler.GetPooledParticle("CardBlast", position, rotation, scale, true, true, Color.Red),
            Variant.RotationColor => pooler.GetPooledParticle("CardBlast", position, rotation, true, true, Color.Red),
            Variant.Color => pooler.GetPooledParticle("CardBlast", position, true, true, Color.Red),
            Variant.Rotation => pooler.GetPooledParticle("CardBlast", position, rotation, true, true),
            Variant.Plain => pooler.GetPooledParticle("CardBlast", position, true, true),
            _ => pooler.GetPooledParticle("CardBlast", position, rotation, scale, true, true),
        };
    }

    // Three effects, all taken and playing; the second is then switched off when asked. First-free
    // variants find it; with none free they fall back to the oldest, as the oldest-variants always do.
    [Theory]
    [InlineData(Variant.RotationScaleColor, true, "CardBlast2")]
    [InlineData(Variant.RotationColor, true, "CardBlast2")]
    [InlineData(Variant.Color, true, "CardBlast2")]
    [InlineData(Variant.Rotation, true, "CardBlast2")]
    [InlineData(Variant.Plain, true, "CardBlast1")]
    [InlineData(Variant.RotationScale, true, "CardBlast1")]
    [InlineData(Variant.RotationScaleColor, false, "CardBlast1")]
    [InlineData(Variant.RotationColor, false, "CardBlast1")]
    [InlineData(Variant.Color, false, "CardBlast1")]
    [InlineData(Variant.Rotation, false, "CardBlast1")]
    [InlineData(Variant.Plain, false, "CardBlast1")]
    [InlineData(Variant.RotationScale, false, "CardBlast1")]
    public void Each_variant_picks_places_tints_and_restarts_as_its_kind_says(Variant variant, bool secondIsFree, string expected)
    {
        var gw = new GameWorld();
        // A looping 1 s effect with 5 s particles is still playing when the variant is called, so
        // no copy becomes free by finishing. Only the explicit switch-off below can free one.
        var pooler = MakeParticlePooler(gw.World, new MyParticlePooler.ParticlePool
        {
            tag = "CardBlast", pooledParticle = Effect("CardBlast", loop: true, duration: 1f, lifetime: 5f), poolCount = 3,
        });
        var taken = new List<ParticleSystem>();
        // Taking all three moves each to the back in turn, so the queue is again in the order 1,
        // 2, 3 with CardBlast1 the oldest. The black tint leaves a known colour for the variants
        // that do not tint.
        for (int i = 0; i < 3; i++) taken.Add(pooler.GetPooledParticle("CardBlast", Vector3.Zero, true, true, Color.Black)!);
        Assert.Equal(["CardBlast1", "CardBlast2", "CardBlast3"], taken.Select(p => p.Name));
        // 12 frames of 1/60 s are 0.2 s, enough for time and particles to move off zero. Without
        // this the checks for a restart would pass on an effect that was merely left running.
        gw.Step(12);
        // Plain and RotationScale still expect CardBlast1 in this case: they take the oldest copy
        // and ignore that CardBlast2 is free.
        if (secondIsFree) taken[1].GameObject.SetActive(false);
        // Color and Plain take no rotation, so their copy must keep the one it had. It is recorded
        // by name because the copy that will be picked depends on the row.
        var before = taken.ToDictionary(p => p.Name, p => p.Transform.Rotation);

        var position = new Vector3(1, 2, 3);
        var effect = Get(pooler, variant, position)!;

        Assert.Equal(expected, effect.Name);
        Assert.True(effect.GameObject.ActiveSelf);
        Assert.True(effect.IsPlaying);
        Assert.Equal(0f, effect.Time); // started over, not carried on
        Assert.Equal(0, effect.ParticleCount);
        ObjectPoolerTests.AssertClose(position, effect.Transform.Position);
        bool rotates = variant is not (Variant.Color or Variant.Plain);
        var expectedRotation = rotates ? Quat.Euler(-90, 0, 0) : before[expected];
        // The dot product of two unit quaternions is 1 when they are equal, so the limit allows
        // for rounding but not for a visible turn.
        Assert.True(Quaternion.Dot(expectedRotation, effect.Transform.Rotation) > 0.9999f);
        bool scales = variant is Variant.RotationScaleColor or Variant.RotationScale;
        // A variant without a scale argument must leave the copy at its own scale of one.
        Assert.Equal(scales ? new Vector3(2, 2, 2) : Vector3.One, effect.Transform.LocalScale);
        bool tints = variant is Variant.RotationScaleColor or Variant.RotationColor or Variant.Color;
        Assert.Equal(tints ? Color.Red : Color.Black, effect.StartColor);
        // The one taken went to the back of the queue.
        Assert.Same(effect, pooler.particlePoolDictionary["CardBlast"].pooledParticles.Last());
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Activate_and_play_are_each_honoured(bool activate, bool shouldPlay)
    {
        var gw = new GameWorld();
        // Play on awake is off so that switching the object on cannot start the effect by itself.
        // Otherwise the row with activate true and play false would find it playing. The row with
        // the flags the other way round expects it to play although its object is inactive.
        var template = Effect("CardBlast", playOnAwake: false);
        var pooler = MakeParticlePooler(gw.World, new MyParticlePooler.ParticlePool { tag = "CardBlast", pooledParticle = template, poolCount = 1 });
        var effect = pooler.GetPooledParticle("CardBlast", Vector3.One, Quaternion.Identity, activate, shouldPlay)!;

        Assert.Equal(activate, effect.GameObject.ActiveSelf);
        Assert.Equal(shouldPlay, effect.IsPlaying);
    }

    [Fact]
    public void A_pool_of_no_effects_logs_the_empty_line_and_gives_none()
    {
        var gw = new GameWorld();
        // A count of 0 still registers the tag but leaves its queue without entries, so this is
        // the empty case and not the unknown-tag case.
        var pooler = MakeParticlePooler(gw.World, new MyParticlePooler.ParticlePool { tag = "Hammer", pooledParticle = Effect("Hammer"), poolCount = 0 });

        var effect = pooler.GetPooledParticle("Hammer", Vector3.Zero, Quaternion.Identity, true, true, Color.Red);

        Assert.Null(effect);
        // Exactly one message is allowed, and it is a plain log line: an empty pool is reported
        // without an error or an exception.
        var line = Assert.Single(gw.Logged);
        Assert.Equal(LogType.Log, line.Type);
        Assert.Equal("<color=#8E44AD>Particle</color> pool is <color=#FF0000><b>empty!</b></color>", line.Text);
    }

    [Fact]
    public void Tinting_gives_every_effect_of_the_hierarchy_the_same_start_colour_even_while_inactive()
    {
        var gw = new GameWorld();
        var pooler = MakeParticlePooler(gw.World, new MyParticlePooler.ParticlePool { tag = "CardBlast", pooledParticle = Layered("Blast"), poolCount = 1 });

        // Activate and play are both false, so the tint has to reach the systems while the whole
        // hierarchy is switched off.
        var effect = pooler.GetPooledParticle("CardBlast", Vector3.Zero, false, false, Color.Yellow)!;

        Assert.False(effect.GameObject.ActiveSelf);
        // Inactive objects must be included here, or the search would skip the switched-off copy.
        // The three are the root, Spark and Smoke.
        var all = effect.GameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        Assert.Equal(3, all.Count);
        Assert.All(all, ps => Assert.Equal(Color.Yellow, ps.StartColor));

        pooler.ChangeParticleColor(effect, Color.Gray);
        Assert.All(all, ps => Assert.Equal(Color.Gray, ps.StartColor));
    }

    [Fact]
    public void Pooled_copies_start_at_the_origin_under_the_pooler_switched_off()
    {
        var gw = new GameWorld();
        MyParticlePooler pooler;
        using (gw.World.BeginConstruction())
        {
            pooler = new GameObject(gw.World, "Particles").AddComponent<MyParticlePooler>();
            // The pooler is moved away from the origin before its copies are made, which is why
            // the helper is not used here. Copies placed relative to their parent would end up at
            // (5, 5, 5) and fail the position check.
            pooler.Transform.Position = new Vector3(5, 5, 5);
            pooler.particlePool.Add(new MyParticlePooler.ParticlePool { tag = "CardBlast", pooledParticle = Effect("CardBlast"), poolCount = 2 });
        }

        var queue = pooler.particlePoolDictionary["CardBlast"].pooledParticles;
        Assert.Equal(2, queue.Count);
        Assert.All(queue, ps =>
        {
            Assert.Same(pooler.Transform, ps.Transform.Parent);
            Assert.Equal(Vector3.Zero, ps.Transform.Position);
            Assert.False(ps.GameObject.ActiveSelf);
        });
    }

    [Theory]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    [InlineData(false, false, true)]
    public void The_ring_switches_a_finished_one_shot_off_by_itself_only_when_asked(bool autoDeactivate, bool loop, bool activeAfter)
    {
        var gw = new GameWorld();
        // The looping row never finishes, so it stays active even with AutoDeactivate on. The last
        // row does finish but stays active because the switch-off was not requested.
        var pooler = MakePooler(gw.World, new ParticlePooler.Pool
        {
            Tag = "Puff", Template = Effect("Puff", loop: loop), Size = 2, AutoDeactivate = autoDeactivate,
        });

        var effect = pooler.Spawn("Puff", new Vector3(0, 1, 0))!;
        Assert.True(effect.IsPlaying);
        gw.Step(20); // 0.33 s: finished (0.2 s cycle, 0.1 s sparks), not yet checked
        Assert.True(effect.GameObject.ActiveSelf);

        // 40 frames in all are 0.67 s, past the check at 0.5 s, by which time the one-shot had
        // been over since about 0.3 s.
        gw.Step(20); // the first check at 0.5 s of real time
        Assert.Equal(activeAfter, effect.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_ring_spawns_oldest_first_and_names_an_unknown_tag()
    {
        var gw = new GameWorld();
        var pooler = MakePooler(gw.World, new ParticlePooler.Pool { Tag = "Puff", Template = Effect("Puff"), Size = 2 });

        // With two copies the third spawn comes round to Puff1 again, although nothing switched it
        // off in between.
        Assert.Equal(["Puff1", "Puff2", "Puff1"], Enumerable.Range(0, 3).Select(_ => pooler.SpawnFromPool("Puff")!.Name));
        // An unknown tag gives null and a plain log line that quotes the tag, not an exception.
        Assert.Null(pooler.SpawnFromPool("Smoke"));
        Assert.Contains(gw.Logged, m => m.Type == LogType.Log && m.Text == "\"Smoke\" tag doesn't exist!");
    }
}
