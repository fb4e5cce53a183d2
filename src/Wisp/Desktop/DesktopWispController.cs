/*
 * Carries analytics posts, consent answers and browser links on a desktop, turning each outcome
 * into a NativeMessage. A post goes from WispPost to the worker thread, where Send signs and
 * starts it; the reply is then handled on whatever thread completes it. Both Send and the consent
 * dialog put their results in one concurrent queue, which stays untouched until TakeMessages
 * drains it. NoteDeliveries has to be called before the first post if no delivery is to go
 * unnoted. WaitForPosts lets running posts finish, while Dispose cancels them, so a caller that
 * wants the outcomes waits first.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Reflection;
using Engine;
using WispSDK.DataModels;
using WispSDK.Native;

namespace WispSDK.Desktop;

/// <summary>
/// The desktop stand-in for the native analytics controller. Posts are handed to the client's
/// worker (signed there), run with .NET's HttpClient, and their outcomes wait as messages until
/// the client component takes them on the main thread; the consent dialog is drawn with the engine's interface; links open in the
/// system browser, http and https only; the advertising id is a random id kept once per install.
/// </summary>
public sealed class DesktopWispController : IWispNativeController
{
    public const string AdIdKey = "WISP_ADVERTISING_ID";

    readonly World _world;
    readonly WispHttp _http;
    readonly bool _ownsHttp;
    readonly Func<string, bool> _openInBrowser;
    readonly ConcurrentQueue<NativeMessage> _messages = new();
    /// <summary>
    /// Used as a set of the running sends, so WaitForPosts has tasks to wait on; the byte value
    /// means nothing.
    /// </summary>
    readonly ConcurrentDictionary<Task, byte> _posts = new();
    readonly CancellationTokenSource _stop = new();
    ConsentDialog? _dialog;
    /// <summary>
    /// Counts posts from the call to WispPost, so those still waiting for the worker are included.
    /// </summary>
    int _inFlight;

    /// <param name="openInBrowser">Opens an already checked http(s) link; the system browser when null.</param>
    readonly WispWorker _worker;
    readonly bool _ownsWorker;

    /// <summary>
    /// A worker or HTTP client passed in stays the caller's to dispose; one left null is created
    /// here and disposed with the controller.
    /// </summary>
    public DesktopWispController(World world, WispHttp? http = null, Func<string, bool>? openInBrowser = null, WispWorker? worker = null)
    {
        _world = world;
        _ownsHttp = http == null;
        _http = http ?? new WispHttp(TimeSpan.FromSeconds(10));
        _ownsWorker = worker == null;
        _worker = worker ?? new WispWorker();
        _openInBrowser = openInBrowser ?? SystemBrowser;
    }

    public int PostsInFlight => Volatile.Read(ref _inFlight);

    /// <summary>
    /// Runs on the thread that finished the post, not the main thread, so the callback must cope
    /// with calls from several threads.
    /// </summary>
    Action<string>? _delivered;

    public void NoteDeliveries(Action<string> delivered) => _delivered = delivered;

    /// <summary>The dialog while it is open (for tests and the window).</summary>
    public ConsentDialog? Dialog => _dialog != null && _dialog.IsShown ? _dialog : null;

    public bool Create() => true;

    public void ShowConsentPopUp(string title, string message, string tos, string pp, string ok)
    {
        // The dialog is built on first use and shown again with new texts later; its answer joins
        // the same queue as the post outcomes.
        _dialog ??= new ConsentDialog(_world, answer => _messages.Enqueue(new NativeMessage("OnConsentPopUpCallBack", answer)));
        _dialog.Show(title, message, tos, pp, ok);
    }

    public void OpenWebPage(string url)
    {
        if (!IsWebLink(url))
        {
            _world.Log.Warning($"(Wisp) refused to open \"{url}\": only http and https links are opened");
            return;
        }
        try
        {
            if (!_openInBrowser(url)) _world.Log.Warning($"(Wisp) could not open \"{url}\" in the browser");
        }
        catch (Exception e)
        {
            _world.Log.Warning($"(Wisp) could not open \"{url}\" in the browser: {e.Message}");
        }
    }

    public static bool IsWebLink(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    public void WispPost(string url, string body, string gameID, string auth, int tryCount, long lastTryTS) =>
        WispPost(url, body, gameID, _ => auth, tryCount, lastTryTS);

    public void WispPost(string url, string body, string gameID, Func<string, string> sign, int tryCount, long lastTryTS)
    {
        Interlocked.Increment(ref _inFlight);
        _worker.Post(() =>
        {
            var task = Send(url, body, gameID, sign, tryCount, lastTryTS);
            // Added before the continuation is attached: the other way round, a send that had
            // already ended could be removed first and then added for good.
            _posts[task] = 0;
            task.ContinueWith(t => _posts.TryRemove(t, out _), TaskScheduler.Default);
        });
    }

    async Task Send(string url, string body, string gameID, Func<string, string> sign, int tryCount, long lastTryTS)
    {
        try
        {
            // Signing happens inside the try, so a signer that throws also ends as a
            // FailedRequest.
            var result = await _http.PostAsync(url, body, gameID, sign(body), _stop.Token).ConfigureAwait(false);
            // A 2xx means the service took the record, whatever its reply looks like.
            if (result.Result == RequestResult.Success || (result.Status is >= 200 and < 300 && result.Result == RequestResult.DataProcessingError))
            {
                var reply = result.Body.Length > 512 ? result.Body[..512] : result.Body;
                // Noted before anything else, so a kill from here on does not send it again.
                _delivered?.Invoke(body);
                _messages.Enqueue(new NativeMessage("SuccessResponse", reply, body));
            }
            else
            {
                _messages.Enqueue(new NativeMessage("FailedRequest", FailedJson(url, body, tryCount, lastTryTS), body));
            }
        }
        catch (Exception)
        {
            // Whatever went wrong, the request is reported failed so it waits for a retry.
            _messages.Enqueue(new NativeMessage("FailedRequest", FailedJson(url, body, tryCount, lastTryTS), body));
        }
        finally
        {
            // Comes after the outcome is queued, so once PostsInFlight drops to zero the messages
            // of the counted posts are already there to take.
            Interlocked.Decrement(ref _inFlight);
        }
    }

    /// <summary>
    /// The try count and time are passed on as they came in, not advanced here. The type is read
    /// back from the address, e.g. one ending in "/v2/data/event" gives EVENT, and an unknown path
    /// gives TEST.
    /// </summary>
    static string FailedJson(string url, string body, int tryCount, long lastTryTS)
    {
        var request = new WispRequest
        {
            url = url,
            data = body,
            tryCount = tryCount,
            lastTryTS = lastTryTS,
            userId = UserIdOf(body),
            requestType = Endpoints.TypeOfUrl(url),
        };
        return request.ToJson();
    }

    /// <summary>
    /// Only the body's top-level user_id counts. A missing or non-string value, or a body that is
    /// not JSON, gives "".
    /// </summary>
    static string UserIdOf(string body)
    {
        try
        {
            var reader = new System.Text.Json.Utf8JsonReader(System.Text.Encoding.UTF8.GetBytes(body));
            while (reader.Read())
            {
                if (reader.TokenType == System.Text.Json.JsonTokenType.PropertyName && reader.CurrentDepth == 1 && reader.ValueTextEquals("user_id"u8))
                {
                    reader.Read();
                    return reader.TokenType == System.Text.Json.JsonTokenType.String ? reader.GetString() ?? "" : "";
                }
                // The root object starts at depth 0 and is entered; nested objects and arrays
                // start at depth 1 and are skipped whole, so a user_id inside them is not picked
                // up.
                if (reader.TokenType is System.Text.Json.JsonTokenType.StartObject or System.Text.Json.JsonTokenType.StartArray && reader.CurrentDepth >= 1)
                    reader.Skip();
            }
        }
        catch (System.Text.Json.JsonException)
        {
        }
        return "";
    }

    public string GetBuildNumber()
    {
        var version = Assembly.GetEntryAssembly()?.GetName().Version;
        return version == null ? "" : version.ToString();
    }

    public string FetchAdId()
    {
        var id = _world.Prefs.GetString(AdIdKey, "");
        if (id.Length > 0) return id;
        id = Guid.NewGuid().ToString();
        _world.Prefs.SetString(AdIdKey, id);
        return id;
    }

    public void TakeMessages(List<NativeMessage> into)
    {
        while (_messages.TryDequeue(out var m)) into.Add(m);
    }

    public void WaitForPosts(TimeSpan timeout)
    {
        var started = System.Diagnostics.Stopwatch.StartNew();
        // Handed over but maybe not started yet.
        _worker.WaitIdle(timeout);
        // Both waits share one limit: with 5 seconds given and 2 spent on the worker, the posts
        // get 3.
        timeout -= started.Elapsed;
        if (timeout <= TimeSpan.Zero) return;
        var pending = _posts.Keys.ToArray();
        if (pending.Length == 0) return;
        try
        {
            Task.WaitAll(pending, timeout);
        }
        catch (AggregateException)
        {
        }
    }

    /// <summary>
    /// True means the opener process started, not that a page was shown. The link is passed as a
    /// single argument without a shell, so characters such as "&amp;" are not interpreted by one.
    /// </summary>
    static bool SystemBrowser(string url)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(url);
        using var process = Process.Start(start);
        return process != null;
    }

    public void Dispose()
    {
        // Cancelled before the HTTP client is disposed, so running posts are told to stop while it
        // still exists.
        _stop.Cancel();
        if (_ownsWorker) _worker.Dispose();
        if (_ownsHttp) _http.Dispose();
        _dialog?.Destroy();
    }
}
