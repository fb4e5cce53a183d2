/*
 * Opens the level-select scene over a made-up list of game scenes and checks which buttons it
 * offers, what a tap loads and how a tall grid scrolls. Open stores the scene list and the saved
 * progress before it loads the scene, then empties the log of loads, so a test sees only those it
 * causes itself. Stages reduces the grid to one letter per button, which lets a whole grid be
 * compared as a string.
 */
using Ark.Roost.Settings;
using Ark.Roost.UI.Layout;
using Ark.Roost.UI.LevelScene;
using Ark.Roost.Utilities;
using Engine;
using Game.Scenes;

namespace Game.Tests.Interface;

public class LevelSelectTests
{
    /// <summary>The level-select scene over scene lists with no tutorials and (by default) five game scenes.</summary>
    static (InterfaceFixture f, LevelUIController grid) Open(int reached, bool unlockAll = false, int games = 5)
    {
        var f = new InterfaceFixture();
        var lists = new SceneLoadSettingsSO { levelSelectScene = new("Scenes/LevelSelect.scene"), loadingScene = new("Scenes/Loading.scene") };
        for (int i = 1; i <= games; i++) lists.gameSceneList.Add(new SceneReference($"Scenes/GameScene{i}.scene"));
        GameSettings.SelectedSceneLoadSettings = lists;
        f.GameManager.sceneLoadSettingsSo = lists;
        PlayerPrefKeys.ReachedLevel = reached;
        PlayerPrefKeys.CurrentLevel = reached;
        f.World.Scenes.LoadScene(LevelSelectBuilder.SceneName);
        var grid = f.World.FindFirst<LevelUIController>()!;
        // The controller exists only once the scene is loaded, so the flag is set here, ahead of
        // the steps after which the tests read the buttons.
        grid.UnlockAll = unlockAll;
        f.Step(2);
        f.Loads.Clear();
        return (f, grid);
    }

    /// <summary>
    /// The first active panel in the order success, current, locked gives the letter; a button with
    /// none of them gives "?", which matches no expected string.
    /// </summary>
    static string Stages(LevelUIController grid) => string.Concat(grid.Buttons.Select(b =>
        b.successPanel!.ActiveSelf ? "S" : b.currentLevelPanel!.ActiveSelf ? "C" : b.lockedPanel!.ActiveSelf ? "L" : "?"));

    /// <summary>
    /// Five scenes give ten buttons. With level 3 reached, 1 and 2 are done, 3 is current and 4 to
    /// 10 are locked; 12 lies past the last button, so none is current and all ten count as done.
    /// </summary>
    [Theory]
    [InlineData(3, false, "SSCLLLLLLL")]
    [InlineData(3, true, "SSSSSSSSSS")]
    [InlineData(1, false, "CLLLLLLLLL")]
    [InlineData(12, false, "SSSSSSSSSS")]
    public void The_grid_offers_twice_the_game_scenes_done_current_and_locked_by_the_reached_level(int reached, bool unlockAll, string stages)
    {
        var (_, grid) = Open(reached, unlockAll);

        Assert.Equal(stages, Stages(grid));
        Assert.Equal(Enumerable.Range(1, 10).Select(i => i.ToString()), grid.Buttons.Select(b => b.levelText!.Text));
        Assert.Equal(stages.Select(s => s != 'L'), grid.Buttons.Select(b => b.button!.Interactable));
    }

    [Fact]
    public void A_locked_button_ignores_taps_and_an_open_one_plays_its_level_once()
    {
        var (f, grid) = Open(3);

        // Buttons are indexed from 0: this is level 7, still locked while 3 is the level reached.
        f.Tap(grid.Buttons[6]);
        f.Step(5);
        Assert.Empty(f.Loads);
        Assert.Equal(3, PlayerPrefKeys.CurrentLevel);

        f.Tap(grid.Buttons[1]);
        // A second choice while the first is still loading. Level 3 is open too, yet level 2 must
        // stay current and its scene must be the only one loaded.
        grid.OnLevelUIClicked(3);
        f.Seconds(1);

        Assert.Equal(2, PlayerPrefKeys.CurrentLevel);
        Assert.Equal(["GameScene2"], f.Loads);
    }

    [Fact]
    public void The_back_button_returns_to_the_current_level()
    {
        var (f, _) = Open(3);
        // Set apart from the reached level, 3, to show which of the two the button follows. The
        // scenes repeat after the fifth, so level 7 plays scene (7 - 1) mod 5 + 1 = 2.
        PlayerPrefKeys.CurrentLevel = 7;
        var back = f.World.FindObject("BackButton")!.GetComponent<Button>()!;

        f.Tap(back);
        f.Tap(back);
        f.Seconds(1);

        Assert.Equal(["GameScene2"], f.Loads); // level 7 of five game scenes
        Assert.Equal("7", f.Ui.InGameUI.levelText!.Text);
    }

    [Fact]
    public void A_grid_taller_than_the_screen_scrolls_by_the_wheel_and_stops_at_its_ends()
    {
        var (f, grid) = Open(3, games: 12);
        f.World.Screen.SetSize(480, 960); // three columns: 24 buttons in eight rows
        f.Step();
        var scroll = f.World.FindFirst<ScrollArea>()!;
        Assert.True(scroll.MaxOffset > 0);
        var firstRow = InterfaceFixture.Center(grid.Buttons[0]).Y;

        f.World.Input.MovePointer(new Vector2(270, 200));
        // Forty notches are more than the grid's range takes, so the offset has to stop at
        // MaxOffset here, and at 0 on the way back.
        for (int i = 0; i < 40; i++)
        {
            f.World.Input.AddScroll(-1);
            f.Step();
        }
        Assert.Equal(scroll.MaxOffset, scroll.Offset, 3);
        Assert.True(InterfaceFixture.Center(grid.Buttons[0]).Y > firstRow);

        for (int i = 0; i < 40; i++)
        {
            f.World.Input.AddScroll(1);
            f.Step();
        }
        Assert.Equal(0, scroll.Offset, 3);
    }

    [Fact]
    public void A_stage_outside_the_three_is_an_argument_error_naming_stage()
    {
        var (_, grid) = Open(3);
        // C# lets any integer be cast to an enum, so Setup can be handed a stage it does not know
        // and has to refuse it itself.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => grid.Buttons[0].Setup(1, grid, (LevelUIStage)3));
        Assert.Equal("stage", e.ParamName);
    }
}
