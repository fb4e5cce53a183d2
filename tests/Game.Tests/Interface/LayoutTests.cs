using Ark.Roost.UI;
using Engine;

namespace Game.Tests.Interface;

public class LayoutTests
{
    static Rect Bounds(Component c) => c.GameObject.GetRectTransform().GetWorldBounds();
    static Rect Bounds(Transform t) => ((RectTransform)t).GetWorldBounds();

    static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;

    static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    [InlineData(400, 900)]
    [InlineData(1280, 720)]
    [InlineData(720, 1600)]
    public void The_level_interface_stays_on_screen_and_apart_at_any_window_size(int width, int height)
    {
        var f = new InterfaceFixture();
        var ui = f.OpenLevel();
        f.World.Screen.SetSize(width, height);
        ui.UIManager.SuccessGame();
        f.Seconds(0.5f);
        var screen = new Rect(0, 0, width, height);
        var top = ui.InGameUI.Transform.Find("UI_Top")!;
        var gear = Bounds(ui.SettingsUI.settingsButton!);
        var level = Bounds(top.Find("Panel_BG/Level_BG")!);
        var money = Bounds(ui.CurrencyUI.Transform.Find(CurrencyUI.CoinBackgroundName)!);
        var card = Bounds(ui.InGameUI.successPanel!.Transform.Find("Fit/Card")!);

        Assert.All(new[] { gear, level, money, card, Bounds(ui.InGameUI.tapToContinueBtn!) }, r => Assert.True(Inside(r, screen), $"{r} is off the {width}x{height} screen"));
        Assert.False(Overlap(gear, level));
        Assert.False(Overlap(level, money));
        Assert.True(Inside(Bounds(ui.InGameUI.tapToContinueBtn!), card));

        // The upgrades button sits on the success card, clear of Continue; the panel it opens fits the screen.
        var upgrades = Bounds(ui.InGameUI.successPanel!.Transform.FindDeep("UpgradesButton")!);
        Assert.True(Inside(upgrades, card));
        Assert.False(Overlap(upgrades, Bounds(ui.InGameUI.tapToContinueBtn!)));
        ui.Upgrades!.Open();
        f.Seconds(0.5f);
        var upgradesCard = Bounds(ui.Upgrades.Transform.FindDeep("UpgradesPanel")!);
        Assert.True(Inside(upgradesCard, screen), $"{upgradesCard} is off the {width}x{height} screen");
        Assert.True(Inside(Bounds(ui.Upgrades.closeButton!), screen));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(400, 900)]
    [InlineData(960, 540)]
    [InlineData(1280, 720)]
    [InlineData(1000, 400)]
    public void The_stack_stays_below_the_counter_and_the_level_banner_above_the_stack(int width, int height)
    {
        var level = Game.Tests.Puzzle.PuzzleScene.Shipped("GameScene1");
        level.World.Screen.SetSize(width, height);
        level.Step(36); // the banner has grown to full size and holds
        var camera = level.World.Rendering.MainCamera!;
        float stackTop = camera.WorldToScreenPoint(Game.Scenes.LevelSceneWorld.StackTop(level.Puzzle.SpawnPoint.Position)).Y;
        var counter = Bounds(level.Puzzle.Counter);
        var caption = Bounds(level.World.FindObject("MatchCaption")!.Transform);
        var banner = Bounds(level.Puzzle.Banner.bgTransform);
        var ui = level.Interface!;
        var money = Bounds(ui.CurrencyUI.Transform.Find(CurrencyUI.CoinBackgroundName)!);
        var chip = Bounds(ui.InGameUI.Transform.Find("UI_Top/Panel_BG/Level_BG")!);

        Assert.True(level.Puzzle.Banner.bgTransform.GameObject.ActiveInHierarchy);
        Assert.True(stackTop <= caption.Y + 1, $"{width}x{height}: the stack reaches {stackTop}, the counter's caption ends at {caption.Y}");
        Assert.True(banner.Y >= stackTop - 1, $"{width}x{height}: the banner comes down to {banner.Y}, the stack reaches {stackTop}");
        Assert.True(Inside(banner, new Rect(0, 0, width, height)));
        foreach (var r in new[] { counter, caption })
        {
            Assert.False(Overlap(r, money), $"{width}x{height}: {r} over the money pill");
            Assert.False(Overlap(r, chip), $"{width}x{height}: {r} over the level chip");
        }
    }
}
