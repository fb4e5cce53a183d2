// Stand-ins for the shared services until they land; removed on merge.
using Engine;

/// <summary>
/// Requests for sound, particles, pooled objects and haptics end here without any output: the audio
/// helper only logs the requested name, the particle and object lookups return null, and the haptic
/// call does nothing. Callers must therefore cope with a null result from the audio, particle and
/// spawn calls.
/// </summary>
public sealed class AudioData
{
    public AudioData() { }
    public AudioData(string audioName, AudioClip? audioClip) { this.audioName = audioName; this.audioClip = audioClip; }
    public string audioName = "";
    public AudioClip? audioClip;
}

public class AudioPlayHelper : Component
{
    public List<AudioData> AudioDataList = new();
    /// <summary>
    /// Gains one name per PlayAudio call, in call order with repeats kept, so two "Success" calls
    /// leave two entries.
    /// </summary>
    public List<string> Played { get; } = new();
    public AudioSource? PlayAudio(string audioName) { Played.Add(audioName); return null; }
    /// <summary>
    /// The volume is not recorded, so the entry matches that of the overload without it.
    /// </summary>
    public AudioSource? PlayAudio(string audioName, float volume) { Played.Add(audioName); return null; }
}

public class AudioPooler : Singleton<AudioPooler> { }

public class MyParticlePooler : Singleton<MyParticlePooler>
{
    public sealed class ParticlePool
    {
        public string tag = "";
        public ObjectTemplate? pooledParticle;
        public int poolCount;
    }
    public List<ParticlePool> particlePool = new();
    public ParticleSystem? GetPooledParticle(string particleTag, Vector3 position, Quaternion rotation, bool activate, bool shouldPlay, Color color) => null;
}

namespace Ark.Roost.Utilities
{
    public class ObjectPooler : Singleton<ObjectPooler>
    {
        public sealed class Pool
        {
            public string Tag = "";
            public ObjectTemplate? Template;
            public int Size;
        }
        public List<Pool> Pools = new();
        /// <summary>
        /// Null even for a tag listed in Pools, so test the result before using it.
        /// </summary>
        public GameObject? Spawn(string poolTag, Vector3 position) => null;
    }
}

namespace Ark.Roost.Haptic
{
    public enum HapticType { Selection, Success, Warning, Failure, LightImpact, MediumImpact, HeavyImpact, RigidImpact, SoftImpact, None }
    public class HapticManager : Component
    {
        public static void Haptic(HapticType hapticType) { }
    }
}
