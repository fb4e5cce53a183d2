using System.Diagnostics;
using Deckhold.Tests.Support;
using Xunit.Abstractions;

namespace Deckhold.Tests.Window;

/// <summary>
/// A window session played through real pointer and key events (xdotool), recorded, then replayed headless:
/// every replay prints the summary the window run printed.
/// </summary>
[Collection(WindowCollection.Name)]
public class ReplayWindowTests(ITestOutputHelper output)
{
    const int Frames = 1320;

    static string? Xdotool() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, "xdotool")).FirstOrDefault(File.Exists);

    [SkippableFact]
    public void A_window_session_driven_by_mouse_and_keys_replays_to_the_same_summary_three_times()
    {
        using var dir = new TempDir();
        var rec = dir.File("session.rec");
        var recorded = RecordSession(dir, ["--level", "3", "--frames", Frames.ToString(), "--record", rec], "LevelStart : 3", (x, window) =>
        {
            // A size the window did not open with: the replay must lay out for it to hit the same things.
            x.Run("windowsize", window, "720", "900");
            Thread.Sleep(2000);
            // Level 3 brings the hammer: its introduction's "Got it" closes it and starts the level.
            x.Click(window, 360, 714);
            Thread.Sleep(800);
            // One drop by keys: the stack glides a holder to the left, then falls.
            x.Run("key", "--window", window, "Left");
            Thread.Sleep(600);
            x.Run("key", "--window", window, "space");
            Thread.Sleep(1500);
            // Then by the mouse: drag the stack over a holder and let go (holders at x 233, 360, 487 on this size,
            // the stack's row at y 346).
            foreach (var holder in new[] { 487, 360 })
            {
                x.Run("mousemove", "--window", window, holder.ToString(), "346");
                Thread.Sleep(100);
                x.Run("mousedown", "1");
                Thread.Sleep(250);
                x.Run("mousemove", "--window", window, (holder + 6).ToString(), "356");
                Thread.Sleep(250);
                x.Run("mouseup", "1");
                Thread.Sleep(1500);
            }
            // The hammer, then the right-hand holder it comes down on.
            x.Click(window, 192, 800);
            Thread.Sleep(500);
            x.Click(window, 487, 550);
        });
        output.WriteLine(recorded.LastStdoutLine);
        // The clicks landed: the hammer came down, which it does only where the layout put the holders.
        Assert.Equal("1", recorded.Summary["boosters"]);
        Assert.Equal(Frames.ToString(), recorded.Summary["frames"]);

        for (int i = 0; i < 3; i++)
        {
            var replayed = AppProcess.Run(["--replay", rec]);
            Assert.True(replayed.ExitCode == 0, replayed.ToString());
            Assert.Equal(recorded.LastStdoutLine, replayed.LastStdoutLine);
        }
    }

    [SkippableFact]
    public void Five_instant_clicks_each_pay_and_the_session_replays_to_the_same_summary()
    {
        using var dir = new TempDir();
        var rec = dir.File("session.rec");
        // A debug build: its money button pays 10000 on every press, so the summary counts the clicks.
        var recorded = RecordSession(dir, ["--debug-build", "--frames", "600", "--record", rec], "LevelStart : 1", (x, window) =>
        {
            // Press and release back to back, well inside one frame: the debug warning's OK, then the money button.
            x.Tap(window, 270, 730);
            Thread.Sleep(300);
            for (int i = 0; i < 5; i++)
            {
                x.Tap(window, 441, 192);
                Thread.Sleep(150);
            }
        });
        output.WriteLine(recorded.LastStdoutLine);
        Assert.Equal("50000", recorded.Summary["money"]);

        var replayed = AppProcess.Run(["--replay", rec]);
        Assert.True(replayed.ExitCode == 0, replayed.ToString());
        Assert.Equal(recorded.LastStdoutLine, replayed.LastStdoutLine);
    }

    /// <summary>
    /// Starts the game in the window with <paramref name="args"/> on a fresh data folder, waits for the level the
    /// log names in <paramref name="levelMarker"/>, lets <paramref name="drive"/> play it, and returns the run once
    /// it has ended by itself.
    /// </summary>
    AppRun RecordSession(TempDir dir, string[] args, string levelMarker, Action<Xdo, string> drive)
    {
        Skip.IfNoDisplay();
        var xdotool = Xdotool();
        Skip.If(xdotool == null, "needs xdotool (apt-get install xdotool) to drive the window");
        Directory.CreateDirectory(dir.File("data"));
        var psi = AppProcess.StartInfo([.. args, "--data-dir", dir.File("data")]);
        using var game = new Process { StartInfo = psi };
        var log = new System.Text.StringBuilder();
        using var levelShown = new ManualResetEventSlim();
        game.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (log) log.AppendLine(e.Data);
            if (e.Data.Contains(levelMarker, StringComparison.Ordinal)) levelShown.Set();
        };
        game.Start();
        game.BeginErrorReadLine();
        var stdout = game.StandardOutput.ReadToEndAsync();
        try
        {
            var x = new Xdo(xdotool!, output);
            var window = x.Run(TimeSpan.FromSeconds(60), "search", "--sync", "--pid", game.Id.ToString(), "--name", "^Deckhold$").Split('\n')[0].Trim();
            // The boot is over and the level waits on its start hint.
            Assert.True(levelShown.Wait(TimeSpan.FromSeconds(60)), "the level never started: " + log);
            Thread.Sleep(500);
            drive(x, window);
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(90)), "the window run did not end");
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
        game.WaitForExit();
        string stderr;
        lock (log) stderr = log.ToString();
        var recorded = new AppRun(game.ExitCode, stdout.Result, stderr);
        Assert.True(recorded.ExitCode == 0, recorded.ToString());
        return recorded;
    }

    sealed class Xdo(string path, ITestOutputHelper output)
    {
        public string Run(params string[] args) => Run(TimeSpan.FromSeconds(20), args);

        public string Run(TimeSpan timeout, params string[] args)
        {
            var psi = new ProcessStartInfo(path) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            var text = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(timeout))
            {
                p.Kill();
                throw new TimeoutException("xdotool " + string.Join(' ', args) + " did not finish");
            }
            if (err.Result.Length > 0) output.WriteLine("xdotool: " + err.Result.Trim());
            Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {err.Result}");
            return text;
        }

        public void Click(string window, int x, int y)
        {
            Run("mousemove", "--window", window, x.ToString(), y.ToString());
            Thread.Sleep(100);
            Run("mousedown", "1");
            Thread.Sleep(100);
            Run("mouseup", "1");
        }

        /// <summary>A click with no pause between the press and the release.</summary>
        public void Tap(string window, int x, int y)
        {
            Run("mousemove", "--window", window, x.ToString(), y.ToString());
            Thread.Sleep(100);
            Run("click", "1");
        }
    }
}
