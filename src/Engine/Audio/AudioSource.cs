namespace Engine;

/// <summary>
/// Plays a clip. The model keeps time (<see cref="Time"/>, advanced by real time times
/// <see cref="Pitch"/>) and stops a non-looping clip at its end; the window backend makes the
/// sound, and headless nothing is heard but the source still reports playing for the clip's
/// length. A source plays only while enabled on an active object; disabling it stops it.
/// </summary>
public sealed class AudioSource : Component
{
    AudioClip? _clip;
    float _volume = 1f;
    float _pitch = 1f;
    float _time;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            _clip = value;
        }
    }

    /// <summary>0..1; larger values play at full volume.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>Playback speed, 0..3 (1 is normal; the sound's pitch follows).</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Mathf.Clamp(value, 0f, 3f);
    }

    public bool Loop { get; set; }
    public bool Mute { get; set; }

    /// <summary>Play when the source becomes enabled on an active object.</summary>
    public bool PlayOnAwake { get; set; } = true;

    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>Counts calls of <see cref="Play"/> that started the clip; a backend restarts its sound when it changes.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Playback position in seconds within the clip.</summary>
    public float Time
    {
        get => _time;
        set => _time = _clip == null || float.IsNaN(value) ? 0f : Mathf.Clamp(value, 0f, _clip.Length);
    }

    /// <summary>What the listener hears: the volume, times the global listener volume, or 0 when muted.</summary>
    public float EffectiveVolume => Mute ? 0f : _volume * World.Audio.ListenerVolume;

    /// <summary>Starts the clip from the beginning (again, if it was playing).</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            World.Log.Warning("Can not play a disabled audio source", this);
            return;
        }
        if (_clip == null) return;
        _time = 0f;
        IsPlaying = true;
        IsPaused = false;
        PlayCount++;
    }

    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        _time = 0f;
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = true;
    }

    public void UnPause()
    {
        if (!IsPaused) return;
        IsPaused = false;
        IsPlaying = true;
    }

    internal void Advance(float realDelta)
    {
        if (!IsPlaying || _clip == null) return;
        float length = _clip.Length;
        _time += realDelta * _pitch;
        if (_time < length) return;
        if (Loop && length > 0) _time %= length;
        else Stop();
    }

    protected internal override void OnEnable()
    {
        World.Audio.Add(this);
        if (PlayOnAwake && _clip != null) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        World.Audio.Remove(this);
    }
}
