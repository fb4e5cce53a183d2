using Deckhold.Hosting;
using Deckhold.Hosting.Frames;
using Deckhold.Hosting.Recording;
using Deckhold.Tests.Support;
using Engine;

namespace Deckhold.Tests.Recording;

/// <summary>Recording a headless run and replaying it through the real executable and the host.</summary>
public class RecordReplayTests
{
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
        Assert.Equal("3", earlier.Summary["level"]);
        Assert.Equal("5", recorded.Summary["level"]);
        var prefs = Path.Combine(data, SqlitePreferenceStore.FileName);
        var before = Hash(prefs);

        var replayed = AppProcess.Run(["--replay", rec]);

        Assert.True(replayed.ExitCode == 0, replayed.ToString());
        Assert.Equal(recorded.LastStdoutLine, replayed.LastStdoutLine);
        Assert.Contains("played; the summary is the recorded run's", replayed.Stderr);
        Assert.Equal(before, Hash(prefs));
    }

    [Fact]
    public void A_refused_recording_exits_2_naming_the_file_and_prints_no_summary()
    {
        using var dir = new TempDir();
        var rec = dir.File("notes.rec");
        File.WriteAllText(rec, "not a recording at all");

        var run = AppProcess.Run(["--replay", rec]);

        Assert.Equal(ExitCodes.Refused, run.ExitCode);
        Assert.Equal("", run.Stdout.Trim());
        Assert.Contains($"error: recording '{rec}' cannot be replayed: it is not a Deckhold recording", run.Stderr);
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
        File.WriteAllBytes(rec, bytes[..(bytes.Length * 2 / 3)]);

        var replayed = AppProcess.Run(["--replay", rec]);

        Assert.True(replayed.ExitCode == 0, replayed.ToString());
        Assert.Contains("has no end (the run was cut short", replayed.Stderr);
        int frames = int.Parse(replayed.Summary["frames"]);
        Assert.True(frames > 0 && frames < 1500 && frames % RecordingWriter.FramesPerChunk == 0, replayed.LastStdoutLine);
    }

    [Fact]
    public void A_replay_that_goes_differently_from_its_recording_says_so()
    {
        using var dir = new TempDir();
        var rec = dir.File("r.rec");
        var err = new StringWriter();
        var options = new RunOptions { Headless = true, Frames = 200, DataDirectory = dir.File("data"), Record = rec };
        Directory.CreateDirectory(options.DataDirectory!);
        Assert.Equal(0, new GameHost(options, new HostSetup { Stdout = TextWriter.Null, Stderr = err }).Run());

        // The same file with a summary the run could not have printed.
        var bytes = File.ReadAllBytes(rec);
        int end = FindEnd(bytes);
        int length = BitConverter.ToInt32(bytes, end + 1);
        int at = System.Text.Encoding.Latin1.GetString(bytes).LastIndexOf("frames=200", StringComparison.Ordinal);
        Assert.True(at > end);
        bytes[at + "frames=".Length] = (byte)'9';
        BitConverter.GetBytes(Crc32.Compute(bytes.AsSpan(end, 5 + length))).CopyTo(bytes, end + 5 + length);
        File.WriteAllBytes(rec, bytes);

        var stderr = new StringWriter();
        int exit = Replay.Run(new RunOptions { Replay = rec }, new HostSetup { Stdout = TextWriter.Null, Stderr = stderr });

        Assert.Equal(ExitCodes.SetupError, exit);
        Assert.Contains("went differently from the recorded run, which printed \"summary: levels=0 won=0 lost=0 frames=900", stderr.ToString());
    }

    /// <summary>A window stand-in: uneven frame times, its own size, a mouse resting up every poll, closed after a while.</summary>
    sealed class ClosingDevice(int frames) : IFrameBackend
    {
        int _polls;

        public void Open(World world) => world.Screen.SetSize(600, 1000);

        public bool PollEvents(World world)
        {
            if (++_polls > frames) return false;
            world.Input.SetPointer(false, new Vector2(5, 5));
            return true;
        }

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
        var options = new RunOptions { Autoplay = true, Seed = 9, DataDirectory = dir.File("data"), Record = rec };
        Directory.CreateDirectory(options.DataDirectory!);
        var host = new GameHost(options, new HostSetup { Backend = _ => new ClosingDevice(4000), Stdout = stdout, Stderr = TextWriter.Null });
        Assert.Equal(0, host.Run());
        // The bot played through the window's own pointer: levels ended.
        Assert.DoesNotContain("levels=0", host.PrintedSummary);

        var replayOut = new StringWriter();
        var replayErr = new StringWriter();
        Assert.True(Replay.Run(new RunOptions { Replay = rec }, new HostSetup { Stdout = replayOut, Stderr = replayErr }) == 0, replayErr.ToString());

        Assert.Equal(host.PrintedSummary + Environment.NewLine, replayOut.ToString());
        Assert.Contains("frames=4000", host.PrintedSummary);
    }

    static int FindEnd(byte[] file)
    {
        int at = RecordingFormat.PreambleLength;
        while (file[at] != RecordingFormat.EndChunk) at += RecordingFormat.ChunkOverhead + BitConverter.ToInt32(file, at + 1);
        return at;
    }

    [Fact]
    public void A_recording_that_cannot_be_written_stops_the_run_before_it_starts()
    {
        using var dir = new TempDir();
        var err = new StringWriter();
        var target = dir.File(Path.Combine("no-such-folder", "r.rec"));
        var options = new RunOptions { Headless = true, Frames = 10, DataDirectory = dir.Path, Record = target };

        Assert.Equal(ExitCodes.SetupError, new GameHost(options, new HostSetup { Stdout = TextWriter.Null, Stderr = err }).Run());
        Assert.Contains($"error: cannot write the recording '{target}'", err.ToString());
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
                r.Add("Empty", _ => { });
                r.BootScene = "Empty";
            },
        };
        var options = new RunOptions { Headless = true, Frames = 1200, DataDirectory = dir.Path, Record = dir.File("idle.rec") };

        Assert.Equal(0, new GameHost(options, setup).Run());

        Assert.Matches(@"after 1200 frames \(\d+ fps, 0 bytes allocated per frame\)", stderr.ToString());
    }
}
