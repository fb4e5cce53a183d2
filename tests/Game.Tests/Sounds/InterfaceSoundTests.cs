using Ark.Roost.Audio;
using Ark.Roost.UI.LevelScene;
using Engine;
using Game.Boosters;
using Game.Puzzle.Managers;
using Game.Scenes;
using Game.Sounds;
using Game.Tests.Boosters;
using Game.Tests.Interface;
using Game.Tests.Puzzle;

namespace Game.Tests.Sounds;

/// <summary>The interface answers with sound: a click on every press, a chime as coins land, a sound on a loss; all muted with the game's sound.</summary>
public class InterfaceSoundTests
{
    static int Plays(World world, string sound) =>
        world.FindAll<AudioSource>(includeInactive: true).Where(a => a.Clip?.Name == sound).Sum(a => a.PlayCount);

    [Fact]
    public void Every_press_on_the_interface_clicks_once_at_the_buttons_volume_and_a_booster_its_own_click_only()
    {
        var b = new BoosterScene(PuzzleScene.Level(["", ""]), currentLevel: 10);
        var s = b.Scene;
        var ui = s.Interface!;
        Heard(s, 0);
        int Clicks(Vector2 at)
        {
            s.World.Input.SetPointer(true, at);
            var heard = Heard(s, 1);
            s.World.Input.SetPointer(false, at);
            heard.AddRange(Heard(s, 1));
            return heard.Count(h => h == GameSounds.Click);
        }

        // The gear, a switch on the panel it opens, and the backdrop beside the card, which closes it.
        Assert.Equal(1, Clicks(InterfaceFixture.Center(ui.SettingsUI.settingsButton!)));
        var volume = s.World.FindAll<AudioSource>(includeInactive: true).First(a => a.Clip?.Name == GameSounds.Click && a.PlayCount > 0).Volume;
        Assert.Equal(1, Clicks(InterfaceFixture.Center(ui.SettingsUI.vibrationSwitch!.toggleButton!)));
        Assert.Equal(1, Clicks(new Vector2(4, 4)));
        Assert.False(ui.UIManager.IsFocusingPanel);

        // A booster's press: its own click, not a second one, at the same volume as the interface's.
        Assert.Equal(1, Clicks(InterfaceFixture.Center(b.Shuffle.button!)));
        Assert.All(s.World.FindAll<AudioSource>(includeInactive: true).Where(a => a.Clip?.Name == GameSounds.Click && a.PlayCount > 0),
            a => Assert.Equal(volume, a.Volume));
        // A press on the play field is not an interface press.
        Assert.Equal(0, Clicks(s.ScreenAt(0)));
    }

    [Fact]
    public void A_locked_level_on_the_grid_clicks_as_it_wobbles()
    {
        var f = new InterfaceFixture();
        var lists = new Ark.Roost.Settings.SceneLoadSettingsSO();
        for (int i = 1; i <= 4; i++) lists.gameSceneList.Add(new Ark.Roost.Settings.SceneReference($"Scenes/GameScene{i}.scene"));
        Ark.Roost.Settings.GameSettings.SelectedSceneLoadSettings = lists;
        f.World.Scenes.LoadScene(LevelSelectBuilder.SceneName);
        f.Step(2);
        var locked = f.World.FindFirst<LevelUIController>()!.Buttons[^1];
        f.Tap(locked.button!);
        Assert.Equal(1, Plays(f.World, GameSounds.Click));
    }

    /// <summary>Steps the scene and notes each sound as a source starts it (sources are lent out again, so their counts alone mislead).</summary>
    static List<string> Heard(PuzzleScene s, int frames)
    {
        var counts = s.World.Services.Get<HeardCounts>().Counts;
        var heard = new List<string>();
        for (int i = 0; i <= frames; i++)
        {
            foreach (var a in s.World.FindAll<AudioSource>(includeInactive: true))
            {
                int was = counts.GetValueOrDefault(a);
                if (a.PlayCount > was && a.Clip != null) heard.Add(a.Clip.Name);
                counts[a] = a.PlayCount;
            }
            if (i < frames) s.Step();
        }
        return heard;
    }

    // What each source had played when last listened to, kept with the world between listens.
    sealed class HeardCounts
    {
        public readonly Dictionary<AudioSource, int> Counts = new();
    }

    [Fact]
    public void Coins_chime_as_they_land_on_the_counter_after_a_win_and_a_loss_sounds_once()
    {
        var won = new BoosterScene(PuzzleScene.Level(["BBBBBBBBB", "R"], stacks: ["B"], target: 10));
        var s = won.Scene;
        s.Press(s.ScreenAt(s.Holders[0].Transform.Position.X));
        s.Release(s.ScreenAt(s.Holders[0].Transform.Position.X));
        var heard = Heard(s, 200);
        Assert.Equal(["Success"], s.Ends);
        // The jingle, then the coins flying from the panel land on the counter with their chime.
        Assert.Contains(GameSounds.Coin, heard);
        Assert.True(heard.IndexOf(GameSounds.Success) < heard.IndexOf(GameSounds.Coin));

        var lost = new BoosterScene(PuzzleScene.Level(["BR"], stacks: ["BRBRBRBRBRBRBRBRBRBRBRBRBRBRBRBR"], target: 100, line: 1f));
        var l = lost.Scene;
        l.Press(l.ScreenAt(0));
        l.Release(l.ScreenAt(0));
        heard = Heard(l, 200);
        Assert.Equal(["Fail"], l.Ends);
        Assert.Equal(1, heard.Count(h => h == GameSounds.Fail));
        Assert.DoesNotContain(GameSounds.Coin, heard);
    }

    [Fact]
    public void With_the_sound_off_every_one_of_them_plays_silent()
    {
        var b = new BoosterScene(PuzzleScene.Level(["", ""]));
        b.Scene.Interface!.SettingsUI.HandleSoundSliderClick(false);
        b.Scene.Press(InterfaceFixture.Center(b.Scene.Interface.SettingsUI.settingsButton!));
        b.Scene.Release(InterfaceFixture.Center(b.Scene.Interface.SettingsUI.settingsButton!));
        var click = b.World.FindAll<AudioSource>(includeInactive: true).First(a => a.Clip?.Name == GameSounds.Click && a.PlayCount > 0);
        Assert.Equal(0f, click.EffectiveVolume);
        Assert.Equal(0f, b.World.Audio.ListenerVolume);
    }
}
