using Ark.Roost.Utilities;

namespace Deckhold.Hosting;

/// <summary>How a run is asked to go: the app parses them from its command line, a tool sets them.</summary>
public sealed record RunOptions
{
    /// <summary>The highest level a run can start at: the last the game stores.</summary>
    public const int MaxLevel = PlayerPrefKeys.MaxLevel;

    /// <summary>Where preferences, the analytics queue and caches live; null picks the per-user folder.</summary>
    public string? DataDirectory { get; init; }
    /// <summary>No window and no sound; fixed 1/60 s steps as fast as the CPU allows.</summary>
    public bool Headless { get; init; }
    /// <summary>The built-in player makes every move through the real input path.</summary>
    public bool Autoplay { get; init; }
    /// <summary>The built-in player leaves the boosters alone.</summary>
    public bool NoBoosters { get; init; }
    /// <summary>Stop after this many levels have ended, won or lost.</summary>
    public int? Levels { get; init; }
    /// <summary>Stop after this many frames.</summary>
    public int? Frames { get; init; }
    /// <summary>Seed of the game's random source.</summary>
    public int Seed { get; init; } = 1;
    /// <summary>Start at this level instead of the stored one.</summary>
    public int? Level { get; init; }
    /// <summary>Save a PNG of the last frame here before stopping (window mode only).</summary>
    public string? Screenshot { get; init; }
    /// <summary>Size the window opens at, in pixels; null keeps the portrait default.</summary>
    public (int Width, int Height)? WindowSize { get; init; }
    /// <summary>Base address of the analytics service.</summary>
    public Uri? AnalyticsUrl { get; init; }
    /// <summary>Sets the game settings' debug-build flag.</summary>
    public bool DebugBuild { get; init; }
    /// <summary>Write the run's input and time steps to this file, for a replay.</summary>
    public string? Record { get; init; }
    /// <summary>Play this recording headless instead of a new run.</summary>
    public string? Replay { get; init; }
    /// <summary>Print the usage text and stop.</summary>
    public bool Help { get; init; }
}
