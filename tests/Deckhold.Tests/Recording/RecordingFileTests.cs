/*
 * Builds a small valid recording in memory, damages a copy in one chosen way, and checks that
 * RecordingReader either refuses it with a precise message or plays what is still whole. Fixture
 * writes the file through the real RecordingWriter, so the tests follow the writer's layout, while
 * the offsets used to damage it are worked out by hand here. ChunkLength and NextChunk walk from
 * chunk to chunk, and Rechecksum repairs a checksum after an edit so that the reader gets past it
 * to the fault being tested. The remaining tests cover a foreign build, a file cut between or
 * inside chunks, and a full read back through Heard.
 */
using System.Buffers.Binary;
using Deckhold.Hosting.Recording;
using Engine;

namespace Deckhold.Tests.Recording;

/// <summary>What a damaged or foreign recording does: refused with the file and the fault named, before a frame plays.</summary>
public class RecordingFileTests
{
    /// <summary>
    /// Computed once and shared by the tests, so the array must not be changed in place; a test
    /// that needs another id clones it.
    /// </summary>
    static readonly Lazy<byte[]> ThisBuild = new(() => BuildIdentity.Compute(ResourceStore.DefaultAssetsDirectory()));

    /// <summary>
    /// The first chunk, the header, starts right after the preamble, which holds the magic from
    /// byte 0 and the format version at byte 8.
    /// </summary>
    const int HeaderAt = RecordingFormat.PreambleLength;

    /// <summary>A small whole recording: a header with two preferences, two frame chunks with events, an end.</summary>
    static byte[] Fixture(byte[]? buildId = null, bool end = true)
    {
        using var dir = new TempDir();
        var path = dir.File("r.rec");
        // The writer has to be disposed before the file is read below, or the bytes may not all be
        // on disk.
        using (var w = RecordingWriter.Create(path))
        {
            w.WriteHeader(new RecordingHeader
            {
                BuildId = buildId ?? ThisBuild.Value,
                Seed = 4,
                ScreenWidth = 720,
                ScreenHeight = 900,
                Preferences = [new("Money", PreferenceKind.Float, 0, 150f, null), new("Level", PreferenceKind.Int, 3, 0, null)],
            });
            // Ten frames more than one chunk holds: with 240 per chunk this makes 250 frames, a
            // full chunk and a short second one that starts at frame 240.
            for (int f = 0; f < RecordingWriter.FramesPerChunk + 10; f++)
            {
                var b = w.FrameBuffer;
                // Only frame 0 carries a delta and events; each later frame is a single zero flag
                // byte.
                b.Byte(f == 0 ? (byte)(RecordingFormat.NewDelta | RecordingFormat.HasEvents) : (byte)0);
                if (f == 0)
                {
                    b.Single(1f / 60);
                    b.UInt32(2);
                    b.Byte((byte)InputOp.SetPointerDown);
                    b.Single(10);
                    b.Single(20);
                    b.Byte((byte)InputOp.KeyDown);
                    b.Byte((byte)Key.Space);
                }
                w.EndFrame();
            }
            // Without this closing chunk the reader treats the recording as cut short and has no
            // summary to give.
            if (end) w.End("summary: frames=250");
        }
        return File.ReadAllBytes(path);
    }

    /// <summary>
    /// A chunk is one byte, a four-byte little-endian payload length, the payload, then a four-byte
    /// checksum; hence the length at +1 and the payload at +5.
    /// </summary>
    static int ChunkLength(byte[] file, int at) => (int)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 1));
    static int NextChunk(byte[] file, int at) => at + RecordingFormat.ChunkOverhead + ChunkLength(file, at);

    /// <summary>Writes a chunk's checksum again, so only the change made inside it is wrong.</summary>
    static void Rechecksum(byte[] file, int at)
    {
        int n = ChunkLength(file, at);
        // The checksum covers the five leading bytes as well as the payload, so call this after
        // the edit and only while the length field is still true.
        uint crc = Crc32.Compute(file.AsSpan(at, 5 + n));
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(at + 5 + n), crc);
    }

    /// <summary>
    /// Each row gives a name, which also becomes the file name, the damage, and text the message
    /// must contain. The functions may edit the array in place because the test hands each one a
    /// fresh fixture.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damage => new()
    {
        { "empty", _ => [], "not a Deckhold recording" },
        { "wrong magic", f => { f[0] = (byte)'X'; return f; }, "not a Deckhold recording" },
        { "newer format", f => { f[8] = 9; return f; }, "format version 9; this build reads version 1" },
        { "cut inside the header", f => f[..(HeaderAt + 20)], "header is missing or cut off" },
        { "flipped byte in a frame chunk", f => { f[NextChunk(f, HeaderAt) + 20] ^= 0x40; return f; }, "fails its checksum" },
        { "flipped byte in the header", f => { f[HeaderAt + 9] ^= 1; return f; }, "fails its checksum" },
        { "a 2 GB chunk", f => { BinaryPrimitives.WriteUInt32LittleEndian(f.AsSpan(NextChunk(f, HeaderAt) + 1), 0x7FFFFFF0); return f; }, "claims 2147483632 bytes" },
        { "absurd frame count", f =>
            {
                // A frame chunk's payload opens with its first frame number and then its frame
                // count, four bytes each, so the count is at +5 + 4.
                int at = NextChunk(f, HeaderAt);
                BinaryPrimitives.WriteUInt32LittleEndian(f.AsSpan(at + 5 + 4), 1_000_000_000);
                Rechecksum(f, at);
                return f;
            }, "claims 1000000000 frames" },
        { "absurd event count", f =>
            {
                // The edit lands at +18: 5 bytes of chunk head, 8 of frame numbers, 1 of flags and
                // 4 of delta come before the event count.
                int at = NextChunk(f, HeaderAt);
                // First frame: flags, dt, then its event count.
                BinaryPrimitives.WriteUInt32LittleEndian(f.AsSpan(at + 5 + 8 + 1 + 4), 500_000_000);
                Rechecksum(f, at);
                return f;
            }, "claims 500000000 events" },
        { "absurd preference count", f =>
            {
                // Build id, flags, six numbers, then the count.
                BinaryPrimitives.WriteInt32LittleEndian(f.AsSpan(HeaderAt + 5 + 32 + 1 + 24), int.MaxValue);
                // The header needs its checksum renewed too, or the refusal would be about the
                // checksum and not the count.
                Rechecksum(f, HeaderAt);
                return f;
            }, "claims 2147483647 stored preferences" },
        { "a chunk out of order", f =>
            {
                // Two steps from the header reach the second frame chunk, whose first frame number
                // should be 240.
                int at = NextChunk(f, NextChunk(f, HeaderAt));
                BinaryPrimitives.WriteUInt32LittleEndian(f.AsSpan(at + 5), 7);
                Rechecksum(f, at);
                return f;
            }, "starts at frame 7 where frame 240 was next" },
        { "bytes after the end", f => [.. f, 1, 2, 3], "3 bytes follow its end" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_refused_naming_the_file_and_the_fault(string name, Func<byte[], byte[]> damage, string expected)
    {
        using var dir = new TempDir();
        var path = dir.File(name.Replace(' ', '-') + ".rec");
        // Fixture also forces ThisBuild to be computed here, before the allocation count starts,
        // so that work is not charged to the reader.
        File.WriteAllBytes(path, damage(Fixture()));

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Dispose matters only if Open wrongly succeeds: it releases the file before the assertion
        // fails.
        var e = Assert.Throws<RecordingException>(() => RecordingReader.Open(path, ThisBuild.Value).Dispose());
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Contains($"recording '{path}'", e.Message);
        Assert.Contains(expected, e.Message);
        // What a file claims is checked against its size before anything is allocated for it.
        Assert.True(allocated < 1 << 20, $"{allocated} bytes allocated to refuse it");
    }

    [Fact]
    public void A_file_of_another_build_is_refused_with_both_builds_named()
    {
        using var dir = new TempDir();
        // Cloned because flipping a byte in the shared array would change the build id for the
        // other tests.
        var other = (byte[])ThisBuild.Value.Clone();
        other[0] ^= 0xFF;
        var path = dir.File("other.rec");
        // The other id is written by the writer itself, so the checksum holds and only the build
        // differs.
        File.WriteAllBytes(path, Fixture(other));

        var e = Assert.Throws<RecordingException>(() => RecordingReader.Open(path, ThisBuild.Value));
        Assert.Contains("made by another build", e.Message);
        Assert.Contains(BuildIdentity.Short(other), e.Message);
        Assert.Contains(BuildIdentity.Short(ThisBuild.Value), e.Message);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void A_file_cut_after_its_header_plays_its_whole_chunks(int partialBytes)
    {
        using var dir = new TempDir();
        var whole = Fixture(end: false);
        // Start of the second frame chunk, so slicing here keeps the preamble, the header and the
        // first 240 frames. With 7 extra bytes the cut falls two bytes into the next chunk's
        // payload.
        int second = NextChunk(whole, NextChunk(whole, HeaderAt));
        var path = dir.File("cut.rec");
        // The first frame chunk whole, then nothing or the first bytes of the next one.
        File.WriteAllBytes(path, whole[..(second + partialBytes)]);

        using var r = RecordingReader.Open(path, ThisBuild.Value);
        Assert.True(r.CutShort);
        // The ten frames of the lost chunk are not counted, and the leftover bytes are reported
        // rather than refused.
        Assert.Equal((uint)RecordingWriter.FramesPerChunk, r.FrameCount);
        Assert.Equal(partialBytes, r.TrailingBytes);
        Assert.Equal(720, r.Header.ScreenWidth);
        Assert.Equal(150f, r.Header.Preferences[0].Float);
    }

    [Fact]
    public void A_whole_file_reads_back_its_header_frames_and_summary()
    {
        using var dir = new TempDir();
        var path = dir.File("whole.rec");
        File.WriteAllBytes(path, Fixture());

        using var r = RecordingReader.Open(path, ThisBuild.Value);
        Assert.False(r.CutShort);
        Assert.Equal("summary: frames=250", r.Summary);
        Assert.Equal((uint)RecordingWriter.FramesPerChunk + 10, r.FrameCount);
        Assert.Equal((4, 900), (r.Header.Seed, r.Header.ScreenHeight));
        Assert.True(r.NextFramesChunk(out var chunk));
        // The second argument turns a fault message found while decoding into the exception to
        // throw.
        var frames = new FrameChunk(chunk.Span, m => new RecordingException(m));
        var heard = new Heard();
        frames.Next(heard);
        // One call to Next plays just frame 0: its delta first, then its two events in written
        // order. A pointer event has number 0, and a key event has a zero point and the key's
        // code, 37 for Space.
        Assert.Equal(["dt 0.016666668", "SetPointerDown <10, 20> 0", "KeyDown <0, 0> 37"], heard.Lines);
    }

    sealed class Heard : IFrameSink
    {
        public List<string> Lines { get; } = [];
        /// <summary>
        /// The invariant culture keeps the decimal point the same on every machine, as the expected
        /// text needs.
        /// </summary>
        public void Delta(float dt) => Lines.Add("dt " + dt.ToString(System.Globalization.CultureInfo.InvariantCulture));
        public void BootReady() => Lines.Add("boot");
        public void Event(InputOp op, Vector2 point, int number) => Lines.Add($"{op} {point} {number}");
    }
}
