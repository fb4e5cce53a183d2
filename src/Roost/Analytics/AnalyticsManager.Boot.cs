using System.Collections;
using Ark.Roost.Monetization;
using Ark.Roost.Settings;
using Engine;
using WispSDK;
using WispSDK.Social;

namespace Ark.Roost.Analytics;

public partial class AnalyticsManager
{
    public const float MinimumBootSeconds = 2f;
    public const float ClientTimeoutSeconds = 999f;
    public const string SocialInitFailedLine = "Failed to Initialize the Facebook SDK";

    /// <summary>
    /// Whether the analytics client reports itself initialised. A world without the client has
    /// nothing to wait for. On a fixed-clock host the client's network waits hold the clock, so
    /// however slowly the service answers the boot plays the same frames.
    /// </summary>
    internal static Func<bool> IsClientInitialised
    {
        get => World.Current.Services.Get<BootState>().IsClientInitialised;
        set => World.Current.Services.Get<BootState>().IsClientInitialised = value;
    }

    /// <summary>What <paramref name="world"/>'s boot waits on before its first level.</summary>
    public static Func<bool> ClientReadiness(World world) => world.Services.Get<BootState>().IsClientInitialised;

    /// <summary>
    /// Replaces what <paramref name="world"/>'s boot waits on; set before the boot scene starts. In a window the
    /// wait is real time, so a recording notes the frame it ended on and a replay ends it on the same one.
    /// </summary>
    public static void SetClientReadiness(World world, Func<bool> ready) => world.Services.Get<BootState>().IsClientInitialised = ready;

    protected override void Awake()
    {
        if (FB.IsInitialized) FB.ActivateApp();
        else FB.Init(InitCallback);
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void Start() => StartRoutine(Boot());

    public static void InitCallback()
    {
        if (FB.IsInitialized) FB.ActivateApp();
        else Log.Info(SocialInitFailedLine);
    }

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
    /// start, one more frame, sets up the journey timers, then loads the current level.
    /// </summary>
    IEnumerator Boot()
    {
        float timer = MinimumBootSeconds;
        float timeoutSec = ClientTimeoutSeconds;
        StartClient();
        var ready = IsClientInitialised;
        while (!ready())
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
        UserJourneyReporter.Instance?.Setup();
        World.FindFirst<ILevelLoader>()?.LoadCurrentLevelScene(false);
    }
}

/// <summary>What the current world's boot waits on.</summary>
internal sealed class BootState
{
    public Func<bool> IsClientInitialised = static () => Wisp.Instance?.IsInitialized ?? true;
}
