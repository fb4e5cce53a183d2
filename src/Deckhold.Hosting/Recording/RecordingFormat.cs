using System.Buffers.Binary;
using System.Text;

namespace Deckhold.Hosting.Recording;

/// <summary>A recording that cannot be written, or read back for a replay; the message names the file and what is wrong with it.</summary>
public sealed class RecordingException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// The layout of a recording file. After an 8-byte magic and a 2-byte format version come chunks, each
/// kind (1 byte), payload length (4), payload, and a CRC-32 of the three before it: one header chunk ("H"),
/// frame chunks ("F") written as the run goes, and an end chunk ("E") with the summary line. All numbers
/// are little-endian; strings are a 4-byte length and UTF-8.
/// </summary>
public static class RecordingFormat
{
    public static ReadOnlySpan<byte> Magic => "DKREPLAY"u8;
    public const ushort Version = 1;
    public const int PreambleLength = 10;
    public const int ChunkOverhead = 9;
    /// <summary>Largest payload a chunk may claim; the writer's chunks stay far below it.</summary>
    public const int MaxPayload = 4 << 20;

    public const byte HeaderChunk = (byte)'H';
    public const byte FramesChunk = (byte)'F';
    public const byte EndChunk = (byte)'E';

    // Per-frame flags.
    public const byte NewDelta = 1;
    public const byte HasEvents = 2;
    public const byte BootReady = 4;
    public const byte KnownFrameFlags = NewDelta | HasEvents | BootReady;

    // Option flags in the header.
    public const byte Autoplay = 1;
    public const byte NoBoosters = 2;
    public const byte DebugBuild = 4;
    public const byte FromWindow = 8;
    public const byte KnownOptionFlags = Autoplay | NoBoosters | DebugBuild | FromWindow;
}

/// <summary>What changes the input or the screen between two frames; kept in the order it happened.</summary>
public enum InputOp : byte
{
    Move = 1,
    SetPointerUp = 2,
    SetPointerDown = 3,
    EdgeUp = 4,
    EdgeDown = 5,
    TouchCount = 6,
    KeyUp = 7,
    KeyDown = 8,
    Scroll = 9,
    TapKey = 10,
    Resize = 11,
    FocusLost = 12,
    FocusGained = 13,
    GamepadOut = 14,
    GamepadIn = 15,
    PadUp = 16,
    PadDown = 17,
    PadTap = 18,
    PadStick = 19,
    /// <summary>The window took the game's full-screen request.</summary>
    FullscreenTaken = 20,
    WindowedNow = 21,
    FullscreenNow = 22,
    /// <summary>A typed character (one UTF-16 unit).</summary>
    Text = 23,
}

/// <summary>CRC-32 (the zip polynomial), table-driven.</summary>
public static class Crc32
{
    static readonly uint[] Table = Build();

    static uint[] Build()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[i] = c;
        }
        return t;
    }

    public static uint Compute(ReadOnlySpan<byte> data) => Compute(data, default);

    /// <summary>The checksum of <paramref name="first"/> followed by <paramref name="second"/>.</summary>
    public static uint Compute(ReadOnlySpan<byte> first, ReadOnlySpan<byte> second)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in first) c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
        foreach (var b in second) c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}

/// <summary>Appends little-endian values to a reused buffer; grows only when a value no longer fits.</summary>
public sealed class ByteBuffer(int capacity = 4096)
{
    byte[] _data = new byte[capacity];

    public int Length { get; private set; }
    public ReadOnlySpan<byte> Span => _data.AsSpan(0, Length);
    public byte[] Array => _data;

    public void Clear() => Length = 0;

    Span<byte> Take(int n)
    {
        if (Length + n > _data.Length) System.Array.Resize(ref _data, Math.Max(_data.Length * 2, Length + n));
        var s = _data.AsSpan(Length, n);
        Length += n;
        return s;
    }

    public void Byte(byte v) => Take(1)[0] = v;
    public void UInt16(ushort v) => BinaryPrimitives.WriteUInt16LittleEndian(Take(2), v);
    public void Int32(int v) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), v);
    public void UInt32(uint v) => BinaryPrimitives.WriteUInt32LittleEndian(Take(4), v);
    public void Single(float v) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), v);
    public void Bytes(ReadOnlySpan<byte> v) => v.CopyTo(Take(v.Length));

    public void String(string v)
    {
        int n = Encoding.UTF8.GetByteCount(v);
        Int32(n);
        Encoding.UTF8.GetBytes(v, Take(n));
    }

}

/// <summary>Reads a payload; running past its end or an absurd length throws with what was being read.</summary>
public ref struct PayloadReader(ReadOnlySpan<byte> data, Func<string, RecordingException> fail)
{
    readonly ReadOnlySpan<byte> _data = data;
    int _at;

    public readonly int Remaining => _data.Length - _at;
    public int Position
    {
        readonly get => _at;
        set => _at = value;
    }
    public readonly bool AtEnd => _at == _data.Length;

    ReadOnlySpan<byte> Take(int n, string what)
    {
        if (n < 0 || n > Remaining) throw fail($"{what} runs past the end of its chunk");
        var s = _data.Slice(_at, n);
        _at += n;
        return s;
    }

    public byte Byte(string what) => Take(1, what)[0];
    public ushort UInt16(string what) => BinaryPrimitives.ReadUInt16LittleEndian(Take(2, what));
    public int Int32(string what) => BinaryPrimitives.ReadInt32LittleEndian(Take(4, what));
    public uint UInt32(string what) => BinaryPrimitives.ReadUInt32LittleEndian(Take(4, what));
    public float Single(string what) => BinaryPrimitives.ReadSingleLittleEndian(Take(4, what));
    public ReadOnlySpan<byte> Bytes(int n, string what) => Take(n, what);

    public string String(string what)
    {
        int n = Int32(what + "'s length");
        if (n < 0 || n > Remaining) throw fail($"{what} claims {n} bytes where {Remaining} are left");
        try
        {
            return new UTF8Encoding(false, true).GetString(Take(n, what));
        }
        catch (DecoderFallbackException)
        {
            throw fail($"{what} is not valid UTF-8");
        }
    }
}
