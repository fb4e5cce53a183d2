using Deckhold.Hosting.Recording;
using Engine;

namespace Deckhold.Hosting;

/// <summary>
/// The run options a recording keeps, both ways: into its header when a run is recorded, and back out
/// when it is replayed. The recording format knows nothing of the options; this is where the two meet.
/// </summary>
public static class RecordedOptions
{
    public static RecordingHeader Header(RunOptions o, byte[] buildId, bool fromWindow, ScreenInfo screen, IReadOnlyList<StoredPreference> prefs) => new()
    {
        BuildId = buildId,
        Seed = o.Seed,
        Level = o.Level,
        Levels = o.Levels,
        Frames = o.Frames,
        Autoplay = o.Autoplay,
        NoBoosters = o.NoBoosters,
        DebugBuild = o.DebugBuild,
        FromWindow = fromWindow,
        ScreenWidth = screen.Width,
        ScreenHeight = screen.Height,
        Preferences = prefs,
    };

    /// <summary>The options the recorded run played with, for a headless run on <paramref name="dataDirectory"/>.</summary>
    public static RunOptions ForReplay(RecordingHeader h, string dataDirectory) => new()
    {
        Headless = true,
        DataDirectory = dataDirectory,
        Seed = h.Seed,
        Level = h.Level,
        Levels = h.Levels,
        Frames = h.Frames,
        Autoplay = h.Autoplay,
        NoBoosters = h.NoBoosters,
        DebugBuild = h.DebugBuild,
    };
}
