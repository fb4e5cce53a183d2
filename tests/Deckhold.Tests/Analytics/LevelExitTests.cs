using System.Text.Json;
using Ark.Roost.SceneManagement;
using Ark.Roost.UI;
using Ark.Roost.UI.LevelScene;
using Deckhold.Hosting;
using Deckhold.Hosting.Frames;
using Deckhold.Tests.Support;
using Engine;
using Game.Puzzle.Managers;
using WispCollector;

namespace Deckhold.Tests.Analytics;

/// <summary>A level left by its restart or for the level grid, reported to the local analytics service.</summary>
public class LevelExitTests
{
    /// <summary>
    /// Headless frames over which a player, by the settings panel's buttons and the question they ask, restarts the
    /// first level once some cards have been blasted, then leaves the restarted one for the level grid, and picks
    /// the level there again; the bot plays the rest.
    /// </summary>
    sealed class LeavingPlayer : IFrameBackend
    {
        readonly HeadlessBackend _inner = new();
        public int Stage { get; private set; }
        int _wait;

        public void Open(World world) => _inner.Open(world);

        public bool PollEvents(World world)
        {
            if (_wait > 0) _wait--;
            else Act(world);
            return _inner.PollEvents(world);
        }

        void Act(World world)
        {
            var puzzle = world.FindFirst<PuzzleManager>();
            switch (Stage)
            {
                case 0 when puzzle is { CurrentMatchValue: > 0, IsLevelOver: false } && LevelManager.IsLevelPlaying:
                case 1 when puzzle != null && LevelManager.IsLevelPlaying && world.Scenes.ActiveScene.Name == "TutorialScene1":
                    Leave(world, Stage == 0 ? "RestartButton" : "LevelsButton");
                    break;
                case 2 when world.FindFirst<LevelUIController>() is { Buttons.Count: > 0 } grid:
                    grid.Buttons[0].button!.Press();
                    Next();
                    break;
            }
        }

        // The gear, the exit's button, then the question's confirming button: each as a click presses it.
        void Leave(World world, string exit)
        {
            var settings = UIManager.Instance!.SettingsUI!;
            settings.settingsButton!.Press();
            settings.Transform.FindDeep(exit)!.GameObject.GetComponent<Button>()!.Press();
            var prompt = world.FindFirst<LeaveLevelPrompt>(includeInactive: true)!;
            Assert.True(prompt.IsOpen, "a level in play is not left without asking");
            (prompt.Exit == LevelExit.Restart ? prompt.restartButton : prompt.levelsButton)!.Press();
            Next();
        }

        void Next()
        {
            Stage++;
            _wait = 90;
        }

        public float FrameDelta(World world) => _inner.FrameDelta(world);
        public void Present(World world, string? screenshotPath) => _inner.Present(world, screenshotPath);
        public void Close(World world) => _inner.Close(world);
        public void Dispose() => _inner.Dispose();
    }

    [Fact]
    public async Task A_restart_and_a_trip_to_the_grid_end_the_level_as_failed_with_its_score_and_each_new_start_counts_a_try()
    {
        using var dir = new TempDir();
        var pair = CollectorOptions.DevelopmentPair(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no WispSettings.json beside the tests");
        await using var service = await CollectorApp.StartAsync(new CollectorOptions
        {
            AppId = pair.AppId, AppSecret = pair.Secret, Port = 0, DatabasePath = Path.Combine(dir.Path, "collector.db"),
        }, _ => { });
        var player = new LeavingPlayer();
        var stderr = new StringWriter();
        var options = new RunOptions
        {
            Headless = true, Autoplay = true, Levels = 1, Seed = 1, Frames = 60 * 60 * 5,
            DataDirectory = dir.File("data"), AnalyticsUrl = new Uri(service.BaseAddress),
        };
        int exit = new GameHost(options, new HostSetup { Backend = _ => player, Stdout = TextWriter.Null, Stderr = stderr, Environment = _ => null }).Run();
        Assert.True(exit == 0, stderr.ToString());
        Assert.Equal(3, player.Stage);

        var records = service.Store.Records().Where(r => r.Kind == "progression")
            .Select(r => JsonDocument.Parse(r.Body).RootElement.Clone())
            .OrderBy(p => p.GetProperty("order").GetInt64())
            .Select(p => (Type: p.GetProperty("type").GetString(), Level: p.GetProperty("level").GetString(),
                Try: p.GetProperty("level_try_count").GetInt32(), Custom: p.GetProperty("custom_data").GetString()))
            .ToList();
        // Every start has its end, and no start is taken for a repeat of the one before.
        Assert.Equal([("start", "1", 1), ("fail", "1", 1), ("start", "1", 2), ("fail", "1", 2), ("start", "1", 3), ("complete", "1", 3)],
            records.Select(r => (r.Type, r.Level, r.Try)));
        // A level left early ends with the match value reached: the restart came after a blast of ten.
        static int Score(string? custom) => int.Parse(JsonDocument.Parse(custom!).RootElement.GetProperty("score").GetString()!);
        Assert.Equal(10, Score(records[1].Custom));
        Assert.InRange(Score(records[3].Custom), 0, 20);
    }
}
