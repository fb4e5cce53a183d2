using Ark.Roost.Utilities;
using Deckhold.Tests.Support;
using Engine.Raylib;
using Engine;
using Game.Boosters;
using Game.Puzzle.GamePlay.CardHolders;
using Game.Puzzle.Managers;
using Game.Scenes;
using Xunit.Abstractions;

namespace Deckhold.Tests.Window;

/// <summary>
/// The booster bar and two boosters in motion, drawn by the real window: the bar's looks (free,
/// priced, unaffordable, locked), the hammer mid-strike and the swap mid-jump. The pictures are
/// kept where DECKHOLD_SHOTS points (for the docs), in a temporary folder otherwise.
/// </summary>
[Collection(WindowCollection.Name)]
public class BoosterWindowTests(ITestOutputHelper output)
{
    const float Frame = 1f / 60f;

    bool NoDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        output.WriteLine("No DISPLAY: window drawing needs one (run under xvfb-run); not run here.");
        return true;
    }

    sealed class Shots : IDisposable
    {
        readonly TempDir? _temp;
        public Shots()
        {
            var kept = Environment.GetEnvironmentVariable("DECKHOLD_SHOTS");
            if (string.IsNullOrEmpty(kept)) _temp = new TempDir();
            else Directory.CreateDirectory(kept);
            Folder = _temp?.Path ?? kept!;
        }
        public string Folder { get; }
        public string File(string name) => System.IO.Path.Combine(Folder, name);
        public void Dispose() => _temp?.Dispose();
    }

    /// <summary>A shipped level scene in a window world, started, at a level and balance and with booster counts.</summary>
    static (World World, RaylibWindow Window, LevelScenePuzzle Puzzle) Open(string scene, int level, float money, int count)
    {
        var world = new World(new WorldOptions { Headless = false, Seed = 3 });
        world.MakeCurrent();
        world.Prefs.SetInt("CurrentLevel", level);
        world.Prefs.SetFloat("PlayerMoney", money);
        foreach (var key in new[] { HammerBooster.BuyCountPrefKey, ShuffleBooster.BuyCountPrefKey, SwapHolderBooster.BuyCountPrefKey })
            world.Prefs.SetInt(key, count);
        LevelScenePuzzle? puzzle = null;
        LevelInterface? ui = null;
        world.Scenes.Register(scene, s => (puzzle, ui) = LevelSceneBuilder.BuildLevelScene(s));
        var window = new RaylibWindow();
        window.Open(world);
        world.Scenes.LoadScene(scene);
        for (int i = 0; i < 200 && !(puzzle != null && puzzle.Input.Enabled && puzzle.Input.isInputEnable); i++) Step(world, window);
        ui!.InGameUI.TapToStart();
        Step(world, window, 20);
        return (world, window, puzzle!);
    }

    static void Step(World world, RaylibWindow window, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            world.Step(Frame);
            window.Present(world, null);
        }
    }

    static void Shoot(World world, RaylibWindow window, string file)
    {
        world.Step(Frame);
        window.Present(world, file);
    }

    static void Tap(World world, RaylibWindow window, Vector2 at)
    {
        world.Input.SetPointer(true, at);
        Step(world, window);
        world.Input.SetPointer(false, at);
        Step(world, window);
    }

    static Vector2 Centre(Component c) => ((RectTransform)c.Transform).GetWorldBounds().Center;

    static Vector2 OnHolder(CardHolder holder)
    {
        var p = Camera.Main!.WorldToScreenPoint(holder.Transform.Position + new Vector3(0, 0.05f, 0));
        return new Vector2(p.X, p.Y);
    }

    static Color PixelAt((int W, int H, byte[] Rgba) shot, Vector2 enginePixel)
    {
        int x = (int)enginePixel.X, y = shot.H - 1 - (int)enginePixel.Y;
        int i = (y * shot.W + x) * 4;
        return Color.FromBytes(shot.Rgba[i], shot.Rgba[i + 1], shot.Rgba[i + 2]);
    }

    // Warm faces for the hammer, cool for the shuffle, grey for the unaffordable and locked looks.
    static bool Greyish(Color c) => MathF.Abs(c.R - c.B) < 0.12f && MathF.Abs(c.R - c.G) < 0.12f;

    [Fact]
    public void The_bar_shows_free_priced_unaffordable_and_locked_buttons()
    {
        if (NoDisplay()) return;
        using var shots = new Shots();

        // Level 5: hammer and shuffle unlocked and free, swap locked until level 7.
        var (world, window, puzzle) = Open("GameScene3", level: 5, money: 0, count: 0);
        var bar = puzzle.References.BoosterManager!.boosters;
        var face = bar.Select(b => Centre(b.button!) + new Vector2(-40, 30)).ToArray(); // beside the icon
        Shoot(world, window, shots.File("booster-bar-free-locked.png"));
        window.Close(world);
        var free = PngReader.Read(shots.File("booster-bar-free-locked.png"));
        Assert.Equal(["Free", "Free"], bar.Take(2).Select(b => b.priceText!.Text));
        Assert.Equal("LV7", bar[2].lockedText!.Text);
        Assert.False(Greyish(PixelAt(free, face[0])), "the free hammer shows its colour");
        Assert.True(Greyish(PixelAt(free, face[2])), "the locked swap is grey");

        // Level 10 with 110 money, each used once: the hammer's 120 is out of reach, the shuffle's 100 is not.
        (world, window, puzzle) = Open("GameScene8", level: 10, money: 110, count: 1);
        bar = puzzle.References.BoosterManager!.boosters;
        Shoot(world, window, shots.File("booster-bar-priced.png"));
        window.Close(world);
        var priced = PngReader.Read(shots.File("booster-bar-priced.png"));
        Assert.Equal(["120 ", "100 ", "150 "], bar.Select(b => b.priceText!.Text));
        Assert.True(Greyish(PixelAt(priced, face[0])), "the unaffordable hammer is grey");
        Assert.False(Greyish(PixelAt(priced, face[1])), "the affordable shuffle shows its colour");
        output.WriteLine("pictures in " + shots.Folder);
    }

    [Fact]
    public void The_hammer_strikes_and_the_swap_jumps_on_screen()
    {
        if (NoDisplay()) return;
        using var shots = new Shots();
        var (world, window, puzzle) = Open("GameScene4", level: 8, money: 0, count: 0);
        var refs = puzzle.References;
        var hammer = refs.BoosterManager!.boosters.OfType<HammerBooster>().Single();
        var holders = puzzle.Puzzle.holdersOnScene;
        var target = holders.OrderByDescending(h => h.CardsInHolder.Count).First();
        Tap(world, window, Centre(hammer.button!));
        Tap(world, window, OnHolder(target));
        Assert.NotNull(hammer.SpawnedHammer);
        Step(world, window, 27); // the strike lands at half a second
        Shoot(world, window, shots.File("hammer-strike.png"));
        var hammerAt = Camera.Main!.WorldToScreenPoint(hammer.SpawnedHammer!.Transform.Position);
        for (int i = 0; i < 120 && hammer.SpawnedHammer != null; i++) Step(world, window);
        Assert.Empty(target.CardsInHolder);
        Assert.Equal(InputType.Gameplay, refs.InputController!.inputType);
        Assert.True(hammerAt.Z > 0, "the hammer is in front of the camera");

        var swap = refs.BoosterManager!.boosters.OfType<SwapHolderBooster>().Single();
        var (a, b) = (holders[1], holders[3]);
        int ida = a.holderOrderID;
        Tap(world, window, Centre(swap.button!));
        Tap(world, window, OnHolder(a));
        Step(world, window, 16);
        Tap(world, window, OnHolder(b));
        Step(world, window, 8); // in the air
        Shoot(world, window, shots.File("swap-jump.png"));
        Assert.True(a.Transform.Position.Y > 0.6f, "the first holder is up in its jump");
        for (int i = 0; i < 60 && swap.IsChoosing; i++) Step(world, window);
        window.Close(world);
        Assert.Equal(ida, b.holderOrderID);
        output.WriteLine("pictures in " + shots.Folder);
    }
}
