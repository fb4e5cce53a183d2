using System.Collections;
using Ark.Roost.SceneManagement;
using Ark.Roost.Settings;
using Engine;
using WispSDK;

namespace Ark.Roost.Analytics;

public partial class AnalyticsManager
{
    const float MinimumBootSeconds = 2f;
    const float ClientTimeoutSeconds = 999f;

    /// <summary>
    /// Whether the boot may go on as far as analytics goes. It does not wait for the client's
    /// network round trips: the frames a run plays must not depend on the service, and what is
    /// sent before the client is ready waits in its queue and gets the user id once it is known.
    /// </summary>
    internal static Func<bool> IsClientInitialised
    {
        get => World.Current.Services.Get<BootState>().IsClientInitialised;
        set => World.Current.Services.Get<BootState>().IsClientInitialised = value;
    }

    protected override void Awake() => GameObject.DontDestroyOnLoad(GameObject);

    protected override void Start() => StartRoutine(Boot());

    /// <summary>The client's environment follows the debug-build flag; then the client starts.</summary>
    static void StartClient()
    {
        var wisp = Wisp.Instance;
        if (wisp == null) return;
        wisp.environment = GameSettings.GameSettingsSo?.isDebugBuild == true ? WispEnvironment.Development : WispEnvironment.Production;
        wisp.Init();
    }

    /// <summary>
    /// Waits for the analytics client (at most 999 s) and at least 2 s of game time from the
    /// start, one more frame, then loads the current level.
    /// </summary>
    IEnumerator Boot()
    {
        float timer = MinimumBootSeconds;
        float timeoutSec = ClientTimeoutSeconds;
        StartClient();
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
