namespace TestHelper;

/// <summary>
/// The tests' child processes, one program with a command each: the kill tests' writers, which a
/// test kills mid-write to see what the store kept, and the window pictures, drawn in a window of
/// their own process whatever else the tests have open.
/// <code>TestHelper prefs-writer|booster-writer|upgrade-buyer|shots ARGS...</code>
/// </summary>
static class Program
{
    static readonly (string Name, Func<string[], int> Run, string Usage)[] Commands =
    [
        ("prefs-writer", PrefsWriter.Run, PrefsWriter.Usage),
        ("booster-writer", BoosterWriter.Run, BoosterWriter.Usage),
        ("upgrade-buyer", UpgradeBuyer.Run, UpgradeBuyer.Usage),
        ("shots", Shots.Run, Shots.Usage),
    ];

    static int Main(string[] args)
    {
        foreach (var (name, run, _) in Commands)
            if (args.Length > 0 && args[0] == name) return run(args[1..]);
        Console.Error.WriteLine("usage: TestHelper COMMAND ARGS..., one of:");
        foreach (var (_, _, usage) in Commands) Console.Error.WriteLine("  " + usage);
        return 2;
    }

    /// <summary>A command's arguments were wrong: says how they go.</summary>
    public static int UsageError(string usage)
    {
        Console.Error.WriteLine("usage: TestHelper " + usage);
        return 2;
    }
}
