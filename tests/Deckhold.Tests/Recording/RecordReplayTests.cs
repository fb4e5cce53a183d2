/*
 * Records game runs to a file, plays them back and compares the summary line each prints, some
 * through the real executable and some in-process through GameHost and Replay with captured
 * writers. Other tests damage or replace the recording, or make its path unusable, and check the
 * exit code and the last error line. Helpers make a named pipe, stand in for a window that closes,
 * and walk the chunks of a recording to its end chunk. The last test measures what recording costs
 * an idle frame.
 */
using Deckhold.Hosting;
using Deckhold.Hosting.Frames;
using Deckhold.Hosting.Recording;
using Deckhold.Tests.Support;
using Engine;

namespace Deckhold.Tests.Recording;

/// <summary>Recording a headless run and replaying it through the real executable and the host.</summary>
public class RecordReplayTests
{
    /// <summary>
    /// Compares the file's content byte by byte in effect, so a rewrite with identical bytes goes
    /// unnoticed but any stored change shows.
    /// </summary>
    static string Hash(string file) => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(file)));

    [Fact]
    public void A_replay_on_the_testers_progress_prints_the_recorded_summary_and_leaves_their_folder_alone()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        var rec = dir.File("run.rec");
        // The tester has played before: the recording starts at their level and money.
        var earlier = AppProcess.Run(["--headless", "--autoplay", "--levels", "2", "--seed", "5", "--data-dir", data]);
        Assert.Equal(0, earlier.ExitCode);

        var recorded = AppProcess.Run(["--headless", "--autoplay", "--levels", "2", "--seed", "5", "--data-dir", data, "--record", rec]);
        Assert.True(recorded.ExitCode == 0, recorded.ToString());
        // Two levels won from level 1 lead to 3, and the second run on the same folder goes from 3
        // to 5. This proves that the recording did not start from fresh progress.
        Assert.Equal("3", earlier.Summary["level"]);
        Assert.Equal("5", recorded.Summary["level"]);
        var prefs = Path.Combine(data, SqlitePreferenceStore.FileName);
        var before = Hash(prefs);

        // Only the recording is named, no data folder: the starting level and money have to come
        // from the file.
        var replayed = AppProcess.Run(["--replay", rec]);

        Assert.True(replayed.ExitCode == 0, replayed.ToString());
        Assert.Equal(recorded.LastStdoutLine, replayed.LastStdoutLine);
        Assert.Contains("played; the summary is the recorded run's", replayed.Stderr);
        Assert.Equal(before, Hash(prefs));
    }

    [Theory]
    [InlineData("text", "cannot be replayed: it is not a Deckhold recording")]
    [InlineData("named pipe", "cannot be replayed: it is a named pipe, not a recording file")]
    [InlineData("folder", "cannot be replayed: it is a folder, not a recording file")]
    [InlineData("/proc/self/mem", "cannot be read: ")]
    public void A_refused_recording_exits_2_naming_the_file_and_prints_no_summary(string what, string fault)
    {
        using var dir = new TempDir();
        // A row that starts with a slash is itself the path to open, and the switch below creates
        // nothing for it.
        var rec = what.StartsWith('/') ? what : dir.File("notes.rec");
        switch (what)
        {
            case "text": File.WriteAllText(rec, "not a recording at all"); break;
            case "named pipe": MakeFifo(rec); break;
            case "folder": Directory.CreateDirectory(rec); break;
        }

        // A pipe held the open for ever; /proc/self/mem opened and then failed its first read.
        var run = AppProcess.Run(["--replay", rec], TimeSpan.FromSeconds(30));

        Assert.True(run.ExitCode == ExitCodes.Refused, run.ToString());
        Assert.Equal("", run.Stdout.Trim());
        // Only the start of the line is compared, since for a failed read the rest depends on the
        // system's own message.
        Assert.StartsWith($"error: recording '{rec}' {fault}", run.Stderr.Trim().Split('\n')[^1]);
        Assert.DoesNotContain("Unhandled", run.Stderr);
    }

    /// <summary>
    /// Uses the mkfifo program, as .NET has no call for making a named pipe. The exit code is
    /// checked so that a test can't go on with a path that was never made.
    /// </summary>
    static void MakeFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", [path]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Fact]
    public void A_recording_cut_mid_run_replays_up_to_the_cut_with_a_warning()
    {
        using var dir = new TempDir();
        var rec = dir.File("cut.rec");
        var recorded = AppProcess.Run(["--headless", "--autoplay", "--frames", "1500", "--data-dir", dir.File("data"), "--record", rec]);
        Assert.Equal(0, recorded.ExitCode);
        // As a kill leaves it: a few whole chunks and part of the next, no end.
        var bytes = File.ReadAllBytes(rec);
        // Keeps the first two thirds of the bytes, which drops the end chunk along with the later
        // frames.
        File.WriteAllBytes(rec, bytes[..(bytes.Length * 2 / 3)]);

        var replayed = AppProcess.Run(["--replay", rec]);

        Assert.True(replayed.ExitCode == 0, replayed.ToString());
        Assert.Contains("has no end (the run was cut short", replayed.Stderr);
        int frames = int.Parse(replayed.Summary["frames"]);
        // Frames are stored in chunks and a partly written chunk is not played, so the count must
        // be a whole multiple of the chunk size, above zero and short of the 1500 recorded.
        Assert.True(frames > 0 && frames < 1500 && frames % RecordingWriter.FramesPerChunk == 0, replayed.LastStdoutLine);
    }

    [Fact]
    public void A_replay_that_goes_differently_from_its_recording_says_so_with_the_recorded_line_escaped_and_cut_short()
    {
        using var dir = new TempDir();
        var rec = dir.File("r.rec");
        var err = new StringWriter();
        var options = new RunOptions { Headless = true, Frames = 200, DataDirectory = dir.File("data"), Record = rec };
        Directory.CreateDirectory(options.DataDirectory!);
        Assert.Equal(0, new GameHost(options, new HostSetup { Stdout = TextWriter.Null, Stderr = err }).Run());

        // The same file with a summary the run could not have printed: another frame count, then
        // terminal controls, a line break and 100 KB more.
        var bytes = File.ReadAllBytes(rec);
        // Everything before this offset is kept as it is; only the end chunk is replaced.
        int end = FindEnd(bytes);
        // A chunk opens with one kind byte and a four-byte length, so its payload starts 5 bytes
        // in. The end payload holds the frame count, then the summary's byte length 4 bytes later
        // and its UTF-8 text 8 bytes later.
        uint frames = BitConverter.ToUInt32(bytes, end + 5);
        var recorded = System.Text.Encoding.UTF8.GetString(bytes, end + 5 + 8, BitConverter.ToInt32(bytes, end + 5 + 4));
        // The changed frame count makes the summaries differ near the start, where the shortened
        // quote in the error still shows it. The escape character and line break test the
        // escaping, and the long tail tests the cut.
        var forged = recorded.Replace("frames=200", "frames=900") + "\u001b[2J\nerror: forged" + new string('x', 100_000);
        var payload = new ByteBuffer();
        // The real frame count stays, so only the summary text disagrees with the replay.
        payload.UInt32(frames);
        payload.String(forged);
        var chunk = new ByteBuffer();
        chunk.Byte(RecordingFormat.EndChunk);
        chunk.UInt32((uint)payload.Length);
        chunk.Bytes(payload.Span);
        // The checksum covers kind, length and payload, so it has to be computed after those are
        // written and before it is appended itself. With a stale one the file would count as
        // damaged, and the comparison of summaries would not be what is tested.
        chunk.UInt32(Crc32.Compute(chunk.Span));
        File.WriteAllBytes(rec, [.. bytes.AsSpan(0, end), .. chunk.Span]);

        var stderr = new StringWriter();
        int exit = Replay.Run(new RunOptions { Replay = rec }, new HostSetup { Stdout = TextWriter.Null, Stderr = stderr });

        Assert.Equal(ExitCodes.SetupError, exit);
        // Had the line break been printed raw, the forged text after it would be the last line
        // here and the next check would fail.
        var last = stderr.ToString().TrimEnd().Split('\n')[^1];
        Assert.StartsWith($"error: the replay of '{rec}' went differently from the recorded run, which printed \"summary: levels=0 won=0 lost=0 frames=900", last);
        Assert.Contains("\\x1b[2J\\x0aerror: forged", last);
        Assert.DoesNotContain(last, char.IsControl);
        Assert.True(last.Length < 1000, $"{last.Length} characters");
        // The count given is that of the whole recorded text before escaping and shortening, over
        // 100,000, although the line itself stays below 1000.
        Assert.Contains($"({forged.Length} characters)", last);
    }

    /// <summary>A window stand-in: uneven frame times, its own size, a mouse resting up every poll, closed after a while.</summary>
    sealed class ClosingDevice(int frames) : IFrameBackend
    {
        int _polls;

        public void Open(World world) => world.Screen.SetSize(600, 1000);

        public bool PollEvents(World world)
        {
            // With 4000 frames, polls 1 to 4000 return true and poll 4001 reports the window
            // closed, which gives the frames=4000 checked at the end of the test.
            if (++_polls > frames) return false;
            // Sent on every poll, this competes with the bot's own presses, so the recording must
            // hold what the game finally saw of both.
            world.Input.SetPointer(false, new Vector2(5, 5));
            return true;
        }

        /// <summary>
        /// Polls 7, 14, 21 and so on take 0.034 seconds and the others 0.0166, so a replay using a
        /// fixed step would drift from the recorded run.
        /// </summary>
        public float FrameDelta(World world) => _polls % 7 == 0 ? 0.034f : 0.0166f;
        public void Present(World world, string? screenshotPath) { }
        public void Close(World world) { }
        public void Dispose() { }
    }

    [Fact]
    public void A_bot_run_in_a_window_that_was_closed_replays_to_the_summary_it_printed()
    {
        using var dir = new TempDir();
        var rec = dir.File("closed.rec");
        var stdout = new StringWriter();
        // Neither a level count nor a frame count is set: the closing window is what ends this
        // run.
        var options = new RunOptions { Autoplay = true, Seed = 9, DataDirectory = dir.File("data"), Record = rec };
        Directory.CreateDirectory(options.DataDirectory!);
        var host = new GameHost(options, new HostSetup { Backend = _ => new ClosingDevice(4000), Stdout = stdout, Stderr = TextWriter.Null });
        Assert.Equal(0, host.Run());
        // The bot played through the window's own pointer: levels ended.
        Assert.DoesNotContain("levels=0", host.PrintedSummary);

        var replayOut = new StringWriter();
        var replayErr = new StringWriter();
        // No backend is given here, so input and frame times come from the recording and not from
        // another ClosingDevice.
        Assert.True(Replay.Run(new RunOptions { Replay = rec }, new HostSetup { Stdout = replayOut, Stderr = replayErr }) == 0, replayErr.ToString());

        Assert.Equal(host.PrintedSummary + Environment.NewLine, replayOut.ToString());
        Assert.Contains("frames=4000", host.PrintedSummary);
    }

    /// <summary>
    /// Gives the offset of the end chunk's kind byte. Needs a complete recording: with no end chunk
    /// the walk runs past the last byte and throws.
    /// </summary>
    static int FindEnd(byte[] file)
    {
        // Chunks follow the preamble back to back. Each step reads the payload length just after
        // the kind byte and adds the fixed overhead around the payload; landing anywhere but on a
        // kind byte would make the next length meaningless.
        int at = RecordingFormat.PreambleLength;
        while (file[at] != RecordingFormat.EndChunk) at += RecordingFormat.ChunkOverhead + BitConverter.ToInt32(file, at + 1);
        return at;
    }

    [Theory]
    [InlineData("missing folder", "cannot write the recording '{0}': ")]
    [InlineData("named pipe", "cannot write the recording '{0}': it is a named pipe, not a plain file")]
    [InlineData("folder", "cannot write the recording '{0}': it is a folder, not a plain file")]
    public void A_recording_that_cannot_be_written_stops_the_run_before_it_starts(string what, string message)
    {
        using var dir = new TempDir();
        // The folder in the first path is never created, so opening the file fails for want of its
        // parent.
        var target = what == "missing folder" ? dir.File(Path.Combine("no-such-folder", "r.rec")) : dir.File("r.rec");
        if (what == "named pipe") MakeFifo(target);
        if (what == "folder") Directory.CreateDirectory(target);

        // A pipe held the open until something read from it, before the run could say a word.
        var run = AppProcess.Run(["--headless", "--frames", "10", "--data-dir", dir.File("data"), "--record", target], TimeSpan.FromSeconds(30));

        Assert.True(run.ExitCode == ExitCodes.SetupError, run.ToString());
        // Not even a summary may appear, since the run must stop before its first frame.
        Assert.Equal("", run.Stdout);
        Assert.StartsWith("error: " + string.Format(message, target), run.Stderr.Trim().Split('\n')[^1]);
        // Checked after the run: the pipe must still be a pipe, not deleted or replaced by a file,
        // and the other two rows must not be taken for one.
        Assert.Equal(what == "named pipe", FileKind.NotAPlainFile(target) == "a named pipe");
    }

    [Fact]
    public void Recording_an_idle_run_allocates_nothing_per_frame()
    {
        using var dir = new TempDir();
        var stderr = new StringWriter();
        var setup = new HostSetup
        {
            Stdout = TextWriter.Null,
            Stderr = stderr,
            ConfigureScenes = r =>
            {
                // The scene builds nothing, so what is measured per frame is the loop and the
                // recording, not game objects.
                r.Add("Empty", _ => { });
                r.BootScene = "Empty";
            },
        };
        var options = new RunOptions { Headless = true, Frames = 1200, DataDirectory = dir.Path, Record = dir.File("idle.rec") };

        Assert.Equal(0, new GameHost(options, setup).Run());

        // The pattern accepts only a literal 0, so a single small allocation repeated each frame
        // is enough to fail it.
        Assert.Matches(@"after 1200 frames \(\d+ fps, 0 bytes allocated per frame\)", stderr.ToString());
    }
}
