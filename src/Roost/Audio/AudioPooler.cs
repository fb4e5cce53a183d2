using Ark.Roost.Singletons;
using Engine;

namespace Ark.Roost.Audio;

/// <summary>
/// The scene's audio sources, one per child object named "AudioSource". A source is busy while its
/// object is active and free while it is inactive; the pool grows by one whenever every source is
/// busy and never shrinks.
/// </summary>
public class AudioPooler : Singleton<AudioPooler>
{
    public const string AudioObjectName = "AudioSource";

    /// <summary>Every source ever made, rotated as they are lent.</summary>
    public Queue<AudioSourceController> audioSourcePool = new();

    /// <summary>A free source, its object just activated; makes one when none is free.</summary>
    public AudioSourceController GetPooledAudioSource()
    {
        if (!CheckHasEnoughAudioSource()) GenerateAudioObject();
        var controller = PoolRing.Next(audioSourcePool, HandOut.OldestFreeOrNone, IsIdle)!;
        controller.GameObject.SetActive(true);
        return controller;
    }

    /// <summary>Adds one free source at the back of the pool.</summary>
    static readonly Func<AudioSourceController, bool> IsIdle = static c => !c.GameObject.ActiveSelf;

    public void GenerateAudioObject()
    {
        var go = new GameObject(World, AudioObjectName);
        go.Transform.SetParent(Transform, false);
        // The parts are added while the object is still on, so they wake now: a source first lent
        // while a scene is being built would otherwise wait for a wake-up that never comes.
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        var controller = go.AddComponent<AudioSourceController>();
        go.SetActive(false);
        audioSourcePool.Enqueue(controller);
    }

    /// <summary>True when at least one pooled source is free.</summary>
    public bool CheckHasEnoughAudioSource()
    {
        if (audioSourcePool.Count == 0) return false;
        int busy = 0;
        foreach (var controller in audioSourcePool)
            if (controller.GameObject.ActiveSelf) busy++;
        return busy < audioSourcePool.Count;
    }

    /// <summary>A new list of every pooled source, in queue order.</summary>
    public List<AudioSourceController> GetAllAudioSources() => new(audioSourcePool);
}
