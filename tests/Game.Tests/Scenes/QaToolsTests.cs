/*
 * Boots the shipped game into a level and checks the testers' tools: that they exist in a debug
 * build only, stay off the play field and each other, and respond to taps and keys. Boot prepares
 * the settings and steps the world until the level's PuzzleManager exists; the tests then find
 * components in that world, feed it pointer or key input and step it so that the input is handled.
 * Layout is judged by UI raycasts and by comparing screen rectangles.
 */
using Ark.Roost.DebugSystems.QA;
using Ark.Roost.DebugSystems;
using Ark.Roost.Economy;
using Ark.Roost.Settings;
using Engine;
using Game.Puzzle.GamePlay.CardHolders;
using Game.Puzzle.GamePlay.CardStacks;
using Game.Puzzle.Managers;
using Game.Scenes;

namespace Game.Tests.Scenes;

public class QaToolsTests
{
    /// <summary>The shipped game booted into a level, as a release or a debug build, on a screen of the given size.</summary>
    static GameWorld Boot(bool debugBuild, int level = 1, int width = 540, int height = 960)
    {
        var w = new GameWorld();
        w.World.Screen.SetSize(width, height);
        GameScenes.Register((name, build) => w.World.Scenes.Register(name, build));
        // The build kind and the level must be set before the boot scene loads, since the boot
        // decides from them what to bring up.
        GameSettings.GameSettingsSo!.isDebugBuild = debugBuild;
        Ark.Roost.Utilities.PlayerPrefKeys.CurrentLevel = level;
        w.World.Scenes.LoadScene(BootScene.Name);
        // The boot takes several frames and scenes, so the loop waits for the level's manager, for
        // at most 600 frames; the assert below catches a boot that never got there.
        for (int i = 0; i < 600 && w.World.FindFirst<PuzzleManager>() == null; i++) w.Step();
        w.Step(5);
        Assert.NotNull(w.World.FindFirst<PuzzleManager>());
        return w;
    }

    /// <summary>
    /// Inactive objects count too, so a release build passes only if the tools are absent and not
    /// merely hidden.
    /// </summary>
    static int Count<T>(World world) where T : class => world.FindAll<T>(includeInactive: true).Count;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_testers_tools_are_in_a_debug_build_only(bool debugBuild)
    {
        var w = Boot(debugBuild);
        var world = w.World;
        int expected = debugBuild ? 1 : 0;
        Assert.Equal(expected, Count<QAPanel>(world));
        Assert.Equal(expected, Count<QAMoneyButton>(world));
        Assert.Equal(expected, Count<QATimeScaleButton>(world));
        Assert.Equal(expected, Count<FPSCounter>(world));
        Assert.Equal(expected, Count<CreativePanel>(world));
        Assert.Equal(expected, Count<CreativeToggle>(world));
        Assert.Equal(expected, Count<TestScript>(world));
        if (!debugBuild) return;

        Assert.True(world.FindFirst<QAMoneyButton>()!.GameObject.ActiveInHierarchy);
        Assert.True(world.FindFirst<QATimeScaleButton>()!.GameObject.ActiveInHierarchy);
        Assert.Equal("Time Scale x1", world.FindFirst<QATimeScaleButton>()!.timeScaleTmp!.Text);

        // The next level brings its own panel and sound check; the counter and the creative corner stay, once.
        world.Scenes.LoadScene("TutorialScene2");
        w.Step(2);
        // Exactly one of each shows both that the level's own tools were built again and that the
        // lasting ones were not doubled.
        Assert.Equal([1, 1, 1, 1, 1], new[] { Count<QAPanel>(world), Count<TestScript>(world), Count<FPSCounter>(world), Count<CreativePanel>(world), Count<CreativeToggle>(world) });
    }

    [Theory]
    [InlineData(1, 540, 960)]
    [InlineData(7, 540, 960)] // six holders
    [InlineData(7, 540, 720)]
    [InlineData(12, 1280, 720)]
    public void No_tool_covers_the_holders_their_piles_or_the_stacks_path(int level, int width, int height)
    {
        var w = Boot(debugBuild: true, level, width, height);
        var world = w.World;
        var camera = Camera.Main!;
        var input = world.FindFirst<InputController>()!;
        // Sample points are taken in world space every quarter unit: up from each holder to just
        // above the spawn height, then across the whole range in which a stack can be dragged.
        var spawn = world.FindObject("SpawnPoint")!.Transform.Position;
        var points = new List<Vector3>();
        foreach (var holder in world.FindAll<CardHolder>())
            for (float y = holder.Transform.Position.Y; y <= spawn.Y + 0.5f; y += 0.25f)
                points.Add(holder.Transform.Position with { Y = y });
        // Four rows, from a quarter below the spawn point to half a unit above it, cover the
        // height of the stack as it moves sideways.
        for (float x = -input.BoundOnXValue; x <= input.BoundOnXValue; x += 0.25f)
            for (float dy = -0.25f; dy <= 0.5f; dy += 0.25f)
                points.Add(spawn with { X = x, Y = spawn.Y + dy });

        foreach (var point in points)
        {
            var p = camera.WorldToScreenPoint(point);
            var hit = world.Ui.Raycast(new Vector2(p.X, p.Y));
            // Other UI may lie over the field. The panel is looked for among the parents because a
            // ray hits one of its children, while the toggle is looked for on the hit object
            // itself.
            Assert.True(hit == null || hit.GetComponentInParent<QAPanel>() == null && hit.GetComponent<CreativeToggle>() == null,
                $"{hit?.Name} covers the play field at {p}");
        }
    }

    [Fact]
    public void In_a_debug_level_the_money_button_pays_before_the_first_tap_and_the_keys_play_the_test_sounds()
    {
        var w = Boot(debugBuild: true);
        var world = w.World;
        var money = world.FindFirst<QAMoneyButton>()!;
        var point = money.GameObject.GetRectTransform().GetWorldBounds().Center;
        // The ray must find the button at its own centre, or the tap below would land on something
        // that covers it.
        Assert.Same(money.GameObject, world.Ui.Raycast(point)?.GetComponentInParent<QAMoneyButton>()?.GameObject);
        world.Input.SetPointer(true, point);
        // Press and release need a frame between them, or the world would never see the pointer
        // down.
        w.Step();
        world.Input.SetPointer(false, point);
        w.Step(5);
        // The exact sum also shows that one tap pays once.
        Assert.Equal(10000, GameEconomy.PlayerMoney);

        var test = world.FindFirst<TestScript>()!;
        world.Input.TapKey(Key.X);
        w.Step(2);
        var looped = test.loopedAudio!;
        Assert.Equal(("Tap", true, true), (looped.Clip!.Name, looped.Loop, looped.IsPlaying));
        world.Input.TapKey(Key.C);
        w.Step(2);
        // The second sound is a one-shot on some source, so it is searched for among them all; the
        // looped one keeps its own source, which Z then stops.
        Assert.Contains(world.Audio.Sources, s => s.Clip?.Name == "Hit" && s.IsPlaying && !s.Loop);
        world.Input.TapKey(Key.Z);
        w.Step(2);
        Assert.False(looped.IsPlaying);
    }

    /// <summary>
    /// Half a unit of slack on each axis lets edges touch or round: with a ending at 100, a b that
    /// starts at 99.6 is clear of it, while one at 99 overlaps if the other axis does too.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;

    static Rect Bounds(Component c) => c.GameObject.GetRectTransform().GetWorldBounds();

    [Theory]
    [InlineData(540, 960)]
    [InlineData(400, 900)]
    [InlineData(720, 1600)]
    [InlineData(1280, 720)]
    [InlineData(1000, 400)]
    public void The_debug_overlays_leave_every_piece_of_the_level_clear_and_the_start_hint_waits_for_ok(int width, int height)
    {
        var w = Boot(debugBuild: true, width: width, height: height);
        var world = w.World;
        w.Step(40); // the frame-rate box has been laid out for this screen; the level banner shows
        // Read once, after the layout, and used for both checks below.
        var fps = world.FindFirst<FPSCounter>()!.boxRect;
        var mode = world.FindFirst<TestDebugMode>()!;
        var puzzle = world.FindFirst<PuzzleManager>()!;
        var banner = world.FindFirst<Game.Puzzle.UI.LevelStartUI>()!;
        // Bounds are read anew at each call, because the pieces on screen differ before and after
        // the banner.
        Dictionary<string, Rect> Pieces(bool bannerUp)
        {
            // The frame-rate box is measured from the top of the screen and the other bounds from
            // the bottom, so it is flipped: on a height of 960, a box ending at 40 has its lower
            // edge at 920.
            var named = new Dictionary<string, Rect>
            {
                ["frame rate"] = new(fps.X, height - fps.YMax, fps.Width, fps.Height),
                ["marker"] = Bounds(mode.Marker!.GameObject.GetComponent<Image>()!),
                ["gear"] = Bounds(world.FindFirst<Ark.Roost.UI.SettingsUI>()!.settingsButton!),
                ["level pill"] = ((RectTransform)world.FindObject("Level_BG")!.Transform).GetWorldBounds(),
                ["money"] = ((RectTransform)world.FindObject("Coin_Rim")!.Transform).GetWorldBounds(),
                ["money button"] = Bounds(world.FindFirst<QAMoneyButton>()!),
                ["time scale button"] = Bounds(world.FindFirst<QATimeScaleButton>()!),
            };
            // The banner and the match counter with its caption take turns, so they are never
            // compared with each other.
            if (bannerUp) named["banner"] = ((RectTransform)banner.bgTransform).GetWorldBounds();
            else
            {
                named["counter"] = Bounds(world.FindFirst<Game.Puzzle.UI.MatchValueBar>()!);
                named["caption"] = ((RectTransform)world.FindObject("MatchCaption")!.Transform).GetWorldBounds();
            }
            return named;
        }
        void AssertApart(string when, Dictionary<string, Rect> named)
        {
            var list = named.ToList();
            // Starting j after i compares each pair once and no piece with itself: 28 pairs with
            // the banner, 36 in play.
            for (int i = 0; i < list.Count; i++)
                for (int j = i + 1; j < list.Count; j++)
                    Assert.False(Overlap(list[i].Value, list[j].Value), $"{width}x{height} {when}: {list[i].Key} {list[i].Value} over {list[j].Key} {list[j].Value}");
        }
        // Without this the first check could pass on a banner that had already gone.
        Assert.True(banner.bgTransform.GameObject.ActiveInHierarchy);
        AssertApart("under the banner", Pieces(bannerUp: true));

        var hint = world.FindFirst<DebugBuildClearance>()!.startHint!;
        Assert.Equal("TapHint", hint.Name);
        Assert.True(mode.IsWarningShown);
        Assert.False(hint.ActiveInHierarchy);
        var ok = mode.OkButton!.GameObject.GetRectTransform().GetWorldBounds().Center;
        world.Input.SetPointer(true, ok);
        w.Step();
        world.Input.SetPointer(false, ok);
        w.Step(2);
        Assert.False(mode.IsWarningShown);
        Assert.True(hint.ActiveInHierarchy);
        // The tap on OK must only close the warning; if it also reached the level, play would
        // start before the player had seen the hint.
        Assert.False(world.FindFirst<Ark.Roost.UI.InGameUI>()!.isStarted);

        // The banner leaves by itself within 120 frames, and only then can the counter's place be
        // checked.
        for (int i = 0; i < 120 && banner.GameObject.ActiveInHierarchy; i++) w.Step();
        AssertApart("in play", Pieces(bannerUp: false));
        Assert.NotNull(puzzle);
    }
}

/// <summary>
/// Checks who gets the keys while the debug panel is open, by pressing Space once with it open and
/// once with it closed and counting the cards on the holders. The level is first brought to the
/// point where Space would drop a stack, so an unchanged count can only come from the panel.
/// </summary>
public class DebugPanelKeysTests
{
    [Fact]
    public void While_the_debug_panel_is_open_the_keys_are_its_own_and_the_level_takes_none()
    {
        var w = new GameWorld();
        GameScenes.Register((name, build) => w.World.Scenes.Register(name, build));
        GameSettings.GameSettingsSo!.isDebugBuild = true;
        Ark.Roost.Utilities.PlayerPrefKeys.CurrentLevel = 4;
        w.World.Scenes.LoadScene(BootScene.Name);
        var world = w.World;
        for (int i = 0; i < 600 && world.FindFirst<PuzzleManager>() == null; i++) w.Step();
        // Past the warning, the banner and the start.
        world.FindFirst<TestDebugMode>()!.OkButton!.Press();
        // The level takes no drop until the controller is enabled and its input is open, so both
        // are awaited.
        for (int i = 0; i < 200 && !(world.FindFirst<Game.Puzzle.GamePlay.CardStacks.InputController>() is { Enabled: true, isInputEnable: true }); i++) w.Step();
        world.FindFirst<Ark.Roost.UI.InGameUI>()!.TapToStart();
        w.Step();
        var panel = DebugPanel.Find(world)!;
        // A panel that failed to start would make the rest meaningless; its own account of the
        // problem becomes the failure message.
        Assert.True(panel.IsStarted, panel.Problem);
        var holders = world.FindFirst<PuzzleManager>()!.holdersOnScene;
        // Cards in the waiting stack are not counted, so the sum rises only when a drop lands.
        int Held() => holders.Sum(h => h.CardsInHolder.Count);
        int before = Held();

        world.Input.TapKey(TestDebugMode.PanelKey);
        w.Step(2);
        Assert.True(panel.IsOpen);
        world.Input.TapKey(Key.Space);
        // The same 60 frames are given to the drop that must work below, so this wait is long
        // enough to show one that should not happen.
        w.Step(60);
        Assert.Equal(before, Held());

        // The key that opened the panel also closes it, and the frames after it let the level have
        // its keys back before Space is pressed.
        world.Input.TapKey(TestDebugMode.PanelKey);
        w.Step(2);
        Assert.False(panel.IsOpen);
        world.Input.TapKey(Key.Space);
        w.Step(60);
        Assert.True(Held() > before, "with the panel closed, Space drops the stack");
        panel.Dispose();
    }
}
