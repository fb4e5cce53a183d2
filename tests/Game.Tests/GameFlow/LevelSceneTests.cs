/*
 * Checks how SceneLoadSettingsSO picks the scene for a level number: the tutorial scenes once
 * each, then the game scenes in order, then a cycle from repeatFrom to the end of the list. Lists
 * builds settings whose scenes are called T1, T2 and G1, G2 and so on, so an expected run reads as
 * one name per level, starting at level 1. The other tests cover levels below one, an empty game
 * list and the name a SceneReference takes from its path.
 */
using Ark.Roost.Settings;

namespace Game.Tests.GameFlow;

public class LevelSceneTests
{
    /// <summary>
    /// repeatFrom counts game scenes from 1, so the default cycles the whole list.
    /// </summary>
    static SceneLoadSettingsSO Lists(int tutorials, int games, int repeatFrom = 1)
    {
        var s = new SceneLoadSettingsSO { repeatFrom = repeatFrom };
        for (int i = 1; i <= tutorials; i++) s.tutorialScenes.Add(new SceneReference($"Scenes/T{i}.scene"));
        for (int i = 1; i <= games; i++) s.gameSceneList.Add(new SceneReference($"Scenes/G{i}.scene"));
        return s;
    }

    [Theory]
    [InlineData(2, 5, "T1 T2 G1 G2 G3 G4 G5 G1 G2 G3 G4 G5")]
    [InlineData(0, 5, "G1 G2 G3 G4 G5 G1")]
    [InlineData(3, 1, "T1 T2 T3 G1 G1 G1")]
    [InlineData(2, 12, "T1 T2 G1 G2 G3 G4 G5 G6 G7 G8 G9 G10 G11 G12 G1")]
    public void Tutorial_scenes_play_once_then_the_game_scenes_cycle(int tutorials, int games, string scenesOfLevels)
    {
        var lists = Lists(tutorials, games);
        var expected = scenesOfLevels.Split(' ');
        var actual = Enumerable.Range(1, expected.Length).Select(level => lists.GetLevelScene(level).Name);
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// With 2 tutorials, 5 games and repeatFrom 3, levels 3 to 7 play G1 to G5 and level 8 goes
    /// back to G3, a cycle of 5 - 3 + 1 = 3 scenes.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 3, "T1 T2 G1 G2 G3 G4 G5 G3 G4 G5 G3 G4")]
    [InlineData(0, 4, 4, "G1 G2 G3 G4 G4 G4")]
    [InlineData(1, 3, 2, "T1 G1 G2 G3 G2 G3 G2")]
    public void Past_the_list_the_game_scenes_repeat_from_the_one_named(int tutorials, int games, int repeatFrom, string scenesOfLevels)
    {
        var lists = Lists(tutorials, games, repeatFrom);
        var expected = scenesOfLevels.Split(' ');
        Assert.Equal(expected, Enumerable.Range(1, expected.Length).Select(level => lists.GetLevelScene(level).Name));
        // The cycle holds however far a player gets.
        Assert.Equal($"G{repeatFrom + (int)(((long)int.MaxValue - tutorials - games - 1) % (games - repeatFrom + 1))}", lists.GetLevelScene(int.MaxValue).Name);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-7)]
    public void A_level_below_one_plays_the_first_level(int level) =>
        Assert.Equal("T1", Lists(2, 5).GetLevelScene(level).Name);

    [Fact]
    public void No_game_scenes_past_the_tutorials_is_a_clear_error()
    {
        var lists = Lists(2, 0);
        // Level 2 still has a tutorial, so an empty game list only matters from level 3 on.
        Assert.Equal("T2", lists.GetLevelScene(2).Name);
        var e = Assert.Throws<InvalidOperationException>(() => lists.GetLevelScene(3));
        Assert.Contains("level 3", e.Message);
    }

    /// <summary>
    /// A dot in a folder name must not cut the name short, and a path without folder or extension
    /// is its own name.
    /// </summary>
    [Theory]
    [InlineData("Scenes/GameScene3.scene", "GameScene3")]
    [InlineData("GameScene3", "GameScene3")]
    [InlineData("Assets/My.Scenes/Loading.scene", "Loading")]
    [InlineData("", "")]
    public void A_scene_is_named_by_its_file(string path, string name)
    {
        var reference = new SceneReference(path);
        Assert.Equal(name, reference.Name);
        Assert.Equal(path, reference.ToString());
    }
}
