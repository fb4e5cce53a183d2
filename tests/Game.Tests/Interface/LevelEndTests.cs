/*
 * Covers how a level ends and how panels take and give back focus. UIManager's SuccessGame and
 * FailGame end the level; a success also stores the next level and the reward of 50 at that
 * moment, so the end buttons only show the coins and load the next scene. Progress is kept in
 * PlayerPrefKeys and money in GameEconomy, and the tests read both to see that an end is stored
 * once and as a whole. FailingKey stands in for the preference store when a write has to fail.
 */
using Ark.Roost.Economy;
using Ark.Roost.SceneManagement;
using Ark.Roost.UI;
using Ark.Roost.Utilities;
using Engine;

namespace Game.Tests.Interface;

public class LevelEndTests
{
    /// <summary>
    /// The third call repeats the winning end, so a duplicate is covered as well as the opposite
    /// one.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_end_of_a_level_wins_and_the_other_is_ignored(bool successFirst)
    {
        var f = new InterfaceFixture();
        PlayerPrefKeys.CurrentLevel = 4;
        var ui = f.OpenLevel("GameScene2");
        int completes = 0, fails = 0;
        LevelManager.LevelComplete += _ => completes++;
        LevelManager.LevelFail += _ => fails++;

        if (successFirst)
        {
            ui.UIManager.SuccessGame();
            ui.UIManager.FailGame();
            ui.UIManager.SuccessGame();
        }
        else
        {
            ui.UIManager.FailGame();
            ui.UIManager.SuccessGame();
            ui.UIManager.FailGame();
        }
        f.Step();

        Assert.Equal(successFirst ? (1, 0) : (0, 1), (completes, fails));
        Assert.Equal(successFirst, ui.InGameUI.successPanel!.ActiveSelf);
        Assert.Equal(!successFirst, ui.InGameUI.failPanel!.ActiveSelf);
        // Only a success moves the player on, from 4 to 5.
        Assert.Equal(successFirst ? 5 : 4, PlayerPrefKeys.CurrentLevel);
    }

    /// <summary>
    /// Two tutorials come before the game scenes, so level n plays in GameScene(n - 2): a success
    /// at level 4 loads GameScene3, and a failure loads GameScene2 again.
    /// </summary>
    [Theory]
    [InlineData(true, 50f, 5)]
    [InlineData(false, 0f, 4)]
    public void Two_quick_taps_on_the_end_button_pay_once_and_load_once(bool success, float paid, int nextLevel)
    {
        var f = new InterfaceFixture();
        PlayerPrefKeys.CurrentLevel = 4;
        PlayerPrefKeys.ReachedLevel = 4;
        var ui = f.OpenLevel("GameScene2");
        if (success) ui.UIManager.SuccessGame();
        else ui.UIManager.FailGame();
        f.Seconds(0.5f); // the card has popped in
        var button = success ? ui.InGameUI.tapToContinueBtn! : ui.InGameUI.tapToRetryBtn!;
        // The point is taken once and used for both taps, because the second must land on the same
        // spot whatever is there by then.
        var at = InterfaceFixture.Center(button);
        f.Loads.Clear();

        f.World.Input.SetPointer(true, at);
        f.Step();
        f.World.Input.SetPointer(false, at);
        f.Step();
        // The reward was stored with the level's end; the button only shows it arriving.
        Assert.Equal(paid, GameEconomy.PlayerMoney);
        f.Tap(at);
        f.Seconds(1);

        Assert.Equal(paid, GameEconomy.PlayerMoney);
        Assert.Equal(["GameScene" + (nextLevel - 2)], f.Loads);
        Assert.Equal(nextLevel.ToString(), f.Ui.InGameUI.levelText!.Text);
        // The load brings a new UIManager with its end flag cleared, so the next level can end in
        // its turn.
        Assert.NotSame(ui.UIManager, f.Ui.UIManager);
        Assert.False(f.Ui.UIManager.isContinueOrFailed);
    }

    /// <summary>Fails every write of one key, as a disk that fills at that moment would.</summary>
    sealed class FailingKey(IPreferenceStore inner, string key) : IPreferenceStore
    {
        /// <summary>
        /// Runs before the inner store is touched, so a failing write leaves no trace of its own.
        /// Only the setters call it; reads and deletes pass straight through.
        /// </summary>
        void Check(string k)
        {
            if (k == key) throw new StorageException("preferences.db", "the disk is full");
        }

        public int GetInt(string k, int d = 0) => inner.GetInt(k, d);
        public long GetLong(string k, long d = 0) => inner.GetLong(k, d);
        public float GetFloat(string k, float d = 0) => inner.GetFloat(k, d);
        public string GetString(string k, string d = "") => inner.GetString(k, d);
        public bool HasKey(string k) => inner.HasKey(k);
        public PreferenceKind? KindOf(string k) => inner.KindOf(k);
        public void SetInt(string k, int v) { Check(k); inner.SetInt(k, v); }
        public void SetFloat(string k, float v) { Check(k); inner.SetFloat(k, v); }
        public void SetString(string k, string v) { Check(k); inner.SetString(k, v); }
        public void DeleteKey(string k) => inner.DeleteKey(k);
        public void DeleteAll() => inner.DeleteAll();
        /// <summary>
        /// Handed to the real store, so an exception thrown by Check inside the action leaves
        /// through the real batch, and a test can see whether earlier writes of that batch were
        /// undone.
        /// </summary>
        public void Batch(Action writes) => inner.Batch(writes);
    }

    [Fact]
    public void Success_stores_the_advance_and_its_reward_at_once_and_the_button_pays_nothing_more()
    {
        var f = new InterfaceFixture();
        PlayerPrefKeys.CurrentLevel = PlayerPrefKeys.ReachedLevel = 4;
        var ui = f.OpenLevel("GameScene2");

        ui.UIManager.SuccessGame();

        // Before any button: a stop at the success panel has lost nothing.
        Assert.Equal((5, 5, 50f), (PlayerPrefKeys.CurrentLevel, PlayerPrefKeys.ReachedLevel, GameEconomy.PlayerMoney));
        var counter = ui.UIManager.CurrencyUI!;
        ui.InGameUI.TapToContinue();
        f.Seconds(0.5f);
        // Still 50 and not 100, so the button added no second reward.
        Assert.Equal(50f, GameEconomy.PlayerMoney);
        // The counter still shows the coins arriving.
        Assert.Equal((0f, 50f), (counter.currentMoney, counter.nextMoney));
    }

    /// <summary>
    /// Failing on either key shows that level and money are stored together, whichever of them is
    /// written first.
    /// </summary>
    [Theory]
    [InlineData("PlayerMoney")]
    [InlineData("CurrentLevel")]
    public void A_level_end_that_cannot_be_stored_whole_is_not_stored_at_all(string failingKey)
    {
        var f = new InterfaceFixture();
        PlayerPrefKeys.CurrentLevel = PlayerPrefKeys.ReachedLevel = 4;
        var ui = f.OpenLevel("GameScene2");
        var disk = f.World.Prefs;
        // Swapped in only after the setup has written its values and the level is open, so just
        // the writes of the level's end can fail.
        f.World.Prefs = new FailingKey(disk, failingKey);

        Assert.Throws<StorageException>(() => ui.UIManager.SuccessGame());

        Assert.Equal((4, 4, 0f), (PlayerPrefKeys.CurrentLevel, PlayerPrefKeys.ReachedLevel, GameEconomy.PlayerMoney));
        // The panel must not announce a success that was not stored.
        Assert.False(ui.InGameUI.successPanel!.ActiveSelf);

        // Once the disk takes writes again, the level ends whole: advanced once, paid once.
        f.World.Prefs = disk;
        // This works only if the failed attempt did not mark the level as ended; otherwise the
        // call would be ignored like any second end.
        ui.UIManager.SuccessGame();
        ui.InGameUI.TapToContinue();
        Assert.Equal((5, 5, 50f), (PlayerPrefKeys.CurrentLevel, PlayerPrefKeys.ReachedLevel, GameEconomy.PlayerMoney));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    public void The_success_panel_shows_the_level_end_reward_whatever_the_level(int level)
    {
        var f = new InterfaceFixture();
        PlayerPrefKeys.CurrentLevel = level;
        var ui = f.OpenLevel();
        ui.UIManager.SuccessGame();
        Assert.Equal("50", ui.InGameUI.successCoinText!.Text);
    }

    [Fact]
    public void The_first_press_removes_the_start_overlay_and_later_presses_are_not_starts()
    {
        var f = new InterfaceFixture();
        var ui = f.OpenLevel();
        int starts = 0;
        ui.InGameUI.OnLevelStart += () => starts++;
        var overlay = ui.InGameUI.tapToStartEventTrigger!.GameObject;

        f.Tap(new Vector2(270, 420));
        f.Tap(new Vector2(270, 420));
        // Called directly, since the overlay that takes the presses is gone: the method itself
        // must ignore a repeated start.
        ui.InGameUI.TapToStart();

        Assert.Equal(1, starts);
        Assert.False(overlay.ActiveSelf);
        Assert.True(ui.InGameUI.isStarted);
    }

    [Fact]
    public void Unfocusing_without_a_focus_restores_the_defaults_and_reports_no_panel()
    {
        var f = new InterfaceFixture();
        var ui = f.OpenLevel();
        var reported = new List<Type?>();
        ui.UIManager.OnPanelUnfocus += reported.Add;

        ui.UIManager.UnfocusPanel();

        // The event still fires once, with null for the type because no panel had the focus.
        Assert.Equal([null], reported);
        Assert.False(ui.UIManager.IsFocusingPanel);
        Assert.Equal([true, true, false], ui.UIManager.focusablePanels.Select(p => p.IsCanvasEnable));
    }

    [Fact]
    public void The_gear_focuses_settings_and_closing_restores_the_recorded_canvases_even_if_one_changed_meanwhile()
    {
        var f = new InterfaceFixture();
        var ui = f.OpenLevel();
        var focused = new List<Type>();
        var unfocused = new List<Type?>();
        ui.UIManager.OnPanelFocus += focused.Add;
        ui.UIManager.OnPanelUnfocus += unfocused.Add;

        f.Tap(ui.SettingsUI.settingsButton!);
        Assert.Equal([typeof(SettingsUI)], focused);
        Assert.Equal([false, false, true], ui.UIManager.focusablePanels.Select(p => p.IsCanvasEnable));
        // Both canvases are changed behind the manager's back. Closing must put back the recorded
        // states, true for both; merely flipping them would switch the money canvas off.
        ui.CurrencyUI.SetCanvasEnable(true);
        ui.InGameUI.SetCanvasEnable(false);
        // Gives the panel time to open, so the tap finds the close button where it comes to rest.
        f.Seconds(0.5f);
        f.Tap(ui.SettingsUI.closeButton!);

        Assert.Equal([typeof(SettingsUI)], unfocused);
        Assert.False(ui.UIManager.IsFocusingPanel);
        Assert.Null(ui.UIManager.FocusingPanelType);
        Assert.Equal([true, true, false], ui.UIManager.focusablePanels.Select(p => p.IsCanvasEnable));
    }
}
