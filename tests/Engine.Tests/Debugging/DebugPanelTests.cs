/*
 * Drives a DebugPanel through a stepped TestWorld and checks its item list, draw data and effects
 * on an options object. Open builds the world, panel and options that each test starts from. Click
 * turns a screen point into pointer states spread over three frames, and TrianglesIn counts what
 * was drawn inside a rectangle. Item rectangles come from the panel's own layout, so frames must
 * be stepped before they are used.
 */
using System.ComponentModel;

namespace Engine.Tests.Debugging;

/// <summary>
/// The debug panel's model side without a window or a GPU: what it lists from an options object,
/// what it draws (read back from its draw data) and what a click fed through the world's input does.
/// </summary>
public class DebugPanelTests
{
    /// <summary>
    /// The sample options object. Declaration order matters, because the listing test expects the
    /// items in this order. The public field Runs and the method WithArgument, which needs a
    /// parameter, are expected to be left out.
    /// </summary>
    sealed class Options : INotifyPropertyChanged
    {
        bool _slow;
        public int Runs;
        public void RunMe() => Runs++;
        public bool Slow
        {
            get => _slow;
            set
            {
                _slow = value;
                PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(nameof(Slow)));
            }
        }
        /// <summary>
        /// The private setter makes this a read-only Value row, while Note below, with a public
        /// setter, becomes an editable Text row.
        /// </summary>
        public int Score { get; private set; }
        public string Note { get; set; } = "";
        public void Broken() => throw new InvalidOperationException("broken option");
        /// <summary>
        /// A getter that fails on each read, so the panel meets an exception while merely
        /// displaying its rows.
        /// </summary>
        public int Fragile => throw new InvalidOperationException("fragile getter");
        public void WithArgument(int _) { }
        public void Bump()
        {
            Score++;
            PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(nameof(Score)));
        }
        public event PropertyChangedEventHandler? PropertyChanged;
    }

    /// <summary>
    /// The log is captured before the panel exists, so messages from its very first frames are in
    /// Logged too. The options are added before Start, and the caller disposes the panel.
    /// </summary>
    static (TestWorld T, DebugPanel Panel, Options Options) Open()
    {
        var t = new TestWorld().CaptureLog();
        var options = new Options();
        var panel = DebugPanel.Of(t.World);
        panel.AddOptionContainer(options);
        Assert.True(panel.Start(), panel.Problem);
        panel.IsOpen = true;
        // An auto-sized window takes a frame to measure itself before it shows.
        t.Step(3);
        return (t, panel, options);
    }

    /// <summary>
    /// Single throws when the name is missing or listed twice, so a wrong list fails here and not
    /// in a later assertion.
    /// </summary>
    static DebugOptionItem Item(DebugPanel panel, string name) => panel.Items.Single(i => i.Name == name);

    // Triangles whose centre lies inside a screen rectangle; textured ones sample the font atlas (glyphs).
    static (int Plain, int Glyphs) TrianglesIn(DebugPanel panel, Rect screen)
    {
        var data = panel.DrawData;
        // Vertices count y downwards and screen rectangles count it upwards, so y is flipped
        // against this height: a vertex at y 950 is tested at y 10. The value has to match the
        // height the panel is laid out for.
        int height = 960, plain = 0, glyphs = 0;
        foreach (var cmd in data.Commands)
            for (int e = 0; e + 2 < cmd.ElementCount; e += 3)
            {
                // Elements are taken three at a time as one triangle, and a triangle counts only
                // if the mean of its corners lies inside. One that merely overlaps the edge is
                // ignored.
                var a = data.VertexOf(cmd, e);
                var b = data.VertexOf(cmd, e + 1);
                var c = data.VertexOf(cmd, e + 2);
                var centre = (a.Position + b.Position + c.Position) / 3;
                if (!screen.Contains(new Vector2(centre.X, height - centre.Y))) continue;
                // The atlas keeps a white texel for plain shapes; glyph corners spread across the atlas.
                if (a.Uv != b.Uv || a.Uv != c.Uv) glyphs++;
                else plain++;
            }
        return (plain, glyphs);
    }

    // Hover, press, release; true when the game saw the press.
    static bool Click(TestWorld t, Vector2 at)
    {
        var input = t.World.Input;
        input.SetPointer(false, at);
        t.Step();
        input.SetPointer(true, at);
        t.Step();
        // Read after the frame with the press and before the release, the only moment at which the
        // game could see this press.
        bool seen = input.PointerDown;
        input.SetPointer(false, at);
        t.Step();
        return seen;
    }

    [Fact]
    public void Public_methods_become_buttons_bool_properties_toggles_and_the_rest_values()
    {
        var (_, panel, _) = Open();
        Assert.Equal(
            [("RunMe", DebugOptionKind.Action), ("Slow", DebugOptionKind.Toggle), ("Score", DebugOptionKind.Value), ("Note", DebugOptionKind.Text), ("Broken", DebugOptionKind.Action), ("Fragile", DebugOptionKind.Value), ("Bump", DebugOptionKind.Action)],
            panel.Items.Select(i => (i.Name, i.Kind)));
        panel.Dispose();
    }

    [Fact]
    public void The_window_draws_its_title_and_an_option_button_with_text_from_the_font_atlas()
    {
        var (_, panel, _) = Open();
        Assert.False(panel.DrawData.IsEmpty);
        Assert.All(panel.DrawData.Commands.ToArray(), c => Assert.Equal(DebugPanel.FontTextureId, c.TextureId));

        var title = TrianglesIn(panel, panel.TitleBarRect);
        // A glyph is two triangles and a space draws none, so the 12 letters of the title need at
        // least 24. It is a lower bound, as the bar may hold other glyphs as well.
        Assert.True(title.Plain > 0 && title.Glyphs >= "Debug Options".Replace(" ", "").Length * 2, $"title bar: {title}");
        var button = Item(panel, "RunMe").ScreenRect;
        Assert.True(button.Width > 0 && button.Height > 0);
        var inButton = TrianglesIn(panel, button);
        Assert.True(inButton.Plain > 0 && inButton.Glyphs >= "RunMe".Length * 2, $"button: {inButton}");
        // The button sits inside the window, under its title.
        Assert.True(panel.WindowRect.Contains(button.Center) && button.YMax <= panel.TitleBarRect.Y);
        panel.Dispose();
    }

    [Fact]
    public void A_click_on_a_button_runs_its_option_once_a_click_on_a_toggle_flips_it_and_neither_reaches_the_game()
    {
        var (t, panel, options) = Open();
        Assert.False(Click(t, Item(panel, "RunMe").ScreenRect.Center), "the game does not see a press on the panel");
        // Extra frames after the release would expose an action that repeats while the pointer
        // rests on the button.
        t.Step(5);
        Assert.Equal(1, options.Runs);

        Click(t, Item(panel, "Slow").ScreenRect.Center);
        Assert.True(options.Slow);
        // A press outside the window is the game's.
        Assert.True(Click(t, new Vector2(500, 20)));
        Assert.Equal(1, options.Runs);
        // Closed, the panel leaves the pointer to the game.
        var button = Item(panel, "RunMe").ScreenRect.Center;
        // The button's centre was taken while the panel was open, so the next press lands exactly
        // where the button used to be.
        panel.IsOpen = false;
        t.Step();
        Assert.True(Click(t, button));
        Assert.Equal(1, options.Runs);
        panel.Dispose();
    }

    [Fact]
    public void Text_typed_into_a_field_after_a_click_on_it_sets_its_property()
    {
        var (t, panel, options) = Open();
        Click(t, Item(panel, "Note").ScreenRect.Center);
        foreach (char c in "fast") t.World.Input.AddText(c);
        // The typed letters get a frame of their own before Backspace is tapped, so the key has
        // "fast" to shorten to "fas".
        t.Step();
        t.World.Input.TapKey(Key.Backspace);
        t.Step(3);
        Assert.Equal("fas", options.Note);
        panel.Dispose();
    }

    [Fact]
    public void An_option_or_a_getter_that_throws_is_logged_and_the_panel_goes_on()
    {
        var (t, panel, options) = Open();
        Click(t, Item(panel, "Broken").ScreenRect.Center);
        Assert.Contains(t.Logged, m => m.Type == LogType.Exception && m.Text.Contains("broken option"));
        // Read every frame, logged once.
        Assert.Single(t.Logged, m => m.Text.Contains("fragile getter"));
        // Another option must still work after both the failed action and the failing getter.
        Click(t, Item(panel, "RunMe").ScreenRect.Center);
        Assert.Equal(1, options.Runs);
        panel.Dispose();
    }

    [Fact]
    public void A_value_row_is_read_again_when_the_options_say_it_changed()
    {
        var (t, panel, _) = Open();
        // "Score: 0", two triangles a glyph.
        Assert.Equal(7 * 2, TrianglesIn(panel, Item(panel, "Score").ScreenRect).Glyphs);
        // Ten bumps take Score from 0 to 10, so the row reads "Score: 10". That is 8 glyphs
        // without the space, hence 16 triangles where there were 14; a stale row would still show
        // 14.
        for (int i = 0; i < 10; i++) Click(t, Item(panel, "Bump").ScreenRect.Center);
        t.Step();
        Assert.Equal(8 * 2, TrianglesIn(panel, Item(panel, "Score").ScreenRect).Glyphs);
        panel.Dispose();
    }

    [Fact]
    public void A_closed_panel_draws_nothing_and_its_close_box_closes_it()
    {
        var (t, panel, _) = Open();
        panel.IsOpen = false;
        t.Step();
        Assert.True(panel.DrawData.IsEmpty);
        Assert.Equal(default, panel.WindowRect);

        panel.Toggle();
        t.Step(2);
        // Read only after the panel is open again and stepped, since a closed one has no window
        // rectangle. Half a height in from XMax is the centre of the box: a bar ending at x 300
        // and 20 high is clicked at x 290.
        var title = panel.TitleBarRect;
        // The close box is the title bar's last square.
        Click(t, new Vector2(title.XMax - title.Height / 2, title.Y + title.Height / 2));
        Assert.False(panel.IsOpen);
        panel.Dispose();
    }

    [Fact]
    public void Two_worlds_run_panels_side_by_side_without_seeing_each_others_options()
    {
        var a = Open();
        var b = Open();
        // Only the first world gets input, so a count in the second would mean that the panels
        // share options or pointer state.
        Click(a.T, Item(a.Panel, "RunMe").ScreenRect.Center);
        Assert.Equal((1, 0), (a.Options.Runs, b.Options.Runs));
        Assert.NotSame(a.Panel, b.Panel);
        a.Panel.Dispose();
        b.Panel.Dispose();
    }
}
