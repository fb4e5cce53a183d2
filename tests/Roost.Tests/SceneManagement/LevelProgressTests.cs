/*
 * Checks how LevelManager changes the stored progress, raises its events and writes analytics
 * lines when a level is completed or failed. WithProgress puts the two level numbers into the
 * preferences of a new world. Each test then ends a level and reads back the preferences, the
 * events and the log. The score of a failed level comes from a component in the scene that
 * implements IMatchValueSource.
 */
using Ark.Roost.SceneManagement;
using Ark.Roost.Utilities;
using Engine;

namespace Roost.Tests.SceneManagement;

public class LevelProgressTests
{
    /// <summary>Stands in for the level scene's puzzle, which offers its match value the same way.</summary>
    sealed class FakePuzzle : Component, IMatchValueSource
    {
        public int CurrentMatchValue { get; set; }
    }

    /// <summary>
    /// Writes the raw preference keys instead of going through PlayerPrefKeys, so the tests also
    /// pin the key names under which progress is saved.
    /// </summary>
    static GameWorld WithProgress(int current, int reached)
    {
        var w = new GameWorld();
        w.World.Prefs.SetInt("CurrentLevel", current);
        w.World.Prefs.SetInt("ReachedLevel", reached);
        return w;
    }

    [Theory]
    [InlineData(5, 5, 6, 6)]
    [InlineData(2, 9, 3, 9)] // replayed from the level grid: the furthest level stays
    [InlineData(1, 1, 2, 2)]
    [InlineData(9, 5, 10, 10)]
    public void Completion_advances_the_current_level_and_the_reached_one_when_it_was_the_furthest(
        int current, int reached, int expectedCurrent, int expectedReached)
    {
        // The current level goes up by one in each row. The reached level follows when the level
        // played was at or past it: 9 played with 5 reached gives 10, while 2 played with 9
        // reached leaves 9.
        var w = WithProgress(current, reached);
        var completed = new List<int>();
        LevelManager.LevelComplete += completed.Add;
        LevelManager.StartLevel();

        LevelManager.InitLevelComplete(null);

        Assert.Equal(expectedCurrent, w.World.Prefs.GetInt("CurrentLevel"));
        Assert.Equal(expectedReached, w.World.Prefs.GetInt("ReachedLevel"));
        Assert.False(LevelManager.IsLevelPlaying);
        // The event carries the level that was played, although the stored current level has
        // already moved on by the time of this check.
        Assert.Equal([current], completed);
        // Start and completion both name the level played, so they pair; no score is carried.
        Assert.Equal([$"-----> Analytics LevelStart : {current}", $"-----> Analytics LevelComplete : {current}"],
            w.Lines("-----> Analytics"));
    }

    [Fact]
    public void Failure_keeps_the_progress_and_reports_the_match_value_reached()
    {
        var w = WithProgress(4, 7);
        new GameObject("Puzzle").AddComponent<FakePuzzle>().CurrentMatchValue = 37;
        var failed = new List<int>();
        LevelManager.LevelFail += failed.Add;
        LevelManager.StartLevel();
        Assert.True(LevelManager.IsLevelPlaying);

        // No score is passed in, so the 37 in the log line must have been read from the puzzle in
        // the scene.
        LevelManager.InitLevelFail(null);

        Assert.Equal(4, PlayerPrefKeys.CurrentLevel);
        Assert.Equal(7, PlayerPrefKeys.ReachedLevel);
        Assert.False(LevelManager.IsLevelPlaying);
        Assert.Equal([4], failed);
        Assert.Equal("-----> Analytics LevelStart : 4", w.Lines("-----> Analytics LevelStart").Single());
        Assert.Equal("-----> Analytics LevelFail : 4, score : 37", w.Lines("-----> Analytics LevelFail").Single());
    }

    [Fact]
    public void Failure_with_no_puzzle_in_the_scene_reports_no_score()
    {
        var w = WithProgress(3, 3);
        // The argument 99 does not appear in the line, as the score is taken from a puzzle and
        // there is none. The level is reported although StartLevel was not called.
        LevelManager.InitLevelFail(99);
        Assert.Equal("-----> Analytics LevelFail : 3", w.Lines("-----> Analytics LevelFail").Single());
    }
}
