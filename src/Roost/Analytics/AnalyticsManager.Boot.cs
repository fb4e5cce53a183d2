using System.Collections;
using Ark.Roost.SceneManagement;
using Engine;

namespace Ark.Roost.Analytics;

public partial class AnalyticsManager
{
    const float MinimumBootSeconds = 2f;
    const float ClientTimeoutSeconds = 999f;

    /// <summary>
    /// Whether the analytics client reports itself initialised. Until the client is attached
    /// there is nothing to wait for, so the boot only keeps its minimum wait.
    /// </summary>
    internal static Func<bool> IsClientInitialised
    {
        get => World.Current.Services.Get<BootState>().IsClientInitialised;
        set => World.Current.Services.Get<BootState>().IsClientInitialised = value;
    }

    protected override void Awake() => GameObject.DontDestroyOnLoad(GameObject);

    protected override void Start() => StartRoutine(Boot());

    /// <summary>
    /// Waits for the analytics client (at most 999 s) and at least 2 s of game time from the
    /// start, one more frame, then loads the current level.
    /// </summary>
    IEnumerator Boot()
    {
        float timer = MinimumBootSeconds;
        float timeoutSec = ClientTimeoutSeconds;
        while (!IsClientInitialised())
        {
            timeoutSec -= World.Clock.DeltaTime;
            timer -= World.Clock.DeltaTime;
            if (timeoutSec < 0) break;
            yield return null;
        }
        while (timer > 0)
        {
            timer -= World.Clock.DeltaTime;
            yield return null;
        }
        yield return null;
        GameManager.Instance?.LoadCurrentLevelScene(false);
    }
}

/// <summary>What the current world's boot waits on.</summary>
internal sealed class BootState
{
    public Func<bool> IsClientInitialised = static () => true;
}
