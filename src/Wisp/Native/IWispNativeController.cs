namespace WispSDK.Native;

/// <summary>
/// A message from the native side to the client component, named by the method that receives it.
/// <paramref name="PostedBody"/> is the body of the post the message reports on, if any.
/// </summary>
public readonly record struct NativeMessage(string Method, string Text, string? PostedBody = null);

/// <summary>
/// The native analytics controller: consent dialog, web page, queued post, build number and
/// advertising id. Its answers are collected as messages and handed to the client component on
/// the main thread, at the start of a later frame.
/// </summary>
public interface IWispNativeController : IDisposable
{
    /// <summary>Makes the controller ready; false when it cannot run (then every call is skipped).</summary>
    bool Create();
    void ShowConsentPopUp(string title, string message, string tos, string pp, string ok);
    void OpenWebPage(string url);
    /// <summary>Posts <paramref name="body"/> to <paramref name="url"/>; the outcome comes back as SuccessResponse or FailedRequest.</summary>
    void WispPost(string url, string body, string gameID, string auth, int tryCount, long lastTryTS);
    /// <summary>As <see cref="WispPost(string, string, string, string, int, long)"/>, the signature made by <paramref name="sign"/> where the controller likes (here by default).</summary>
    void WispPost(string url, string body, string gameID, Func<string, string> sign, int tryCount, long lastTryTS) =>
        WispPost(url, body, gameID, sign(body), tryCount, lastTryTS);
    string GetBuildNumber();
    string FetchAdId();
    /// <summary>Posts handed over and not yet answered.</summary>
    int PostsInFlight { get; }
    /// <summary>Moves every waiting message to <paramref name="into"/>; called on the main thread.</summary>
    void TakeMessages(List<NativeMessage> into);
    /// <summary>
    /// Has <paramref name="delivered"/> called with a post's body on the thread that reads the
    /// service's answer, before the answer waits as a message; a controller that cannot leaves the
    /// message to tell it.
    /// </summary>
    void NoteDeliveries(Action<string> delivered) { }
    /// <summary>Waits for the posts in flight to be answered, at most <paramref name="timeout"/> (only at quit).</summary>
    void WaitForPosts(TimeSpan timeout);
}
