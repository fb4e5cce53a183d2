using System.Text.Json;

namespace WispSDK.DataModels;

/// <summary>
/// One record addressed to its endpoint: what the queue holds, stores and hands to the native side.
/// <c>data</c> is the record's JSON taken when the request was made, and it is the body sent.
/// </summary>
public sealed class WispRequest : IWireRecord
{
    public string? url = "";
    public string? data = "";
    public int tryCount;
    public long lastTryTS;
    public string? userId = "";
    public RequestType requestType;

    public WispRequest() { }

    public WispRequest(string root, RequestType type, string recordJson, string userId)
    {
        requestType = type;
        url = Endpoints.GetRequestUrl(root, type);
        data = recordJson;
        this.userId = userId;
    }

    public void ReCreateUrl(string root) => url = Endpoints.GetRequestUrl(root, requestType);

    public void WriteJson(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteString(Names.url, url ?? "");
        w.WriteString(Names.data, data ?? "");
        w.WriteNumber(Names.tryCount, tryCount);
        w.WriteNumber(Names.lastTryTS, lastTryTS);
        w.WriteString(Names.userId, userId ?? "");
        w.WriteNumber(Names.requestType, (int)requestType);
        w.WriteEndObject();
    }

    /// <summary>The queue file's text for these requests: {"queue":[...]}.</summary>
    public static void WriteQueue(Utf8JsonWriter w, IEnumerable<WispRequest> requests)
    {
        w.WriteStartObject();
        w.WriteStartArray(Names.queue);
        foreach (var r in requests) r.WriteJson(w);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    public static WispRequest? Parse(string json)
    {
        var r = JsonSerializer.Deserialize(json, WispJsonContext.Default.WispRequest);
        if (r == null) return null;
        r.url ??= "";
        r.data ??= "";
        r.userId ??= "";
        return r;
    }

    public static QueueData? ParseQueue(string json)
    {
        var q = JsonSerializer.Deserialize(json, WispJsonContext.Default.QueueData);
        if (q?.queue == null) return q;
        q.queue.RemoveAll(r => r == null);
        foreach (var r in q.queue)
        {
            r.url ??= "";
            r.data ??= "";
            r.userId ??= "";
        }
        return q;
    }
}
