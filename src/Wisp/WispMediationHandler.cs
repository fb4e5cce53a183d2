using WispSDK.Social;

namespace WispSDK;

/// <summary>Passes the user's consent on to the social SDK.</summary>
public static class WispMediationHandler
{
    public static void Init() { }

    public static void SendComplianceAcceptedCallbacks()
    {
        if (!FB.IsInitialized) return;
        FB.Mobile.SetAdvertiserTrackingEnabled(true);
        FB.Mobile.SetAdvertiserIDCollectionEnabled(true);
    }
}
