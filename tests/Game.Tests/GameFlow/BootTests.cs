/*
 * Checks how long the boot scene holds before the first level loads, what it logs and shows
 * meanwhile, and a debug shortcut that works afterwards. The tests register the real boot scene
 * next to levels made of one bare object, load it, and count steps of 1/60 second until the active
 * scene changes. The wait depends on AnalyticsManager.IsClientInitialised, which several tests
 * replace with their own function before the first step. Scenes must be registered before the boot
 * reaches them, and every waiting loop has a frame limit.
 */
using Ark.Roost.Analytics;
using Ark.Roost.SceneManagement;
using Ark.Roost.Utilities;
using Engine;
using Game.Scenes;

namespace Game.Tests.GameFlow;

public class BootTests
{
    /// <summary>
    /// Registers the two tutorials and twelve levels, so the boot can go on to whichever one the
    /// saved level number asks for.
    /// </summary>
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
        // Level 3 is GameScene1, because the two tutorials come first. It is set after the boot
        // scene was requested and still counts, so the boot reads it later than that.
        PlayerPrefKeys.CurrentLevel = 3;
        int frames = 0;
        // The limit makes a boot that never ends fail on the assertion below; without it the test
        // would hang.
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
        // Ten seconds' worth of frames, five times the minimum wait, so only a wait on scaled game
        // time can still be holding the boot.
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
        // The function reads the local variable at every call, so setting it later is seen by the
        // boot already in progress.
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
        // The game manager must sit in the persistent scene, so that replacing the boot scene does
        // not take it away.
        Assert.Same(GameManager.Instance!.GameObject.Scene, w.World.Scenes.Persistent);
    }
}

public class BootWaitTests
{
    /// <summary>
    /// Returns the limit when the boot never leaves its scene, so callers either check the count or
    /// check the active scene afterwards.
    /// </summary>
    static int FramesToFirstLevel(GameWorld w, int limit)
    {
        int frames = 0;
        while (w.World.Scenes.ActiveScene.Name == BootScene.Name && frames < limit)
        {
            w.Step();
            frames++;
        }
        return frames;
    }

    [Theory]
    [InlineData(0, 121, 130)] // ready at once: the two-second floor
    [InlineData(300, 301, 308)] // ready after 5 s: no floor left, the extra frame and the load
    [InlineData(-1, 59_941, 59_990)] // never: the 999 s ceiling (a float counted down by 1/60 drifts a few tenths of a second)
    public void The_boot_waits_at_least_two_seconds_and_at_most_999_for_the_client(int readyAfterFrames, int min, int max)
    {
        // The bounds follow from 60 frames a second plus the one extra frame: 2 s give 120 + 1 =
        // 121, a client ready at frame 300 gives 301, and 999 s give 59,940 + 1 = 59,941.
        var w = new GameWorld();
        w.World.Scenes.Register(BootScene.Name, BootScene.Build);
        w.World.Scenes.Register("TutorialScene1", _ => new GameObject("level"));
        w.World.Scenes.LoadScene(BootScene.Name);
        int frame = 0;
        // A negative number means never ready. The function is set before the first step, so the
        // boot does not see another answer first.
        AnalyticsManager.IsClientInitialised = () => readyAfterFrames >= 0 && frame >= readyAfterFrames;
        int frames = 0;
        // The limit lies above the largest expected count of 59,990, so a boot that ignores its
        // ceiling ends the loop and fails.
        while (w.World.Scenes.ActiveScene.Name == BootScene.Name && frames < 70_000)
        {
            w.Step();
            frame++;
            frames++;
        }
        Assert.Equal("TutorialScene1", w.World.Scenes.ActiveScene.Name);
        Assert.InRange(frames, min, max);
    }

    [Fact]
    public void Without_an_analytics_service_the_first_level_comes_within_three_seconds()
    {
        var w = new GameWorld();
        w.World.Scenes.Register(BootScene.Name, BootScene.Build);
        w.World.Scenes.Register("TutorialScene1", _ => new GameObject("level"));
        w.World.Scenes.LoadScene(BootScene.Name);
        // 180 frames are three seconds. The higher limit of 400 lets a slow boot show its real
        // count in the failure.
        Assert.InRange(FramesToFirstLevel(w, 400), 1, 180);
        Assert.Equal("TutorialScene1", w.World.Scenes.ActiveScene.Name);
        // The social SDK stand-in initialises and the app's activation is reported once.
        Assert.Single(w.Logged, m => m.Text == WispSDK.Social.SocialSdk.ActivationLine);
    }

    [Fact]
    public void A_social_sdk_that_fails_to_initialise_is_logged_and_the_boot_goes_on()
    {
        var w = new GameWorld();
        // Has to be set before the boot scene runs, since the SDK is initialised during the boot.
        WispSDK.Social.FB.Sdk.FailInit = true;
        w.World.Scenes.Register(BootScene.Name, BootScene.Build);
        w.World.Scenes.Register("TutorialScene1", _ => new GameObject("level"));
        w.World.Scenes.LoadScene(BootScene.Name);
        FramesToFirstLevel(w, 400);
        Assert.Equal("TutorialScene1", w.World.Scenes.ActiveScene.Name);
        Assert.Contains(w.Logged, m => m.Text == AnalyticsManager.SocialInitFailedLine);
        Assert.DoesNotContain(w.Logged, m => m.Text == WispSDK.Social.SocialSdk.ActivationLine);
    }

    [Fact]
    public void The_splash_label_cycles_every_half_second_and_shows_the_product_name()
    {
        var w = new GameWorld();
        w.World.Scenes.Register(BootScene.Name, BootScene.Build);
        w.World.Scenes.LoadScene(BootScene.Name);
        // The scene is built by the first step, and only then can the splash screen be found.
        w.Step();
        var splash = w.World.FindFirst<Ark.Roost.UI.LoadingScene.SplashLoadingScreen>()!;
        Assert.Equal("DECKHOLD", splash.productNameText!.Text);
        var seen = new List<string> { splash.loadingText!.Text };
        for (int i = 0; i < 5; i++)
        {
            // Thirty frames are half a second, one change of the label. Six samples cover the
            // cycle of four texts and its return to the start.
            w.Step(30);
            seen.Add(splash.loadingText.Text);
        }
        Assert.Equal(["LOADING.", "LOADING..", "LOADING...", "LOADING", "LOADING.", "LOADING.."], seen);
    }
}

public class DevShortcutTests
{
    [Theory]
    [InlineData(true, "LevelSelect")]
    [InlineData(false, "TutorialScene1")]
    public void L_opens_the_level_select_grid_from_a_level_in_a_debug_build_only(bool debugBuild, string after)
    {
        var w = new GameWorld();
        // Chosen before the boot, so the whole run sees one kind of build.
        Ark.Roost.Settings.GameSettings.GameSettingsSo!.isDebugBuild = debugBuild;
        w.World.Scenes.Register(BootScene.Name, BootScene.Build);
        foreach (var name in new[] { "LevelSelect", "TutorialScene1", "TutorialScene2" }.Concat(Enumerable.Range(1, 12).Select(i => $"GameScene{i}")))
            w.World.Scenes.Register(name, _ => new GameObject(name + " root"));
        w.World.Scenes.LoadScene(BootScene.Name);
        // 200 frames are well past the 130 or so that the boot takes, so the key is pressed in a
        // level and not on the splash screen.
        w.Step(200);
        Assert.Equal("TutorialScene1", w.World.Scenes.ActiveScene.Name);

        w.World.Input.SetKey(Key.L, true);
        w.Step();
        // The key is down for a single frame, and the ten frames after it give a scene load time
        // to finish. In the other build the same frames show that nothing happens.
        w.World.Input.SetKey(Key.L, false);
        w.Step(10);

        Assert.Equal(after, w.World.Scenes.ActiveScene.Name);
    }
}
