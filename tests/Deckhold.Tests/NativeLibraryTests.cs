/*
 * Builds a copy of the game that lacks one native library and runs it through the dotnet host,
 * with and without the debug switch. CopyWithoutPanelLibrary picks the files out of the test
 * output folder, and Run starts the copy and collects its exit code and output. The copy and its
 * data live in one temporary folder, so the test output itself stays as it was.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Deckhold.Tests.Support;

namespace Deckhold.Tests;

/// <summary>The built game copied without the debug panel's native library, as a broken install would have it.</summary>
public class NativeLibraryTests
{
    static string CopyWithoutPanelLibrary(TempDir dir)
    {
        var from = AppContext.BaseDirectory;
        var to = dir.File("app");
        Directory.CreateDirectory(to);
        // Besides the libraries, the files named Deckhold.* are taken, since dotnet reads the
        // runtime configuration beside the dll it starts.
        foreach (var f in Directory.GetFiles(from).Where(f => f.EndsWith(".dll", StringComparison.Ordinal) || Path.GetFileName(f).StartsWith("Deckhold.", StringComparison.Ordinal)))
            File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var f in Directory.GetFiles(Path.Combine(from, "assets"), "*", SearchOption.AllDirectories))
        {
            // The path is relative to the output folder, not to assets, so the assets folder
            // itself is recreated in the copy.
            var target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
        var native = Path.Combine("runtimes", RuntimeInformation.RuntimeIdentifier, "native");
        Directory.CreateDirectory(Path.Combine(to, native));
        // Leaves out just the names containing cimgui, such as libcimgui.so. The other native
        // libraries are copied, so that nothing else is missing.
        foreach (var f in Directory.GetFiles(Path.Combine(from, native)).Where(f => !Path.GetFileName(f).Contains("cimgui", StringComparison.Ordinal)))
            File.Copy(f, Path.Combine(to, native, Path.GetFileName(f)));
        return Path.Combine(to, "Deckhold.dll");
    }

    static AppRun Run(string dll, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are read from the start: a child that fills a pipe nobody empties would block
        // and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not stop in time");
        }
        p.WaitForExit();
        return new AppRun(p.ExitCode, stdout.Result, stderr.Result);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_it_a_debug_build_says_why_once_and_plays_on_and_a_release_build_never_notices(bool debugBuild)
    {
        // On other systems the test returns here and counts as passed, not skipped.
        if (!RuntimeInformation.IsOSPlatform(OSPlatform.Linux)) return;
        using var dir = new TempDir();
        var dll = CopyWithoutPanelLibrary(dir);
        string[] args = ["--headless", "--autoplay", "--levels", "1", "--seed", "1", "--data-dir", dir.File("data")];
        var run = Run(dll, debugBuild ? [.. args, "--debug-build"] : args);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal("1", run.Summary["won"]);
        var warnings = run.Stderr.Split('\n').Where(l => l.Contains("debug options panel", StringComparison.Ordinal)).ToArray();
        // The release run must not mention the panel at all, so it ends here, before the check for
        // exactly one warning.
        if (!debugBuild)
        {
            Assert.Empty(warnings);
            return;
        }
        var warning = Assert.Single(warnings);
        Assert.Equal("warning: the debug options panel is off: its native library cimgui could not be loaded (no libcimgui beside the game); the game plays on without it", warning.Trim());
    }
}
