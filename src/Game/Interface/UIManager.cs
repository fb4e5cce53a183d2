using Ark.Roost.SceneManagement;
using Engine;

namespace Ark.Roost.UI;

/// <summary>Placeholder until the interface lands: ends the level once, through the level lifecycle.</summary>
public class UIManager : Singleton<UIManager>
{
    public bool isContinueOrFailed;

    public void SuccessGame()
    {
        if (isContinueOrFailed) return;
        LevelManager.InitLevelComplete(null);
        isContinueOrFailed = true;
    }

    public void FailGame()
    {
        if (isContinueOrFailed) return;
        LevelManager.InitLevelFail(null);
        isContinueOrFailed = true;
    }
}
