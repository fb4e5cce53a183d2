/*
 * Shows that static game state (money, level events, timers, the level-playing flag) belongs to
 * the world that is current, not to the process. Started brings a shipped scene into play, and a
 * Probe then counts what reaches its world through the static events and a timer. The first test
 * switches worlds by hand with MakeCurrent before each static call; the second plays whole scenes
 * in parallel and compares their outcomes.
 */
using Ark.Roost.Economy;
using Ark.Roost.SceneManagement;
using Ark.Roost.Utilities;
using Engine;
using Game.Puzzle.GamePlay.CardStacks;
using Game.Tests.Puzzle;
using Timer = Ark.Roost.Timers.Timer;

namespace Game.Tests;

/// <summary>Two games in one process, stepped in turns: nothing of one reaches the other.</summary>
public class WorldIsolationTests
{
    sealed class Probe
    {
        public int MoneyEvents, Starts, Transfers, Ticks;
        public readonly List<int> Completed = new();
        readonly World _world;
        /// <summary>
        /// The world's clock when the probe was made: 3 s then and 4.05 s now give (int)(1.05 /
        /// 0.1) = 10 firings due.
        /// </summary>
        readonly float _timerStart;

        /// <summary>Firings the 0.1 s timer owes for the time its own world has run.</summary>
        public int TicksDue => (int)((_world.Clock.Time - _timerStart) / 0.1f);

        /// <summary>
        /// MakeCurrent must come before the subscriptions and the timer, since they are static
        /// calls that attach to the current world. It also leaves this world current, so a caller
        /// with several probes has to choose its world again.
        /// </summary>
        public Probe(World world)
        {
            _world = world;
            _timerStart = world.Clock.Time;
            world.MakeCurrent();
            GameEconomy.OnPlayerMoneyUpdate += () => MoneyEvents++;
            LevelManager.LevelStart += _ => Starts++;
            LevelManager.LevelComplete += Completed.Add;
            CardStack.OnCardTransferToHolderStart += () => Transfers++;
            Timer.Create(() => Ticks++, 0.1f);
        }
    }

    // The first tap only takes the start overlay away.
    static PuzzleScene Started(string sceneName)
    {
        var s = PuzzleScene.Shipped(sceneName).Ready();
        s.Press(s.ScreenAt(2));
        s.Release(s.ScreenAt(2));
        s.Step(30);
        return s;
    }

    [Fact]
    public void Two_worlds_keep_their_own_money_level_events_and_timers()
    {
        var a = Started("GameScene2");
        var b = Started("GameScene3");
        var probeA = new Probe(a.World);
        var probeB = new Probe(b.World);

        a.World.MakeCurrent();
        GameEconomy.AdjustPlayerMoney(120);
        PlayerPrefKeys.CurrentLevel = 7;
        a.DropOn(0);
        a.Step(60);

        b.World.MakeCurrent();
        LevelManager.InitLevelComplete(null);
        b.Step(30);

        Assert.Equal((120f, 7), (a.World.Prefs.GetFloat("PlayerMoney"), a.World.Prefs.GetInt("CurrentLevel")));
        Assert.Equal(0f, b.World.Prefs.GetFloat("PlayerMoney"));
        Assert.Equal((1, 0), (probeA.MoneyEvents, probeB.MoneyEvents));
        Assert.Equal((1, 0), (probeA.Transfers, probeB.Transfers));
        Assert.Empty(probeA.Completed);
        Assert.Single(probeB.Completed);
        // Each world's timer ran on its own clock only.
        Assert.InRange(probeA.Ticks, probeA.TicksDue - 1, probeA.TicksDue + 1);
        Assert.InRange(probeB.Ticks, probeB.TicksDue - 1, probeB.TicksDue + 1);
        // World a has run at least 60 frames since its probe was made and world b only 30, so a
        // clock shared by both would bring the counts together and fail here.
        Assert.True(probeA.Ticks > probeB.Ticks + 5);

        a.World.MakeCurrent();
        Assert.True(LevelManager.IsLevelPlaying);
        b.World.MakeCurrent();
        Assert.False(LevelManager.IsLevelPlaying);
    }

    [Fact]
    public void Worlds_on_two_threads_play_whole_levels_side_by_side()
    {
        static (float Money, int Matched) Play()
        {
            // Nothing here calls MakeCurrent: the money goes to this scene only if Started leaves
            // its world current on this thread.
            var scene = Started("GameScene2");
            GameEconomy.AdjustPlayerMoney(5);
            for (int i = 0; i < 6; i++)
            {
                if (!scene.Puzzle.Input.Enabled) break;
                // The stride of 3 spreads the drops: with four holders they go to 0, 3, 2, 1, 0,
                // 3.
                scene.DropOn(i * 3 % scene.Holders.Count);
            }
            return (scene.World.Prefs.GetFloat("PlayerMoney"), scene.Puzzle.Puzzle.CurrentMatchValue);
        }

        var results = Enumerable.Range(0, 4).AsParallel().WithDegreeOfParallelism(4).Select(_ => Play()).ToList();
        Assert.All(results, r => Assert.Equal(results[0], r));
        Assert.Equal(5f, results[0].Money);
    }
}
