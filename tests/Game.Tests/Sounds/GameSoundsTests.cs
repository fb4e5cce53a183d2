/*
 * Checks that GameSounds supplies usable clips: a requested name resolves, through Fill and
 * GetAudio, to a short audible clip that starts playing, and no two clips share the same samples.
 * Each test builds its own GameWorld for its players and log, while the clip objects are shared
 * between worlds.
 */
using Ark.Roost.Audio;
using Engine;
using Game.Sounds;

namespace Game.Tests.Sounds;

public class GameSoundsTests
{
    [Theory]
    [InlineData("OnTap")]
    [InlineData("CardTransition")]
    [InlineData("CardSettle")]
    [InlineData("Collect")]
    [InlineData("Success")]
    [InlineData("Click")]
    [InlineData("Hammer")]
    [InlineData("Shuffle")]
    [InlineData("Swap")]
    [InlineData("Tap")]
    [InlineData("Hit")]
    public void Every_sound_the_game_asks_for_is_a_short_audible_clip_that_plays(string name)
    {
        var gw = new GameWorld();
        _ = new GameObject(gw.World, "AudioPooler").AddComponent<AudioPooler>();
        var player = GameSounds.Fill(new GameObject(gw.World, "Sounds").AddComponent<AudioPlayHelper>());

        var clip = player.GetAudio(name);

        Assert.NotNull(clip);
        Assert.InRange(clip.Length, 0.01f, 1.5f);
        // The peak is the largest absolute sample, so pure silence (0) fails the lower bound and a
        // sample beyond -1 or 1 fails the upper.
        float peak = 0;
        foreach (var sample in clip.Samples) peak = MathF.Max(peak, MathF.Abs(sample));
        Assert.InRange(peak, 0.05f, 1f);
        Assert.Contains(name, GameSounds.Names);
        var source = player.PlayAudio(name);
        Assert.True(source!.IsPlaying);
    }

    [Fact]
    public void The_sounds_differ_from_each_other_and_are_made_once_for_every_world()
    {
        var world = new GameWorld().World;
        var clips = GameSounds.Names.Select(n => GameSounds.Get(world, n)!).ToList();

        // Starting j at i + 1 keeps a clip from being compared with itself: three clips give the
        // pairs (0,1), (0,2) and (1,2).
        for (int i = 0; i < clips.Count; i++)
            for (int j = i + 1; j < clips.Count; j++)
                Assert.False(clips[i].Samples.SequenceEqual(clips[j].Samples), $"{clips[i].Name} sounds like {clips[j].Name}");

        Assert.Same(clips[0], GameSounds.Get(world, GameSounds.Names[0]));
        // A clip never changes, so another world plays the very same one.
        Assert.Same(clips[0], GameSounds.Get(new GameWorld().World, GameSounds.Names[0]));
    }

    [Fact]
    public void Filling_adds_only_the_named_sounds_once_and_logs_an_unknown_name()
    {
        var gw = new GameWorld();
        var player = new GameObject(gw.World, "BoosterButton").AddComponent<AudioPlayHelper>();

        // The repeated Click must leave one entry, and the unknown name must not stop the known
        // ones from being added.
        GameSounds.Fill(player, "Click", "Hammer", "Clack");
        GameSounds.Fill(player, "Click");

        Assert.Equal(["Click", "Hammer"], player.AudioDataList.Select(d => d.audioName));
        Assert.Single(gw.Logged, m => m.Type == LogType.Error && m.Text.Contains("\"Clack\""));
    }
}
