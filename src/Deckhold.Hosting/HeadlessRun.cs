using Engine;

namespace Deckhold.Hosting;

/// <summary>What a finished headless run left: its exit code, its summary line, its log, and the host to read the rest from.</summary>
/// <param name="Host">The world, the level counter and the bot (<see cref="GameHost.Game"/>), and the loop's frame count.</param>
public sealed record HeadlessResult(int ExitCode, string? SummaryLine, string Log, GameHost Host)
{
    /// <summary>The summary's fields by key ("won" → "24"); none for a run that failed.</summary>
    public IReadOnlyDictionary<string, string> Summary => RunSummary.Parse(SummaryLine);
}

/// <summary>
/// The whole game run headless in the caller's process, for tools and tests: the same host, scenes and
/// data as the app, fixed 1/60 s steps, nothing printed. A seed gives one game, so a tool can play a
/// level many times and compare.
/// </summary>
public static class HeadlessRun
{
    /// <summary>The options of a run the built-in player plays: <paramref name="levels"/> levels from <paramref name="seed"/>, from the stored level unless <paramref name="level"/> says.</summary>
    public static RunOptions Autoplay(int levels, int seed, bool boosters = true, int? level = null) => new()
    {
        Headless = true,
        Autoplay = true,
        Levels = levels,
        Seed = seed,
        NoBoosters = !boosters,
        Level = level,
    };

    /// <summary>
    /// The game booted into <paramref name="world"/> with no host and no loop, for a caller that steps the
    /// world itself (a benchmark): the run's part attached, the scenes registered, the boot scene built.
    /// </summary>
    public static GameRun Boot(World world, RunOptions options)
    {
        var run = GameRun.Attach(options, world);
        var registry = new SceneRegistry();
        SceneRegistry.RegisterDefaults(registry, options);
        registry.RegisterInto(world);
        registry.Boot(world);
        return run;
    }

    /// <summary>
    /// Runs <paramref name="options"/> headless to its end. Without a data folder in the options the
    /// run gets a fresh one, removed afterwards, so it starts from nothing stored and leaves nothing.
    /// </summary>
    public static HeadlessResult Play(RunOptions options, HostSetup? setup = null)
    {
        var stdout = new StringWriter();
        var log = new StringWriter();
        DirectoryInfo? temp = options.DataDirectory == null ? Directory.CreateTempSubdirectory("deckhold-run-") : null;
        try
        {
            var host = new GameHost(options with { Headless = true, DataDirectory = options.DataDirectory ?? temp!.FullName },
                (setup ?? new HostSetup()) with { Stdout = stdout, Stderr = log });
            int exit = host.Run();
            return new HeadlessResult(exit, host.PrintedSummary, log.ToString(), host);
        }
        finally
        {
            try
            {
                temp?.Delete(recursive: true);
            }
            catch (IOException)
            {
                // A temporary folder left behind is harmless.
            }
        }
    }
}
