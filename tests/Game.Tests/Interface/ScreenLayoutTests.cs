using Ark.Roost.UI;
using Ark.Roost.UI.Layout;
using Engine;
using Game.Boosters;
using Game.Puzzle.GamePlay;
using Game.Puzzle.Managers;
using Game.Scenes;
using Game.Tests.Puzzle;

namespace Game.Tests.Interface;

/// <summary>
/// A shipped level at window shapes from 1:2.5 to 2.5:1, laid out as the player sees it at each moment of a level:
/// no two of the named pieces overlap, all are on screen, and the board fills the room left to it.
/// </summary>
public class ScreenLayoutTests
{
    public static TheoryData<int, int> Shapes => new()
    {
        { 400, 1000 }, // 1:2.5
        { 300, 800 },
        { 450, 900 },
        { 540, 960 },
        { 1080, 1920 },
        { 600, 800 },
        { 720, 720 },
        { 800, 600 },
        { 960, 540 },
        { 1920, 1080 },
        { 1200, 600 },
        { 1000, 400 }, // 2.5:1
    };

    sealed class Screen(PuzzleScene level, int width, int height)
    {
        readonly Camera _camera = level.World.Rendering.MainCamera!;
        public Rect Bounds { get; } = new(0, 0, width, height);

        public static Rect Ui(Component c) => c.GameObject.GetRectTransform().GetWorldBounds();
        public static Rect Ui(Transform t) => ((RectTransform)t).GetWorldBounds();

        /// <summary>What a panel draws: every graphic under it that shows (its soft shadow aside), badges and corner buttons included.</summary>
        public static Rect Drawn(Transform panel)
        {
            float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
            foreach (var g in panel.GameObject.GetComponentsInChildren<Graphic>())
            {
                if (g.Name == "Shadow" || !g.GameObject.ActiveInHierarchy) continue;
                var r = g.RectTransform.GetWorldBounds();
                (x0, x1, y0, y1) = (MathF.Min(x0, r.X), MathF.Max(x1, r.XMax), MathF.Min(y0, r.Y), MathF.Max(y1, r.YMax));
            }
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
        public Rect Ui(string name) => level.World.FindObject(name)!.GetRectTransform().GetWorldBounds();

        // The screen box around world points (the corners of a box from min to max).
        public Rect World(Vector3 min, Vector3 max)
        {
            float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
            for (int i = 0; i < 8; i++)
            {
                var p = _camera.WorldToScreenPoint(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z));
                (x0, x1, y0, y1) = (MathF.Min(x0, p.X), MathF.Max(x1, p.X), MathF.Min(y0, p.Y), MathF.Max(y1, p.Y));
            }
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    static bool Overlap(Rect a, Rect b) => a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;

    static bool Inside(Rect r, Rect screen) => r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= screen.XMax + 0.5f && r.YMax <= screen.YMax + 0.5f;

    static void AssertApart(string when, int w, int h, Rect screen, Dictionary<string, Rect> named)
    {
        var problems = new List<string>();
        foreach (var (name, r) in named)
            if (!Inside(r, screen)) problems.Add($"{name} {r} is off the screen");
        var list = named.ToList();
        for (int i = 0; i < list.Count; i++)
            for (int j = i + 1; j < list.Count; j++)
                if (Overlap(list[i].Value, list[j].Value)) problems.Add($"{list[i].Key} {list[i].Value} overlaps {list[j].Key} {list[j].Value}");
        Assert.True(problems.Count == 0, $"{w}x{h}, {when}:\n" + string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void No_two_pieces_of_a_level_overlap_at_any_moment_and_the_board_fills_its_room(int width, int height)
    {
        // Level 8: every booster unlocked, none used yet.
        var level = PuzzleScene.Shipped("GameScene4", w => w.Prefs.SetInt("CurrentLevel", 8));
        level.World.Screen.SetSize(width, height);
        var ui = level.Interface!;
        var s = new Screen(level, width, height);
        var puzzle = level.Puzzle;
        var spawn = puzzle.SpawnPoint.Position;
        float lineY = puzzle.Line.Transform.Position.Y;
        var holders = puzzle.Holders;
        float bound = puzzle.Input.boundOnXValue + LevelSceneTemplates.CardSize.X / 2;

        // The board's pieces: the line, the row of holder bases, and the stack wherever it can be dragged.
        Dictionary<string, Rect> Board() => new()
        {
            ["line"] = s.World(new Vector3(-3.2f, lineY - 0.02f, -0.47f), new Vector3(3.2f, lineY + 0.02f, -0.43f)),
            ["holders"] = s.World(new Vector3(holders.Min(x => x.Transform.Position.X) - 0.45f, -0.17f, -0.4f),
                new Vector3(holders.Max(x => x.Transform.Position.X) + 0.45f, -0.05f, 0.4f)),
            ["stack"] = s.World(new Vector3(-bound, spawn.Y - 0.04f, spawn.Z - 0.3f), new Vector3(bound, LevelSceneWorld.StackTop(spawn).Y, spawn.Z + 0.3f)),
        };
        Dictionary<string, Rect> Top() => new()
        {
            ["gear"] = Screen.Ui(ui.SettingsUI.settingsButton!),
            ["level pill"] = s.Ui("Level_BG"),
            ["money"] = s.Ui("Coin_Rim"),
        };
        Dictionary<string, Rect> Bar() => puzzle.References.BoosterManager!.boosters
            .Select((b, i) => (Name: "booster " + (i + 1), Rect: Screen.Ui(b)))
            .ToDictionary(p => p.Name, p => p.Rect);
        Dictionary<string, Rect> Counter() => new() { ["counter"] = Screen.Ui(puzzle.Counter), ["caption"] = s.Ui("MatchCaption") };
        static Dictionary<string, Rect> All(params Dictionary<string, Rect>[] sets) => sets.SelectMany(d => d).ToDictionary(p => p.Key, p => p.Value);
        // The start hint breathes: judged at its largest.
        Rect Pulsing(Transform t)
        {
            var r = Screen.Ui(t);
            float k = (1 + t.GameObject.GetComponent<PulseScale>()!.amount) / t.LocalScale.X;
            return new Rect(r.Center.X - r.Width * k / 2, r.Center.Y - r.Height * k / 2, r.Width * k, r.Height * k);
        }

        // The level opens: the banner stands in for the counter, the start hint waits for the first tap.
        level.Step(36);
        Assert.True(puzzle.Banner.bgTransform.GameObject.ActiveInHierarchy);
        Assert.False(puzzle.Counter.GameObject.ActiveInHierarchy);
        var hint = ui.InGameUI.tapToStartEventTrigger!.Transform.Find("TapHint")!;
        AssertApart("at the start", width, height, s.Bounds, All(Top(), Bar(), Board(), new()
        {
            ["banner"] = Screen.Ui(puzzle.Banner.bgTransform),
            ["start hint"] = Pulsing(hint),
        }));

        // In play, a hammer waiting for its holder: its hint takes the hint's place.
        level.Ready();
        ui.InGameUI.TapToStart();
        level.Step();
        var hammer = puzzle.References.BoosterManager!.boosters.OfType<HammerBooster>().Single();
        hammer.button!.Press();
        level.Step(30);
        Assert.True(hammer.IsWaitingForTarget);
        AssertApart("with a booster's hint", width, height, s.Bounds, All(Top(), Counter(), Bar(), Board(), new()
        {
            ["booster hint"] = s.Ui(LevelSceneCanvas.HammerHintName),
        }));

        // The board fills its band one way or the other, and is no small part of the screen.
        var camera = puzzle.Camera;
        var content = s.World(camera.contentMin, camera.contentMax);
        var band = camera.band;
        Assert.True(content.Width >= band.Width * width * 0.99f || content.Height >= band.Height * height * 0.99f,
            $"{width}x{height}: the board {content} does not fill its band {band}");
        Assert.True(content.Width * content.Height >= 0.2f * width * height, $"{width}x{height}: the board {content} is small");

        // Lost: the card comes over the booster bar and the hints, and the board stays in view.
        hammer.TakeTap(BoosterTap.Cancel, null);
        level.World.FindFirst<PuzzleManager>()!.FailGame();
        level.Step(60);
        var failCard = Screen.Drawn(ui.InGameUI.failPanel!.Transform.Find("Fit/Card")!);
        AssertApart("lost", width, height, s.Bounds, All(Top(), Counter(), Board(), new() { ["fail card"] = failCard }));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_centred_panels_stay_clear_of_the_top_row_and_on_screen(int width, int height)
    {
        var level = PuzzleScene.Shipped("GameScene4", w => w.Prefs.SetInt("CurrentLevel", 8));
        level.World.Screen.SetSize(width, height);
        var ui = level.Interface!;
        var s = new Screen(level, width, height);
        level.Ready();
        Dictionary<string, Rect> Top() => new()
        {
            ["gear"] = Screen.Ui(ui.SettingsUI.settingsButton!),
            ["level pill"] = s.Ui("Level_BG"),
            ["money"] = s.Ui("Coin_Rim"),
        };

        ui.SettingsUI.HandleSettingsButtonClick();
        level.Step(30);
        var settingsCard = Screen.Drawn(ui.SettingsUI.Transform.Find("Fit/SettingsPanel")!);
        // The settings card stands over everything but the money, which stays in view (the other panels are hidden meanwhile).
        AssertApart("settings", width, height, s.Bounds, new() { ["money"] = Top()["money"], ["settings card"] = settingsCard });
        ui.SettingsUI.HandleCloseButtonClick();

        ui.LeavePrompt!.Ask(LevelExit.Restart);
        level.Step(30);
        AssertApart("asked to restart", width, height, s.Bounds, new(Top())
        {
            ["question"] = Screen.Drawn(ui.LeavePrompt.Transform.Find("Content/Fit/Card")!),
        });
        ui.LeavePrompt.Close();

        ui.UIManager.SuccessGame();
        level.Step(40);
        AssertApart("won", width, height, s.Bounds, new(Top())
        {
            ["success card"] = Screen.Drawn(ui.InGameUI.successPanel!.Transform.Find("Fit/Card")!),
        });
        ui.Upgrades!.Open();
        level.Step(30);
        AssertApart("in the upgrades", width, height, s.Bounds, new(Top())
        {
            ["upgrades card"] = Screen.Drawn(ui.Upgrades.Transform.FindDeep("UpgradesPanel")!),
        });
    }
}
