using Ark.Roost.Singletons;
using Engine;

namespace Ark.Roost.Monetization;

/// <summary>Owns the advertising handlers of the run: rewarded videos with their status, interstitials and the banner.</summary>
public class RWManager : Singleton<RWManager>
{
    public BannerHandler? _bannerHandler;
    public InterHandler InterHandler { get; private set; } = null!;
    public RWStatusHandler rwStatusHandler = null!;
    public RewardedVideoHandler RewardedVideoHandler { get; private set; } = null!;

    public BannerHandler? BannerHandler => _bannerHandler;

    /// <summary>Whether the ad network reported itself ready (per world).</summary>
    public static bool IsVantorAdsSdkInitialized
    {
        get => World.Current.Services.Get<AdsSdkState>().Initialized;
        private set => World.Current.Services.Get<AdsSdkState>().Initialized = value;
    }

    protected override void Awake()
    {
        rwStatusHandler = GetComponent<RWStatusHandler>() ?? GameObject.AddComponent<RWStatusHandler>();
        RewardedVideoHandler = new RewardedVideoHandler(rwStatusHandler);
        InterHandler = new InterHandler();
    }

    // Availability comes from the poll; without it no rewarded button would ever light up.
    protected override void Start() => rwStatusHandler.Setup();

    public void OnVantorAdsSdkInitializedEvent() => IsVantorAdsSdkInitialized = true;

    sealed class AdsSdkState
    {
        public bool Initialized;
    }
}
