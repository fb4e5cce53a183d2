using Engine.Raylib;
using Engine;
using Game.Boosters;
using Game.Puzzle.GamePlay.CardHolders;
using Game.Puzzle.GamePlay.CardStacks;
using Game.Scenes;

namespace TestHelper;

/// <summary>
/// Plays the booster scenes in one window of its own and saves their pictures into the folder given:
/// the bar's looks (free and locked, priced and unaffordable), the hammer mid-strike, the swap
/// mid-jump. Checks what it can see on the way; prints "ok" and exits 0, or the failure and exits 1.
/// <code>shots &lt;folder&gt;</code>
/// With "offers" after the folder it draws the level-end offer instead: the "×2" button with its
/// ad icon and with its spinner, and the prompt it opens. With "keys" it plays a level with the
/// keyboard alone: the stack gliding to the holder the arrows chose, under the drag's highlight, and
/// the hammer's marker over the holder the arrows picked. With "menus" it works the panels with the
/// keyboard: the upgrades panel over a won level and the level grid, each with the focus ring, and
/// the upgrades again once the mouse has moved.
/// With "player" it draws what a player meets around a level: a level in a tall and in a wide window, the
/// warning one stack before the line, the fail card over the lost board, a booster waiting for its holder,
/// a new booster's introduction, the settings with their ways out, and the upgrades saying what they do, and a locked level's answer on the level grid.
/// <code>shots &lt;folder&gt; offers|keys|menus|player</code>
/// </summary>
static class Shots
{
    public const string Usage = "shots <folder> [offers|keys|menus|player]";

    const float Frame = 1f / 60f;
    static string _folder = "";

    static string Shot(string name) => Path.Combine(_folder, name);

    public static int Run(string[] args)
    {
        if (args.Length is not (1 or 2) || (args.Length == 2 && args[1] is not ("offers" or "keys" or "menus" or "player"))) return Program.UsageError(Usage);
        _folder = args[0];
        Directory.CreateDirectory(_folder);
        try
        {
            if (args.Length == 1) RunBoosters();
            else if (args[1] == "offers") RunOffers();
            else if (args[1] == "menus") RunMenus();
            else if (args[1] == "player") RunPlayer();
            else RunKeys();
            Console.WriteLine("ok");
            return 0;
        }
        catch (Exception e)
        {
            Console.WriteLine("failed: " + e.Message);
            Console.Error.WriteLine(e);
            return 1;
        }
    }

    static void Check(bool condition, string what)
    {
        if (!condition) throw new InvalidOperationException(what);
    }

    static void RunBoosters()
    {

        // Level 5: hammer and shuffle unlocked and free, swap locked until level 7.
        var (world, window, puzzle) = Open("GameScene3", level: 5, money: 0, count: 0);
        var bar = puzzle.References.BoosterManager!.boosters;
        var face = bar.Select(b => Centre(b.button!) + new Vector2(-40, 30)).ToArray(); // beside the icon
        // Where the test reads each button's face colour in the pictures.
        for (int i = 0; i < face.Length; i++) Console.WriteLine($"face {i} {(int)face[i].X} {(int)face[i].Y}");
        Shoot(world, window, Shot("booster-bar-free-locked.png"));
        Check(bar.Take(2).All(b => b.priceText!.Text == "Free"), "the unused boosters show Free");
        Check(bar[2].lockedText!.Text == "LV7", "the locked swap shows LV7");

        // Level 10 with 110 money, each used once: the hammer's 120 is out of reach, the shuffle's 100 is
        // not. The same window shows the next scene, as the game loads one level after another.
        world.Prefs.SetInt("CurrentLevel", 10);
        world.Prefs.SetFloat("PlayerMoney", 110);
        foreach (var key in new[] { HammerBooster.BuyCountPrefKey, ShuffleBooster.BuyCountPrefKey, SwapHolderBooster.BuyCountPrefKey })
            world.Prefs.SetInt(key, 1);
        puzzle = Load(world, window, "GameScene8");
        bar = puzzle.References.BoosterManager!.boosters;
        Shoot(world, window, Shot("booster-bar-priced.png"));
        Check(string.Join("|", bar.Select(b => b.priceText!.Text)) == "120 |100 |150 ", "the used boosters show their prices");

        // Level 8, nothing used yet: the hammer comes down on the tallest pile, then two holders trade places.
        world.Prefs.SetInt("CurrentLevel", 8);
        world.Prefs.SetFloat("PlayerMoney", 0);
        foreach (var key in new[] { HammerBooster.BuyCountPrefKey, ShuffleBooster.BuyCountPrefKey, SwapHolderBooster.BuyCountPrefKey })
            world.Prefs.SetInt(key, 0);
        puzzle = Load(world, window, "GameScene4");
        var refs = puzzle.References;
        var hammer = refs.BoosterManager!.boosters.OfType<HammerBooster>().Single();
        var holders = puzzle.Puzzle.holdersOnScene;
        var target = holders.OrderByDescending(h => h.CardsInHolder.Count).First();
        Tap(world, window, Centre(hammer.button!));
        Tap(world, window, OnHolder(target));
        Check(hammer.SpawnedHammer != null, "the hammer appears after the tap");
        Step(world, window, 27); // the strike lands at half a second
        Shoot(world, window, Shot("hammer-strike.png"));
        var hammerAt = Camera.Main!.WorldToScreenPoint(hammer.SpawnedHammer!.Transform.Position);
        for (int i = 0; i < 120 && hammer.SpawnedHammer != null; i++) Step(world, window);
        Check(target.CardsInHolder.Count == 0, "the hammer empties the holder");
        Check(refs.InputController!.inputType == InputType.Gameplay, "the game takes cards again after the hammer");
        Check(hammerAt.Z > 0, "the hammer is in front of the camera");

        var swap = refs.BoosterManager!.boosters.OfType<SwapHolderBooster>().Single();
        var (a, b) = (holders[1], holders[3]);
        int ida = a.holderOrderID;
        Tap(world, window, Centre(swap.button!));
        Tap(world, window, OnHolder(a));
        Step(world, window, 16);
        Tap(world, window, OnHolder(b));
        Step(world, window, 8); // in the air
        Shoot(world, window, Shot("swap-jump.png"));
        Check(a.Transform.Position.Y > 0.6f, "the first holder is up in its jump");
        for (int i = 0; i < 60 && swap.IsChoosing; i++) Step(world, window);
        window.Close(world);
        Check(b.holderOrderID == ida, "the swapped holders exchange their order ids");
    }

    static void RunOffers()
    {
        var world = new World(new WorldOptions { Headless = false, Seed = 3 });
        world.MakeCurrent();
        world.Prefs.SetInt("CurrentLevel", 2);
        // The offer is made only where a video can be shown: here, in the debug-ads mode.
        world.Prefs.SetInt("IsDebugAdsEnable", 1);
        var window = new RaylibWindow();
        window.Open(world);
        var ads = new GameObject("Ads");
        GameObject.DontDestroyOnLoad(ads);
        ads.AddComponent<Ark.Roost.Monetization.RWStatusHandler>();
        var rw = ads.AddComponent<Ark.Roost.Monetization.RWManager>();
        LevelScenePuzzle? puzzle = null;
        LevelInterface? ui = null;
        world.Scenes.Register("GameScene2", s => (puzzle, ui) = LevelSceneBuilder.BuildLevelScene(s));
        world.Scenes.LoadScene("GameScene2");
        for (int i = 0; i < 200 && !(puzzle != null && puzzle.Input.Enabled && puzzle.Input.isInputEnable); i++) Step(world, window);
        ui!.InGameUI.TapToStart();
        Step(world, window, 20);
        ui.UIManager.SuccessGame();
        Step(world, window, 150);

        var offer = world.FindFirst<Game.Offers.DoubleRewardOffer>()!;
        var spinner = offer.GetComponentInChildren<Ark.Roost.UI.Prompts.SpinnerBtn>()!;
        Check(offer.GameObject.ActiveInHierarchy, "the success panel shows the offer button");
        Check(spinner.IsAdAvailable && spinner.adsIcon!.ActiveSelf, "a polled video lights the ad icon");
        Shoot(world, window, Shot("offer-button-ready.png"));

        // Held unavailable while the spinner turns a quarter.
        rw.rwStatusHandler.Enabled = false;
        rw.rwStatusHandler.StopAllRoutines();
        rw.RewardedVideoHandler.ResetRwCheck();
        Step(world, window, 45);
        Check(spinner.IsSpinning && spinner.spinnerIcon!.ActiveSelf, "without a video the spinner turns");
        Shoot(world, window, Shot("offer-button-spinner.png"));

        rw.rwStatusHandler.Enabled = true;
        rw.rwStatusHandler.Setup();
        Tap(world, window, Centre(offer.acceptButton!));
        Step(world, window, 130);
        Check(offer.prompt!.IsOpen && offer.prompt.refuseButton!.GameObject.ActiveSelf, "the prompt is open with its refuse button");
        Shoot(world, window, Shot("offer-prompt.png"));
        window.Close(world);
    }

    static void RunKeys()
    {
        // Level 8, nothing used yet: every booster free. Keys only from the start overlay on.
        var world = new World(new WorldOptions { Headless = false, Seed = 3 });
        world.MakeCurrent();
        world.Prefs.SetInt("CurrentLevel", 8);
        var window = new RaylibWindow();
        window.Open(world);
        LevelScenePuzzle? puzzle = null;
        LevelInterface? ui = null;
        world.Scenes.Register("GameScene3", s => (puzzle, ui) = LevelSceneBuilder.BuildLevelScene(s));
        world.Scenes.LoadScene("GameScene3");
        for (int i = 0; i < 200 && !(puzzle != null && puzzle.Input.Enabled && puzzle.Input.isInputEnable); i++) Step(world, window);
        Key(world, window, Engine.Key.Enter);
        Check(ui!.InGameUI.isStarted, "Enter starts the level");

        var holders = puzzle!.Puzzle.holdersOnScene.OrderBy(h => h.Transform.Position.X).ToList();
        Key(world, window, Engine.Key.Right);
        Key(world, window, Engine.Key.Right);
        Step(world, window, 4); // still gliding
        var aimed = holders[^1];
        Check(aimed.highlight.ActiveSelf, "the drag's highlight stands over the holder the keys chose");
        Console.WriteLine($"column {Column(aimed)}");
        Shoot(world, window, Shot("keyboard-play.png"));
        Key(world, window, Engine.Key.Space);
        for (int i = 0; i < 300 && !puzzle.Input.AcceptsMove; i++) Step(world, window);
        Check(puzzle.Input.AcceptsMove, "the next stack comes");

        var hammer = puzzle.References.BoosterManager!.boosters.OfType<HammerBooster>().Single();
        Key(world, window, Engine.Key.Digit1);
        Check(hammer.IsWaitingForTarget, "1 starts the hammer");
        Key(world, window, Engine.Key.Right);
        Step(world, window, 40); // the popup has come in and the press sprung back
        var keys = world.FindFirst<Game.Controls.KeyPlayController>()!;
        var marked = keys.MarkedHolder!;
        Check(marked.CardsInHolder.Count > 0, "the marker stands over a pile");
        Console.WriteLine($"marked {Column(marked)}");
        // A point on the top card of the marked pile, and one on the marker's bright edge.
        var card = Camera.Main!.WorldToScreenPoint(marked.CardsInHolder[^1].Transform.Position);
        Console.WriteLine($"pile {(int)card.X} {(int)card.Y}");
        var edge = Camera.Main!.WorldToScreenPoint(keys.targetMarker!.Transform.Find("RightEdge")!.Position + new Vector3(0, 0.2f, 0));
        Console.WriteLine($"edge {(int)edge.X} {(int)edge.Y}");
        Shoot(world, window, Shot("keyboard-hammer.png"));
        Key(world, window, Engine.Key.Escape);
        Check(!hammer.IsWaitingForTarget, "Escape cancels the hammer");
        window.Close(world);
    }

    static void RunMenus()
    {
        var world = new World(new WorldOptions { Headless = false, Seed = 3 });
        world.MakeCurrent();
        world.Prefs.SetInt("CurrentLevel", 3);
        world.Prefs.SetInt("ReachedLevel", 3);
        Introduced(world);
        world.Prefs.SetFloat("PlayerMoney", 10);
        var window = new RaylibWindow();
        window.Open(world);
        LevelScenePuzzle? puzzle = null;
        LevelInterface? ui = null;
        world.Scenes.Register("GameScene1", s => (puzzle, ui) = LevelSceneBuilder.BuildLevelScene(s));
        world.Scenes.LoadScene("GameScene1");
        for (int i = 0; i < 200 && !(puzzle != null && puzzle.Input.Enabled && puzzle.Input.isInputEnable); i++) Step(world, window);
        Key(world, window, Engine.Key.Escape); // the settings
        Step(world, window, 20);
        Key(world, window, Engine.Key.Down);
        Shoot(world, window, Shot("keyboard-settings.png"));
        Key(world, window, Engine.Key.Escape);
        Check(!ui!.UIManager.IsFocusingPanel, "Escape closes the settings");
        ui.UIManager.SuccessGame();
        Step(world, window, 40);
        Shoot(world, window, Shot("keyboard-success.png"));
        Key(world, window, Engine.Key.Down); // shows the focus on Continue
        Key(world, window, Engine.Key.Down);
        Key(world, window, Engine.Key.Enter);
        Step(world, window, 30); // the card pops in
        var focus = world.Ui.Focus;
        Check(ui.Upgrades!.IsOpen, "Enter on Upgrades opens the panel");
        Key(world, window, Engine.Key.Down);
        Check(focus.RingVisible && focus.Focused?.Name == "BuyButton", "the focus is on a buy button");
        Console.WriteLine($"ring {RingPoint(focus.Focused!)}");
        Shoot(world, window, Shot("keyboard-upgrades.png"));
        world.Input.MovePointer(new Vector2(30, 30));
        Step(world, window, 2);
        Shoot(world, window, Shot("keyboard-upgrades-mouse.png"));
        Check(!focus.RingVisible, "the ring hides when the mouse moves");

        var lists = new Ark.Roost.Settings.SceneLoadSettingsSO();
        for (int i = 1; i <= 16; i++) lists.gameSceneList.Add(new Ark.Roost.Settings.SceneReference($"Scenes/GameScene{i}.scene"));
        Ark.Roost.Settings.GameSettings.SelectedSceneLoadSettings = lists;
        world.Scenes.Register(LevelSelectBuilder.SceneName, s => LevelSelectBuilder.Build(s));
        world.Scenes.LoadScene(LevelSelectBuilder.SceneName);
        Step(world, window, 5);
        Key(world, window, Engine.Key.Right); // shows the focus on the current level
        int reached = world.Prefs.GetInt("ReachedLevel", 1);
        Check(focus.Focused?.Name == $"Level {reached}", $"the focus starts on the current level, not {focus.Focused?.Name}");
        Key(world, window, Engine.Key.Left);
        Check(focus.Focused?.Name == $"Level {reached - 1}", "the arrows move over the grid");
        Step(world, window, 20);
        Console.WriteLine($"grid {RingPoint(focus.Focused!)}");
        Shoot(world, window, Shot("keyboard-grid.png"));
        window.Close(world);
    }

    static void RunPlayer()
    {
        // Level 8 in a tall window: every booster unlocked and free, the hammer waiting for its holder.
        var (world, window, puzzle) = Open("GameScene4", level: 8, money: 260, count: 0);
        Step(world, window, 30);
        Shoot(world, window, Shot("level-portrait.png"));
        var hammer = puzzle.References.BoosterManager!.boosters.OfType<HammerBooster>().Single();
        Tap(world, window, Centre(hammer.button!));
        Step(world, window, 40); // the press has sprung back
        Check(hammer.IsWaitingForTarget && hammer.selectedLook!.ActiveSelf, "the hammer waits for its holder, selected");
        // The middle of the ring's left side.
        var ring = ((RectTransform)hammer.selectedLook!.Transform).GetWorldBounds();
        Console.WriteLine($"ring {(int)(ring.X + 4)} {(int)ring.Center.Y}");
        Shoot(world, window, Shot("booster-selected.png"));
        hammer.TakeTap(BoosterTap.Cancel, null);
        Step(world, window, 20);

        // The settings, with Restart and Levels.
        var settings = Ark.Roost.UI.UIManager.Instance!.SettingsUI!;
        Tap(world, window, Centre(settings.settingsButton!));
        Step(world, window, 25);
        Shoot(world, window, Shot("settings.png"));
        settings.HandleCloseButtonClick();
        Step(world, window, 5);
        window.Close(world);

        // The same level in a wide window: the columns.
        (world, window, puzzle) = Open("GameScene4", level: 8, money: 260, count: 0, width: 960, height: 540);
        Step(world, window, 30);
        Check(puzzle.Layout!.Plan!.Arrangement != ScreenArrangement.Stacked, "a wide window gets the columns");
        Shoot(world, window, Shot("level-wide.png"));
        window.Close(world);

        // One stack short of the line: the pile and the line pulse. Then the loss, its card under the board.
        (world, window, puzzle) = Open("GameScene4", level: 8, money: 0, count: 1);
        var holders = puzzle.Puzzle.holdersOnScene;
        var warning = world.FindFirst<Game.Puzzle.Managers.LossWarning>()!;
        var pile = holders.OrderByDescending(h => h.CardsInHolder.Count).First();
        for (int drops = 0; drops < 12 && !warning.IsWarning; drops++) DropOn(world, window, puzzle, pile);
        Check(warning.IsWarning, "a pile comes within one stack of the line");
        Step(world, window, 27); // near the pulse's height
        Check(!puzzle.Puzzle.IsLevelOver && pile.danger!.ActiveSelf, "the pile glows while the level goes on");
        // A point on the line's dash at the right (clear of the pile), and one beside the pile within its glow.
        var line = puzzle.Line.Transform.Position;
        Console.WriteLine($"line {Point(new Vector3(2.9f, line.Y, line.Z))}");
        Console.WriteLine($"glow {Point(pile.Transform.Position + new Vector3(0.55f, 0.5f, 0.44f))}");
        Shoot(world, window, Shot("loss-warning.png"));
        for (int drops = 0; drops < 6 && !puzzle.Puzzle.IsLevelOver; drops++) DropOn(world, window, puzzle, pile);
        Check(puzzle.Puzzle.IsLevelOver, "the level is lost");
        Step(world, window, 90);
        var card = ((RectTransform)world.FindFirst<Ark.Roost.UI.InGameUI>()!.failPanel!.Transform.Find("Fit/Card")!).GetWorldBounds();
        Console.WriteLine($"failcard {(int)card.X} {(int)card.Y} {(int)card.XMax} {(int)card.YMax}");
        Shoot(world, window, Shot("fail-panel.png"));
        window.Close(world);

        // Level 3 brings the hammer: its introduction as the banner folds.
        world = new World(new WorldOptions { Headless = false, Seed = 3 });
        world.MakeCurrent();
        world.Prefs.SetInt("CurrentLevel", 3);
        world.Prefs.SetInt(Game.Tutorials.HandFtue.IsFtueCompleteKey, 1);
        window = new RaylibWindow();
        window.Open(world);
        LevelInterface? ui = null;
        world.Scenes.Register("GameScene1", s => (_, ui) = LevelSceneBuilder.BuildLevelScene(s));
        world.Scenes.LoadScene("GameScene1");
        for (int i = 0; i < 200 && !(ui?.Intro?.IsShowing ?? false); i++) Step(world, window);
        Step(world, window, 25);
        Check(ui!.Intro!.IsShowing, "the hammer's introduction shows");
        Shoot(world, window, Shot("booster-intro.png"));

        // Won with the upgrades bought: the cards say what they do.
        ui.Intro.GotIt();
        world.Prefs.SetInt("UpgradeIndex_Income", 1);
        world.Prefs.SetInt("UpgradeIndex_Add", 2);
        world.Prefs.SetFloat("PlayerMoney", 40);
        ui.UIManager.SuccessGame();
        Step(world, window, 100);
        Shoot(world, window, Shot("level-won.png"));
        ui.Upgrades!.Open();
        Step(world, window, 30);
        Shoot(world, window, Shot("upgrades-bought.png"));

        // The level grid: a locked level's answer comes up from the bottom, clear of the first rows.
        var lists = new Ark.Roost.Settings.SceneLoadSettingsSO();
        for (int i = 1; i <= 16; i++) lists.gameSceneList.Add(new Ark.Roost.Settings.SceneReference($"Scenes/GameScene{i}.scene"));
        Ark.Roost.Settings.GameSettings.SelectedSceneLoadSettings = lists;
        world.Scenes.Register(LevelSelectBuilder.SceneName, s => LevelSelectBuilder.Build(s));
        world.Scenes.LoadScene(LevelSelectBuilder.SceneName);
        EffectsOverlay.Build(); // the run's toasts, as the boot scene makes them
        Step(world, window, 20);
        var locked = world.FindAll<Button>().First(b => b.Name == "Level 9");
        var second = ((RectTransform)world.FindAll<Button>().First(b => b.Name == "Level 5").Transform).GetWorldBounds();
        Tap(world, window, Centre(locked));
        Step(world, window, 40);
        var toast = Ark.Roost.UI.Effects.MessageSender.Instance!.messageHolders.Single(h => h.GameObject.ActiveSelf).GetWorldBounds();
        Check(toast.YMax < second.Y, $"the toast {toast} stays below the grid's second row {second}");
        Shoot(world, window, Shot("toast.png"));
        window.Close(world);
    }

    // Drags the stack over the holder, lets go, and waits for the next stack (or the level's end).
    static void DropOn(World world, RaylibWindow window, LevelScenePuzzle puzzle, CardHolder holder)
    {
        var stack = world.FindFirst<CardStack>()!;
        var from = OnDragPlane(stack.Transform.Position.X, stack.Transform.Position.Y);
        var to = OnDragPlane(holder.Transform.Position.X, stack.Transform.Position.Y);
        world.Input.SetPointer(true, from);
        Step(world, window);
        for (int i = 0; i < 30; i++)
        {
            world.Input.SetPointer(true, to);
            Step(world, window);
        }
        world.Input.SetPointer(false, to);
        Step(world, window);
        for (int i = 0; i < 30 && puzzle.Input.isInputEnable && !puzzle.Puzzle.IsLevelOver; i++) Step(world, window);
        for (int i = 0; i < 400 && !(puzzle.Input.isInputEnable && !puzzle.Match.IsMatching) && !puzzle.Puzzle.IsLevelOver; i++) Step(world, window);
        Step(world, window, 2);
    }

    // A world point where it shows on the screen, as "x y" from the lower left.
    static string Point(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return $"{(int)p.X} {(int)p.Y}";
    }

    static Vector2 OnDragPlane(float x, float y)
    {
        var p = Camera.Main!.WorldToScreenPoint(new Vector3(x, y, CardStackInputHandler.DragPlaneZ));
        return new Vector2(p.X, p.Y);
    }

    // The middle of the ring's band, left of the button's middle.
    static string RingPoint(Button button)
    {
        var bounds = ((RectTransform)button.Transform).GetWorldBounds();
        float scale = World.Current.FindFirst<Game.Controls.FocusRing>()!.canvas!.ScaleFactor;
        var p = new Vector2(bounds.X - (Game.Controls.FocusRing.Pad - Game.Controls.FocusRing.Thickness / 2f) * scale, bounds.Center.Y);
        return $"{(int)p.X} {(int)p.Y}";
    }

    static void Key(World world, RaylibWindow window, Key key)
    {
        world.Input.TapKey(key);
        Step(world, window, 2);
    }

    // A point on the holder's column, above its pile, where only the highlight or the marker is drawn.
    static string Column(CardHolder holder)
    {
        var p = Camera.Main!.WorldToScreenPoint(holder.Transform.Position + new Vector3(0, 1.2f, 0.4f));
        return $"{(int)p.X} {(int)p.Y}";
    }

    /// <summary>Every booster's introduction already seen, so no card comes up over the level a picture shows.</summary>
    static void Introduced(World world)
    {
        foreach (var intro in new[] { "Hammer", "Shuffle", "Swap" })
            world.Prefs.SetInt(BoosterIntroduction.StoredKeyPrefix + intro, 1);
        // The first level's hand is behind this player too.
        world.Prefs.SetInt(Game.Tutorials.HandFtue.IsFtueCompleteKey, 1);
    }

    /// <summary>A shipped level scene in a window world, started, at a level and balance and with booster counts.</summary>
    static (World World, RaylibWindow Window, LevelScenePuzzle Puzzle) Open(string scene, int level, float money, int count, int width = 540, int height = 960)
    {
        var world = new World(new WorldOptions { Headless = false, Seed = 3 });
        world.MakeCurrent();
        world.Prefs.SetInt("CurrentLevel", level);
        world.Prefs.SetFloat("PlayerMoney", money);
        Introduced(world);
        foreach (var key in new[] { HammerBooster.BuyCountPrefKey, ShuffleBooster.BuyCountPrefKey, SwapHolderBooster.BuyCountPrefKey })
            world.Prefs.SetInt(key, count);
        var window = new RaylibWindow(new WindowSettings { Width = width, Height = height });
        window.Open(world);
        return (world, window, Load(world, window, scene));
    }

    /// <summary>Loads a level scene into the open window, past its banner and its tap to start.</summary>
    static LevelScenePuzzle Load(World world, RaylibWindow window, string scene)
    {
        LevelScenePuzzle? puzzle = null;
        LevelInterface? ui = null;
        world.Scenes.Register(scene, s => (puzzle, ui) = LevelSceneBuilder.BuildLevelScene(s));
        world.Scenes.LoadScene(scene);
        for (int i = 0; i < 200 && !(puzzle != null && puzzle.Input.Enabled && puzzle.Input.isInputEnable); i++) Step(world, window);
        ui!.InGameUI.TapToStart();
        Step(world, window, 20);
        return puzzle!;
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

}
