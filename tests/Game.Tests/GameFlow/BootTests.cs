using Ark.Roost.Analytics;
using Ark.Roost.SceneManagement;
using Ark.Roost.Utilities;
using Engine;
using Game.Scenes;

namespace Game.Tests.GameFlow;

public class BootTests
{
    static GameWorld Boot()
    {
        var w = new GameWorld();
        w.World.Scenes.Register(BootScene.Name, BootScene.Build);
        foreach (var name in new[] { "TutorialScene1", "TutorialScene2" }.Concat(Enumerable.Range(1, 12).Select(i => $"GameScene{i}")))
            w.World.Scenes.Register(name, _ => new GameObject(name + " root"));
        w.World.Scenes.LoadScene(BootScene.Name);
        return w;
    }

    static string Active(GameWorld w) => w.World.Scenes.ActiveScene.Name;

    [Fact]
    public void An_initialised_client_still_waits_two_seconds_of_game_time_and_a_frame()
    {
        var w = Boot();
        PlayerPrefKeys.CurrentLevel = 3;
        int frames = 0;
        while (Active(w) == BootScene.Name && frames < 400)
        {
            w.Step();
            frames++;
        }
        Assert.Equal("GameScene1", Active(w));
        // 120 frames of waiting, one more, then the load's own frames (a wait, progress, activation).
        Assert.InRange(frames, 121, 130);
    }

    [Fact]
    public void With_time_stopped_the_boot_waits()
    {
        var w = Boot();
        w.World.Clock.TimeScale = 0;
        w.Step(600);
        Assert.Equal(BootScene.Name, Active(w));
        w.World.Clock.TimeScale = 1;
        w.Step(200);
        Assert.Equal("TutorialScene1", Active(w));
    }

    [Fact]
    public void A_slow_client_counts_against_the_minimum_wait()
    {
        var w = Boot();
        bool ready = false;
        AnalyticsManager.IsClientInitialised = () => ready;
        w.Step(180);
        Assert.Equal(BootScene.Name, Active(w));
        ready = true;
        int frames = 0;
        while (Active(w) == BootScene.Name && frames < 100)
        {
            w.Step();
            frames++;
        }
        // Three seconds already passed: no further minimum wait, only the extra frame and the load.
        Assert.InRange(frames, 1, 8);
        Assert.Same(GameManager.Instance!.GameObject.Scene, w.World.Scenes.Persistent);
    }
}

public class DevShortcutTests
{
    [Fact]
    public void L_opens_the_level_select_grid_from_a_level()
    {
        var w = new GameWorld();
        w.World.Scenes.Register(BootScene.Name, BootScene.Build);
        foreach (var name in new[] { "LevelSelect", "TutorialScene1", "TutorialScene2" }.Concat(Enumerable.Range(1, 12).Select(i => $"GameScene{i}")))
            w.World.Scenes.Register(name, _ => new GameObject(name + " root"));
        w.World.Scenes.LoadScene(BootScene.Name);
        w.Step(200);
        Assert.Equal("TutorialScene1", w.World.Scenes.ActiveScene.Name);

        w.World.Input.SetKey(Key.L, true);
        w.Step();
        w.World.Input.SetKey(Key.L, false);
        w.Step(10);

        Assert.Equal("LevelSelect", w.World.Scenes.ActiveScene.Name);
    }
}
