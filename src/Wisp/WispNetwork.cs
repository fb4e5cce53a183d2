using System.Collections;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Engine;
using WispSDK.DataModels;

namespace WispSDK;

/// <summary>
/// The direct requests (user, init, open, purchase verification) on .NET's HttpClient, and the
/// queued post that hands a record to the native side. Request routines run on the client
/// component and look at their transfer once a frame; no frame waits on the network.
/// </summary>
public sealed class WispNetwork
{
    readonly Wisp _wisp;
    readonly WispHttp _http;

    public bool isUserRequestDone, isUserRequestSuccess;
    public bool isInitRequestDone, isInitRequestSuccess;
    public bool isOpenRequestProcessing, isOpenRequestSuccess;
    internal NetworkOfflinePrompt? _networkOfflinePrompt;

    internal WispNetwork(Wisp wisp, WispHttp http)
    {
        _wisp = wisp;
        _http = http;
    }

    WispLogger Logger => _wisp.Logger;
    WispBase Base => _wisp.Base;

    /// <summary>Starts the signed POST of the request's body; the routine waits on the task.</summary>
    public Task<WispHttpResult> SendWebRequest(WispRequest request, string logPrefix = "(Wisp) Request Data: ")
    {
        var body = request.data ?? "";
        if (Logger.IsActive) Logger.Log(logPrefix + body);
        return _http.PostAsync(request.url ?? "", body, Base.AppID, Base.Sign(body), limit: HeldTimeLeft);
    }

    Task? _handshake;
    Func<string, string>? _sign;
    // The first handshake holds a fixed-clock host's frames while it waits, so all its requests
    // together get one time limit: each is given what the ones before it left.
    readonly System.Diagnostics.Stopwatch _held = new();
    TimeSpan? _holdBudget;

    /// <summary>True while a request of the start-up handshake (user, init, open) waits for its answer.</summary>
    public bool AwaitingHandshake => _handshake is { IsCompleted: false };

    /// <summary>
    /// The first handshake waits on the service within its limit. The requests end themselves at
    /// the limit; the margin only guards against one that does not.
    /// </summary>
    public bool HoldsFrames => AwaitingHandshake && _holdBudget is { } budget && _held.Elapsed < budget + TimeSpan.FromSeconds(0.5);

    /// <summary>Time the first handshake may still wait on the service; null outside it.</summary>
    public TimeSpan? HeldTimeLeft => _holdBudget is { } budget ? budget - _held.Elapsed : null;

    internal void BeginHeldHandshake(TimeSpan budget)
    {
        _holdBudget = budget;
        _held.Reset();
    }

    internal void EndHeldHandshake() => _holdBudget = null;

    /// <summary>Before the handshake is tried again: the steps that failed are to be done anew.</summary>
    internal void ResetFailedSteps()
    {
        if (!isUserRequestSuccess) isUserRequestDone = false;
        if (!isInitRequestSuccess) isInitRequestDone = false;
    }

    IEnumerator Await(Task task)
    {
        if (_holdBudget != null) _held.Start();
        while (!task.IsCompleted) yield return null;
        _held.Stop();
    }

    void LogResult(WispHttpResult r)
    {
        Logger.Log("Request Result " + r.Result);
        Logger.Log("Request Code " + r.Status);
    }

    public IEnumerator PostWithUserResponse(BaseData record)
    {
        yield return PostHandshake(Base.Request(RequestType.USER, record), WispJsonContext.Default.UserResponse, "User", reply =>
        {
            // Without a user id no record can be sent: the handshake has not happened.
            if (string.IsNullOrEmpty(reply.user_id))
            {
                Logger.LogWarning("(Wisp) the user reply carries no user_id; the handshake will be tried again");
                return false;
            }
            Base._UserResponse = reply.Normalize();
            Logger.Log(WispLogger.PrintUserResponse(reply));
            isUserRequestSuccess = true;
            return true;
        });
        isUserRequestDone = true;
    }

    public IEnumerator PostWithInitResponse(InitData initData)
    {
        Logger.Log(WispLogger.PrintInitRequest(initData));
        yield return PostHandshake(Base.Request(RequestType.INIT, initData), WispJsonContext.Default.InitResponse, "Init", reply =>
        {
            Base._InitResponse = reply.Normalize();
            Logger.Log(WispLogger.PrintInitResponse(reply));
            isInitRequestSuccess = true;
            return true;
        });
        isInitRequestDone = true;
        Logger.Log("Init Request Complete");
    }

    // One request of the start-up handshake: a reply that reads as T goes to accept; a failure, another
    // status or an unreadable body is logged and leaves the handshake to go on without it.
    IEnumerator PostHandshake<T>(WispRequest request, JsonTypeInfo<T> type, string name, Func<T, bool> accept) where T : class
    {
        var task = SendWebRequest(request);
        _handshake = task;
        yield return Await(task);
        var r = task.Result;
        LogResult(r);
        if (r.Result != RequestResult.Success)
        {
            Logger.Log(r.Error);
        }
        else if (r.Status == 200)
        {
            var reply = Parse(r.Body, type);
            if (reply != null)
            {
                Logger.Log("(Wisp Raw) " + r.Body);
                if (accept(reply)) Logger.Log(name + " Request Success");
            }
        }
        else
        {
            Logger.Log(name + " request status " + r.Status);
        }
    }

    public IEnumerator DirectPost(WispRequest request)
    {
        isOpenRequestProcessing = true;
        request.tryCount++;
        request.lastTryTS = Utilities.Timestamp();
        var task = SendWebRequest(request, "OPEN Request: ");
        _handshake = task;
        yield return Await(task);
        var r = task.Result;
        LogResult(r);
        isOpenRequestSuccess = r.Result == RequestResult.Success;
        Logger.Log("(Wisp) Open Status Code: " + r.Status);
        isOpenRequestProcessing = false;
        yield return null;
    }

    /// <summary>Purchase verification; on a desktop nothing can be verified, so it is taken as verified.</summary>
    public void IAPVerification(IapVerificationData data, Action<IapVerificationResponseData> callback)
    {
        Logger.Log($"IAP Verification Transaction {data.transaction_id} Item ID {data.item_id} Currency {data.currency} Price {data.price} Is Subscription {data.is_subscription}");
        callback(new IapVerificationResponseData { is_verified = true });
    }

    /// <summary>
    /// The queued post: counts the attempt, then hands the body with its signature to the native
    /// side. A record made before the replies arrived takes their fields now.
    /// </summary>
    public IEnumerator Post(WispRequest request)
    {
        long now = Utilities.Timestamp();
        if (Logger.IsActive) Logger.Log(request.tryCount + " - " + (now - request.lastTryTS) + " -> " + request.url);
        request.tryCount++;
        request.lastTryTS = now;
        if (string.IsNullOrEmpty(request.userId)) FillReplyFields(request);
        if (string.IsNullOrEmpty(request.userId))
        {
            // Posts start only after the handshake, so this is a reply without an id: the record waits.
            _wisp.Queue.Keep(request);
            yield break;
        }
        if (_wisp.isNetworkCheckActive && !_wisp.Device.IsConnected)
        {
            ShowNetworkOfflineDialog();
            while (!_wisp.Device.IsConnected) yield return null;
        }
        var body = request.data ?? "";
        _wisp.Queue.MarkInFlight(request);
        // Signed where the native side sends it, off the frame's thread when it can.
        _wisp.Plugin.WispPost(request.url ?? "", body, Base.AppID, _sign ??= Base.Sign, request.tryCount, request.lastTryTS);
        yield return null;
    }

    /// <summary>A record made before both replies were in gets the user id, test group, tag, debug flag and country from them.</summary>
    internal void FillReplyFields(WispRequest request)
    {
        var user = Base._UserResponse;
        var init = Base._InitResponse;
        if (user == null || init == null || string.IsNullOrEmpty(user.user_id)) return;
        // A body that does not read as a record goes as it is, for the service to refuse.
        request.data = ReplyFields.Fill(request.data ?? "", init, user) ?? request.data;
        request.userId = user.user_id;
    }

    public void SetupOpenResponse(InitResponse init, UserResponse user)
    {
        Base.CurrentSession.SetResponseData(init, user);
        _wisp.Remote.TrySetLocalRemoteContainer(init);
        _wisp.Remote.SetRemoteConfigs(init);
    }

    public void ShowNetworkOfflineDialog()
    {
        if (_networkOfflinePrompt.IsAlive()) _networkOfflinePrompt!.Show();
        else _networkOfflinePrompt = NetworkOfflinePrompt.Create(_wisp);
    }

    T? Parse<T>(string body, JsonTypeInfo<T> info) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize(body, info);
        }
        catch (JsonException e)
        {
            Logger.Log("(Wisp) reply does not parse: " + e.Message);
            return null;
        }
    }
}
