using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;

namespace Deckhold.Bench;

public static class Program
{
    /// <summary>
    /// Benchmarks: dotnet run -c Release --project bench/Deckhold.Bench -- --filter '*'
    /// Whole-game frame figures: ... -- profile [--autoplay [--levels N] | --frames N] [--window [--uncapped] | --paced] [--alloc-types] [--jit] [--analytics-url URL]
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "profile") return FrameProfile.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, GameRuntime);
        return 0;
    }

    // The benchmark processes run as the game does (see src/Deckhold): without profile-guided tiers.
    static readonly IConfig GameRuntime = DefaultConfig.Instance.AddJob(
        Job.Default.WithEnvironmentVariables(new EnvironmentVariable("DOTNET_TieredPGO", "0")).AsDefault());
}
