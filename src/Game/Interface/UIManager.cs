using Engine;

namespace Ark.Roost.UI;

/// <summary>Placeholder until the interface lands: ends the level once and remembers how.</summary>
public class UIManager : Singleton<UIManager>
{
    public bool isContinueOrFailed;
    public List<string> EndCalls { get; } = new();

    public void SuccessGame() => End("Success");
    public void FailGame() => End("Fail");

    void End(string how)
    {
        EndCalls.Add(how);
        if (isContinueOrFailed) return;
        isContinueOrFailed = true;
    }
}
