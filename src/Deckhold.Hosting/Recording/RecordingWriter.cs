using Engine;

namespace Deckhold.Hosting.Recording;

/// <summary>
/// Writes a recording as the run goes: the header once the devices are open, then frame chunks of at most
/// <see cref="FramesPerChunk"/> frames, each written whole in one call and handed to the system, so a killed
/// run leaves every chunk before the cut readable; the end chunk carries the summary.
/// </summary>
public sealed class RecordingWriter : IDisposable
{
    public const int FramesPerChunk = 240;
    const int ChunkBytes = 32 * 1024;

    readonly FileStream _file;
    readonly ByteBuffer _chunk = new(ChunkBytes + 1024);
    readonly ByteBuffer _frames = new(ChunkBytes + 1024);
    readonly ByteBuffer _out = new(ChunkBytes + 2048);
    int _framesInChunk;
    uint _framesWritten;
    bool _ended;

    RecordingWriter(string path, FileStream file)
    {
        Path = path;
        _file = file;
    }

    public string Path { get; }
    public uint Frames => _framesWritten + (uint)_framesInChunk;

    /// <summary>
    /// Creates (or replaces) the file; one that cannot be made throws <see cref="RecordingException"/>
    /// naming it, which stops the run before it starts.
    /// </summary>
    public static RecordingWriter Create(string path)
    {
        try
        {
            // A pipe would hold the open until something read from it; only a plain file is written.
            // Unbuffered: every chunk is one write, so a kill never leaves half of one behind.
            var file = PlainFile.Create(path, bufferSize: 0);
            var w = new RecordingWriter(path, file);
            Span<byte> pre = stackalloc byte[RecordingFormat.PreambleLength];
            RecordingFormat.Magic.CopyTo(pre);
            System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(pre[8..], RecordingFormat.Version);
            file.Write(pre);
            return w;
        }
        catch (NotAPlainFileException e)
        {
            throw new RecordingException($"cannot write the recording '{path}': it is {e.Kind}, not a plain file; name a new file or an old recording", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new RecordingException($"cannot write the recording '{path}': {e.Message}", e);
        }
    }

    public void WriteHeader(RecordingHeader header)
    {
        _frames.Clear();
        header.Write(_frames);
        WriteChunk(RecordingFormat.HeaderChunk, _frames.Span);
        _frames.Clear();
    }

    /// <summary>The buffer one frame's record goes into; <see cref="EndFrame"/> closes it.</summary>
    public ByteBuffer FrameBuffer => _frames;

    public void EndFrame()
    {
        _framesInChunk++;
        if (_framesInChunk >= FramesPerChunk || _frames.Length >= ChunkBytes) FlushFrames();
    }

    public void FlushFrames()
    {
        if (_framesInChunk == 0 || _ended) return;
        _chunk.Clear();
        _chunk.UInt32(_framesWritten);
        _chunk.UInt32((uint)_framesInChunk);
        _chunk.Bytes(_frames.Span);
        WriteChunk(RecordingFormat.FramesChunk, _chunk.Span);
        _framesWritten += (uint)_framesInChunk;
        _framesInChunk = 0;
        _frames.Clear();
    }

    /// <summary>Closes the recording with the run's summary line.</summary>
    public void End(string summary)
    {
        FlushFrames();
        if (_ended) return;
        _chunk.Clear();
        _chunk.UInt32(_framesWritten);
        _chunk.String(summary);
        WriteChunk(RecordingFormat.EndChunk, _chunk.Span);
        _ended = true;
    }

    void WriteChunk(byte kind, ReadOnlySpan<byte> payload)
    {
        // A replay refuses a chunk this long, so writing one would only make a file nobody can play.
        if (payload.Length > RecordingFormat.MaxPayload)
            throw new IOException($"cannot write the recording '{Path}': a chunk of {payload.Length} bytes is more than a recording may hold");
        _out.Clear();
        _out.Byte(kind);
        _out.UInt32((uint)payload.Length);
        _out.Bytes(payload);
        _out.UInt32(Crc32.Compute(_out.Span));
        try
        {
            _file.Write(_out.Array, 0, _out.Length);
        }
        catch (IOException e)
        {
            throw new IOException($"cannot write the recording '{Path}': {e.Message}", e);
        }
    }

    public void Dispose()
    {
        try
        {
            FlushFrames();
        }
        catch (IOException)
        {
            // The run's own error says what went wrong; the chunks before stay readable.
        }
        _file.Dispose();
    }
}

