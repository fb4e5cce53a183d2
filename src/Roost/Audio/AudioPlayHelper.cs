using Engine;

namespace Ark.Roost.Audio;

/// <summary>
/// Plays the sounds of its list by name on sources borrowed from the scene's <see cref="AudioPooler"/>.
/// The overloads without a loop flag play once: a source last lent for a looped sound would
/// otherwise keep looping, and a one-shot sound that never ends also never frees its source.
/// The volume stays as the source's previous use left it unless the overload sets it.
/// </summary>
public class AudioPlayHelper : Component
{
    public const string MissingAudioMessage = "Audio cannot found in audio list!";

    /// <summary>The sounds this player knows; set by the scene.</summary>
    public List<AudioData> AudioDataList = new();

    /// <summary>Plays once at full volume.</summary>
    public AudioSource? PlayAudio(string audioName) => Play(audioName, Setting.Volume, 100f, false);

    /// <summary>Plays once at <paramref name="volume"/>.</summary>

    public AudioSource? PlayAudio(string audioName, float volume) => Play(audioName, Setting.Volume, volume, false);

    public AudioSource? PlayAudio(string audioName, bool isLooped) => Play(audioName, Setting.Loop, 0f, isLooped);

    /// <summary>With <paramref name="stopAllBefore"/>, first stops every pooled source, even when the name is unknown.</summary>
    public AudioSource? PlayAudio(string audioName, bool isLooped, bool stopAllBefore)
    {
        if (stopAllBefore && AudioPooler.Instance is { } pooler)
            foreach (var controller in pooler.GetAllAudioSources())
                controller.AudioSource.Stop();
        return Play(audioName, Setting.Loop, 0f, isLooped);
    }

    /// <summary>The clip of the first entry named exactly <paramref name="name"/>, or null.</summary>
    public AudioClip? GetAudio(string name)
    {
        foreach (var data in AudioDataList)
            if (string.Equals(data.audioName, name, StringComparison.Ordinal))
                return data.audioClip;
        return null;
    }

    enum Setting { Volume, Loop }

    AudioSource? Play(string audioName, Setting setting, float volume, bool loop)
    {
        var clip = GetAudio(audioName);
        if (clip == null)
        {
            Log.Error(MissingAudioMessage, this);
            return null;
        }
        var pooler = AudioPooler.Instance;
        if (pooler == null)
        {
            Log.Error($"No audio pool in the scene; \"{audioName}\" is not played", this);
            return null;
        }
        var controller = pooler.GetPooledAudioSource();
        var source = controller.AudioSource;
        source.Clip = clip;
        if (setting == Setting.Volume) source.Volume = volume;
        source.Loop = loop;
        source.Play();
        controller.StartAudioFinishedCheckRoutine();
        return source;
    }
}
