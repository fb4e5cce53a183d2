/*
 * Hands out game objects by tag and takes them back for reuse. Awake builds the pools and fills
 * the dictionary that spawning, release and counting look up, so a spawn before it finds no pool.
 * Each Spawn gets an inactive object from Take, places it and only then activates it. The caller
 * has the object until it passes it to ReleasePooledObject with the tag it was spawned by.
 */
using Ark.Roost.Singletons;
using Engine;

namespace Ark.Roost.Pools;

/// <summary>
/// Pools that grow on demand: each starts with room for <c>softCap</c> objects, keeps at most
/// <c>hardCap</c> free ones and destroys the rest when they come back. Objects asked for at start
/// are made and given straight back, so they wait free for the first spawns.
/// </summary>
public class ObjectPoolerAPI : Singleton<ObjectPoolerAPI>
{
    public sealed class PoolClass
    {
        public string tag = "";
        public ObjectTemplate? template;
        /// <summary>
        /// Read twice: as the pool's starting capacity and as the number of objects made up front;
        /// it does not limit spawns.
        /// </summary>
        public int softCap;
        public int hardCap;
        public bool createAtStart;
    }

    /// <summary>The pools made when the component wakes; set by the scene.</summary>
    public List<PoolClass> poolObjects = new();

    readonly Dictionary<string, ObjectPool<GameObject>> _objectDic = new();

    protected override void Awake()
    {
        foreach (var config in poolObjects)
        {
            if (config.template == null)
            {
                Log.Error($"{Name}: \"{config.tag}\" pool has no template", this);
                continue;
            }
            if (_objectDic.ContainsKey(config.tag))
            {
                Log.Error($"{Name}: pool tag \"{config.tag}\" is used twice; the first pool is kept", this);
                continue;
            }
            // The create callback captures this local, so a template changed in the config later
            // does not reach the pool.
            var template = config.template;
            var pool = new ObjectPool<GameObject>(
                create: () => World.Instantiate(template),
                onGet: go =>
                {
                    // Release leaves an object under its last parent; it comes back under the
                    // pooler only here, at its next hand-out. Switching it off keeps a new copy
                    // inactive until Spawn has placed it.
                    go.Transform.SetParent(Transform, true);
                    go.SetActive(false);
                },
                onRelease: go => go.SetActive(false),
                onDestroy: go => GameObject.Destroy(go),
                collectionCheck: true,
                defaultCapacity: config.softCap,
                maxSize: Math.Max(config.hardCap, 0));
            _objectDic.Add(config.tag, pool);
        }

        foreach (var config in poolObjects)
        {
            if (!config.createAtStart || !_objectDic.TryGetValue(config.tag, out var pool)) continue;
            // All objects are taken before the first is given back; releasing inside the first
            // loop would hand the same one out again. With softCap 5 and hardCap 3, five are made,
            // three stay free and two are destroyed.
            var made = new GameObject[Math.Max(config.softCap, 0)];
            for (int i = 0; i < made.Length; i++) made[i] = pool.Get();
            foreach (var go in made) pool.Release(go);
        }
    }

    /// <summary>Free objects kept by the tag's pool (0 for an unknown tag).</summary>
    public int FreeCount(string poolTag) => _objectDic.TryGetValue(poolTag, out var pool) ? pool.CountInactive : 0;

    public GameObject? Spawn(string poolTag, Vector3 position)
    {
        var go = Take(poolTag);
        if (go == null) return null;
        go.Transform.Position = position;
        go.SetActive(true);
        return go;
    }

    public GameObject? Spawn(string poolTag, Vector3 position, Quaternion rotation)
    {
        var go = Take(poolTag);
        if (go == null) return null;
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        go.SetActive(true);
        return go;
    }

    public GameObject? Spawn(string poolTag, Transform parent)
    {
        var go = Take(poolTag);
        if (go == null) return null;
        go.Transform.SetParent(parent, true);
        // Rotation is not set here, so a reused object carries over what its last user left.
        go.Transform.LocalPosition = Vector3.Zero;
        go.SetActive(true);
        return go;
    }

    public GameObject? Spawn(string poolTag, Vector3 position, Transform parent)
    {
        var go = Take(poolTag);
        if (go == null) return null;
        go.Transform.Position = position;
        go.Transform.SetParent(parent, true);
        go.SetActive(true);
        return go;
    }

    public GameObject? Spawn(string poolTag, Vector3 position, Quaternion rotation, Transform parent)
    {
        var go = Take(poolTag);
        if (go == null) return null;
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        go.Transform.SetParent(parent, true);
        go.SetActive(true);
        return go;
    }

    /// <summary>Gives <paramref name="obj"/> back to the tag's pool; a second give-back is logged and ignored.</summary>
    public void ReleasePooledObject(string poolTag, GameObject obj)
    {
        if (!_objectDic.TryGetValue(poolTag, out var pool))
        {
            Log.Error($"{Name}: no pool \"{poolTag}\" to give '{obj.Name}' back to", this);
            return;
        }
        // With collectionCheck on, releasing an object that is already free throws; otherwise it
        // could be stored twice and handed to two users.
        try
        {
            pool.Release(obj);
        }
        catch (InvalidOperationException)
        {
            Log.Error($"{Name}: '{obj.Name}' was given back to pool \"{poolTag}\" twice", this);
        }
    }

    /// <summary>
    /// The pool makes a new object when none is free, so null means an unknown tag, and each Spawn
    /// passes it on.
    /// </summary>
    GameObject? Take(string poolTag)
    {
        if (_objectDic.TryGetValue(poolTag, out var pool)) return pool.Get();
        Log.Error($"{Name}: no pool \"{poolTag}\"", this);
        return null;
    }
}
