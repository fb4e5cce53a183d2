using System.Diagnostics;

namespace TestSupport;

/// <summary>Runs the system's programs that the collector's tests and benchmarks need (a database server, a browser).</summary>
public static class Programs
{
    /// <summary>The process runs as root (the name is the effective user's).</summary>
    public static bool IsRoot => OperatingSystem.IsLinux() && Environment.UserName == "root";

    /// <summary>Runs a program to its end: its exit code and what it printed. Killed with its children after <paramref name="timeout"/> (exit -1).</summary>
    public static (int Exit, string Stdout, string Stderr) Run(string file, IEnumerable<string> args, TimeSpan timeout)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start) ?? throw new InvalidOperationException("could not start " + file);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return (-1, "", $"{Path.GetFileName(file)} did not finish in {timeout.TotalSeconds:0} s");
        }
        // A child left running (a server) may still hold the pipes: what arrived by now is enough.
        Task.WaitAll([stdout, stderr], TimeSpan.FromSeconds(5));
        return (p.ExitCode, stdout.IsCompletedSuccessfully ? stdout.Result : "", stderr.IsCompletedSuccessfully ? stderr.Result : "");
    }
}
