using Ark.Roost.SceneManagement;
using Deckhold.Cli;
using Deckhold.Hosting;
using Deckhold.Hosting.Frames;
using Deckhold.Tests.Support;
using Engine;

namespace Deckhold.Tests.Autoplay;

/// <summary>What the game allocates frame by frame while the bot plays, on the real host and store.</summary>
[Collection(QuietCollection.Name)]
public class SteadyAllocationTests
{
    // As the profile counts them: a load runs from its request to three frames after its scene was built.
    const int LoadTailFrames = 3;

    /// <summary>Brackets every step with the thread's allocated bytes and sorts the frames as the profile does.</summary>
    sealed class CountingBackend : IFrameBackend
    {
        readonly HeadlessBackend _inner = new();
        long _before;
        bool _loadingBefore, _playingBefore;
        int _sinceLoad = int.MaxValue;
        int _levelScenes;

        /// <summary>Frames of play after the first level (which warms the code and the world's pools), with what each allocated.</summary>
        public List<(int Frame, long Bytes)> Play { get; } = new();

        /// <summary>Frames after a level was decided, up to its scene's unload, with what each allocated.</summary>
        public List<(int Frame, long Bytes)> Ending { get; } = new();

        public void Open(World world)
        {
            _inner.Open(world);
            world.Scenes.SceneLoaded += (_, _) =>
            {
                _sinceLoad = 0;
                _levelScenes++;
            };
        }

        public bool PollEvents(World world)
        {
            if (!_inner.PollEvents(world)) return false;
            _loadingBefore = world.Scenes.IsLoading;
            _playingBefore = LevelManager.IsLevelPlaying;
            _before = GC.GetAllocatedBytesForCurrentThread();
            return true;
        }

        public float FrameDelta(World world) => _inner.FrameDelta(world);

        public void Present(World world, string? screenshotPath)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread() - _before;
            if (_sinceLoad != int.MaxValue) _sinceLoad++;
            bool load = _loadingBefore || world.Scenes.IsLoading || _sinceLoad <= LoadTailFrames;
            // Scene loads: the boot, then a level scene each; the first level warms up.
            bool warm = _levelScenes >= 3;
            if (!load && warm && _playingBefore && LevelManager.IsLevelPlaying) Play.Add((world.Clock.FrameCount, bytes));
            // The deciding frame itself writes the analytics record and its log lines, each a new object.
            if (!load && warm && !_playingBefore && !LevelManager.IsLevelPlaying) Ending.Add((world.Clock.FrameCount, bytes));
            _inner.Present(world, screenshotPath);
        }

        public void Close(World world) => _inner.Close(world);
        public void Dispose() => _inner.Dispose();
    }

    [Fact]
    public void Frames_of_play_and_after_a_level_allocate_nothing_once_the_first_level_has_warmed_up()
    {
        using var dir = new TempDir();
        var backend = new CountingBackend();
        var host = new GameHost(OptionParser.Parse(["--headless", "--autoplay", "--levels", "3", "--seed", "1", "--data-dir", dir.Path]), new HostSetup
        {
            Backend = _ => backend,
            Stdout = TextWriter.Null,
            Stderr = TextWriter.Null,
        });

        Assert.Equal(0, host.Run());

        // Two whole levels of moves, passes, blasts and new stacks.
        Assert.True(backend.Play.Count > 1000, $"only {backend.Play.Count} frames of play were seen");
        AssertNothingAllocated(backend.Play, "frames of play");
        // The won panel popping in, the wait on it and the bot's tap on its button.
        Assert.True(backend.Ending.Count > 60, $"only {backend.Ending.Count} frames after a level's end were seen");
        // Each level's last such frame requests the next level (the load's own objects and the bot's
        // log line); it still allocates.
        var ending = backend.Ending.Where((f, i) => i + 1 < backend.Ending.Count && backend.Ending[i + 1].Frame == f.Frame + 1).ToList();
        AssertNothingAllocated(ending, "frames after a level's end");
    }

    static void AssertNothingAllocated(List<(int Frame, long Bytes)> frames, string what)
    {
        var allocating = frames.Where(f => f.Bytes != 0).ToList();
        Assert.True(allocating.Count == 0,
            $"{allocating.Count} of {frames.Count} {what} allocated: " + string.Join(", ", allocating.Take(12).Select(f => $"{f.Bytes} B at frame {f.Frame}")));
    }
}
