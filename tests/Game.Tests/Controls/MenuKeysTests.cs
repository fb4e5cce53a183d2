/*
 * Works the panels of the game by keys: upgrades, the double reward offer, the level grid and the
 * settings. Each test opens a panel, sends keys through Tap or Taps, and checks the name of the
 * focused button along with the effect on money, preferences or scene loads. On the panels opened
 * without keys, the first arrow key only reveals the focus, so many sequences start with one press
 * that moves nothing. Waits between presses let panels open or close before the focus is read.
 */
using Ark.Roost.Audio;
using Ark.Roost.Economy;
using Ark.Roost.Monetization;
using Ark.Roost.Settings;
using Ark.Roost.UI.Incremental;
using Ark.Roost.UI.LevelScene;
using Ark.Roost.UI;
using Ark.Roost.Utilities;
using Engine;
using Game.Controls;
using Game.Offers;
using Game.Scenes;
using Game.Tests.Boosters;
using Game.Tests.Interface;
using Game.Tests.Puzzle;

namespace Game.Tests.Controls;

/// <summary>Every panel worked with keys alone: the focus moves, Enter presses as a click would, Escape backs out.</summary>
public class MenuKeysTests
{
    static void Tap(World world, Key key, int frames = 2)
    {
        // The tap needs a step to be seen, and the second frame lets the same key count again when
        // it is pressed next.
        world.Input.TapKey(key);
        for (int i = 0; i < frames; i++) world.Step(PuzzleScene.Frame);
    }

    /// <summary>
    /// Gives each key its own two frames, so a repeated key such as Up, Up counts as two separate
    /// presses.
    /// </summary>
    static void Taps(World world, params Key[] keys)
    {
        foreach (var key in keys) Tap(world, key);
    }

    /// <summary>
    /// Null when nothing has the focus, so a comparison with a button's name then fails plainly.
    /// </summary>
    static string? Focused(World world) => world.Ui.Focus.Focused?.Name;

    /// <summary>
    /// Only errors and exceptions count, warnings do not. Their texts become the failure message,
    /// so a failing run shows what was logged.
    /// </summary>
    static void AssertNoErrors(InterfaceFixture f)
    {
        var bad = f.W.Logged.Where(m => m.Type is LogType.Error or LogType.Exception).Select(m => m.Text).ToList();
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    /// <summary>
    /// Leaves the level won with its success panel up and 50 in hand, the sum the upgrade prices
    /// are measured against.
    /// </summary>
    static (InterfaceFixture F, LevelInterface Ui) WonLevel()
    {
        var f = new InterfaceFixture();
        var ui = f.OpenLevel();
        ui.UIManager.SuccessGame(); // pays the level's 50
        f.Seconds(0.5f);
        return (f, ui);
    }

    [Fact]
    public void An_upgrade_is_bought_by_keys_an_unaffordable_one_only_shakes_and_escape_closes_the_upgrades_alone()
    {
        var (f, ui) = WonLevel();
        var world = f.World;
        PlayerPrefs.SetInt("UpgradeIndex_Income", 4); // 90, more than the 50 there is
        Tap(world, Key.Down); // the first key shows the focus where it is
        Assert.Equal("ContinueButton", Focused(world));
        // Down moves from the continue button to the upgrades button, and Enter opens the panel.
        Taps(world, Key.Down, Key.Enter);
        var panel = ui.Upgrades!;
        Assert.True(panel.IsOpen);
        f.Seconds(0.4f);
        Assert.Equal("BuyButton", Focused(world));
        Assert.True(world.FindFirst<FocusRing>()!.Around == world.Ui.Focus.Focused, "the ring is drawn around the focused button");

        Tap(world, Key.Enter);
        // The first Add upgrade costs 10, so 50 becomes 40 and its index goes from 0 to 1.
        Assert.Equal((40f, 1), (GameEconomy.PlayerMoney, PlayerPrefs.GetInt("UpgradeIndex_Add")));

        Taps(world, Key.Down, Key.Space);
        // Finds the card from the focused button upwards, which proves that Down reached the
        // income card before its shake is checked.
        var income = world.Ui.Focus.Focused!.GetComponentInParent<IncrementalCard>()!;
        Assert.Equal(Ark.Roost.Incremental.UpgradeType.Income, income.incrementalData!.upgradeType);
        Assert.True(income.Transform.LocalRotation != Quaternion.Identity, "the card shakes as at a click");
        f.Seconds(0.5f);
        // The price of 90 is above the 40 left, so neither the money nor the index may change.
        Assert.Equal((40f, 4), (GameEconomy.PlayerMoney, PlayerPrefs.GetInt("UpgradeIndex_Income")));

        Tap(world, Key.Escape);
        Assert.False(panel.IsOpen);
        Assert.True(ui.InGameUI.successPanel!.ActiveInHierarchy);
        Assert.Equal(InterfaceEndPanels.UpgradesButtonName, Focused(world)); // back on the button that opened it
        Tap(world, Key.Escape); // the success panel has nothing to back out to
        f.Step(5);
        // Escape must not act as Continue, so no scene load may have begun.
        Assert.False(ui.InGameUI.isTyringLoadScene);
        Assert.True(ui.InGameUI.successPanel.ActiveInHierarchy);
        AssertNoErrors(f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_double_reward_offer_is_taken_or_declined_by_keys(bool take)
    {
        var f = new InterfaceFixture();
        RWConfig.IsDebugAdsEnable = true;
        var ads = new GameObject("Ads");
        // OpenLevel loads a scene, and the ad objects made before it have to outlive that load.
        GameObject.DontDestroyOnLoad(ads);
        ads.AddComponent<RWStatusHandler>();
        ads.AddComponent<RWManager>();
        ads.AddComponent<UserJourneyReporter>();
        var ui = f.OpenLevel("GameScene2");
        ui.UIManager.SuccessGame();
        f.Seconds(1.5f);
        var world = f.World;
        var offer = world.FindFirst<DoubleRewardOffer>()!;
        // Read after the level's own pay, so the difference further down is the offer's alone.
        float before = GameEconomy.PlayerMoney;

        // The first Up shows the focus and the second moves it onto the offer's button.
        Taps(world, Key.Up, Key.Up);
        Assert.Equal(InterfaceOffers.ButtonName, Focused(world));
        Tap(world, Key.Enter);
        Assert.True(offer.prompt!.IsOpen);
        f.Seconds(0.5f);
        Assert.Equal("WatchButton", Focused(world));
        if (take) Tap(world, Key.Enter);
        else
        {
            Tap(world, Key.Escape); // "No thanks" is not there yet, so neither is backing out
            Assert.True(offer.prompt.IsOpen);
            f.Seconds(2f);
            Taps(world, Key.Down, Key.Enter); // onto "No thanks"
        }
        f.Seconds(0.5f);

        Assert.False(offer.prompt.IsOpen);
        Assert.Equal(take ? 50f : 0f, GameEconomy.PlayerMoney - before);
        Assert.Equal(take, offer.Granted);
        // Declining is reported once, and taking the offer must report no decline.
        Assert.Equal(take ? 0 : 1, f.W.Lines("-----> Analytics CustomEvent : prompt_decline_double_reward").Count());
        // Back on "×2"; once granted it is gone, and the focus goes to the nearest button left.
        Assert.Equal(take ? "ContinueButton" : InterfaceOffers.ButtonName, Focused(world));
    }

    [Fact]
    public void On_the_level_grid_keys_start_at_the_current_level_play_an_open_one_and_a_locked_one_answers_as_to_a_click()
    {
        var f = new InterfaceFixture();
        var lists = new SceneLoadSettingsSO { levelSelectScene = new("Scenes/LevelSelect.scene"), loadingScene = new("Scenes/Loading.scene") };
        for (int i = 1; i <= 12; i++) lists.gameSceneList.Add(new SceneReference($"Scenes/GameScene{i}.scene"));
        GameSettings.SelectedSceneLoadSettings = lists;
        f.GameManager.sceneLoadSettingsSo = lists;
        // With level 3 as the highest reached, level 4 is the first locked one, and the grid opens
        // with its focus on 3.
        PlayerPrefKeys.ReachedLevel = PlayerPrefKeys.CurrentLevel = 3;
        f.World.Scenes.LoadScene(LevelSelectBuilder.SceneName);
        f.Step(2);
        // Forgets the load of the grid itself, so that the empty list below means the locked level
        // started nothing.
        f.Loads.Clear();
        var world = f.World;
        var grid = world.FindFirst<LevelUIController>()!;

        Tap(world, Key.Right);
        Assert.Equal("Level 3", Focused(world)); // the first key only shows the focus
        Tap(world, Key.Right);
        Assert.Equal("Level 4", Focused(world));
        Tap(world, Key.Enter); // locked: it wobbles, as at a click, and plays nothing
        // The list counts from zero, so index 3 is level 4. The rotation is read two frames after
        // the press, while the wobble still runs.
        Assert.True(grid.Buttons[3].Transform.LocalRotation != Quaternion.Identity, "the locked level wobbles");
        f.Step(5);
        Assert.Empty(f.Loads);
        Assert.Equal(3, PlayerPrefKeys.CurrentLevel);

        // Down the grid to its last row, which scrolls into view, and back up to the header's back button.
        for (int i = 0; i < 8; i++) Tap(world, Key.Down);
        // Eight presses are more than the rows below level 4, so the surplus ones must leave the
        // focus on the last button.
        var last = world.Ui.Focus.Focused!;
        Assert.Same(grid.Buttons[^1].button, last);
        Assert.True(world.Ui.IsReachable(last), "the focused button was scrolled into view");
        for (int i = 0; i < 9; i++) Tap(world, Key.Up);
        Assert.Equal("BackButton", Focused(world));

        Tap(world, Key.Down);
        Assert.Equal("Level 1", Focused(world));
        Tap(world, Key.Left);
        // Left at the edge of the row stays put and does not wrap round.
        Assert.Equal("Level 1", Focused(world));
        Tap(world, Key.Enter);
        // Playing an open level makes it the current one, so 3 becomes 1.
        Assert.Equal(1, PlayerPrefKeys.CurrentLevel);
        f.Step(3);
        Assert.True(grid.isLoadingScene);
        AssertNoErrors(f);
    }

    [Fact]
    public void Settings_open_by_escape_toggle_by_keys_close_by_escape_and_the_level_keys_come_back()
    {
        var s = new BoosterScene(PuzzleScene.Level(["", "", ""], ["BBB"]));
        var world = s.World;
        var settings = s.Scene.UI.SettingsUI!;
        // The switch is checked against its earlier state, so the test does not depend on which
        // way vibration starts.
        bool vibration = PlayerPrefKeys.VibrationState;

        Tap(world, Key.Escape);
        Assert.Equal(typeof(SettingsUI), s.Scene.UI.FocusingPanelType);
        Assert.Equal("VibrationSwitch", Focused(world));
        Tap(world, Key.Enter);
        Assert.Equal(!vibration, PlayerPrefKeys.VibrationState);
        Taps(world, Key.Down, Key.Space);
        Assert.Equal("SoundSwitch", Focused(world));
        Assert.False(settings.soundSwitch!.IsOn);
        Assert.False(MuteToggle.SoundStatus);
        Assert.Equal(0f, s.Scene.Stack!.Transform.Position.X); // the arrows moved the focus, not the stack

        Tap(world, Key.Escape);
        Assert.False(s.Scene.UI.IsFocusingPanel);
        Tap(world, Key.Right);
        // Steering works again only when closing the panel gives the arrows back to the level.
        Assert.True(s.Scene.Puzzle.Input.IsSteering);
    }
}
