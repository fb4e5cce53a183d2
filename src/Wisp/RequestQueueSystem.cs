using System.Diagnostics;
using System.Text;
using System.Text.Json;
using WispSDK.DataModels;

namespace WispSDK;

/// <summary>
/// Every queued record on its way to the service: posted through the native side one per frame
/// once the client is ready, retried with a cyclic back-off after a failure, and kept in the file
/// "WISP_REQUEST_QUEUE" ({"queue":[...]}) so that nothing waiting is lost between runs.
///
/// Besides the focus-loss save, whatever waits (queued, failed, in flight, put away at focus loss)
/// is written within half a second of any change, by a worker, through a temporary file and a
/// rename; a kill therefore loses at most the last half second. The stored total is bounded: past
/// <see cref="MaxStoredRequests"/> the oldest record is dropped, counted and logged.
/// </summary>
public sealed class RequestQueueSystem
{
    public const string QUEUE_DATA_FILE = "WISP_REQUEST_QUEUE";
    public const int MAX_FAILED_COUNT = 100;
    public const int MaxStoredRequests = 10_000;
    /// <summary>Posts handed to the native side and not yet answered, at most.</summary>
    public const int MaxPostsInFlight = 4;
    public static readonly TimeSpan SaveInterval = TimeSpan.FromMilliseconds(500);

    readonly Wisp _wisp;
    readonly WispStorage _storage;
    readonly WispLogger _logger;
    readonly Func<string> _root;
    readonly RecordWriter _writer = new();
    // Used by one background write at a time (a new one starts only when the last has ended).
    readonly RecordWriter _workerWriter = new();

    public readonly Queue<WispRequest> requestQueue = new();
    public readonly List<WispRequest> failedRequestQueue = new();
    public bool processQueues = true;

    // Failures reported while the failed list is full wait here instead of being dropped.
    readonly List<WispRequest> _overflow = new();
    // What the focus-loss save put away; it comes back at focus gain.
    readonly List<WispRequest> _putAway = new();
    // Handed to the native side, by body (each body is unique: it carries its order and time stamp).
    readonly Dictionary<string, WispRequest> _inFlight = new(StringComparer.Ordinal);
    // Delivered while an older file may still hold them, with the save generation they were delivered in.
    readonly Dictionary<string, int> _delivered = new(StringComparer.Ordinal);

    readonly object _fileLock = new();
    Task? _pendingWrite;
    int _saveGeneration;
    volatile int _writtenGeneration;
    bool _dirty;
    long _lastSaveTicks;

    internal RequestQueueSystem(Wisp wisp, WispStorage storage, WispLogger logger, Func<string> root)
    {
        _wisp = wisp;
        _storage = storage;
        _logger = logger;
        _root = root;
    }

    /// <summary>Records dropped because the stored total was full, in this run.</summary>
    public int DroppedCount { get; private set; }
    public int InFlightCount => _inFlight.Count;
    public int OverflowCount => _overflow.Count;
    public int PutAwayCount => _putAway.Count;
    /// <summary>Everything waiting, wherever it waits.</summary>
    public int StoredCount => requestQueue.Count + failedRequestQueue.Count + _overflow.Count + _putAway.Count + _inFlight.Count;

    public void AddToQueue(WispRequest request)
    {
        while (StoredCount >= MaxStoredRequests && DropOldest()) { }
        Enqueue(request);
    }

    void Enqueue(WispRequest request)
    {
        requestQueue.Enqueue(request);
        _dirty = true;
        _logger.Log(request.requestType.ToString());
    }

    bool DropOldest()
    {
        WispRequest? dropped = null;
        if (_putAway.Count > 0) { dropped = _putAway[0]; _putAway.RemoveAt(0); }
        else if (failedRequestQueue.Count > 0) { dropped = failedRequestQueue[0]; failedRequestQueue.RemoveAt(0); }
        else if (_overflow.Count > 0) { dropped = _overflow[0]; _overflow.RemoveAt(0); }
        else if (requestQueue.Count > 0) dropped = requestQueue.Dequeue();
        if (dropped == null) return false;
        DroppedCount++;
        _dirty = true;
        _logger.LogWarning($"(Wisp) request queue full ({MaxStoredRequests}): dropped the oldest {dropped.requestType} record ({DroppedCount} dropped in this run)");
        return true;
    }

    public void ForceProcessQueue() => ProcessQueues(true);

    public void ProcessQueues(bool force)
    {
        if (!_wisp.IsInitialized || !_wisp.Network.isOpenRequestSuccess || !(force || processQueues)) return;

        if (force)
        {
            while (requestQueue.Count > 0) _wisp.StartPost(requestQueue.Dequeue());
        }
        // While the failed list is full the service is failing: new posts wait in the queue.
        else if (requestQueue.Count > 0 && _inFlight.Count < MaxPostsInFlight && failedRequestQueue.Count < MAX_FAILED_COUNT)
        {
            _wisp.StartPost(requestQueue.Dequeue());
        }

        while (_overflow.Count > 0 && failedRequestQueue.Count < MAX_FAILED_COUNT)
        {
            failedRequestQueue.Add(_overflow[0]);
            _overflow.RemoveAt(0);
        }

        long now = Utilities.Timestamp();
        for (int i = failedRequestQueue.Count - 1; i >= 0; i--)
        {
            var r = failedRequestQueue[i];
            if (now - r.lastTryTS > RetryDelayMs(r.tryCount))
            {
                failedRequestQueue.RemoveAt(i);
                Enqueue(r);
            }
        }
    }

    /// <summary>Milliseconds a failed request waits: 1, 2, 4, 8, 16, 32 s by attempts mod 6.</summary>
    public static int RetryDelayMs(int tryCount) => (int)(Math.Pow(2, ((tryCount % 6) + 6) % 6) * 1000);

    /// <summary>Returns false when the failed list is full (the request then waits in the overflow, not dropped).</summary>
    public bool TryAddFailedRequest(WispRequest request)
    {
        if (failedRequestQueue.Count > MAX_FAILED_COUNT - 1)
        {
            _logger.Log("Failed Queue size -> " + failedRequestQueue.Count);
            return false;
        }
        failedRequestQueue.Add(request);
        _dirty = true;
        return true;
    }

    internal void MarkInFlight(WispRequest request)
    {
        _inFlight[request.data ?? ""] = request;
        _dirty = true;
    }

    /// <summary>The native side answered the post of <paramref name="body"/>.</summary>
    internal void PostFinished(string body, bool delivered)
    {
        _inFlight.Remove(body);
        if (delivered) _delivered[body] = _saveGeneration;
        _dirty = true;
    }

    public void FailedRequest(string text)
    {
        _logger.Log("Post Error");
        processQueues = true;
        WispRequest? request;
        try
        {
            request = WispRequest.Parse(text);
        }
        catch (JsonException e)
        {
            _logger.LogWarning("(Wisp) a failed post's report does not parse: " + e.Message);
            return;
        }
        if (request == null) return;
        if (!TryAddFailedRequest(request))
        {
            _overflow.Add(request);
            _dirty = true;
        }
    }

    public void SuccessResponse(string text)
    {
        _logger.Log("Post Success");
        _logger.Log(text);
        processQueues = true;
    }

    /// <summary>
    /// Focus loss: the queue joins the failed list, everything waiting is written now, and the
    /// failed list is put away until focus comes back.
    /// </summary>
    public void SaveQueues()
    {
        while (requestQueue.Count > 0) failedRequestQueue.Add(requestQueue.Dequeue());
        WaitForPendingWrite();
        var json = Serialize(Snapshot(), _writer);
        if (_logger.IsActive) _logger.Log("QUEUE -> " + Encoding.UTF8.GetString(json.Span));
        int generation = ++_saveGeneration;
        lock (_fileLock) Write(json, generation);
        _putAway.AddRange(failedRequestQueue);
        _putAway.AddRange(_overflow);
        failedRequestQueue.Clear();
        _overflow.Clear();
        _dirty = false;
        _lastSaveTicks = Stopwatch.GetTimestamp();
    }

    /// <summary>
    /// Focus gain (and start): the stored list becomes the failed list with fresh attempt counts.
    /// Requests still in memory (in flight, failed since the save) or delivered since are not
    /// taken twice.
    /// </summary>
    public void RebuildQueue()
    {
        WaitForPendingWrite();
        PruneDelivered();
        List<WispRequest>? loaded = null;
        if (_storage.IsFileExists(QUEUE_DATA_FILE))
        {
            var text = _storage.ReadFromFile(QUEUE_DATA_FILE, out var error);
            if (text == null) _wisp.ReportJsonError(error ?? "cannot read " + QUEUE_DATA_FILE);
            else
            {
                try
                {
                    loaded = WispRequest.ParseQueue(text)?.queue;
                }
                catch (JsonException e)
                {
                    _wisp.ReportJsonError(e.Message);
                }
            }
        }

        var present = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in requestQueue) present.Add(r.data ?? "");
        foreach (var r in failedRequestQueue) present.Add(r.data ?? "");
        foreach (var r in _overflow) present.Add(r.data ?? "");
        foreach (var key in _inFlight.Keys) present.Add(key);

        // An unreadable file loses nothing that this run put away.
        var source = loaded ?? new List<WispRequest>(_putAway);
        foreach (var r in source)
        {
            var body = r.data ?? "";
            if (present.Contains(body) || _delivered.ContainsKey(body)) continue;
            present.Add(body);
            r.ReCreateUrl(_root());
            r.tryCount = 0;
            failedRequestQueue.Add(r);
        }
        _putAway.Clear();
        while (StoredCount > MaxStoredRequests && DropOldest()) { }
        _dirty = true;
    }

    /// <summary>Writes everything waiting, on a worker, when something changed and the last write is half a second old.</summary>
    public void SaveIfDue()
    {
        PruneDelivered();
        if (!_dirty) return;
        if (Stopwatch.GetElapsedTime(_lastSaveTicks) < SaveInterval) return;
        if (_pendingWrite is { IsCompleted: false }) return;
        _dirty = false;
        _lastSaveTicks = Stopwatch.GetTimestamp();
        _pendingWrite = WriteLater(Snapshot(), ++_saveGeneration);
    }

    // Apart from the check above, so a frame with nothing to save does not make the closure.
    Task WriteLater(WispRequest[] snapshot, int generation) => Task.Run(() =>
    {
        var json = Serialize(snapshot, _workerWriter);
        lock (_fileLock) Write(json, generation);
    });

    /// <summary>Writes now, on this thread (the app is about to go away).</summary>
    public void SaveNow()
    {
        WaitForPendingWrite();
        var json = Serialize(Snapshot(), _writer);
        int generation = ++_saveGeneration;
        lock (_fileLock) Write(json, generation);
        _dirty = false;
    }

    WispRequest[] Snapshot()
    {
        var all = new WispRequest[StoredCount];
        int n = 0;
        foreach (var r in _putAway) all[n++] = r;
        foreach (var r in _inFlight.Values) all[n++] = r;
        foreach (var r in failedRequestQueue) all[n++] = r;
        foreach (var r in _overflow) all[n++] = r;
        foreach (var r in requestQueue) all[n++] = r;
        return all;
    }

    static ReadOnlyMemory<byte> Serialize(WispRequest[] requests, RecordWriter writer)
    {
        WispRequest.WriteQueue(writer.Begin(), requests);
        return writer.FinishMemory();
    }

    void Write(ReadOnlyMemory<byte> json, int generation)
    {
        try
        {
            _storage.WriteAtomic(QUEUE_DATA_FILE, json.Span);
            _writtenGeneration = generation;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Called on a worker too, where the world's log must not be touched.
            _lastWriteError = e.Message;
        }
    }

    string? _lastWriteError;

    void WaitForPendingWrite()
    {
        try
        {
            _pendingWrite?.Wait();
        }
        catch (AggregateException)
        {
        }
    }

    void PruneDelivered()
    {
        var error = Interlocked.Exchange(ref _lastWriteError, null);
        if (error != null)
        {
            _logger.LogWarning("(Wisp) cannot write the request queue: " + error);
            _dirty = true;
        }
        if (_delivered.Count == 0) return;
        int written = _writtenGeneration;
        List<string>? done = null;
        foreach (var (body, generation) in _delivered)
            if (generation < written) (done ??= new()).Add(body);
        if (done != null) foreach (var body in done) _delivered.Remove(body);
    }
}
