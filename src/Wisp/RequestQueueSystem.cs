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
/// rename; a kill therefore loses at most the last half second. A delivery is noted in the
/// <see cref="DeliveryLog"/> as its answer arrives, so a record delivered since the last write is
/// not sent again from the file. The stored total is bounded: past <see cref="MaxStoredRequests"/>
/// the oldest record is dropped, counted and logged, and the file may not be longer than
/// <see cref="MaxFileBytes"/>.
/// </summary>
public sealed class RequestQueueSystem
{
    public const string QUEUE_DATA_FILE = "WISP_REQUEST_QUEUE";
    public const int MAX_FAILED_COUNT = 100;
    public const int MaxStoredRequests = 10_000;
    /// <summary>Posts handed to the native side and not yet answered, at most.</summary>
    public const int MaxPostsInFlight = 4;
    public static readonly TimeSpan SaveInterval = TimeSpan.FromMilliseconds(500);
    /// <summary>Room for a stored request in the file: sixteen times a usual record.</summary>
    public const long MaxStoredRequestBytes = 16 * 1024;
    /// <summary>What the file may hold: the bound on records times the room for each.</summary>
    public const long MaxFileBytes = MaxStoredRequests * MaxStoredRequestBytes;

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
    readonly DeliveryLog _deliveries;

    readonly object _fileLock = new();
    Task? _pendingWrite;
    bool _dirty;
    long _lastSaveTicks;

    readonly WispWorker _worker;

    internal RequestQueueSystem(Wisp wisp, WispStorage storage, WispLogger logger, Func<string> root, WispWorker worker)
    {
        _worker = worker;
        _wisp = wisp;
        _storage = storage;
        _logger = logger;
        _root = root;
        _deliveries = new DeliveryLog(storage, logger.LogWarning);
    }

    /// <summary>Where deliveries are noted; the native side notes each as its answer arrives.</summary>
    public DeliveryLog Deliveries => _deliveries;

    /// <summary>Why the last write of the queue file failed; null once one succeeded.</summary>
    public string? WriteFailure => _writeFailure;
    volatile string? _writeFailure;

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
        if (_logger.IsActive) _logger.Log(request.requestType.ToString());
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

        if (failedRequestQueue.Count == 0) return;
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
        // Noted already where the answer was read; a native side that cannot is noted here.
        if (delivered) _deliveries.Note(body);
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
        if (request != null) Keep(request);
    }

    /// <summary>Keeps a request that was not sent for its retry, in the overflow when the failed list is full.</summary>
    internal void Keep(WispRequest request)
    {
        if (TryAddFailedRequest(request)) return;
        _overflow.Add(request);
        _dirty = true;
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
        var json = Serialize(WithoutDelivered(Snapshot(), out long noted), _writer);
        if (_logger.IsActive) _logger.Log("QUEUE -> " + Encoding.UTF8.GetString(json.Span));
        lock (_fileLock) Write(json, noted);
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
    /// taken twice. The file is read request by request: one that cannot be read is set aside and
    /// the rest are kept.
    /// </summary>
    public void RebuildQueue()
    {
        WaitForPendingWrite();
        ReportWriteErrors();
        var loaded = Load();

        var present = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in requestQueue) present.Add(r.data ?? "");
        foreach (var r in failedRequestQueue) present.Add(r.data ?? "");
        foreach (var r in _overflow) present.Add(r.data ?? "");
        foreach (var key in _inFlight.Keys) present.Add(key);

        // What this run put away comes back even when the file lost it.
        bool checkDelivered = _deliveries.Count > 0;
        foreach (var r in loaded.Concat(_putAway))
        {
            var body = r.data ?? "";
            if (!present.Add(body) || (checkDelivered && _deliveries.Contains(body))) continue;
            r.ReCreateUrl(_root());
            r.tryCount = 0;
            failedRequestQueue.Add(r);
        }
        _putAway.Clear();
        while (StoredCount > MaxStoredRequests && DropOldest()) { }
        _dirty = true;
    }

    List<WispRequest> Load()
    {
        var file = _storage.Read(QUEUE_DATA_FILE, MaxFileBytes);
        if (file.Missing) return [];
        if (file.Bytes == null)
        {
            _logger.LogWarning("(Wisp) the request queue is not read: " + file.Problem);
            _wisp.ReportJsonError(file.Problem ?? "");
            return [];
        }
        var contents = QueueFile.Read(file.Bytes);
        var path = _storage.PathOf(QUEUE_DATA_FILE);
        int kept = contents.Requests.Count;
        if (contents.Broken != null)
        {
            // Whatever follows the break may still matter to someone: the whole file is kept aside.
            var aside = _storage.SetAside(path, "damaged: " + contents.Broken);
            _logger.LogWarning($"(Wisp) the request queue is damaged after {kept} readable requests; those are kept ({(contents.Unreadable.Count > 0 ? contents.Unreadable.Count + " unreadable before the damage; " : "")}{aside})");
            _wisp.ReportJsonError(contents.Broken);
        }
        else if (contents.Unreadable.Count > 0)
        {
            var aside = SetAsideUnreadable(path, contents.Unreadable);
            _logger.LogWarning($"(Wisp) {contents.Unreadable.Count} of {kept + contents.Unreadable.Count} stored requests in \"{path}\" cannot be read ({contents.FirstProblem}); the other {kept} are kept, {aside}");
            _wisp.ReportJsonError(contents.FirstProblem ?? "");
        }
        return contents.Requests;
    }

    // The unreadable requests go to a file of their own beside the queue, in the queue's own form.
    string SetAsideUnreadable(string path, List<string> unreadable)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var name = $"{QUEUE_DATA_FILE}.bad-{stamp}";
        for (int n = 2; _storage.IsFileExists(name); n++) name = $"{QUEUE_DATA_FILE}.bad-{stamp}-{n}";
        try
        {
            _storage.WriteAtomic(name, Encoding.UTF8.GetBytes("{\"queue\":[" + string.Join(",", unreadable) + "]}"));
            return $"the unreadable set aside in \"{_storage.PathOf(name)}\"";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "the unreadable cannot be set aside: " + e.Message;
        }
    }

    /// <summary>Writes everything waiting, on a worker, when something changed and the last write is half a second old.</summary>
    public void SaveIfDue()
    {
        ReportWriteErrors();
        if (!_dirty) return;
        if (Stopwatch.GetElapsedTime(_lastSaveTicks) < SaveInterval) return;
        if (_pendingWrite is { IsCompleted: false }) return;
        _dirty = false;
        _lastSaveTicks = Stopwatch.GetTimestamp();
        _pendingWrite = WriteLater(Snapshot());
    }

    // Apart from the check above, so a frame with nothing to save does not make the closure. The
    // worker leaves out what was delivered, serializes and writes; the frame only takes the list.
    Task WriteLater((WispRequest[] All, int InFlightAt, int InFlight) snapshot)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _worker.Post(() =>
        {
            try
            {
                var json = Serialize(WithoutDelivered(snapshot, out long noted), _workerWriter);
                lock (_fileLock) Write(json, noted);
            }
            finally
            {
                done.SetResult();
            }
        });
        return done.Task;
    }

    /// <summary>Writes now, on this thread (the app is about to go away). False when the file could not be written.</summary>
    public bool SaveNow()
    {
        WaitForPendingWrite();
        var json = Serialize(WithoutDelivered(Snapshot(), out long noted), _writer);
        lock (_fileLock) Write(json, noted);
        _dirty = false;
        return _writeFailure == null;
    }

    // Everything waiting, in the file's order, and where the ones in flight lie in it.
    (WispRequest[] All, int InFlightAt, int InFlight) Snapshot()
    {
        var all = new WispRequest[StoredCount];
        int n = 0;
        foreach (var r in _putAway) all[n++] = r;
        int at = n;
        foreach (var r in _inFlight.Values) all[n++] = r;
        foreach (var r in failedRequestQueue) all[n++] = r;
        foreach (var r in _overflow) all[n++] = r;
        foreach (var r in requestQueue) all[n++] = r;
        return (all, at, _inFlight.Count);
    }

    // Without the ones in flight that the service took already. <paramref name="noted"/> is where the
    // delivery log stood before the look, so every delivery up to it is left out.
    WispRequest[] WithoutDelivered((WispRequest[] All, int InFlightAt, int InFlight) s, out long noted)
    {
        noted = _deliveries.Sequence;
        var all = s.All;
        if (s.InFlight == 0) return all;
        var kept = new List<WispRequest>(all.Length);
        for (int i = 0; i < all.Length; i++)
            if (i < s.InFlightAt || i >= s.InFlightAt + s.InFlight || !_deliveries.Contains(all[i].data ?? "")) kept.Add(all[i]);
        return kept.Count == all.Length ? all : kept.ToArray();
    }

    static ReadOnlyMemory<byte> Serialize(WispRequest[] requests, RecordWriter writer)
    {
        WispRequest.WriteQueue(writer.Begin(), requests);
        return writer.FinishMemory();
    }

    void Write(ReadOnlyMemory<byte> json, long noted)
    {
        try
        {
            _storage.WriteAtomic(QUEUE_DATA_FILE, json.Span);
            _writeFailure = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Called on a worker too, where the world's log must not be touched.
            _writeFailure = e.Message;
            _lastWriteError = e.Message;
            return;
        }
        // The file on disk no longer holds what was delivered up to here.
        _deliveries.Forget(noted);
    }

    string? _lastWriteError;
    string? _reportedWriteError;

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

    void ReportWriteErrors()
    {
        // Looked at every frame: plain reads first, the exchanges only when there is something.
        if (Volatile.Read(ref _lastWriteError) == null && !_deliveries.HasError && !_storage.HasNotes) return;
        var error = Interlocked.Exchange(ref _lastWriteError, null);
        if (error != null)
        {
            // Tried again with the next save; said once for as long as the reason stays the same.
            if (error != _reportedWriteError) _logger.LogWarning($"(Wisp) cannot write the request queue \"{_storage.PathOf(QUEUE_DATA_FILE)}\": {error}");
            _reportedWriteError = error;
            _dirty = true;
        }
        if (_deliveries.TakeError() is { } log) _logger.LogWarning("(Wisp) cannot note a delivery: " + log);
        while (_storage.TryTakeNote(out var note)) _logger.LogWarning(note);
    }

    /// <summary>The run ends: the delivery log is closed.</summary>
    internal void Close() => _deliveries.Dispose();
}
