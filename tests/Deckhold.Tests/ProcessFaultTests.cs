/*
 * Runs the built game as a child process and breaks its surroundings at a chosen moment: a small
 * disk filled after the first win, or a signal sent while set-up is still going. The nested Game
 * class collects both output streams on background callbacks, and a test waits for a line on
 * standard error to know when to act. It then calls Finish for the exit code and full output, and
 * judges the run by those and, for the full disk, by the stored preferences.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Deckhold.Tests.Support;
using Engine;

namespace Deckhold.Tests;

/// <summary>The real executable meeting a disk that fills and a stop signal during its set-up.</summary>
public class ProcessFaultTests
{
    /// <summary>
    /// Applied separately to each wait for a line and to the wait for the exit, so one test can
    /// take longer than this in total.
    /// </summary>
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    /// <summary>The game as a child process whose standard error can be watched line by line.</summary>
    sealed class Game : IDisposable
    {
        readonly Process _p;
        /// <summary>
        /// Doubles as the monitor: the reader callback adds under its lock and pulses, and
        /// WaitForLine sleeps on it.
        /// </summary>
        readonly List<string> _err = new();
        readonly System.Text.StringBuilder _out = new();

        public Game(params string[] args)
        {
            _p = Process.Start(AppProcess.StartInfo(args))!;
            _p.ErrorDataReceived += (_, e) =>
            {
                // A null line marks the end of the stream.
                if (e.Data == null) return;
                lock (_err)
                {
                    _err.Add(e.Data);
                    Monitor.PulseAll(_err);
                }
            };
            _p.OutputDataReceived += (_, e) =>
            {
                if (e.Data != null) lock (_out) _out.AppendLine(e.Data);
            };
            _p.BeginErrorReadLine();
            // Both pipes must be drained while the game runs; a full one would block the child on
            // its next write.
            _p.BeginOutputReadLine();
        }

        public int Pid => _p.Id;

        /// <summary>
        /// Looks through every line received so far, not just new ones, so a line that came before
        /// the call still counts. Returns false when time runs out without a match.
        /// </summary>
        public bool WaitForLine(Func<string, bool> match)
        {
            var until = DateTime.UtcNow + Timeout;
            lock (_err)
            {
                // Waiting releases the lock so the callback can add lines; each pulse wakes the
                // loop to test the whole list again.
                while (!_err.Any(match))
                    if (!Monitor.Wait(_err, until - DateTime.UtcNow) || DateTime.UtcNow > until) return _err.Any(match);
                return true;
            }
        }

        public AppRun Finish()
        {
            if (!_p.WaitForExit(Timeout))
            {
                _p.Kill(entireProcessTree: true);
                throw new TimeoutException("the game did not stop:\n" + string.Join("\n", _err));
            }
            // The timed wait can return while output is still being delivered. This overload also
            // waits for the redirected streams to end, so the last lines are in the lists.
            _p.WaitForExit();
            lock (_err) lock (_out) return new AppRun(_p.ExitCode, _out.ToString(), string.Join("\n", _err));
        }

        public void Dispose()
        {
            // Reached with the game still running when an assertion fails before Finish.
            if (!_p.HasExited) _p.Kill(entireProcessTree: true);
            _p.Dispose();
        }
    }

    /// <summary>
    /// True only for exit code 0. A program that can't be started gives false instead of an
    /// exception, which lets the caller skip the test or try another command.
    /// </summary>
    static bool Sh(string file, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    [SkippableFact]
    public void A_disk_that_fills_during_play_ends_the_run_with_exit_1_the_cause_last_and_no_summary()
    {
        using var dir = new TempDir();
        var disk = dir.File("disk");
        Directory.CreateDirectory(disk);
        Skip.If(!OperatingSystem.IsLinux() || !Sh("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", disk),
            "needs to mount a 64 KB tmpfs (root on Linux)");
        try
        {
            AppRun run;
            using (var game = new Game("--headless", "--autoplay", "--levels", "30", "--seed", "1", "--data-dir", disk))
            {
                Assert.True(game.WaitForLine(l => l.StartsWith("autoplay: level 1 won", StringComparison.Ordinal)), "level 1 was not won");
                // Whatever is free now goes to another file: the game's next write finds the disk full.
                try
                {
                    using var filler = new FileStream(Path.Combine(disk, "filler"), FileMode.Create);
                    // Blocks of 4096 bytes: the 64 KB disk could hold 16 of them when empty, so
                    // the loop soon ends in the IOException that is caught below. The filler file
                    // stays and keeps the space taken.
                    var block = new byte[4096];
                    while (true) filler.Write(block);
                }
                catch (IOException)
                {
                }
                // Finished inside the using block, so the process is gone before the disk is read
                // and unmounted.
                run = game.Finish();
            }

            Assert.True(run.ExitCode == 1, run.ToString());
            Assert.DoesNotContain("summary:", run.Stdout);
            // Splitting leaves an empty piece after a trailing line break, so the last non-empty
            // line is taken.
            var last = run.Stderr.Split('\n').Last(l => l.Length > 0);
            Assert.StartsWith("error: ", last);
            Assert.Contains("the disk is full", last);
            // A stack trace line would begin this way; the fault has to be reported as a message
            // alone.
            Assert.DoesNotContain("\n   at ", run.Stderr);
            Assert.DoesNotContain("nothing has happened", run.Stderr);

            // What was stored before the fault agrees with itself: every advance paid, no level half-stored.
            File.Delete(Path.Combine(disk, "filler"));
            // Declared inside the try, so the database is closed before the finally block unmounts
            // the disk under it.
            using var prefs = SqlitePreferenceStore.Open(disk);
            Assert.Null(prefs.MovedAsidePath);
            int level = prefs.GetInt("CurrentLevel", 1);
            Assert.True(level >= 2, $"level {level}");
            Assert.Equal(level, prefs.GetInt("ReachedLevel", 1));
            var rewards = Deckhold.Tests.Autoplay.AutoplayRuns.Rewards(run.Stderr);
            // Level 3 stored means two wins paid, so the money must equal the first two rewards
            // printed. A later reward may have been printed without being stored.
            Assert.Equal(rewards.Take(level - 1).Sum(), prefs.GetFloat("PlayerMoney"));
        }
        finally
        {
            // A plain unmount fails while something still has the disk open; the lazy one detaches
            // it anyway, so the temporary folder can be removed.
            if (!Sh("umount", disk)) Sh("umount", "-l", disk);
        }
    }

    [SkippableFact]
    public void A_stop_signal_during_the_set_up_still_ends_the_run_with_its_summary()
    {
        Skip.If(OperatingSystem.IsWindows(), "needs POSIX signals");
        using var dir = new TempDir();
        // A damaged preferences file is reported half-way through the set-up: the signal goes then.
        File.WriteAllText(dir.File(SqlitePreferenceStore.FileName), "not a database");
        using var game = new Game("--headless", "--data-dir", dir.Path);

        Assert.True(game.WaitForLine(l => l.Contains("was found damaged")), "the set-up did not report the damaged file");
        // 15 is SIGTERM, and a return of 0 means that the signal was sent.
        Assert.Equal(0, kill(game.Pid, 15));
        var run = game.Finish();

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.StartsWith("summary:", run.LastStdoutLine);
        Assert.Contains("stopped: interrupted", run.Stderr);
    }

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);
}
