using System.Collections;
using Engine;

namespace Ark.Roost.Audio;

/// <summary>Watches a pooled source once a frame and hands it back (deactivates its object) when it falls silent.</summary>
public class AudioSourceController : Component
{
    AudioSource? _audioSource;
    Routine? _audioCheckRoutine;

    public AudioSource AudioSource =>
        _audioSource ??= GetComponent<AudioSource>() ?? throw new InvalidOperationException($"'{Name}' has no audio source.");

    public void StartAudioFinishedCheckRoutine()
    {
        StopAudioFinishedCheckRoutine();
        _audioCheckRoutine = StartRoutine(CheckAudioFinished());
    }

    public void StopAudioFinishedCheckRoutine()
    {
        if (_audioCheckRoutine == null) return;
        StopRoutine(_audioCheckRoutine);
        _audioCheckRoutine = null;
    }

    /// <summary>Keeps the object active exactly while the source plays; deactivating ends the routine with it.</summary>
    public IEnumerator CheckAudioFinished()
    {
        while (true)
        {
            GameObject.SetActive(AudioSource.IsPlaying);
            yield return null;
        }
    }
}
