using Ark.Roost.Settings;
using Ark.Roost.Utilities;
using Engine;

namespace Game.Scenes;

/// <summary>What the boot sets up besides the game; a world service, set before the boot scene is built.</summary>
public sealed class BootOptions
{
    /// <summary>
    /// Warm the level code up on a thread of its own. A tool that plays many short runs side by side
    /// in one process switches it off: the code is long compiled, and each warm-up would build two
    /// more level scenes per run.
    /// </summary>
    public bool WarmUpLevels { get; set; } = true;

    public static BootOptions Of(World world) => world.Services.Get<BootOptions>();
}

/// <summary>
/// Builds level scenes in a throwaway world on a thread of its own while the boot waits, so the
/// first real level's build runs code that is already compiled instead of stalling a frame on
/// the JIT. The throwaway world has its own clock, random source, in-memory preferences and no
/// analytics client; nothing of it reaches the world that plays, and it is dropped when done (in a
/// window after it was drawn once, unseen, so the first level's pictures find their drawing code
/// and graphics state ready too).
/// </summary>
public sealed class LevelWarmUp : Component
{
    public const string ObjectName = "LevelWarmUp";
    // Enough frames for every start, the first layout and the banner's first steps.
    const int FramesPerScene = 10;
    // A level past the boosters' unlocks, so their unlocked looks are built too.
    const int LateLevel = 30;

    Thread? _thread;
    volatile Exception? _fault;
    volatile bool _done;
    // The throwaway world, until a window has drawn it once (its drawing code is then warm too).
    World? _warmed;

    /// <summary>The warm-up has ended (or failed); its world is gone.</summary>
    public bool Done => _done;

    protected override void Start()
    {
        var assets = World.Resources.Root;
        bool drawn = !World.IsHeadless;
        _thread = new Thread(() => Run(assets, drawn)) { Name = "Level warm-up", IsBackground = true, Priority = ThreadPriority.BelowNormal };
        _thread.Start();
    }

    protected override void Update()
    {
        if (!_done) return;
        if (_fault != null) World.Log.Warning("warming the level code up failed (the first level may load slower): " + _fault.Message);
        else if (!World.IsHeadless && _warmed != null) World.Rendering.OfferWarmUpDraw(_warmed);
        _warmed = null;
        _thread = null;
        GameObject.Destroy(GameObject);
    }

    void Run(string assetsDirectory, bool drawn)
    {
        try
        {
            var world = Build(assetsDirectory);
            if (drawn) _warmed = world;
        }
        catch (Exception e)
        {
            _fault = e;
        }
        finally
        {
            _done = true;
        }
    }

    /// <summary>
    /// Builds the first tutorial level and a late game level in a world of their own, stepping each
    /// a few frames, on the calling thread (meant for a thread of its own: the world it makes is
    /// that thread's current one). Returns the world, weakly: nothing else keeps it.
    /// </summary>
    public static WeakReference<World> WarmUp(string assetsDirectory) => new(Build(assetsDirectory));

    static World Build(string assetsDirectory)
    {
        var world = new World(new WorldOptions { AssetsDirectory = assetsDirectory, Headless = true });
        Exception? fault = null;
        world.Log.MessageLogged += m => fault ??= m.Exception;
        GameScenes.Register(world.Scenes.Register);
        var lists = GameSettings.SelectedSceneLoadSettings;
        if (lists != null)
        {
            foreach (var level in new[] { 1, LateLevel })
            {
                PlayerPrefKeys.CurrentLevel = level;
                world.Scenes.LoadScene(lists.GetLevelScene(level).Name);
                for (int i = 0; i < FramesPerScene; i++) world.Step(1f / 60);
            }
        }
        if (fault != null) throw new InvalidOperationException(fault.Message, fault);
        return world;
    }
}
