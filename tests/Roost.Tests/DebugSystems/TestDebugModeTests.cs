/*
 * Tests the debug-build warning, the on-screen marker and the panel that the marker and a key
 * open. Build sets the screen size and the debug flag, then adds the component to a canvas and
 * steps once, so that it starts under those settings. The component's own rectangles have y
 * downwards from the top, while drawn bounds and pointer input have y upwards, so the tests flip
 * between the two. The debug panel is looked up through the world and not through the component.
 */
using Ark.Roost.DebugSystems;
using Ark.Roost.Settings;
using Engine;

namespace Roost.Tests.DebugSystems;

public class TestDebugModeTests
{
    /// <summary>
    /// Size and flag are set before the component is added, and the step lets it start. A change
    /// made after Build tests how a running component reacts instead.
    /// </summary>
    static (GameWorld Game, TestDebugMode Mode) Build(bool debugBuild, int width = 540, int height = 960)
    {
        var game = new GameWorld();
        game.World.Screen.SetSize(width, height);
        GameSettings.GameSettingsSo!.isDebugBuild = debugBuild;
        var canvas = UiObject.CreateCanvas("DebugCanvas", 1000);
        var mode = canvas.GameObject.AddComponent<TestDebugMode>();
        game.Step();
        return (game, mode);
    }

    /// <summary>
    /// Press and release take a frame each, so the interface sees the pointer go down and then up.
    /// </summary>
    static void Tap(GameWorld game, Vector2 at)
    {
        game.World.Input.SetPointer(true, at);
        game.Step();
        game.World.Input.SetPointer(false, at);
        game.Step();
    }

    // A rectangle from the top-left, y down, as the screen's y-up pixels.
    static Rect Flipped(Rect r, int height) => new(r.X, height - r.Y - r.Height, r.Width, r.Height);

    /// <summary>
    /// Layout arithmetic leaves small float errors; rounding to two decimals lets rectangles be
    /// compared exactly and still keeps the half pixels of odd screen sizes.
    /// </summary>
    static Rect Bounds(RectTransform rt)
    {
        var b = rt.GetWorldBounds();
        return new Rect(MathF.Round(b.X, 2), MathF.Round(b.Y, 2), MathF.Round(b.Width, 2), MathF.Round(b.Height, 2));
    }

    /// <summary>
    /// The box is 250 high around the middle: 960 / 2 - 125 = 355. The 600-wide button starts at
    /// 540 / 2 - 300 = -30, so it sticks out on a narrow screen, and at 355 + 250 + 25 = 630, a gap
    /// of 25 below the box. The odd size 801 × 601 shows that halves are kept.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 355, 540, -30, 630)]
    [InlineData(1280, 1024, 0, 387, 1280, 340, 662)]
    [InlineData(801, 601, 0, 175.5f, 801, 100.5f, 450.5f)]
    public void The_box_spans_the_screen_around_its_middle_and_the_button_sits_below_it(
        int width, int height, float boxX, float boxY, float boxW, float buttonX, float buttonY)
    {
        var (_, mode) = Build(debugBuild: true, width, height);
        Assert.Equal(new Rect(boxX, boxY, boxW, 250), mode.boxRect);
        Assert.Equal(new Rect(buttonX, buttonY, 600, 200), mode.buttonRect);
        // What is drawn covers those rectangles on the screen.
        Assert.Equal(Flipped(mode.boxRect, height), Bounds(mode.Box!));
        Assert.Equal(Flipped(mode.buttonRect, height), Bounds(mode.OkButton!.GameObject.GetRectTransform()));
    }

    [Fact]
    public void A_release_build_shows_no_warning_makes_no_marker_and_starts_no_panel()
    {
        var (game, mode) = Build(debugBuild: false);
        // The key is held for several frames to show that in a release build it does not bring up
        // the panel either.
        game.World.Input.SetKey(TestDebugMode.PanelKey, true);
        game.Step(5);

        Assert.False(mode.isDebugMode);
        Assert.Null(mode.Marker);
        Assert.False(mode.IsWarningShown);
        Assert.Empty(mode.Transform.Children);
        Assert.Null(DebugPanel.Find(game.World));
        Assert.Null(game.World.FindFirst<DebugPanelRunner>());
        // The layout is still made, as the component is enabled.
        Assert.Equal(540, mode.boxRect.Width);
    }

    [Fact]
    public void A_debug_build_puts_the_marker_beside_the_frame_rate_box_and_starts_the_panel()
    {
        var (game, mode) = Build(debugBuild: true);
        var marker = mode.Marker!;
        Assert.Equal(TestDebugMode.MarkerName, marker.GameObject.Name);
        Assert.Same(mode.Transform, marker.Parent);
        // In the strip at the top of the screen, right of the frame-rate box (1, 1, 96, 32 on a 540 × 960 screen) and as tall.
        var fps = FPSCounter.BoxFor(960);
        var bounds = marker.GetWorldBounds();
        // The frame-rate box ends at 1 + 96 = 97, so the marker starts at 103. Its bottom edge,
        // with y upwards, is 960 - 33 = 927.
        Assert.Equal(fps.XMax + 6, bounds.X, 2);
        Assert.Equal(960 - fps.YMax, bounds.Y, 2);
        Assert.Equal(fps.Height, bounds.Height, 2);
        // The rectangle takes the tap but draws no fill over what lies under it.
        Assert.Equal(0f, marker.GameObject.GetComponent<Image>()!.Color.A);
        var text = marker.GameObject.GetComponentInChildren<Label>()!;
        Assert.Equal((TestDebugMode.MarkerText, true, TextAlignment.Left, new Color(1, 1, 1, 0.55f)), (text.Text, text.AutoSize, text.Alignment, text.Color));

        var warning = mode.Box!.GameObject.GetComponentInChildren<Label>()!;
        Assert.True(mode.IsWarningShown);
        // The label breaks the warning over several lines, so line breaks are turned back into
        // spaces before comparing.
        Assert.Equal(TestDebugMode.WarningText, warning.Text.Replace('\n', ' '));
        Assert.Equal((true, 70f, TextAlignment.Center, new Color(1, 0, 0, 1)), (warning.Bold, warning.FontSize, warning.Alignment, warning.Color));
        Assert.Equal(TestDebugMode.OkText, mode.OkButton!.GameObject.GetComponentInChildren<Label>()!.Text);

        var panel = DebugPanel.Find(game.World)!;
        // The panel's Problem is passed as the message, so a failed start tells its reason.
        Assert.True(panel.IsStarted, panel.Problem);
        Assert.NotNull(game.World.FindFirst<DebugPanelRunner>());
        panel.Dispose();
    }

    [Fact]
    public void Ok_hides_the_warning_for_the_components_life()
    {
        var (game, mode) = Build(debugBuild: true);
        // The button's centre is 730 from the top, which is y = 960 - 730 = 230 for the pointer.
        var ok = new Vector2(mode.buttonRect.Center.X, 960 - mode.buttonRect.Center.Y);
        Tap(game, ok);
        Assert.True(mode.isUnderstood);
        Assert.False(mode.IsWarningShown);

        game.Step(30);
        // Switching the component off and on and resizing the screen could each bring the warning
        // back. The marker must remain, so it is only the warning that stays hidden.
        mode.Enabled = false;
        game.Step();
        mode.Enabled = true;
        game.World.Screen.SetSize(700, 900);
        game.Step(5);
        Assert.False(mode.IsWarningShown);
        Assert.NotNull(mode.Marker);
        DebugPanel.Find(game.World)!.Dispose();
    }

    [Fact]
    public void The_marker_and_the_panel_key_show_and_hide_the_panel()
    {
        var (game, mode) = Build(debugBuild: true);
        var panel = DebugPanel.Find(game.World)!;
        Assert.False(panel.IsOpen);

        // The marker opens the panel and the key closes it, so both act on the same open state.
        Tap(game, mode.Marker!.GetWorldBounds().Center);
        Assert.True(panel.IsOpen);
        game.World.Input.TapKey(TestDebugMode.PanelKey);
        game.Step(2);
        Assert.False(panel.IsOpen);
        panel.Dispose();
    }
}
