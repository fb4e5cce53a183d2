/*
 * Plays a silent half-second clip in a stepped test world and checks the state an AudioSource
 * reports: position, play count, pause, volume and its place in the world's audio list. Time moves
 * only through TestWorld.Step, at 60 frames a second, so the clip lasts 30 frames and expected
 * positions can be worked out from frame counts. Most tests get their source from Source, which
 * turns off PlayOnAwake so that playback begins only with Play.
 */
namespace Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// 22050 samples at 44100 a second last 0.5 s, which is 30 frames.
    /// </summary>
    static AudioClip HalfSecond() => new("Tap", new float[22050], 44100);

    static AudioSource Source(World world, AudioClip? clip = null)
    {
        var src = new GameObject(world, "AudioSource").AddComponent<AudioSource>();
        src.PlayOnAwake = false;
        src.Clip = clip ?? HalfSecond();
        return src;
    }

    /// <summary>
    /// 29 and 31 frames, about 0.483 and 0.517 s, fall on either side of the end without resting on
    /// float rounding at exactly 30. A looping source after 600 frames has gone round 20 times.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 29, true)]
    [InlineData(false, 1f, 31, false)]
    [InlineData(true, 1f, 31, true)]
    [InlineData(true, 1f, 600, true)]
    [InlineData(false, 0f, 31, false)] // sounds run on real time, not game time
    [InlineData(false, 2f, 29, true)]
    public void Source_stops_at_the_clip_end_unless_it_loops(bool loop, float timeScale, int frames, bool playing)
    {
        var tw = new TestWorld();
        var world = tw.World;
        world.Clock.TimeScale = timeScale;
        var src = Source(world);
        src.Loop = loop;

        src.Play();
        tw.Step(frames);

        Assert.Equal(playing, src.IsPlaying);
        // A looping source has to wrap its position into the clip, and one that ran out goes back
        // to 0.
        Assert.InRange(src.Time, 0, 0.5f);
        if (!playing) Assert.Equal(0, src.Time);
    }

    [Fact]
    public void Pitch_plays_the_clip_faster()
    {
        var tw = new TestWorld();
        var world = tw.World;
        var src = Source(world);
        src.Pitch = 2;

        src.Play();
        // At double pitch 16 frames cover about 0.53 s of the clip, past its end; at normal pitch
        // they would cover only 0.27 s.
        tw.Step(16);

        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Every_play_counts_and_restarts_from_the_beginning()
    {
        var tw = new TestWorld();
        var world = tw.World;
        var src = Source(world);

        src.Play();
        tw.Step(10);
        src.Play();

        Assert.Equal(2, src.PlayCount);
        Assert.Equal(0, src.Time);
        // Without the restart 35 frames would have passed, more than the clip's 30; counted from
        // the second Play it is only 25.
        tw.Step(25); // would have ended by now without the restart
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void Pause_keeps_the_position_and_unpause_resumes_it()
    {
        var tw = new TestWorld();
        var world = tw.World;
        var src = Source(world);
        src.Play();
        tw.Step(12);

        // 12 frames are 0.2 s. The 60 frames spent paused are longer than the whole clip, so a
        // position that kept moving would be noticed.
        src.Pause();
        tw.Step(60);
        Assert.False(src.IsPlaying);
        Assert.True(src.IsPaused);
        Assert.Equal(0.2f, src.Time, 3);

        src.UnPause();
        tw.Step(12);
        Assert.True(src.IsPlaying);
        Assert.Equal(0.4f, src.Time, 3);
        // UnPause continues the same play and does not count as another.
        Assert.Equal(1, src.PlayCount);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(100f, 1f)]
    [InlineData(35f, 1f)]
    [InlineData(-2f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Volumes_are_clamped_to_zero_through_one(float set, float expected)
    {
        var tw = new TestWorld();
        var world = tw.World;
        var src = Source(world);

        src.Volume = set;
        world.Audio.ListenerVolume = set;

        Assert.Equal(expected, src.Volume);
        Assert.Equal(expected, world.Audio.ListenerVolume);
        // Source and listener get the same setting and multiply, hence the square: 0.5 gives 0.25.
        Assert.Equal(expected * expected, src.EffectiveVolume, 5);
    }

    [Fact]
    public void Listener_volume_and_mute_scale_what_is_heard()
    {
        var tw = new TestWorld();
        var world = tw.World;
        var src = Source(world);
        src.Volume = 0.8f;

        world.Audio.ListenerVolume = 0.5f;
        Assert.Equal(0.4f, src.EffectiveVolume, 5);
        src.Mute = true;
        Assert.Equal(0, src.EffectiveVolume);
    }

    [Fact]
    public void Disabled_source_refuses_to_play_and_deactivation_stops_it()
    {
        var tw = new TestWorld();
        var world = tw.World;
        var logs = new List<LogMessage>();
        world.Log.MessageLogged += logs.Add;
        var src = Source(world);
        src.Play();

        // Deactivating the object both stops the sound and takes the source off the world's list.
        src.GameObject.SetActive(false);
        Assert.False(src.IsPlaying);
        Assert.DoesNotContain(src, world.Audio.Sources);

        // Playing a disabled source is not an exception: it logs a warning and stays silent.
        src.Play();
        Assert.False(src.IsPlaying);
        Assert.Contains(logs, m => m.Type == LogType.Warning && m.Text == "Can not play a disabled audio source");
    }

    [Fact]
    public void Play_on_awake_starts_when_the_object_activates()
    {
        var tw = new TestWorld();
        var world = tw.World;
        var go = new GameObject(world, "Music");
        // The object is inactive while the component is added, so the clip can be set before
        // activation triggers PlayOnAwake, which is left at its default here.
        go.SetActive(false);
        var src = go.AddComponent<AudioSource>();
        src.Clip = HalfSecond();
        Assert.False(src.IsPlaying);

        go.SetActive(true);

        Assert.True(src.IsPlaying);
        Assert.Contains(src, world.Audio.Sources);
        Assert.Equal(1, world.Audio.PlayingCount);
    }

    [Fact]
    public void Play_without_a_clip_does_nothing()
    {
        var tw = new TestWorld();
        var world = tw.World;
        // PlayOnAwake is not cleared here, so neither activation nor the explicit Play may start
        // or count anything without a clip.
        var src = new GameObject(world, "Empty").AddComponent<AudioSource>();

        src.Play();

        Assert.False(src.IsPlaying);
        Assert.Equal(0, src.PlayCount);
    }
}
