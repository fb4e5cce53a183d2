/*
 * Plays a level and leaves it through the settings panel or the leave prompt, checking what is
 * asked, which scene loads and how often the level is reported as failed. Playing starts each case
 * and hands back the fixture, the interface and a list that LevelFail fills. A level in play opens
 * the prompt and counts as failed once it is left; a level that has ended leaves at once and is
 * not reported again.
 */
using Ark.Roost.SceneManagement;
using Ark.Roost.UI;
using Engine;
using Game.Scenes;

namespace Game.Tests.Interface;

/// <summary>The settings panel's ways out of a level: Restart and Levels, each asking first while the level is in play.</summary>
public class LeaveLevelTests
{
    // Level 4 plays in GameScene2; the loads after it are the exits'.
    static (InterfaceFixture F, LevelInterface Ui, List<int> Fails) Playing()
    {
        var f = new InterfaceFixture();
        Ark.Roost.Utilities.PlayerPrefKeys.CurrentLevel = 4;
        var ui = f.OpenLevel("GameScene2");
        // Opening the level was itself recorded as a load, so the list is emptied to hold only
        // what the exits load.
        f.Loads.Clear();
        var fails = new List<int>();
        LevelManager.LevelFail += fails.Add;
        LevelManager.StartLevel();
        return (f, ui, fails);
    }

    static Button Exit(LevelInterface ui, string name) => ui.SettingsUI.Transform.FindDeep(name)!.GameObject.GetComponent<Button>()!;

    [Theory]
    [InlineData(InterfaceSettingsPanel.RestartButtonName, "Restart this level?")]
    [InlineData(InterfaceSettingsPanel.LevelsButtonName, "Leave this level?")]
    public void Leaving_a_level_in_play_asks_first_and_Stay_changes_nothing(string exit, string question)
    {
        var (f, ui, fails) = Playing();
        f.Tap(ui.SettingsUI.settingsButton!);
        // A tap aims at where the element is at that moment, so the panel gets time to open first.
        f.Step(20);
        f.Tap(Exit(ui, exit));
        f.Step(20);
        var prompt = ui.LeavePrompt!;
        Assert.True(prompt.IsOpen);
        Assert.False(ui.UIManager.IsFocusingPanel); // the settings closed for the question
        Assert.Equal(question, prompt.title!.Text);

        f.Tap(prompt.stayButton!);
        f.Step(30);
        Assert.False(prompt.IsOpen);
        Assert.True(LevelManager.IsLevelPlaying);
        Assert.Empty(fails);
        Assert.Empty(f.Loads);
    }

    [Fact]
    public void Restart_reloads_the_level_and_Levels_opens_the_grid_each_ending_the_level_as_left()
    {
        var (f, ui, fails) = Playing();
        ui.LeavePrompt!.Ask(Ark.Roost.UI.LevelExit.Restart);
        f.Step(20);
        f.Tap(ui.LeavePrompt.restartButton!);
        f.Step(10);
        Assert.Equal(["GameScene2"], f.Loads);
        Assert.Equal([4], fails);
        Assert.False(LevelManager.IsLevelPlaying);

        // The reload built a new interface, and the earlier one belongs to the scene that was
        // left. The level must also be started again, since the prompt only asks during play.
        ui = f.Ui;
        LevelManager.StartLevel();
        ui.LeavePrompt!.Ask(Ark.Roost.UI.LevelExit.Levels);
        f.Step(20);
        f.Tap(ui.LeavePrompt.levelsButton!);
        f.Step(10);
        Assert.Equal(["GameScene2", LevelSelectBuilder.SceneName], f.Loads);
        Assert.Equal(2, fails.Count);
    }

    [Fact]
    public void A_level_no_longer_in_play_is_left_without_a_question()
    {
        var (f, ui, fails) = Playing();
        // Failing the level reports it here, so the exit below must not add a second report.
        ui.UIManager.FailGame();
        Assert.Single(fails);
        ui.LeavePrompt!.Ask(Ark.Roost.UI.LevelExit.Restart);
        Assert.False(ui.LeavePrompt.IsOpen);
        f.Step(10);
        Assert.Equal(["GameScene2"], f.Loads);
        Assert.Single(fails); // reported once, by its own end
    }
}
