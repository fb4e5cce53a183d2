using System.Diagnostics;
using System.Text;

namespace Engine.Tests.Storage;

/// <summary>The helper program's prefs-writer, running as a child process.</summary>
public sealed class WriterProcess : IDisposable
{
    readonly Process _process;
    readonly StringBuilder _errors = new();

    public WriterProcess(string file, string prefix, int count, bool wait = false)
    {
        var args = new List<string> { file, prefix, count.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        if (wait) args.Add("--wait");
        _process = HelperProgram.Start("prefs-writer", args, redirectInput: true);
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

    Exception Failure(string what) => new Xunit.Sdk.XunitException($"the prefs-writer {what}; errors: {Errors}");
}
