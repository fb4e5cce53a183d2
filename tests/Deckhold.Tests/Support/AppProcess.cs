/*
 * Runs Deckhold.dll under dotnet and returns its exit code and both output texts as an AppRun.
 * StartInfo builds the command and also serves callers that manage the process themselves; Run
 * adds environment changes, collects the output while waiting and enforces the time limit.
 */
using System.Diagnostics;

namespace Deckhold.Tests.Support;

/// <summary>What a finished run of the real executable printed.</summary>
public sealed record AppRun(int ExitCode, string Stdout, string Stderr)
{
    /// <summary>
    /// Blank lines are dropped, and no output gives an empty string. Summary skips this line's
    /// first word and splits the rest: "summary: frames=250" gives frames → 250. A repeated key
    /// makes it throw.
    /// </summary>
    public string LastStdoutLine =>
        Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault() ?? "";

    /// <summary>The key=value fields of the summary line.</summary>
    public IReadOnlyDictionary<string, string> Summary =>
        LastStdoutLine.Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1)
            .Select(f => f.Split('=', 2)).ToDictionary(p => p[0], p => p.Length > 1 ? p[1] : "");

    public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Stdout}\n--- stderr\n{Stderr}";
}

/// <summary>Runs the built game (copied beside the tests) as its own process, killed if it hangs.</summary>
public static class AppProcess
{
    public static string AppDll => Path.Combine(AppContext.BaseDirectory, "Deckhold.dll");

    /// <summary>How the built game is started, with its output redirected.</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        // The dll must come first: dotnet takes it as the program to run and passes what follows
        // to it.
        psi.ArgumentList.Add(AppDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    public static AppRun Run(IEnumerable<string> args, TimeSpan? timeout = null, IDictionary<string, string?>? env = null)
    {
        var psi = StartInfo(args);
        if (env != null)
            foreach (var (k, v) in env)
            {
                // The child inherits this process's variables, so a null value is how a caller
                // takes one away.
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }

        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start dotnet");
        // Both reads start before the wait; otherwise a child that fills a pipe's buffer would
        // block on writing and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout ?? TimeSpan.FromSeconds(90)))
        {
            // Child processes go too, since one still holding a pipe open would keep the reads
            // below from finishing.
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"the game did not stop in time\n--- stdout\n{stdout.Result}\n--- stderr\n{stderr.Result}");
        }
        p.WaitForExit();
        return new AppRun(p.ExitCode, stdout.Result, stderr.Result);
    }
}
