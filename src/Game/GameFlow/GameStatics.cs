using Ark.Roost.Analytics;
using Ark.Roost.Economy;
using Ark.Roost.Haptic;
using Ark.Roost.SceneManagement;
using Ark.Roost.Utilities;
using Game.Puzzle.GamePlay.CardStack;
namespace Game.GameFlow;

/// <summary>
/// The one reset point of the game's process-wide state (callbacks, flags, cached instances), so
/// a fresh world starts clean: between tests, or when the app builds a new world.
/// </summary>
public static class GameStatics
{
    public static void Reset()
    {
        LevelManager.ResetStatics();
        GameManager.ResetStatics();
        GameEconomy.ResetStatics();
        PlayerPrefKeys.ResetStatics();
        CardStack.ResetStatics();
        CardStackAnimationHandler.ResetStatics();
        HapticManager.ResetStatics();
        AnalyticsManager.ResetBoot();
    }
}
