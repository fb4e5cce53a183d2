using BenchmarkDotNet.Running;

namespace Deckhold.Bench;

public static class Program
{
    /// <summary>
    /// Benchmarks: dotnet run -c Release --project bench/Deckhold.Bench -- --filter '*'
    /// Whole-game frame figures: ... -- profile [--autoplay [--levels N] | --frames N] [--alloc-types]
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "profile") return FrameProfile.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
