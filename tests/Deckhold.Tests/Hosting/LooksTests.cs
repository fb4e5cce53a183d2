using Ark.Roost.UI.Effects;
using Deckhold.Hosting;
using Deckhold.Hosting.Frames;
using Deckhold.Tests.Support;
using Engine;

namespace Deckhold.Tests.Hosting;

/// <summary>Looks draw from their own stream: how much an effect shows never changes the game a seed plays.</summary>
public class LooksTests
{
    /// <summary>Headless frames, with the run's cosmetic counts changed before the first scene is built.</summary>
    sealed class ChangedLooks(Action<LookCounts> change, int shakeEveryFrames) : IFrameBackend
    {
        readonly HeadlessBackend _inner = new();
        GameObject? _shaken;
        int _frames;
        public bool HasDevices => false;
        public void Open(World world) => change(LookCounts.Of(world));

        public bool PollEvents(World world)
        {
            // Stands for any look that plays on its own clock: an object of no scene, shaken now and then.
            if (shakeEveryFrames > 0 && ++_frames % shakeEveryFrames == 0)
            {
                if (_shaken == null)
                {
                    _shaken = new GameObject(world, "Shaken");
                    GameObject.DontDestroyOnLoad(_shaken);
                }
                _shaken.Transform.ShakeRotation(0.3f, new Vector3(0, 0, 20), 10, 90f, true);
            }
            return _inner.PollEvents(world);
        }

        public float FrameDelta(World world) => _inner.FrameDelta(world);
        public void Present(World world, string? screenshotPath) => _inner.Present(world, screenshotPath);
        public void Close(World world) => _inner.Close(world);
        public void Dispose() => _inner.Dispose();
    }

    static string Summary(Action<LookCounts> change, int shakeEveryFrames = 0)
    {
        using var dir = new TempDir();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // Blasts at most moves, boosters, and a level lost and retried.
        var options = new RunOptions { Headless = true, Autoplay = true, Level = 12, Levels = 6, Seed = 1, DataDirectory = dir.Path, Frames = 60 * 60 * 30 };
        var host = new GameHost(options, new HostSetup { Backend = _ => new ChangedLooks(change, shakeEveryFrames), Stdout = stdout, Stderr = stderr });
        Assert.True(host.Run() == 0, stderr.ToString());
        return stdout.ToString().Trim();
    }

    static readonly string Unchanged = Summary(_ => { });

    public static TheoryData<string, Action<LookCounts>, int> Changes => new()
    {
        { "one spark more per blast", c => c.SparksPerBlast++, 0 },
        { "a single spark per blast", c => c.SparksPerBlast = 1, 0 },
        { "three times the sparks", c => c.SparksPerBlast *= 3, 0 },
        { "a shake every half second", _ => { }, 30 },
        { "a shake every frame", _ => { }, 1 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_changed_look_leaves_the_summary_line_as_it_was(string change, Action<LookCounts> apply, int shakeEveryFrames)
    {
        Assert.True(Unchanged.StartsWith("summary: levels=6 ") && !Unchanged.Contains(" boosters=0"), Unchanged);
        Assert.True(Unchanged == Summary(apply, shakeEveryFrames), change);
    }
}
