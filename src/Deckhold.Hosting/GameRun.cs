using Ark.Roost.Economy;
using Ark.Roost.Settings;
using Ark.Roost.Utilities;
using Deckhold.Hosting.Frames;
using Engine;
using Game.Autoplay;
using Game.Boosters;

namespace Deckhold.Hosting;

/// <summary>
/// The game's part of a run, set up by the host before the boot scene: the level to start at
/// (--level), the debug-build flag (--debug-build), the level counter that can end the run (--levels), the built-in player
/// (--autoplay), and the game's fields of the summary line.
/// </summary>
public sealed class GameRun
{
    public const string ObjectName = "Run";

    readonly World _world;

    GameRun(World world, LevelRunCounter counter, AutoplayDriver? bot)
    {
        _world = world;
        Counter = counter;
        Bot = bot;
    }

    public LevelRunCounter Counter { get; }
    /// <summary>The built-in player; none unless the run plays itself.</summary>
    public AutoplayDriver? Bot { get; }

    public static GameRun Attach(RunOptions options, World world)
    {
        world.MakeCurrent();
        if (options.Level is int level) PlayerPrefKeys.CurrentLevel = level;
        if (options.DebugBuild && GameSettings.GameSettingsSo is { } settings) settings.isDebugBuild = true;

        var run = new GameObject(world, ObjectName);
        GameObject.DontDestroyOnLoad(run);
        var counter = run.AddComponent<LevelRunCounter>();
        counter.QuitAfterLevels = options.Levels;
        var bot = options.Autoplay ? run.AddComponent<AutoplayDriver>() : null;
        if (bot != null) bot.UseBoosters = !options.NoBoosters;
        return new GameRun(world, counter, bot);
    }

    /// <summary>With the bot playing, a device backend's own pointer must not undo the bot's.</summary>
    public IFrameBackend Wrap(IFrameBackend backend) =>
        Bot == null || !backend.HasDevices ? backend : new BotPointerBackend(backend, Bot);

    /// <summary>
    /// levels, won and lost before the frame count; the stored level and money after it, then the
    /// booster uses completed in this run and the money they took.
    /// </summary>
    public void AddSummary(RunSummary summary)
    {
        const string frames = "frames";
        summary.Insert("levels", () => Counter.LevelsEnded, before: frames);
        summary.Insert("won", () => Counter.LevelsWon, before: frames);
        summary.Insert("lost", () => Counter.LevelsLost, before: frames);
        summary.Add("level", () => PlayerPrefKeys.CurrentLevel);
        summary.Add("money", () => Whole(GameEconomy.PlayerMoney));
        summary.Add("boosters", () => _world.Services.Get<BoosterUseStats>().Uses);
        summary.Add("spent", () => _world.Services.Get<BoosterUseStats>().Spent);
    }

    static object Whole(float money) => money == MathF.Floor(money) && MathF.Abs(money) < 1e15f ? (long)money : money;

    /// <summary>Lets the device feed its input, then puts the bot's pointer back over it.</summary>
    sealed class BotPointerBackend(IFrameBackend inner, AutoplayDriver bot) : IFrameBackend
    {
        public void Prepare(string assetsDirectory) => inner.Prepare(assetsDirectory);
        public bool HasDevices => inner.HasDevices;
        public void Open(World world) => inner.Open(world);

        public bool PollEvents(World world)
        {
            bool open = inner.PollEvents(world);
            bot.ApplyPointer(world.Input);
            return open;
        }

        public float FrameDelta(World world) => inner.FrameDelta(world);
        public void Present(World world, string? screenshotPath) => inner.Present(world, screenshotPath);
        public void Close(World world) => inner.Close(world);
        public void ShowFault(World world, string message, Func<bool> stopRequested) => inner.ShowFault(world, message, stopRequested);
        public void Dispose() => inner.Dispose();
    }
}
