/*
 * Drives the keyboard focus through Ui.Focus and checks where it lands, which panel owns it and
 * when it shows. A test makes a UiTestWorld, then one or more Panels, whose canvas carries a
 * FocusScope and whose buttons count their clicks by name. It steps frames, taps a key so that the
 * focus shows, and then calls Move, Submit or Cancel directly. The world is made before the
 * panels, since creating a canvas takes no world argument.
 */
namespace Engine.Tests.UI;

public class FocusTests
{
    // Buttons by name, centre and size, in screen pixels of a 1000 × 1000 screen.
    static readonly Dictionary<string, (string Name, float X, float Y, float W, float H)[]> Layouts = new()
    {
        ["grid"] =
        [
            ("A", 300, 700, 100, 100), ("B", 500, 700, 100, 100), ("C", 700, 700, 100, 100),
            ("D", 300, 500, 100, 100), ("E", 500, 500, 100, 100), ("F", 700, 500, 100, 100),
            ("G", 300, 300, 100, 100), ("H", 500, 300, 100, 100), ("I", 700, 300, 100, 100),
        ],
        // An end card: a wide main button, a smaller one under it, a small one up in the corner.
        ["card"] = [("Main", 500, 500, 300, 100), ("Under", 500, 380, 240, 70), ("Corner", 700, 650, 100, 60)],
        // The same row far away beats a nearer button off to the side.
        ["row"] = [("A", 200, 500, 100, 100), ("Far", 500, 500, 100, 100), ("Aside", 300, 720, 100, 100)],
        // A header's back button a little to the left of a grid's first column.
        ["header"] = [("Back", 62, 900, 80, 80), ("L1", 81, 750, 110, 110), ("L2", 207, 750, 110, 110), ("L4", 459, 750, 110, 110)],
    };

    /// <summary>
    /// Y grows upward, so "up" is +1: in the grid, B at y 700 lies above E at y 500.
    /// </summary>
    static readonly Dictionary<string, Vector2> Directions = new()
    {
        ["left"] = new(-1, 0), ["right"] = new(1, 0), ["up"] = new(0, 1), ["down"] = new(0, -1),
    };

    /// <summary>
    /// One canvas with its own FocusScope. Buttons and Clicks share the layout's names as keys, so
    /// a name may occur only once in a layout.
    /// </summary>
    sealed class Panel
    {
        public readonly Canvas Canvas;
        public readonly FocusScope Scope;
        public readonly Dictionary<string, Button> Buttons = new();
        public readonly Dictionary<string, int> Clicks = new();

        public Panel(string name, int order, (string Name, float X, float Y, float W, float H)[] layout, bool backdrop = false)
        {
            Canvas = UiObject.CreateCanvas(name, order);
            Scope = Canvas.GameObject.AddComponent<FocusScope>();
            // Created before the buttons, so it lies behind them but in front of canvases with a
            // lower order, whose buttons it then covers.
            if (backdrop) UiObject.CreateImage("Backdrop", Canvas.Transform).GameObject.GetRectTransform().Stretch();
            foreach (var (n, x, y, w, h) in layout)
            {
                var image = UiObject.CreateImage(n, Canvas.Transform);
                var rt = image.GameObject.GetRectTransform();
                // Both anchors sit at the lower-left corner and the pivot in the middle, which
                // makes the anchored position below the button's centre in screen pixels.
                rt.SetLayout(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(w, h));
                rt.AnchoredPosition = new Vector2(x, y);
                var button = image.GameObject.AddComponent<Button>();
                Clicks[n] = 0;
                // Each turn of the loop has its own n, so the listener counts under its own
                // button's name.
                button.OnClick.AddListener(() => Clicks[n]++);
                Buttons[n] = button;
            }
        }
    }

    // A key that goes down and up: the focus shows from it on.
    static void Key(UiTestWorld t)
    {
        t.World.Input.TapKey(Engine.Key.Tab);
        t.Step(2);
    }

    /// <summary>
    /// Distance alone does not decide. From A in "row", Aside is about 242 pixels away and Far 300,
    /// but Far is straight to the right and wins. In "header", Back is only 19 pixels left of L1
    /// and 150 above it, too steep to count as left, so the focus stays on L1; going up from L4 it
    /// is reached although it is 397 pixels to the side.
    /// </summary>
    [Theory]
    [InlineData("grid", "E", "left", "D")]
    [InlineData("grid", "E", "right", "F")]
    [InlineData("grid", "E", "up", "B")]
    [InlineData("grid", "E", "down", "H")]
    [InlineData("grid", "A", "down", "D")]
    [InlineData("grid", "C", "right", "C")] // nothing that way: the focus stays
    [InlineData("grid", "G", "up", "D")]
    [InlineData("card", "Main", "down", "Under")]
    [InlineData("card", "Main", "up", "Corner")]
    [InlineData("card", "Main", "right", "Corner")]
    [InlineData("card", "Under", "up", "Main")]
    [InlineData("card", "Corner", "down", "Main")]
    [InlineData("row", "A", "right", "Far")]
    [InlineData("row", "Far", "left", "A")]
    [InlineData("header", "L1", "left", "L1")]
    [InlineData("header", "L4", "up", "Back")]
    [InlineData("header", "Back", "down", "L1")]
    [InlineData("header", "Back", "right", "L2")]
    public void The_focus_moves_to_the_nearest_button_that_way(string layout, string from, string direction, string expected)
    {
        var t = new UiTestWorld(1000, 1000);
        var panel = new Panel("P", 0, Layouts[layout]);
        panel.Scope.firstSelected = panel.Buttons[from];
        t.Step();
        Key(t);
        var focus = t.Ui.Focus;
        // Checks the starting point first, so a wrong firstSelected is not mistaken for a wrong
        // move.
        Assert.Same(panel.Buttons[from], focus.Focused);

        focus.Move(Directions[direction]);
        Assert.Equal(expected, focus.Focused!.Name);
    }

    [Fact]
    public void Only_the_top_most_panel_a_click_would_reach_has_the_focus_and_backing_out_closes_it_alone()
    {
        var t = new UiTestWorld(1000, 1000);
        var level = new Panel("Level", 0, Layouts["grid"]);
        var dialog = new Panel("Dialog", 1, [("Ok", 500, 500, 200, 80), ("Close", 700, 700, 60, 60)], backdrop: true);
        dialog.Scope.cancelButton = dialog.Buttons["Close"];
        // Cancel works by pressing this button, so the dialog closes through its own listener.
        dialog.Buttons["Close"].OnClick.AddListener(() => dialog.Canvas.Enabled = false);
        dialog.Canvas.Enabled = false;
        t.Step();
        var focus = t.Ui.Focus;
        Assert.Null(focus.ActiveScope); // no key yet: nothing has the keys

        Key(t);
        Assert.Same(level.Scope, focus.ActiveScope);
        // The level sets no firstSelected and starts on A, so one move down gives D, a place that
        // differs from the start and can be recognised later.
        focus.Move(new Vector2(0, -1));
        Assert.Equal("D", focus.Focused!.Name);

        dialog.Canvas.Enabled = true;
        t.Step();
        Assert.Same(dialog.Scope, focus.ActiveScope);
        Assert.Equal(["Ok", "Close"], focus.Candidates.Select(b => b.Name)); // the backdrop hides the level's buttons
        // Ok is the first button created, though Close sits higher on the screen.
        Assert.Equal("Ok", focus.Focused!.Name);
        // A button under the backdrop is refused even when it is asked for by reference.
        Assert.False(focus.Focus(level.Buttons["E"]));

        // True means that something was there to back out of. The frame after it lets the focus
        // settle on the level again.
        Assert.True(focus.Cancel());
        t.Step();
        Assert.False(dialog.Canvas.Enabled);
        Assert.Same(level.Scope, focus.ActiveScope);
        Assert.Equal("D", focus.Focused!.Name); // back where it was
        Assert.False(focus.Cancel()); // the level has nothing to back out to
        // Opening, moving and backing out must not press a level button on the way.
        Assert.Equal(0, level.Clicks.Values.Sum());
    }

    /// <summary>
    /// Sits beside a Button on the same object and counts the clicks delivered there, whether or
    /// not the button itself accepts them.
    /// </summary>
    sealed class Feedback : Component, IPointerClickHandler
    {
        public int Clicks;
        public void OnPointerClick(PointerEventData data) => Clicks++;
    }

    [Fact]
    public void Submit_presses_as_a_click_does_so_a_locked_button_only_answers_with_its_feedback()
    {
        var t = new UiTestWorld(1000, 1000);
        var panel = new Panel("P", 0, [("Open", 300, 500, 100, 100), ("Locked", 600, 500, 100, 100)]);
        var locked = panel.Buttons["Locked"];
        locked.Interactable = false;
        var feedback = locked.GameObject.AddComponent<Feedback>();
        t.Step();
        Key(t);
        var focus = t.Ui.Focus;

        // Open was created first and so has the focus at the start.
        Assert.True(focus.Submit());
        focus.Move(new Vector2(1, 0));
        // A button that is not interactable can still take the focus, and Submit still returns
        // true, because the click reaches the Feedback component.
        Assert.True(focus.Submit());
        Assert.Equal((1, 0, 1), (panel.Clicks["Open"], panel.Clicks["Locked"], feedback.Clicks));

        // A click on the same buttons does just the same.
        t.Tap(UiTestWorld.CentreOf(locked));
        // The counts carry on from the submits above, so one tap on each button turns (1, 0, 1)
        // into (2, 0, 2).
        t.Tap(UiTestWorld.CentreOf(panel.Buttons["Open"]));
        Assert.Equal((2, 0, 2), (panel.Clicks["Open"], panel.Clicks["Locked"], feedback.Clicks));

        // A graphic drawn over a button takes its clicks, and so the focus leaves it.
        var cover = UiObject.CreateImage("Cover", panel.Canvas.Transform);
        // Centred at (600, 500) and 300 wide, it spans x 450 to 750. That covers Locked, at 550 to
        // 650, and leaves Open, at 250 to 350, free.
        cover.GameObject.GetRectTransform().Center(new Vector2(300, 300), new Vector2(100, 0));
        // The taps used the pointer, so a key is needed to bring the focus back.
        Key(t);
        Assert.Equal(["Open"], focus.Candidates.Select(b => b.Name));
        Assert.Equal("Open", focus.Focused!.Name);
    }

    [Fact]
    public void The_focus_shows_from_the_first_key_which_only_shows_it_and_hides_when_the_pointer_moves()
    {
        var t = new UiTestWorld(1000, 1000);
        var panel = new Panel("P", 0, Layouts["grid"]);
        t.Step(3);
        var focus = t.Ui.Focus;
        Assert.False(focus.RingVisible);

        t.World.Input.TapKey(Engine.Key.Right);
        t.Step();
        Assert.True(focus.RingVisible);
        // Still the frame in which the key showed the focus, so the move is accepted but changes
        // nothing. The Key helper steps two frames, which is why the other tests can move straight
        // after it.
        Assert.True(focus.Move(new Vector2(1, 0)));
        Assert.Equal("A", focus.Focused!.Name); // the key that shows the focus does not move it
        t.Step();
        focus.Move(new Vector2(1, 0));
        Assert.Equal("B", focus.Focused!.Name);

        // Moving the pointer takes the keys away from the panel as well as hiding the ring, yet
        // its last focused button is remembered.
        t.Move(new Vector2(10, 10));
        Assert.False(focus.RingVisible);
        Assert.Null(focus.ActiveScope);
        Key(t);
        Assert.Equal("B", focus.Focused!.Name); // the panel kept its place
        Assert.Equal(0, panel.Clicks.Values.Sum());
    }
}
