/*
 * Checks that a finished level is counted when the button on its win or fail panel is pressed, not
 * when the level ends. The game runs without the bot from level 2, and the test ends the level
 * through the UI manager, then clicks the button itself.
 */
using Ark.Roost.Economy;
using Ark.Roost.UI;
using Ark.Roost.Utilities;
using Engine;

namespace Game.Tests.Autoplay;

public class LevelRunCounterTests
{
    [Theory]
    [InlineData(true, 3, 50f)]
    [InlineData(false, 2, 0f)]
    public void A_level_counts_once_its_panel_button_is_taken(bool won, int storedLevel, float money)
    {
        var game = new GameRunWorld(autoplay: false, level: 2);
        game.Counter.QuitAfterLevels = 1;
        game.StepUntil(() => UIManager.Instance?.InGameUI?.isStarted == false && UIManager.Instance.InGameUI.tapToStartEventTrigger != null, 600);
        game.Step(30);
        var ui = UIManager.Instance!;

        if (won) ui.SuccessGame();
        else ui.FailGame();
        game.Step(60);

        Assert.Equal(0, game.Counter.LevelsEnded);
        Assert.False(game.World.QuitRequested);

        var button = won ? ui.InGameUI!.tapToContinueBtn! : ui.InGameUI!.tapToRetryBtn!;
        var center = button.GameObject.GetRectTransform().GetWorldBounds().Center;
        // Press and release each get their own frame, so the game sees both halves of the click.
        game.World.Input.SetPointer(true, center);
        game.Step();
        game.World.Input.SetPointer(false, center);
        game.Step();

        Assert.Equal((1, won ? 1 : 0, won ? 0 : 1), (game.Counter.LevelsEnded, game.Counter.LevelsWon, game.Counter.LevelsLost));
        Assert.True(game.World.QuitRequested);
        // A win moves the stored level from 2 to 3, while a loss leaves it at 2.
        Assert.Equal(storedLevel, PlayerPrefKeys.CurrentLevel);
        Assert.Equal(money, GameEconomy.PlayerMoney);
    }
}
