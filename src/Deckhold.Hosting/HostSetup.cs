using Deckhold.Hosting.Frames;
using Engine;

namespace Deckhold.Hosting;

/// <summary>What a host is built from besides the options; the defaults make the real game.</summary>
public sealed record HostSetup
{
    /// <summary>The data assets folder; null uses the one beside the program.</summary>
    public string? AssetsDirectory { get; init; }
    /// <summary>Adds or replaces scenes, and may choose the boot scene.</summary>
    public Action<SceneRegistry>? ConfigureScenes { get; init; }
    /// <summary>Checks the data assets before the run; null runs the game's own check. Returns one message per problem.</summary>
    public Func<ResourceStore, IReadOnlyList<string>>? ContentCheck { get; init; }
    /// <summary>
    /// Preferences that live for this run alone, in place of the data folder's file, which is then
    /// neither opened nor locked: for a tool's many runs side by side, each in a folder of its own,
    /// that keep nothing. Null opens the file. Such a run cannot be recorded.
    /// </summary>
    public Func<IPreferenceStore>? Preferences { get; init; }
    /// <summary>Puts something between the game and its preferences (a test's failing disk); null uses them as they are.</summary>
    public Func<IPreferenceStore, IPreferenceStore>? WrapPreferences { get; init; }
    /// <summary>Makes the backend; null picks headless or the window from the options.</summary>
    public Func<RunOptions, IFrameBackend>? Backend { get; init; }
    /// <summary>No analytics whatever the settings say (a replay must not send a session again).</summary>
    public bool AnalyticsOff { get; init; }
    /// <summary>Reads environment variables (WISP_URL); null reads the process's.</summary>
    public Func<string, string?>? Environment { get; init; }
    public TextWriter? Stdout { get; init; }
    public TextWriter? Stderr { get; init; }
}
