/*
 * Tests GameManager: its survival across scene loads, the choice of a scene for a level, the
 * held-back activation and the tween clean-up before a load. Boot registers a tiny scene for each
 * name, loads "Boot" and creates the manager there. A test then sets the stored current level,
 * asks for a load and steps the world, because loading is spread over frames. The outcome is read
 * from the loaded scenes, the static loaded event and the log.
 */
using Ark.Roost.SceneManagement;
using Ark.Roost.Settings;
using Ark.Roost.UI;
using Ark.Roost.Utilities;
using Engine;

namespace Roost.Tests.SceneManagement;

public class GameManagerTests
{
    // Every game scene the shipped list names: a level past the list plays one of them again.
    static readonly string[] SceneNames =
        new[] { "Boot", "Loading", "LevelSelect", "TutorialScene1", "TutorialScene2" }
            .Concat(new ResourceStore(ResourceStore.DefaultAssetsDirectory()).LoadRequired<SceneLoadSettingsSO>("SceneLoadSettings").gameSceneList.Select(s => s.Name)).ToArray();

    /// <summary>A world with the shipped scene lists, a tiny scene per name, and a game manager made in "Boot".</summary>
    static (GameWorld w, GameManager gm) Boot()
    {
        // Scenes must be registered before one can be loaded by name, and "Boot" is loaded before
        // the manager is made, so the manager starts out in it.
        var w = new GameWorld();
        foreach (var name in SceneNames) w.World.Scenes.Register(name, _ => new GameObject(name + " root"));
        w.World.Scenes.LoadScene("Boot");
        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        return (w, gm);
    }

    /// <summary>
    /// Joins the names of all loaded scenes, so two scenes loaded at once show up as "A+B" and fail
    /// a comparison with a single name.
    /// </summary>
    static string Scenes(World world) => string.Join("+", world.Scenes.LoadedScenes.Select(s => s.Name));

    [Fact]
    public void Created_in_boot_it_survives_loads_and_keeps_the_screen_awake_at_60_fps()
    {
        var (w, gm) = Boot();
        Assert.Equal(60, w.World.TargetFrameRate);
        Assert.False(w.World.ScreenSleepAllowed);
        // The manager has moved out of "Boot" into the persistent scene, which is why the load
        // below does not destroy it.
        Assert.Same(w.World.Scenes.Persistent, gm.GameObject.Scene);
        Assert.NotNull(gm.sceneLoadSettingsSo);

        w.World.Scenes.LoadScene("GameScene1");

        Assert.True(gm.IsAlive());
        Assert.Same(gm, GameManager.Instance);
    }

    [Fact]
    public void A_level_scene_activates_only_once_the_load_reached_0_9()
    {
        var (w, gm) = Boot();
        PlayerPrefKeys.CurrentLevel = 5; // two tutorials, so level 5 is the third game scene
        int loadedEvents = 0;
        GameManager.OnGameSceneLoaded += () => loadedEvents++;

        gm.LoadCurrentLevelScene(false);
        w.Step();
        var op = gm.AsyncOperation!;
        Assert.Equal("GameScene3", op.SceneName);
        int frames = 1;
        // The frame limit ends the loop if the load never finishes; the IsDone check after it then
        // fails instead of the test hanging.
        while (!op.IsDone && frames < 30)
        {
            // Until the routine sees 0.9 the load is held back and the old scene stays.
            if (op.Progress < 0.9f)
            {
                Assert.False(op.AllowSceneActivation);
                Assert.Equal("Boot", Scenes(w.World));
            }
            w.Step();
            frames++;
        }

        Assert.True(op.IsDone);
        Assert.Equal("GameScene3", Scenes(w.World));
        // The count must be exactly one: the event is raised for this load and not repeated on
        // later frames.
        Assert.Equal(1, loadedEvents);
        Assert.True(gm.IsAlive());
        Assert.DoesNotContain(w.Logged, m => m.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void Loading_a_level_first_completes_every_running_tween_then_clears_them()
    {
        var (w, gm) = Boot();
        float value = 0;
        int completed = 0;
        w.World.Tweens.To(() => value, v => value = v, 10f, 5f).OnComplete(() => completed++);
        // This tween loops without end and so never completes by itself. Clearing must remove it
        // all the same, or the active count would not reach zero.
        w.World.Tweens.To(() => 0f, _ => { }, 1f, 1f).SetLoops(-1);
        w.Step(3);

        gm.LoadCurrentLevelScene(false);

        // Three frames into a 5 s tween the value would still be close to 0. Reading 10 right
        // after the call, with no step between, shows that the tween was jumped to its end.
        Assert.Equal(10f, value);
        Assert.Equal(1, completed);
        Assert.Equal(0, w.World.Tweens.ActiveCount);
    }

    [Fact]
    public void With_the_loading_scene_it_shows_first_and_is_gone_when_the_level_is_up()
    {
        var (w, gm) = Boot();
        PlayerPrefKeys.CurrentLevel = 2;
        int loadedEvents = 0;
        GameManager.OnGameSceneLoaded += () => loadedEvents++;
        var seen = new List<string>();

        gm.LoadCurrentLevelScene(true);
        for (int i = 0; i < 30; i++)
        {
            w.Step();
            var now = Scenes(w.World);
            // Only changes are noted, so the list is the order of scenes as seen after each step.
            // A frame with both scenes loaded would add "Loading+TutorialScene2" and break the
            // match.
            if (seen.Count == 0 || seen[^1] != now) seen.Add(now);
        }

        Assert.Equal(["Boot", "Loading", "TutorialScene2"], seen);
        Assert.Equal(0, loadedEvents); // a tutorial scene is not a game scene
    }

    [Fact]
    public void Level_select_and_level_by_number_load_their_scenes()
    {
        var (w, gm) = Boot();
        int loadedEvents = 0;
        GameManager.OnGameSceneLoaded += () => loadedEvents++;

        gm.LoadLevelSelectScene(false);
        w.Step(10);
        Assert.Equal("LevelSelect", Scenes(w.World));
        Assert.Equal(0, loadedEvents);

        var lists = GameSettings.SelectedSceneLoadSettings!;
        // Levels count from 1, tutorials first and then game scenes, so the sum of both lists plus
        // one is the first level that has no scene of its own.
        int past = lists.tutorialScenes.Count + lists.gameSceneList.Count + 1;
        gm.LoadLevelSceneByLevelNo(past, false);
        w.Step(10);
        // Loading by number also stores that number as the current level. It keeps the number
        // asked for, not the number of the scene that is played again.
        Assert.Equal(past, PlayerPrefKeys.CurrentLevel);
        Assert.Equal($"GameScene{lists.repeatFrom}", Scenes(w.World)); // the first level past the list starts again from the scene named
        Assert.Equal(1, loadedEvents);
    }

    [Fact]
    public void The_restart_button_reloads_the_current_level()
    {
        var (w, _) = Boot();
        PlayerPrefKeys.CurrentLevel = 4;
        var buttonObject = new GameObject("Restart");
        var button = buttonObject.AddComponent<Button>();
        // The component is given no reference, so it has to find the Button on its own object; the
        // button is therefore added first.
        buttonObject.AddComponent<RestartScene>();

        button.Press();
        w.Step(10);

        // Two tutorials come before the game scenes, so level 4 is the second game scene.
        Assert.Equal("GameScene2", Scenes(w.World));
    }

    [Fact]
    public void Without_scene_lists_a_load_is_refused_with_an_error()
    {
        // The temporary asset folder holds no scene lists, while a game scene is registered, so
        // what is missing is the lists and not a scene to load.
        using var assets = new TempAssets();
        var w = new GameWorld(assets.Root);
        w.World.Scenes.Register("GameScene1", _ => { });
        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        Assert.Null(gm.sceneLoadSettingsSo);

        gm.LoadCurrentLevelScene(false);
        w.Step(10);

        // No operation was even begun: the refusal comes before the load, and the error in the log
        // is its only trace.
        Assert.Null(gm.AsyncOperation);
        Assert.Contains(w.Logged, m => m.Type == LogType.Error && m.Text.Contains("GameSettings"));
    }
}
