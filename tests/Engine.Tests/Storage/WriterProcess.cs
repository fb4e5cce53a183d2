using System.Diagnostics;
using System.Text;

namespace Engine.Tests.Storage;

/// <summary>The PrefsWriter program, built beside the tests, running as a child process.</summary>
public sealed class WriterProcess : IDisposable
{
    readonly Process _process;
    readonly StringBuilder _errors = new();

    public WriterProcess(string file, string prefix, int count, bool wait = false)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "PrefsWriter.dll");
        Assert.True(File.Exists(dll), "PrefsWriter.dll is not beside the tests: " + dll);
        // The SDK hands its own host to the processes it starts; a plain "dotnet" serves otherwise.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "exec", dll, file, prefix, count.ToString(System.Globalization.CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        if (wait) start.ArgumentList.Add("--wait");
        _process = Process.Start(start) ?? throw new InvalidOperationException("PrefsWriter did not start");
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) lock (_errors) _errors.AppendLine(e.Data);
        };
        _process.BeginErrorReadLine();
    }

    /// <summary>The last write the child reported as done.</summary>
    public int LastAck { get; private set; }

    /// <summary>Reads output up to the line <paramref name="expected"/> or the given acknowledgement.</summary>
    public void ReadUntil(string expected)
    {
        while (true)
        {
            var line = _process.StandardOutput.ReadLine() ?? throw Failure($"ended before \"{expected}\"");
            Take(line);
            if (line == expected) return;
        }
    }

    public void Go() => _process.StandardInput.WriteLine("go");

    /// <summary>Kills the child and takes every acknowledgement it printed before dying.</summary>
    public void Kill()
    {
        _process.Kill();
        WaitForExit();
        while (_process.StandardOutput.ReadLine() is { } line) Take(line);
    }

    /// <summary>Waits for the child to end (a guard against a hung child, not a measure of speed).</summary>
    public int WaitForExit()
    {
        if (!_process.WaitForExit(TimeSpan.FromMinutes(1))) throw Failure("did not end");
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public string Errors
    {
        get { lock (_errors) return _errors.ToString(); }
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill();
        _process.Dispose();
    }

    void Take(string line)
    {
        if (line.StartsWith("ack ", StringComparison.Ordinal)) LastAck = int.Parse(line.AsSpan(4), provider: System.Globalization.CultureInfo.InvariantCulture);
    }

    Exception Failure(string what) => new Xunit.Sdk.XunitException($"PrefsWriter {what}; errors: {Errors}");
}
