namespace Engine;

/// <summary>
/// The audio model. Sources register while they are enabled on active objects; the world
/// advances the playing ones each frame by real time (sounds ignore the time scale). The window
/// backend plays <see cref="Sources"/> that report playing, at their effective volume.
/// </summary>
public sealed class AudioSystem
{
    readonly World _world;
    readonly List<AudioSource> _sources = new();
    float _listenerVolume = 1f;

    internal AudioSystem(World world) => _world = world;

    /// <summary>Global listener volume, 0..1; 0 silences every source at once.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>Every enabled source on an active object, playing or not, in the order they were enabled.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>Number of sources playing right now.</summary>
    public int PlayingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _sources.Count; i++)
                if (_sources[i].IsPlaying) n++;
            return n;
        }
    }

    internal World World => _world;

    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
        for (int i = 0; i < _sources.Count; i++) _sources[i].Advance(unscaledDeltaTime);
    }

    internal void Add(AudioSource s)
    {
        if (!_sources.Contains(s)) _sources.Add(s);
    }

    internal void Remove(AudioSource s) => _sources.Remove(s);
}
