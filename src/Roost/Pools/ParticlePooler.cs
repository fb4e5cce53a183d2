using System.Collections;
using Ark.Roost.Singletons;
using Engine;

namespace Ark.Roost.Pools;

/// <summary>
/// Fixed-size rings of particle effects by tag, like <see cref="ObjectPooler"/>; a spawn restarts
/// the oldest effect. Pools marked <see cref="Pool.AutoDeactivate"/> switch a finished one-shot
/// effect off by themselves.
/// </summary>
public class ParticlePooler : Singleton<ParticlePooler>
{
    public sealed class Pool
    {
        public string Tag = "";
        public ObjectTemplate? Template;
        public int Size;
        public bool AutoDeactivate;
    }

    /// <summary>The pools made when the component wakes; set by the scene.</summary>
    public List<Pool> Pools = new();

    public Dictionary<string, Queue<ParticleSystem>> PoolDictionary = new();

    // Registration order of the tags: the auto-deactivate switch is read from the configured pool
    // at the same position, so pools added later, past the configured list, never switch off.
    readonly List<string> _tagOrder = new();

    protected override void Awake()
    {
        foreach (var pool in Pools)
        {
            if (pool.Template == null)
            {
                Log.Error($"{Name}: \"{pool.Tag}\" pool has no template", this);
                continue;
            }
            AddToPool(pool.Tag, pool.Template, pool.Size);
        }
    }

    public void AddToPool(string poolTag, ObjectTemplate template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (PoolDictionary.ContainsKey(poolTag))
        {
            Log.Warning(Name + ": \"" + poolTag + "\" Tag has already exists! Skipped.", this);
            return;
        }
        var queue = new Queue<ParticleSystem>(Math.Max(count, 0));
        for (int i = 0; i < count; i++)
        {
            var go = World.Instantiate(template, Transform);
            go.SetActive(false);
            var effect = go.GetComponent<ParticleSystem>();
            if (effect == null)
            {
                Log.Error($"{Name}: template '{template.Name}' of pool \"{poolTag}\" has no particle system", this);
                GameObject.Destroy(go);
                break;
            }
            queue.Enqueue(effect);
        }
        PoolDictionary.Add(poolTag, queue);
        _tagOrder.Add(poolTag);
    }

    /// <summary>The oldest effect of the ring, activated and restarted; null (and a log line) for an unknown tag.</summary>
    public ParticleSystem? SpawnFromPool(string poolTag)
    {
        if (!PoolDictionary.TryGetValue(poolTag, out var queue))
        {
            Log.Info("\"" + poolTag + "\" tag doesn't exist!");
            return null;
        }
        var effect = PoolRing.Next(queue, HandOut.Oldest);
        if (effect == null) return null;
        effect.GameObject.SetActive(true);
        effect.Restart();
        int index = _tagOrder.IndexOf(poolTag);
        if (index < Pools.Count && Pools[index].AutoDeactivate && !effect.Loop) StartRoutine(Deactivate(effect));
        return effect;
    }

    // Spawning allocates nothing: each variant places the object itself, no closures.
    public ParticleSystem? Spawn(string poolTag, Vector3 position)
    {
        var effect = SpawnFromPool(poolTag);
        if (effect != null) SpawnPlacement.At(effect.Transform, position);
        return effect;
    }

    public ParticleSystem? Spawn(string poolTag, Vector3 position, Quaternion rotation)
    {
        var effect = SpawnFromPool(poolTag);
        if (effect != null) SpawnPlacement.At(effect.Transform, position, rotation);
        return effect;
    }

    public ParticleSystem? Spawn(string poolTag, Transform parent)
    {
        var effect = SpawnFromPool(poolTag);
        if (effect != null) SpawnPlacement.Under(effect.Transform, parent);
        return effect;
    }

    public ParticleSystem? Spawn(string poolTag, Vector3 position, Transform parent)
    {
        var effect = SpawnFromPool(poolTag);
        if (effect != null) SpawnPlacement.Under(effect.Transform, position, parent);
        return effect;
    }

    public ParticleSystem? Spawn(string poolTag, Vector3 position, Quaternion rotation, Transform parent)
    {
        var effect = SpawnFromPool(poolTag);
        if (effect != null) SpawnPlacement.Under(effect.Transform, position, rotation, parent);
        return effect;
    }

    /// <summary>
    /// Checks a playing effect on real time, at growing intervals (0.5 s, then 2 to the power of
    /// the last interval), and switches its object off once it has stopped.
    /// </summary>
    public IEnumerator Deactivate(ParticleSystem effect)
    {
        float delay = 0.5f;
        while (effect.IsPlaying)
        {
            yield return BetterWaitForSeconds.WaitRealtime(delay);
            if (effect.IsStopped) effect.GameObject.SetActive(false);
            delay = MathF.Pow(2f, delay);
        }
    }
}
