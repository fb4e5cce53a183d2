using System.Buffers.Binary;
using Engine;

namespace Deckhold.Hosting.Recording;

/// <summary>
/// Reads a recording chunk by chunk; memory stays at one chunk whatever the file claims. <see cref="Open"/>
/// checks the whole file before a frame is played, so damage anywhere is refused up front.
/// </summary>
public sealed class RecordingReader : IDisposable
{
    readonly string _path;
    readonly FileStream _file;
    readonly byte[] _head = new byte[5];
    byte[] _payload = new byte[64 * 1024];
    int _payloadLength;
    long _chunkAt;

    RecordingReader(string path, FileStream file)
    {
        _path = path;
        _file = file;
    }

    public RecordingHeader Header { get; private set; } = null!;
    /// <summary>Frames in the whole chunks of the file.</summary>
    public uint FrameCount { get; private set; }
    /// <summary>The summary line the recorded run printed; null when the recording was cut short.</summary>
    public string? Summary { get; private set; }
    /// <summary>Bytes at the end of a cut recording that make no whole chunk.</summary>
    public long TrailingBytes { get; private set; }
    public bool CutShort => Summary == null;

    RecordingException Fail(string what) => new($"recording '{_path}' cannot be replayed: {what}");
    RecordingException FailAt(string what) => Fail($"{what} (chunk at byte {_chunkAt})");

    /// <summary>Opens and checks the file; refuses it with a <see cref="RecordingException"/> naming what is wrong.</summary>
    public static RecordingReader Open(string path, byte[] buildId)
    {
        FileStream file;
        try
        {
            // A pipe would hold the open until something wrote to it; only a plain file is opened.
            file = PlainFile.OpenRead(path, bufferSize: 64 * 1024);
        }
        catch (NotAPlainFileException e)
        {
            throw new RecordingException($"recording '{path}' cannot be replayed: it is {e.Kind}, not a recording file");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new RecordingException($"recording '{path}' cannot be read: {e.Message}");
        }
        var r = new RecordingReader(path, file);
        try
        {
            r.Check(buildId);
            return r;
        }
        catch (IOException e)
        {
            // Some files open and then fail every read (/proc/self/mem, a disk going bad).
            r.Dispose();
            throw new RecordingException($"recording '{path}' cannot be read: {e.Message}");
        }
        catch
        {
            r.Dispose();
            throw;
        }
    }

    void Check(byte[] buildId)
    {
        Span<byte> pre = stackalloc byte[RecordingFormat.PreambleLength];
        if (ReadFully(pre) < pre.Length || !pre[..8].SequenceEqual(RecordingFormat.Magic))
            throw Fail("it is not a Deckhold recording (its first bytes are not \"DKREPLAY\")");
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(pre[8..]);
        if (version != RecordingFormat.Version)
            throw Fail($"it is in format version {version}; this build reads version {RecordingFormat.Version}");

        _chunkAt = _file.Position;
        if (NextChunk(out byte kind) != ChunkRead.Whole || kind != RecordingFormat.HeaderChunk)
            throw Fail("its header is missing or cut off");
        var reader = new PayloadReader(_payload.AsSpan(0, _payloadLength), FailAt);
        Header = RecordingHeader.Read(ref reader, FailAt);
        if (!Header.BuildId.AsSpan().SequenceEqual(buildId))
            throw Fail($"it was made by another build of the game (build {BuildIdentity.Short(Header.BuildId)}, this is build {BuildIdentity.Short(buildId)}); replay it with the build that recorded it");
        FramesStart = _file.Position;

        // Walk every chunk: checksums, frame records and the end, so nothing fails half-way through play.
        uint frames = 0;
        while (true)
        {
            _chunkAt = _file.Position;
            var read = NextChunk(out kind);
            if (read == ChunkRead.End) break;
            if (read == ChunkRead.Partial)
            {
                TrailingBytes = _file.Length - _chunkAt;
                break;
            }
            if (kind == RecordingFormat.FramesChunk)
            {
                var chunk = new FrameChunk(_payload.AsSpan(0, _payloadLength), FailAt);
                if (chunk.First != frames) throw FailAt($"a chunk starts at frame {chunk.First} where frame {frames} was next");
                for (uint i = 0; i < chunk.Count; i++) chunk.Next(null);
                chunk.EnsureEnd();
                frames += chunk.Count;
            }
            else if (kind == RecordingFormat.EndChunk)
            {
                var end = new PayloadReader(_payload.AsSpan(0, _payloadLength), FailAt);
                uint total = end.UInt32("the frame total");
                if (total != frames) throw FailAt($"the end says {total} frames where the file holds {frames}");
                Summary = end.String("the summary");
                if (!end.AtEnd) throw FailAt("the end chunk has bytes left over");
                if (_file.Position != _file.Length) throw Fail($"{_file.Length - _file.Position} bytes follow its end");
                break;
            }
            else throw FailAt($"a chunk is of unknown kind 0x{kind:x2}");
        }
        FrameCount = frames;
        _file.Position = FramesStart;
    }

    long FramesStart { get; set; }

    enum ChunkRead { Whole, Partial, End }

    ChunkRead NextChunk(out byte kind)
    {
        kind = 0;
        int got = ReadFully(_head);
        if (got == 0) return ChunkRead.End;
        if (got < _head.Length) return ChunkRead.Partial;
        kind = _head[0];
        uint length = BinaryPrimitives.ReadUInt32LittleEndian(_head.AsSpan(1));
        if (length > RecordingFormat.MaxPayload)
            throw FailAt($"a chunk claims {length} bytes, more than the {RecordingFormat.MaxPayload} a chunk may hold");
        if (_file.Length - _file.Position < length + 4L) return ChunkRead.Partial;
        if (_payload.Length < length + 4) _payload = new byte[Math.Max(length + 4, (uint)_payload.Length * 2)];
        _payloadLength = (int)length;
        if (ReadFully(_payload.AsSpan(0, (int)length + 4)) < length + 4) return ChunkRead.Partial;
        uint stored = BinaryPrimitives.ReadUInt32LittleEndian(_payload.AsSpan((int)length, 4));
        // The checksum covers the kind, the length and the payload.
        uint crc = Crc32.Compute(_head, _payload.AsSpan(0, (int)length));
        if (crc != stored) throw FailAt("a chunk fails its checksum (the file is damaged)");
        return ChunkRead.Whole;
    }

    int ReadFully(Span<byte> into)
    {
        int total = 0;
        while (total < into.Length)
        {
            int n = _file.Read(into[total..]);
            if (n == 0) break;
            total += n;
        }
        return total;
    }

    /// <summary>
    /// Plays the frame chunks in order: each call loads the next one, which stays valid until the next call.
    /// False after the last whole chunk.
    /// </summary>
    public bool NextFramesChunk(out ReadOnlyMemory<byte> payload)
    {
        while (true)
        {
            _chunkAt = _file.Position;
            var read = NextChunk(out byte kind);
            if (read != ChunkRead.Whole || kind == RecordingFormat.EndChunk)
            {
                payload = default;
                return false;
            }
            if (kind != RecordingFormat.FramesChunk) continue;
            payload = _payload.AsMemory(0, _payloadLength);
            return true;
        }
    }

    internal Func<string, RecordingException> ChunkFailure => FailAt;

    public void Dispose() => _file.Dispose();
}

/// <summary>One frame as a recording keeps it; the events stay in the chunk and are played from there.</summary>
public interface IFrameSink
{
    void Delta(float dt);
    void BootReady();
    void Event(InputOp op, Vector2 point, int number);
}

/// <summary>Walks the frame records of one frame chunk.</summary>
public ref struct FrameChunk
{
    PayloadReader _r;
    readonly Func<string, RecordingException> _fail;

    /// <param name="resumeAt">Where an earlier walk of the same chunk stopped (<see cref="Position"/>); 0 starts at its first frame.</param>
    public FrameChunk(ReadOnlySpan<byte> payload, Func<string, RecordingException> fail, int resumeAt = 0)
    {
        _fail = fail;
        _r = new PayloadReader(payload, fail);
        First = _r.UInt32("the chunk's first frame");
        Count = _r.UInt32("the chunk's frame count");
        // Every frame takes at least its flags byte.
        if (Count == 0 || Count > _r.Remaining) throw fail($"a chunk claims {Count} frames in {_r.Remaining} bytes");
        if (resumeAt > 0) _r.Position = resumeAt;
    }

    public readonly int Position => _r.Position;

    public uint First { get; }
    public uint Count { get; }

    /// <summary>Reads one frame's record, telling <paramref name="sink"/> (when given) what it holds.</summary>
    public void Next(IFrameSink? sink)
    {
        byte flags = _r.Byte("a frame's flags");
        if ((flags & ~RecordingFormat.KnownFrameFlags) != 0) throw _fail($"a frame has unknown flags 0x{flags:x2}");
        if ((flags & RecordingFormat.NewDelta) != 0)
        {
            float dt = _r.Single("a frame's time step");
            if (!float.IsFinite(dt) || dt < 0 || dt > 10) throw _fail($"a frame's time step {dt} is absurd");
            sink?.Delta(dt);
        }
        if ((flags & RecordingFormat.BootReady) != 0) sink?.BootReady();
        if ((flags & RecordingFormat.HasEvents) == 0) return;
        uint count = _r.UInt32("a frame's event count");
        // Every event takes at least its op byte.
        if (count == 0 || count > _r.Remaining) throw _fail($"a frame claims {count} events in {_r.Remaining} bytes");
        for (uint i = 0; i < count; i++)
        {
            // Read into locals first: with no sink the call below is skipped, its arguments too.
            var op = (InputOp)_r.Byte("an event");
            Vector2 point = default;
            int number = 0;
            switch (op)
            {
                case InputOp.Move or InputOp.SetPointerUp or InputOp.SetPointerDown or InputOp.EdgeUp or InputOp.EdgeDown or InputOp.PadStick:
                    float x = _r.Single("a pointer position");
                    point = new Vector2(x, _r.Single("a pointer position"));
                    break;
                case InputOp.Scroll:
                    point = new Vector2(_r.Single("a scroll amount"), 0);
                    break;
                case InputOp.TouchCount:
                    number = _r.Int32("a touch count");
                    break;
                case InputOp.KeyUp or InputOp.KeyDown or InputOp.TapKey:
                    number = _r.Byte("a key");
                    if (number > (int)Key.F12) throw _fail($"a frame names an unknown key {number}");
                    break;
                case InputOp.Resize:
                    int w = _r.Int32("a screen width"), h = _r.Int32("a screen height");
                    if (w is < 1 or > 65536 || h is < 1 or > 65536) throw _fail($"a frame resizes the screen to an absurd {w}x{h}");
                    point = new Vector2(w, h);
                    break;
                case InputOp.Text:
                    number = _r.UInt16("a typed character");
                    break;
                case InputOp.PadUp or InputOp.PadDown or InputOp.PadTap:
                    number = _r.Byte("a gamepad button");
                    if (number > (int)PadButton.StickDown) throw _fail($"a frame names an unknown gamepad button {number}");
                    break;
                case InputOp.FocusLost or InputOp.FocusGained or InputOp.GamepadOut or InputOp.GamepadIn
                    or InputOp.FullscreenTaken or InputOp.WindowedNow or InputOp.FullscreenNow:
                    break;
                default:
                    throw _fail($"a frame holds an unknown event {(byte)op}");
            }
            sink?.Event(op, point, number);
        }
    }

    public readonly void EnsureEnd()
    {
        if (!_r.AtEnd) throw _fail($"a chunk has {_r.Remaining} bytes after its last frame");
    }
}
