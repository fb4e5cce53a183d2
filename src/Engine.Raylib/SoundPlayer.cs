using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Plays the world's audio sources. Each clip becomes one sound buffer; each source plays its
/// own alias of it so the same clip can overlap itself. The model decides what plays; this
/// follows it once a frame: starts (again on a new Play), pauses, stops, volume and pitch.
/// Silent when no audio device is ready.
/// </summary>
internal sealed unsafe class SoundPlayer : IDisposable
{
    sealed class Voice
    {
        public AudioClip? Clip;
        public Sound Alias;
        public int PlayCount;
        public bool Paused;
        public int Seen;
    }

    readonly AudioDevice _device;
    readonly Dictionary<AudioClip, Sound> _buffers = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    readonly List<AudioSource> _gone = new();
    int _frame;

    public SoundPlayer(AudioDevice device) => _device = device;

    public void Update(World world)
    {
        if (!_device.Ready) return;
        _frame++;
        var sources = world.Audio.Sources;
        for (int i = 0; i < sources.Count; i++) Follow(sources[i]);

        // Sources that left the list (disabled, destroyed) fall silent.
        foreach (var (source, voice) in _voices)
            if (voice.Seen != _frame) _gone.Add(source);
        foreach (var source in _gone)
        {
            Release(_voices[source]);
            _voices.Remove(source);
        }
        _gone.Clear();
    }

    void Follow(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var v))
        {
            if (!source.IsPlaying || source.Clip == null) return;
            v = new Voice { PlayCount = source.PlayCount - 1 };
            _voices[source] = v;
        }
        v.Seen = _frame;

        if (!ReferenceEquals(v.Clip, source.Clip))
        {
            Release(v);
            v.Clip = source.Clip;
            v.PlayCount = source.PlayCount - 1;
            if (v.Clip != null) v.Alias = RL.LoadSoundAlias(Buffer(v.Clip));
        }
        if (v.Clip == null) return;

        RL.SetSoundVolume(v.Alias, source.EffectiveVolume);
        RL.SetSoundPitch(v.Alias, Math.Max(0.01f, source.Pitch));
        if (source.IsPlaying)
        {
            if (source.PlayCount != v.PlayCount)
            {
                v.PlayCount = source.PlayCount;
                v.Paused = false;
                RL.PlaySound(v.Alias);
            }
            else if (v.Paused)
            {
                v.Paused = false;
                RL.ResumeSound(v.Alias);
            }
            // A sound buffer does not loop by itself; start it over when it ran out.
            else if (source.Loop && !RL.IsSoundPlaying(v.Alias)) RL.PlaySound(v.Alias);
        }
        else if (source.IsPaused)
        {
            if (!v.Paused)
            {
                v.Paused = true;
                RL.PauseSound(v.Alias);
            }
        }
        else if (RL.IsSoundPlaying(v.Alias) || v.Paused)
        {
            v.Paused = false;
            RL.StopSound(v.Alias);
        }
    }

    Sound Buffer(AudioClip clip)
    {
        if (_buffers.TryGetValue(clip, out var sound)) return sound;
        var samples = clip.Samples;
        var pcm = new short[Math.Max(1, samples.Length)];
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)Math.Clamp((int)(samples[i] * 32767f), -32768, 32767);
        fixed (short* p = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.Frequency,
                SampleSize = 16,
                Channels = 1,
                Data = p,
            };
            // Copies the samples into the device's buffer.
            sound = RL.LoadSoundFromWave(wave);
        }
        _buffers[clip] = sound;
        return sound;
    }

    static void Release(Voice v)
    {
        if (v.Clip == null) return;
        RL.StopSound(v.Alias);
        RL.UnloadSoundAlias(v.Alias);
        v.Clip = null;
    }

    public void Dispose()
    {
        if (!_device.Ready) return;
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        foreach (var s in _buffers.Values) RL.UnloadSound(s);
        _buffers.Clear();
    }
}
