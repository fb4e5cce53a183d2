/*
 * Forwards calls to the native controller, which counts as present only after Init has seen Create
 * return true. Until then, or after a failed Init, calls do nothing and the two cached values read
 * as empty strings.
 */
namespace WispSDK.Native;

/// <summary>
/// The client's side of the native bridge: skips every call while the controller is absent, and
/// caches the build number and advertising id once they are known.
/// </summary>
public sealed class WispAndroidPlugin(IWispNativeController controller, WispLogger logger)
{
    IWispNativeController? _controller;
    string _buildNo = "";
    string _idfa = "";

    public bool IsCreated => _controller != null;
    /// <summary>
    /// The injected controller, handed out even when Init failed, so it is not null-checked like
    /// the calls here; IsCreated tells whether it runs.
    /// </summary>
    public IWispNativeController Controller => controller;

    public void Init()
    {
        try
        {
            _controller = controller.Create() ? controller : null;
            if (_controller == null) logger.LogWarning("(Wisp) native controller could not be created");
        }
        catch (Exception e)
        {
            logger.LogWarning("(Wisp) native controller could not be created: " + e.Message);
            // Needed when Init runs again: a throwing Create skips the assignment above, which
            // would leave the earlier controller in use.
            _controller = null;
        }
    }

    public void ShowConsentPopUp(string title, string message, string tos, string pp, string ok) =>
        _controller?.ShowConsentPopUp(title, message, tos, pp, ok);

    public void OpenWebPage(string url)
    {
        logger.Log("Try Open Web Page");
        _controller?.OpenWebPage(url);
    }

    public void WispPost(string url, string body, string gameID, string auth, int tryCount, long lastTryTS) =>
        _controller?.WispPost(url, body, gameID, auth, tryCount, lastTryTS);

    /// <summary>
    /// Without a controller, sign is never invoked.
    /// </summary>
    public void WispPost(string url, string body, string gameID, Func<string, string> sign, int tryCount, long lastTryTS) =>
        _controller?.WispPost(url, body, gameID, sign, tryCount, lastTryTS);

    public string BuildNo
    {
        get
        {
            // Empty doubles as "not known yet": an empty or null answer is not kept, so the next
            // read asks again.
            if (_buildNo.Length == 0 && _controller != null) _buildNo = _controller.GetBuildNumber() ?? "";
            return _buildNo;
        }
    }

    public string IDFA
    {
        get
        {
            if (_idfa.Length == 0 && _controller != null) _idfa = _controller.FetchAdId() ?? "";
            if (logger.IsActive) logger.Log("IDFA " + _idfa);
            return _idfa;
        }
    }
}
