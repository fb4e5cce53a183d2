/*
 * Measures the level interface at several window sizes, portrait and landscape, and checks that
 * its parts stay on screen and do not cover each other. The single test ends a level with success,
 * lets the layout and the card settle, and compares world bounds with a rectangle of the window's
 * size. It then opens the upgrades panel from that state and measures again.
 */
using Ark.Roost.UI;
using Engine;

namespace Game.Tests.Interface;

public class LayoutTests
{
    static Rect Bounds(Component c) => c.GameObject.GetRectTransform().GetWorldBounds();
    static Rect Bounds(Transform t) => ((RectTransform)t).GetWorldBounds();

    /// <summary>
    /// Half a unit of slack on each side absorbs rounding in the layout.
    /// </summary>
    static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;

    /// <summary>
    /// Strict comparisons, so rectangles that only share an edge do not overlap.
    /// </summary>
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
        // Resized after the level is open, so the interface has to adapt to a change and not just
        // to its first size.
        f.World.Screen.SetSize(width, height);
        ui.UIManager.SuccessGame();
        // Bounds taken while the card is still popping in would not be its final ones.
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
}
