using System.Diagnostics;

namespace TestSupport;

/// <summary>
/// The test helper program (tests/TestHelper), built and copied beside the tests, started as a real
/// child process so a test can kill it mid-write or let it draw in a window of its own.
/// </summary>
public static class HelperProgram
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "TestHelper.dll");

    /// <summary>How <paramref name="command"/> is started with <paramref name="args"/>, its output (and, if asked, its input) redirected.</summary>
    public static ProcessStartInfo StartInfo(string command, IEnumerable<string> args, bool redirectInput = false)
    {
        Assert.True(File.Exists(Dll), "TestHelper.dll is not beside the tests: " + Dll);
        // The SDK hands its own host to the processes it starts; a plain "dotnet" serves otherwise.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = redirectInput,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(Dll);
        start.ArgumentList.Add(command);
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

    public static Process Start(string command, IEnumerable<string> args, bool redirectInput = false) =>
        Process.Start(StartInfo(command, args, redirectInput)) ?? throw new InvalidOperationException($"the helper's {command} did not start");
}
