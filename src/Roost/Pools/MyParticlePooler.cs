using Ark.Roost.Singletons;
using Engine;

namespace Ark.Roost.Pools;

/// <summary>
/// Fixed-size queues of particle effects by tag, with optional tinting. Four look-ups take the
/// first effect that is not in use; when every effect of the pool is busy they fall back to the
/// oldest one (the pool does not grow), so a burst of requests restarts the effect shown longest.
/// The two others always take the oldest.
/// </summary>
public class MyParticlePooler : Singleton<MyParticlePooler>
{
    public const string EmptyPoolMessage = "<color=#8E44AD>Particle</color> pool is <color=#FF0000><b>empty!</b></color>";

    public sealed class ParticlePool
    {
        public string tag = "";
        public ObjectTemplate? pooledParticle;
        public int poolCount;
        public Queue<ParticleSystem> pooledParticles = new();
    }

    /// <summary>The pools made when the component wakes; set by the scene, tags unique.</summary>
    public List<ParticlePool> particlePool = new();

    public Dictionary<string, ParticlePool> particlePoolDictionary = new();

    protected override void Awake()
    {
        foreach (var pool in particlePool)
        {
            pool.pooledParticles = new Queue<ParticleSystem>(Math.Max(pool.poolCount, 0));
            if (!particlePoolDictionary.TryAdd(pool.tag, pool))
            {
                Log.Error($"{Name}: particle pool tag \"{pool.tag}\" is used twice; the first pool is kept", this);
                continue;
            }
            if (pool.pooledParticle == null)
            {
                Log.Error($"{Name}: particle pool \"{pool.tag}\" has no template", this);
                continue;
            }
            for (int i = 0; i < pool.poolCount; i++)
            {
                var go = World.Instantiate(pool.pooledParticle, Vector3.Zero, Quaternion.Identity, Transform);
                go.SetActive(false);
                var effect = go.GetComponent<ParticleSystem>();
                if (effect == null)
                {
                    Log.Error($"{Name}: template '{pool.pooledParticle.Name}' of particle pool \"{pool.tag}\" has no particle system", this);
                    GameObject.Destroy(go);
                    break;
                }
                pool.pooledParticles.Enqueue(effect);
            }
        }
    }

    public ParticleSystem? GetPooledParticle(string particleTag, Vector3 position, Quaternion rotation, Vector3 scale,
        bool activate, bool shouldPlay, Color color) =>
        Take(particleTag, HandOut.OldestFree, position, rotation, scale, activate, shouldPlay, color, Has.Rotation | Has.Scale | Has.Color);

    public ParticleSystem? GetPooledParticle(string particleTag, Vector3 position, Quaternion rotation,
        bool activate, bool shouldPlay, Color color) =>
        Take(particleTag, HandOut.OldestFree, position, rotation, default, activate, shouldPlay, color, Has.Rotation | Has.Color);

    public ParticleSystem? GetPooledParticle(string particleTag, Vector3 position, bool activate, bool shouldPlay, Color color) =>
        Take(particleTag, HandOut.OldestFree, position, default, default, activate, shouldPlay, color, Has.Color);

    public ParticleSystem? GetPooledParticle(string particleTag, Vector3 position, Quaternion rotation, bool activate, bool shouldPlay) =>
        Take(particleTag, HandOut.OldestFree, position, rotation, default, activate, shouldPlay, default, Has.Rotation);

    public ParticleSystem? GetPooledParticle(string particleTag, Vector3 position, bool activate, bool shouldPlay) =>
        Take(particleTag, HandOut.Oldest, position, default, default, activate, shouldPlay, default, Has.None);

    public ParticleSystem? GetPooledParticle(string particleTag, Vector3 position, Quaternion rotation, Vector3 scale,
        bool activate, bool shouldPlay) =>
        Take(particleTag, HandOut.Oldest, position, rotation, scale, activate, shouldPlay, default, Has.Rotation | Has.Scale);

    /// <summary>Gives <paramref name="particle"/> and every particle system under it the same start colour.</summary>
    public void ChangeParticleColor(ParticleSystem particle, Color color) => Tint(particle.Transform, color);

    static void Tint(Transform t, Color color)
    {
        // Walked by hand: collecting the systems into a list would allocate on every spawn.
        var ps = t.GameObject.GetComponent<ParticleSystem>();
        if (ps != null) ps.StartColor = color;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Tint(children[i], color);
    }


    static readonly Func<ParticleSystem, bool> IsIdle = static e => !e.GameObject.ActiveSelf;

    [Flags]
    enum Has { None = 0, Rotation = 1, Scale = 2, Color = 4 }

    ParticleSystem? Take(string particleTag, HandOut pick, Vector3 position, Quaternion rotation, Vector3 scale,
        bool activate, bool shouldPlay, Color color, Has has)
    {
        if (!particlePoolDictionary.TryGetValue(particleTag, out var pool))
        {
            Log.Warning("\"" + particleTag + "\" tag doesn't exist!", this);
            return null;
        }
        var queue = pool.pooledParticles;
        if (queue.Count == 0)
        {
            Log.Info(EmptyPoolMessage);
            return null;
        }

        var effect = PoolRing.Next(queue, pick, IsIdle)!;

        var t = effect.Transform;
        t.Position = position;
        if ((has & Has.Rotation) != 0) t.Rotation = rotation;
        if ((has & Has.Scale) != 0) t.LocalScale = scale;
        effect.GameObject.SetActive(activate);
        if ((has & Has.Color) != 0) ChangeParticleColor(effect, color);
        // A reused effect starts a fresh cycle rather than carrying on from where it was.
        if (shouldPlay) effect.Restart();
        return effect;
    }
}
