/*
 * Plays whole autoplayed games through GameHost and checks what the debug-build switch adds and
 * what clearing the preferences in mid-run leaves behind. Run joins a ClearAtFrame backend, two
 * string writers and a fixed seed in one host, then hands back everything a test may want to look
 * at. The world can still be read after the run, but it has to be made current before the static
 * game settings are asked for.
 */
using Ark.Roost.DebugSystems;
using Ark.Roost.Settings;
using Deckhold.Hosting;
using Deckhold.Hosting.Frames;
using Engine;

namespace Deckhold.Tests.Hosting;

/// <summary>The whole game, headless, with and without --debug-build.</summary>
public class DebugBuildTests
{
    /// <summary>Headless frames; at one frame it presses the options' ClearStoredPreferences, as the panel's button would.</summary>
    sealed class ClearAtFrame(int frame) : IFrameBackend
    {
        readonly HeadlessBackend _inner = new();
        int _frames;
        public bool Cleared { get; private set; }

        public void Open(World world) => _inner.Open(world);

        public bool PollEvents(World world)
        {
            // The increment is the left operand, so it runs on each poll and the first poll counts
            // as 1. The equality lets the clear happen at one poll only; if no options exist at
            // that moment, it is not tried again.
            if (++_frames == frame && DebugOptions.Current is { } options)
            {
                options.ClearStoredPreferences();
                Cleared = true;
            }
            return _inner.PollEvents(world);
        }

        public float FrameDelta(World world) => _inner.FrameDelta(world);
        public void Present(World world, string? screenshotPath) => _inner.Present(world, screenshotPath);
        public void Close(World world) => _inner.Close(world);
        public void Dispose() => _inner.Dispose();
    }

    /// <summary>
    /// The default clearAt of 700 has to fall inside the second level, because the clearing test's
    /// expected values rest on that. A change to the seed or to the length of a level can move it
    /// out.
    /// </summary>
    static (int Exit, string Out, string Err, GameHost Host, ClearAtFrame Backend) Run(bool debugBuild, string dataDir, int levels = 2, int clearAt = 700)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var backend = new ClearAtFrame(clearAt);
        var options = new RunOptions { Headless = true, Autoplay = true, Levels = levels, Seed = 1, DebugBuild = debugBuild, DataDirectory = dataDir };
        var host = new GameHost(options, new HostSetup { Backend = _ => backend, Stdout = stdout, Stderr = stderr });
        int exit = host.Run();
        return (exit, stdout.ToString(), stderr.ToString(), host, backend);
    }

    [Fact]
    public void A_release_run_has_no_debug_options_panel_or_marker()
    {
        using var dir = new TempDir();
        var (exit, stdout, _, host, backend) = Run(debugBuild: false, dir.Path, levels: 1);
        Assert.Equal(ExitCodes.Ok, exit);
        Assert.StartsWith("summary: levels=1", stdout.Trim());
        Assert.False(backend.Cleared);
        host.World!.MakeCurrent();
        Assert.False(GameSettings.GameSettingsSo!.IsDebugBuild);
        Assert.Null(DebugPanel.Find(host.World));
        Assert.Null(host.World.FindObject(TestDebugMode.MarkerName));
    }

    [Fact]
    public void A_debug_build_clears_the_stored_preferences_and_plays_on_storing_afresh()
    {
        using var dir = new TempDir();
        // The block closes the store before the host opens the same folder. The game itself does
        // not write "Planted", so its absence later proves the clear.
        using (var planted = SqlitePreferenceStore.Open(dir.Path))
        {
            planted.SetString("Planted", "from an earlier run");
            planted.SetFloat("PlayerMoney", 5000);
        }

        var (exit, stdout, stderr, host, backend) = Run(debugBuild: true, dir.Path);

        Assert.Equal(ExitCodes.Ok, exit);
        Assert.True(backend.Cleared);
        host.World!.MakeCurrent();
        Assert.True(GameSettings.GameSettingsSo!.IsDebugBuild);
        var panel = DebugPanel.Find(host.World!)!;
        Assert.True(panel.IsStarted, panel.Problem);
        Assert.Contains(panel.Items, i => i.Name == nameof(DebugOptions.ClearStoredPreferences));
        Assert.NotNull(host.World!.FindObject(TestDebugMode.MarkerName));
        Assert.Contains("Clearing all stored preferences", stderr);
        Assert.DoesNotContain("exception:", stderr);
        Assert.StartsWith("summary: levels=2 won=2", stdout.Trim());

        using var store = SqlitePreferenceStore.Open(dir.Path);
        Assert.False(store.HasKey("Planted"));
        // Cleared during the second level, the game took it for level 1 again and stored its win and reward afresh.
        float reward = Deckhold.Tests.Autoplay.AutoplayRuns.Rewards(stderr)[^1];
        // Without the clear, two wins would leave level 3. Here the second win counts as level
        // 1's, so both level values are 2, and the money is the last reward alone, with neither
        // the planted 5000 nor the first level's reward in it.
        Assert.Equal((2, 2, reward), (store.GetInt("CurrentLevel"), store.GetInt("ReachedLevel"), store.GetFloat("PlayerMoney")));
        panel.Dispose();
    }
}
