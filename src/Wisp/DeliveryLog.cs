using System.Buffers;
using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace WispSDK;

/// <summary>
/// The records the service has taken since the queue file was last written without them, kept in
/// "WISP_REQUEST_SENT" as one line per record (a digest of its body). A line is appended on the
/// thread that reads the service's answer, before the answer waits for a frame, so a kill right
/// after a delivery does not send the record again from an older queue file. Each queue file
/// written without a record makes its line needless; the log is cut down to the rest then.
/// Safe to use from any thread.
/// </summary>
public sealed class DeliveryLog : IDisposable
{
    public const string FileName = "WISP_REQUEST_SENT";
    /// <summary>Characters of a line's digest; a line is the digest and a line feed.</summary>
    public const int KeyLength = 32;
    /// <summary>Far more lines than can wait between two queue files.</summary>
    public const long MaxFileBytes = 64L * 1024 * (KeyLength + 1);

    readonly WispStorage _storage;
    readonly object _lock = new();
    readonly Dictionary<Key, long> _keys = new();
    FileStream? _append;
    bool _closed;
    long _sequence;
    string? _error;

    public DeliveryLog(WispStorage storage, Action<string> warn)
    {
        _storage = storage;
        var file = storage.Read(FileName, MaxFileBytes);
        if (file.Problem != null) warn(file.Problem);
        if (file.Bytes == null) return;
        // A line cut by a kill is simply not a digest.
        foreach (var line in Encoding.ASCII.GetString(file.Bytes).Split('\n'))
            if (line.Length == KeyLength && line.All(char.IsAsciiHexDigitLower)) _keys[Key.Parse(line)] = 0;
    }

    /// <summary>The first 128 bits of a body's SHA-256.</summary>
    readonly record struct Key(ulong High, ulong Low)
    {
        public static Key Parse(string hex) =>
            new(ulong.Parse(hex.AsSpan(0, 16), NumberStyles.HexNumber, CultureInfo.InvariantCulture), ulong.Parse(hex.AsSpan(16, 16), NumberStyles.HexNumber, CultureInfo.InvariantCulture));

        public override string ToString() => High.ToString("x16", CultureInfo.InvariantCulture) + Low.ToString("x16", CultureInfo.InvariantCulture);
    }

    // Without allocating: a delivered record is looked up once more on the frame's thread.
    static Key KeyOf(string body)
    {
        int max = Encoding.UTF8.GetMaxByteCount(body.Length);
        byte[]? rented = null;
        Span<byte> bytes = max <= 4096 ? stackalloc byte[max] : (rented = ArrayPool<byte>.Shared.Rent(max));
        int n = Encoding.UTF8.GetBytes(body, bytes);
        Span<byte> digest = stackalloc byte[32];
        SHA256.HashData(bytes[..n], digest);
        if (rented != null) ArrayPool<byte>.Shared.Return(rented);
        return new Key(BinaryPrimitives.ReadUInt64BigEndian(digest), BinaryPrimitives.ReadUInt64BigEndian(digest[8..]));
    }

    public int Count
    {
        get { lock (_lock) return _keys.Count; }
    }

    /// <summary>Where the log stands: every record noted so far has a number up to this.</summary>
    public long Sequence
    {
        get { lock (_lock) return _sequence; }
    }

    public bool HasError => Volatile.Read(ref _error) != null;

    /// <summary>The last failure to write the log, once.</summary>
    public string? TakeError() => Interlocked.Exchange(ref _error, null);

    public bool Contains(string body)
    {
        var key = KeyOf(body);
        lock (_lock) return _keys.ContainsKey(key);
    }

    /// <summary>Notes that the service took <paramref name="body"/>.</summary>
    public void Note(string body)
    {
        var key = KeyOf(body);
        lock (_lock)
        {
            if (_keys.ContainsKey(key)) return;
            _keys[key] = ++_sequence;
            if (_closed) return;
            try
            {
                _append ??= OpenForAppend();
                // One write of the whole line: a kill leaves it whole or leaves a part that reads as nothing.
                _append.Write(Encoding.ASCII.GetBytes(key + "\n"));
                _append.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _append?.Dispose();
                _append = null;
                _error = e.Message;
            }
        }
    }

    FileStream OpenForAppend()
    {
        var path = _storage.PathOf(FileName);
        Directory.CreateDirectory(_storage.Directory);
        if (File.Exists(path) || Directory.Exists(path))
        {
            if (Engine.FileKind.NotAPlainFile(path) is { } kind) _error = _storage.SetAside(path, $"it is {kind}, not a plain file");
        }
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
    }

    /// <summary>
    /// A queue file has been written without the records noted up to <paramref name="sequence"/>:
    /// their lines go. Returns false when the log could not be rewritten (it then keeps them).
    /// </summary>
    public bool Forget(long sequence)
    {
        lock (_lock)
        {
            int before = _keys.Count;
            var keep = _keys.Where(k => k.Value > sequence).ToList();
            if (keep.Count == before) return true;
            var text = new StringBuilder(keep.Count * (KeyLength + 1));
            foreach (var (key, _) in keep) text.Append(key).Append('\n');
            try
            {
                _append?.Dispose();
                _append = null;
                // Unsynced like the lines appended to it: it guards against kills, not power cuts.
                _storage.WriteAtomic(FileName, Encoding.ASCII.GetBytes(text.ToString()), sync: false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _error = e.Message;
                return false;
            }
            _keys.Clear();
            foreach (var (key, n) in keep) _keys[key] = n;
            return true;
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _closed = true;
            _append?.Dispose();
            _append = null;
        }
    }
}
