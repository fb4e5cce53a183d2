using Engine;

namespace WispSDK.Social;

/// <summary>
/// The desktop's stand-in for the social SDK the phone build links: it initialises at once,
/// reports itself initialised, and logs each app activation. The advertiser switches are kept so
/// a test can see that consent reached them. One per world.
/// </summary>
public sealed class SocialSdk
{
    public const string ActivationLine = "(Social) app activated";

    readonly LogChannel _log;

    public SocialSdk(LogChannel log) => _log = log;

    public bool IsInitialized { get; private set; }
    public int Activations { get; private set; }
    public bool AdvertiserTrackingEnabled { get; private set; }
    public bool AdvertiserIDCollectionEnabled { get; private set; }

    /// <summary>When set, initialisation fails (a test's way to see the failure path).</summary>
    public bool FailInit { get; set; }

    public void Init(Action? onInitComplete)
    {
        IsInitialized = !FailInit;
        onInitComplete?.Invoke();
    }

    public void ActivateApp()
    {
        Activations++;
        _log.Info(ActivationLine);
    }

    public void SetAdvertiserTrackingEnabled(bool value) => AdvertiserTrackingEnabled = value;

    public void SetAdvertiserIDCollectionEnabled(bool value) => AdvertiserIDCollectionEnabled = value;
}

/// <summary>The current world's social SDK under the names the game and the client call.</summary>
public static class FB
{
    public static SocialSdk Sdk
    {
        get
        {
            var world = World.Current;
            var sdk = world.Services.Find<SocialSdk>();
            if (sdk == null) world.Services.Set(sdk = new SocialSdk(world.Log));
            return sdk;
        }
    }

    public static bool IsInitialized => Sdk.IsInitialized;

    public static void Init(Action? onInitComplete) => Sdk.Init(onInitComplete);

    public static void ActivateApp() => Sdk.ActivateApp();

    public static class Mobile
    {
        public static void SetAdvertiserTrackingEnabled(bool value) => Sdk.SetAdvertiserTrackingEnabled(value);

        public static void SetAdvertiserIDCollectionEnabled(bool value) => Sdk.SetAdvertiserIDCollectionEnabled(value);
    }
}
