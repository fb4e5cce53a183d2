using Ark.Roost.Settings;
using Engine;
using Game.Autoplay;
using Game.Puzzle.Level;

namespace LevelForge.Tests;

/// <summary>The levels the game ships, in the order it plays them.</summary>
public class ShippedLevelsTests
{
    static readonly ResourceStore Store = new(Repository.Assets);
    static readonly SceneLoadSettingsSO Scenes = Store.LoadRequired<SceneLoadSettingsSO>("SceneLoadSettings");
    static readonly List<LevelDataSO> Levels = Scenes.tutorialScenes.Concat(Scenes.gameSceneList)
        .Select(s => Store.LoadRequired<LevelDataSO>(LevelCatalog.PathOf(s.Name))).ToList();

    [Fact]
    public void A_hundred_game_levels_or_more_follow_the_tutorials_and_every_five_in_a_row_hold_three_designs()
    {
        Assert.True(Scenes.gameSceneList.Count >= 100, $"{Scenes.gameSceneList.Count} game levels");
        Assert.Equal(Scenes.gameSceneList.Count, Scenes.gameSceneList.Select(s => s.Name).Distinct().Count());
        Assert.Null(LevelFacts.WindowProblem(Levels, 1));
    }

    [Fact]
    public void Each_element_is_first_met_on_a_level_that_teaches_it()
    {
        // What a player notices as new: a holder count, a kind of starting pile, a line height, a colour count, colours opening in turn, a gap.
        var elements = Levels.Select((l, i) => (Number: i + 1, Level: l, Elements: new[]
        {
            $"{l.Layout!.holders.Count} holders", "piles: " + LevelFacts.Piles(l), $"line {l.Layout.CardsBelowLine}",
            $"{l.Colors.Count} colours", LevelFacts.Staggered(l) ? "staggered" : "", LevelFacts.Describe(l).Contains("with a gap") ? "gap" : "",
        })).ToList();
        var seen = new HashSet<string>();
        foreach (var (number, level, names) in elements)
        {
            var fresh = names.Where(n => n != "" && n != "piles: " && seen.Add(n)).ToList();
            if (fresh.Count == 0 || level.ManuelStackData.Count > 0) continue;
            // No script: then an easy layout, won nine times in ten by the planner.
            int won = Enumerable.Range(1, 20).AsParallel().Count(seed => ModelRun.Play(level, seed).Won);
            Assert.True(won >= 18, $"level {number} brings {string.Join(", ", fresh)} and is won {won} times in 20");
        }
    }
}
