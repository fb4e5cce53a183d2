/*
 * Exercises the audio pool together with the sound player that borrows from it. A call to
 * PlayAudio looks a name up in the player's list, takes a free source from the pool or makes a new
 * one, and starts the clip. A source that has fallen silent deactivates its object on a later
 * frame, and an inactive object is what marks it as free. The tests therefore step the world
 * between stopping a sound and expecting its source back.
 */
using Ark.Roost.Audio;
using Engine;

namespace Roost.Tests.Audio;

public class AudioPoolTests
{
    /// <summary>
    /// Compared with the logged text as a whole, so it has to match the player's message letter for
    /// letter.
    /// </summary>
    const string Missing = "Audio cannot found in audio list!";

    /// <summary>A scene with one audio pool and one sound player knowing "A" (0.1 s), "B" (0.2 s) and a clip-less "Empty".</summary>
    sealed class AudioScene
    {
        public readonly GameWorld Gw = new();
        public readonly AudioPooler Pooler;
        public readonly AudioPlayHelper Player;

        public AudioScene()
        {
            var w = Gw.World;
            Pooler = new GameObject(w, "AudioPooler").AddComponent<AudioPooler>();
            Player = new GameObject(w, "Sounds").AddComponent<AudioPlayHelper>();
            Player.AudioDataList.Add(new AudioData("A", AudioSynth.Tone("A", 440, 0.1f)));
            Player.AudioDataList.Add(new AudioData("B", AudioSynth.Tone("B", 660, 0.2f)));
            Player.AudioDataList.Add(new AudioData("Empty", null));
        }

        public List<AudioSourceController> Sources => Pooler.GetAllAudioSources();
    }

    [Fact]
    public void Two_sounds_in_one_frame_with_one_source_busy_grow_the_pool_to_three_without_lending_one_twice()
    {
        var s = new AudioScene();
        var loop = s.Player.PlayAudio("A", true)!;
        // Ten frames last longer than the 0.1 s clip, so the source is still busy only because it
        // loops.
        s.Gw.Step(10);
        Assert.True(loop.IsPlaying);

        var first = s.Player.PlayAudio("A")!;
        var second = s.Player.PlayAudio("B")!;

        Assert.Equal(3, s.Sources.Count);
        // Three different controllers: the second request in the same frame must not receive the
        // source just lent to the first.
        Assert.Equal(3, new[] { loop, first, second }.Distinct().Count());
        Assert.All(s.Sources, c => Assert.True(c.GameObject.ActiveSelf));
        Assert.All(s.Sources, c => Assert.True(c.AudioSource.IsPlaying));
        Assert.All(s.Sources, c =>
        {
            Assert.Equal("AudioSource", c.Name);
            Assert.Same(s.Pooler.Transform, c.Transform.Parent);
        });
    }

    /// <summary>
    /// Names the PlayAudio overload a case goes through: the name alone, with a volume, with a loop
    /// flag, or with a loop flag and a flag that stops all other sounds first.
    /// </summary>
    public enum Call { NameOnly, Volume, Loop, LoopStopAll }

    // One source, last used at volume 0.5 and looping: a one-shot overload never inherits the loop,
    // and the volume changes only where the overload sets it.
    [Theory]
    [InlineData(Call.NameOnly, 1f, false)]
    [InlineData(Call.Volume, 0.3f, false)]
    [InlineData(Call.Loop, 0.5f, false)]
    [InlineData(Call.LoopStopAll, 0.5f, false)]
    public void A_reused_source_keeps_what_the_overload_does_not_set(Call call, float volume, bool loop)
    {
        var s = new AudioScene();
        var earlier = s.Player.PlayAudio("A", 0.5f)!;
        // Leaves traces on the source on purpose: volume 0.5 and the loop flag. The stop and the
        // step after it then hand it back to the pool.
        earlier.Loop = true;
        earlier.Stop();
        s.Gw.Step();
        Assert.False(s.Sources[0].GameObject.ActiveSelf);

        var source = call switch
        {
            Call.NameOnly => s.Player.PlayAudio("B"),
            Call.Volume => s.Player.PlayAudio("B", 0.3f),
            Call.Loop => s.Player.PlayAudio("B", false),
            _ => s.Player.PlayAudio("B", false, true),
        };

        Assert.Same(earlier, source);
        Assert.Single(s.Sources);
        Assert.Equal("B", source!.Clip!.Name);
        Assert.True(source.IsPlaying);
        // The overload with only a name sets full volume, 1, and the volume overload its own 0.3.
        // The two loop overloads leave the 0.5 from the earlier use.
        Assert.Equal(volume, source.Volume);
        Assert.Equal(loop, source.Loop);
    }

    [Fact]
    public void A_looped_sound_stopped_by_hand_frees_its_source_and_a_one_shot_on_it_plays_once()
    {
        var s = new AudioScene();
        var looped = s.Player.PlayAudio("A", true)!;
        s.Gw.Step(30); // well past the 0.1 s clip: it goes round
        Assert.True(looped.GameObject.ActiveSelf);

        looped.Stop();
        s.Gw.Step();
        Assert.False(looped.GameObject.ActiveSelf);

        var again = s.Player.PlayAudio("B")!;
        Assert.Same(looped, again);
        // The flag from the first use must be cleared, or this sound would go round as well and
        // never free its source.
        Assert.False(again.Loop);
        s.Gw.Step(30); // past the 0.2 s clip: it ended and handed its source back
        Assert.False(again.IsPlaying);
        Assert.False(again.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_source_frees_itself_the_frame_after_it_falls_silent(bool stopByHand)
    {
        var s = new AudioScene();
        var source = s.Player.PlayAudio("A")!;
        // Covers both ways of falling silent: a stop by hand, and a clip that runs out while game
        // time stands still.
        if (stopByHand) source.Stop();
        else s.Gw.World.Clock.TimeScale = 0; // sounds run on real time

        while (source.IsPlaying) s.Gw.Step();
        // The sound has ended but the object is still active; it takes one more frame to be
        // released.
        Assert.True(source.GameObject.ActiveSelf);

        s.Gw.Step();
        Assert.False(source.GameObject.ActiveSelf);
        Assert.True(s.Pooler.CheckHasEnoughAudioSource());
    }

    [Fact]
    public void A_source_first_lent_while_a_scene_is_built_still_plays_out_and_comes_back()
    {
        var s = new AudioScene();
        // Puts one source in the pool beforehand, so that the call inside the construction scope
        // lends an existing source for the first time.
        s.Pooler.GenerateAudioObject();

        AudioSource source;
        using (s.Gw.World.BeginConstruction()) source = s.Player.PlayAudio("A")!;
        s.Gw.Step(12); // 0.2 s, twice the clip

        Assert.False(source.IsPlaying);
        Assert.False(source.GameObject.ActiveSelf);
        // Still one source, so the prepared one was lent and no second was made.
        Assert.Single(s.Sources);
    }

    [Fact]
    public void An_unknown_name_after_stop_all_stops_every_source_logs_and_plays_nothing()
    {
        var s = new AudioScene();
        var looped = s.Player.PlayAudio("A", true)!;
        var other = s.Player.PlayAudio("B")!;

        // Stopping comes before the name is looked up, so both sounds end even though the lookup
        // then fails.
        var result = s.Player.PlayAudio("Nope", false, true);

        Assert.Null(result);
        Assert.False(looped.IsPlaying);
        Assert.False(other.IsPlaying);
        // The failed request adds no third source to the two already made.
        Assert.Equal(2, s.Sources.Count);
        Assert.Single(s.Gw.Logged, m => m.Type == LogType.Error && m.Text == Missing);
        // The sources are silent at once but only become inactive after a frame.
        s.Gw.Step();
        Assert.All(s.Sources, c => Assert.False(c.GameObject.ActiveSelf));
    }

    /// <summary>
    /// Three ways to have no clip: a name not in the list, a name that differs only in case, and an
    /// entry whose clip is null.
    /// </summary>
    [Theory]
    [InlineData("Nope")]
    [InlineData("a")]
    [InlineData("Empty")]
    public void A_name_without_a_clip_is_logged_and_borrows_no_source(string name)
    {
        var s = new AudioScene();

        Assert.Null(s.Player.PlayAudio(name));
        Assert.Null(s.Player.PlayAudio(name, 35));

        // One message for each of the two calls above.
        Assert.Equal(2, s.Gw.Logged.Count(m => m.Type == LogType.Error && m.Text == Missing));
        // The pool started empty and stays so, which shows that the clip is checked before a
        // source is requested.
        Assert.Empty(s.Sources);
    }

    [Fact]
    public void The_first_entry_of_a_name_wins()
    {
        var s = new AudioScene();
        // Goes in ahead of the "B" from the scene's constructor. Both entries share the name, so
        // the clip's own name tells which was found.
        s.Player.AudioDataList.Insert(0, new AudioData("B", AudioSynth.Tone("B first", 880, 0.05f)));

        Assert.Equal("B first", s.Player.GetAudio("B")!.Name);
    }

    [Fact]
    public void Without_an_audio_pool_in_the_scene_a_sound_is_logged_not_thrown()
    {
        // This world is built by hand, because AudioScene would bring a pool with it.
        var gw = new GameWorld();
        var player = new GameObject(gw.World, "Sounds").AddComponent<AudioPlayHelper>();
        player.AudioDataList.Add(new AudioData("A", AudioSynth.Tone("A", 440, 0.1f)));

        Assert.Null(player.PlayAudio("A"));
        Assert.Contains(gw.Logged, m => m.Type == LogType.Error);
    }
}
