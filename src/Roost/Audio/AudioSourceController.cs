using System.Collections;
using Engine;

namespace Ark.Roost.Audio;

/// <summary>Watches a pooled source once a frame and hands it back (deactivates its object) when it falls silent.</summary>
public class AudioSourceController : Component
{
    AudioSource? _audioSource;
    RoutineHandle _audioCheckRoutine;

    public AudioSource AudioSource =>
        _audioSource ??= GetComponent<AudioSource>() ?? throw new InvalidOperationException($"'{Name}' has no audio source.");

    public void StartAudioFinishedCheckRoutine()
    {
        StopAudioFinishedCheckRoutine();
        _audioCheckRoutine = StartPooledRoutine(CheckAudioFinished());
    }

    public void StopAudioFinishedCheckRoutine()
    {
        _audioCheckRoutine.Stop();
        _audioCheckRoutine = default;
    }

    /// <summary>Keeps the object active exactly while the source plays; deactivating ends the routine with it.</summary>
    public IEnumerator CheckAudioFinished() => WatchBody.Rent(this);

    /// <summary>Makes the watchers of <paramref name="count"/> sources ahead (the world keeps them).</summary>
    public static void ReserveWatchers(World world, int count) => WatchBody.Reserve(world, count);

    // Every sound played starts one, so it is a pooled body rather than an iterator.
    sealed class WatchBody : ReusableRoutine<WatchBody>
    {
        AudioSourceController _controller = null!;

        public static WatchBody Rent(AudioSourceController controller)
        {
            var body = Rent(controller.World);
            body._controller = controller;
            return body;
        }

        public override bool MoveNext()
        {
            _controller.GameObject.SetActive(_controller.AudioSource.IsPlaying);
            Current = null;
            return true;
        }

        protected override void Clear() => _controller = null!;
    }
}
