using Ark.Roost.Singletons;
using Engine;

namespace Ark.Roost.Pools;

/// <summary>
/// Fixed-size rings of plain objects by tag. A spawn takes the oldest object and activates it,
/// whether or not it is still in use, so the ring never grows; users deactivate objects when done.
/// </summary>
public class ObjectPooler : Singleton<ObjectPooler>
{
    public sealed class Pool
    {
        public string Tag = "";
        public ObjectTemplate? Template;
        public int Size;
    }

    /// <summary>The pools made when the component wakes; set by the scene.</summary>
    public List<Pool> Pools = new();

    public Dictionary<string, Queue<GameObject>> PoolDictionary = new();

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

    /// <summary>Makes <paramref name="count"/> inactive copies of <paramref name="template"/> under the pooler.</summary>
    public void AddToPool(string poolTag, ObjectTemplate template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (PoolDictionary.ContainsKey(poolTag))
        {
            Log.Warning(Name + ": \"" + poolTag + "\" Tag has already exists! Skipped.", this);
            return;
        }
        var queue = new Queue<GameObject>(Math.Max(count, 0));
        for (int i = 0; i < count; i++)
        {
            var go = World.Instantiate(template, Transform);
            go.SetActive(false);
            queue.Enqueue(go);
        }
        PoolDictionary.Add(poolTag, queue);
    }

    /// <summary>The oldest object of the ring, activated and moved to the back; null for an unknown tag.</summary>
    public GameObject? SpawnFromPool(string poolTag)
    {
        if (!PoolDictionary.TryGetValue(poolTag, out var queue)) return null;
        var go = PoolRing.Next(queue, HandOut.Oldest);
        go?.SetActive(true);
        return go;
    }

    // Spawning allocates nothing: each variant places the object itself, no closures.
    public GameObject? Spawn(string poolTag, Vector3 position)
    {
        var go = SpawnFromPool(poolTag);
        if (go != null) SpawnPlacement.At(go.Transform, position);
        return go;
    }

    public GameObject? Spawn(string poolTag, Vector3 position, Quaternion rotation)
    {
        var go = SpawnFromPool(poolTag);
        if (go != null) SpawnPlacement.At(go.Transform, position, rotation);
        return go;
    }

    public GameObject? Spawn(string poolTag, Transform parent)
    {
        var go = SpawnFromPool(poolTag);
        if (go != null) SpawnPlacement.Under(go.Transform, parent);
        return go;
    }

    public GameObject? Spawn(string poolTag, Vector3 position, Transform parent)
    {
        var go = SpawnFromPool(poolTag);
        if (go != null) SpawnPlacement.Under(go.Transform, position, parent);
        return go;
    }

    public GameObject? Spawn(string poolTag, Vector3 position, Quaternion rotation, Transform parent)
    {
        var go = SpawnFromPool(poolTag);
        if (go != null) SpawnPlacement.Under(go.Transform, position, rotation, parent);
        return go;
    }
}
